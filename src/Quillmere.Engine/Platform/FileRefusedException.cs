namespace Quillmere.Engine;

/// <summary>A file that was not read because of what it is (not a regular file) or how big it is.</summary>
public sealed class FileRefusedException : IOException
{
    public string Path { get; }

    /// <summary>What is wrong, in words ("is a device, not a file").</summary>
    public string Reason { get; }

    public FileRefusedException(string path, string reason) : base($"'{path}' {reason}")
    {
        Path = path;
        Reason = reason;
    }
}
