namespace Quillmere.Engine;

/// <summary>What a path names, after following links.</summary>
public enum FileKind
{
    Missing,
    Regular,
    Folder,
    Device,
    Pipe,
    Socket,
    /// <summary>It is there, but what it is could not be told (no permission to look, a link loop).</summary>
    Unknown,
}
