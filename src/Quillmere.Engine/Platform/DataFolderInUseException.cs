namespace Quillmere.Engine;

/// <summary>Another copy of the game (or another host in this process) is running on the data folder.</summary>
public sealed class DataFolderInUseException : Exception
{
    public string Folder { get; }

    public DataFolderInUseException(string folder)
        : base($"the data folder '{folder}' is in use by another copy of Quillmere; close that copy first, or start this one with --data-dir and another folder")
    {
        Folder = folder;
    }
}
