namespace Quillmere.Engine.Tests.Audio;

/// <summary>
/// Points the resource root at a throwaway folder for one test and puts it back after; with no world running,
/// it runs one of its own meanwhile.
/// </summary>
sealed class TempResources : IDisposable
{
    readonly string previous;
    readonly OwnWorld? own;
    public string Root { get; }

    public TempResources()
    {
        if (World.Current == null) own = new OwnWorld();
        previous = Resources.Root;
        Root = Path.Combine(Path.GetTempPath(), "quillmere-res", Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path.Combine(Root, "Audio"));
        Resources.Root = Root;
    }

    public string AudioPath(string file) => Path.Combine(Root, "Audio", file);

    public void Dispose()
    {
        Resources.Root = previous;
        own?.Dispose();
        try { Directory.Delete(Root, true); } catch (IOException) { }
    }
}
