namespace Quillmere.Game.Tests.Flows;

/// <summary>
/// A data folder that outlives the hosts booted on it, so a test can quit the game and start it again.
/// </summary>
public sealed class FlowData : IDisposable
{
    readonly string root;

    public string DataDir { get; }

    public FlowData()
    {
        root = Path.Combine(Path.GetTempPath(), "quillmere-flow-tests", Guid.NewGuid().ToString("N"));
        DataDir = Path.Combine(root, "data");
    }

    public string PathOf(string name) => Path.Combine(DataDir, name);

    public string Read(string name) => File.ReadAllText(PathOf(name));

    public void Write(string name, string text)
    {
        Directory.CreateDirectory(DataDir);
        File.WriteAllText(PathOf(name), text);
    }

    public void Dispose()
    {
        try { Directory.Delete(root, true); }
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }
    }
}
