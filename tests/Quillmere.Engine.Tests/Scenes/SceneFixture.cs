using Quillmere.Engine;

namespace Quillmere.Engine.Tests.Scenes;

/// <summary>A headless world over a throwaway Resources folder that tests write scene and prefab files into.</summary>
public sealed class SceneFixture : IDisposable
{
    readonly string oldRoot;
    public TestWorld Test { get; } = new();
    public World World => Test.World;
    public string Root { get; }

    public SceneFixture()
    {
        oldRoot = Resources.Root;
        Root = Path.Combine(Test.DataDir, "Resources");
        Directory.CreateDirectory(Path.Combine(Root, "Scenes"));
        Directory.CreateDirectory(Path.Combine(Root, "Prefabs"));
        Resources.Root = Root;
        SceneFiles.ClearCache();
    }

    public SceneFixture Scene(string name, string json) => Write($"Scenes/{name}.json", json);
    public SceneFixture Prefab(string name, string json) => Write($"Prefabs/{name}.json", json);

    public SceneFixture Write(string relative, string json)
    {
        string path = Path.Combine(Root, relative);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllText(path, json);
        return this;
    }

    /// <summary>Loads a scene the way the game does and returns it (fails the test if it did not load).</summary>
    public Scene Load(string name)
    {
        Assert.True(World.Scenes.LoadNow(name), $"scene '{name}' did not load");
        return World.Scenes.Active;
    }

    public SceneObject Find(string path) =>
        World.Find(path, includeInactive: true) ?? throw new Xunit.Sdk.XunitException($"no object '{path}'");

    public void Dispose()
    {
        SceneFiles.ClearCache();
        Resources.Root = oldRoot;
        Test.Dispose();
    }
}
