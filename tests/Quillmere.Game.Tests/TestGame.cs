using Quillmere.Engine;

namespace Quillmere.Game.Tests;

/// <summary>
/// A headless host over a throwaway data folder, optionally over a resources folder of the test's own (empty,
/// or one given). Each one is a fresh process as far as the game's services can tell. Ads are off unless a
/// test asks for a mode, so no first-run consent sheet covers what the test looks at.
/// </summary>
public sealed class TestGame : IDisposable
{
    public HeadlessHost Host { get; }
    public World World => Host.World;
    public string DataDir { get; }
    public string? ResourcesDir { get; }

    public TestGame(bool ownResources = false, string? scene = null, string ads = "off", string? resources = null)
    {
        string root = Path.Combine(Path.GetTempPath(), "quillmere-game-tests", Guid.NewGuid().ToString("N"));
        DataDir = Path.Combine(root, "data");
        ResourcesDir = resources;
        if (ownResources)
        {
            ResourcesDir = Path.Combine(root, "resources");
            Directory.CreateDirectory(ResourcesDir);
        }
        Host = new HeadlessHost(new HostOptions
        {
            Headless = true, DataDir = DataDir, Seed = 1, Scene = scene, Ads = ads, ResourcesDir = ResourcesDir,
        });
    }

    public string DataPath(string name) => Path.Combine(DataDir, name);

    public void WriteData(string name, string text)
    {
        Directory.CreateDirectory(DataDir);
        File.WriteAllText(DataPath(name), text);
    }

    public void WriteResource(string relativePath, string text) => File.WriteAllText(ResourcePath(relativePath), text);

    public void WriteResource(string relativePath, byte[] bytes) => File.WriteAllBytes(ResourcePath(relativePath), bytes);

    string ResourcePath(string relativePath)
    {
        if (ResourcesDir == null) throw new InvalidOperationException("this test game uses the shipped resources");
        string full = Path.Combine(ResourcesDir, relativePath);
        Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        return full;
    }

    public void Step(int frames = 1) => Host.Step(frames);

    /// <summary>Runs the game's start-up hooks and loads the first scene, as the program does.</summary>
    public bool Boot() => Host.Boot(typeof(Quillmere.Game.Core.SaveSystem).Assembly);

    public void Dispose()
    {
        Host.Dispose();
        try { Directory.Delete(Path.GetDirectoryName(DataDir)!, true); }
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }
    }
}
