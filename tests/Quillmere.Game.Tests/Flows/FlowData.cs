using Quillmere.Engine;

namespace Quillmere.Game.Tests.Flows;

/// <summary>
/// A data folder that outlives the hosts booted on it, so a test can quit the game and start it again, and
/// the resources the hosts read. Until the second rescue ships, "Next rescue" lands on a copy of the first
/// rescue's ground flown as rescue 2, in a copy of the shipped resources.
/// </summary>
public sealed class FlowData : IDisposable
{
    readonly string root;
    readonly string originalResources;

    public string DataDir { get; }

    public FlowData()
    {
        root = Path.Combine(Path.GetTempPath(), "quillmere-flow-tests", Guid.NewGuid().ToString("N"));
        DataDir = Path.Combine(root, "data");
        originalResources = Resources.Root;
        if (Resources.Find(SceneFiles.SceneFile("Level 02")) == null) Resources.Root = StandInResources();
    }

    string StandInResources()
    {
        string copy = Path.Combine(root, "resources");
        CopyTree(originalResources, copy);
        string first = File.ReadAllText(Path.Combine(copy, "Scenes", "Level 01.json"));
        string second = first.Replace("\"CurrentLvL\": 1,", "\"CurrentLvL\": 2,").Replace("\"levelToUnlock\": 1,", "\"levelToUnlock\": 2,");
        if (second == first) throw new InvalidOperationException("the first rescue's file no longer names its level as expected");
        File.WriteAllText(Path.Combine(copy, "Scenes", "Level 02.json"), second);
        return copy;
    }

    static void CopyTree(string from, string to)
    {
        Directory.CreateDirectory(to);
        foreach (var file in Directory.GetFiles(from)) File.Copy(file, Path.Combine(to, Path.GetFileName(file)));
        foreach (var dir in Directory.GetDirectories(from)) CopyTree(dir, Path.Combine(to, Path.GetFileName(dir)));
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
        Resources.Root = originalResources;
        try { Directory.Delete(root, true); }
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }
    }
}
