namespace Quillmere.Engine.Tests.Audio;

/// <summary>Points the resource root at a throwaway folder for one test and puts it back after.</summary>
sealed class TempResources : IDisposable
{
    readonly string previous;
    public string Root { get; }

    public TempResources()
    {
        previous = Resources.Root;
        Root = Path.Combine(Path.GetTempPath(), "quillmere-res", Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path.Combine(Root, "Audio"));
        Resources.Root = Root;
    }

    public string AudioPath(string file) => Path.Combine(Root, "Audio", file);

    public void Dispose()
    {
        Resources.Root = previous;
        try { Directory.Delete(Root, true); } catch (IOException) { }
    }
}
