using System.Numerics;
using System.Text.Json;
using Quillmere.Engine;
using Quillmere.Engine.Controls;
using Quillmere.Game.Core;

namespace Quillmere.Game.Tests.Level;

/// <summary>The first rescue in the headless host, with the moves a test makes in it.</summary>
public sealed class LevelRun : IDisposable
{
    public TestGame Game { get; }

    /// <summary>Boots "Test Rescue 1", the fixed ground of the level tests. <paramref name="beforeStart"/> runs after the scene loaded, before its first frame.</summary>
    public LevelRun(string? save = null, string? prefs = null, Action<LevelRun>? beforeStart = null, bool firstFrame = true,
        string ads = "off")
    {
        Game = new TestGame(scene: "Test Rescue 1", ads: ads);
        if (save != null) Game.WriteData("save.json", save);
        if (prefs != null) Game.WriteData("prefs.json", prefs);
        Assert.True(Game.Boot());
        beforeStart?.Invoke(this);
        if (firstFrame) Step();
    }

    public World World => Game.World;
    public GameManager Gm => GameManager.InScene() ?? throw new InvalidOperationException("no level controller");
    public SceneObject Player => SceneObject.FindWithTag("Player") ?? throw new InvalidOperationException("no rocket");
    public SceneObject Ui => Find("UI");
    VirtualInputDevices Devices => (VirtualInputDevices)World.Input.Devices;

    public static SceneObject Find(string path) =>
        SceneObject.Find(path, includeInactive: true) ?? throw new InvalidOperationException("no object " + path);

    public void Step(int frames = 1) => Game.Step(frames);

    /// <summary>Frames of 1/60 s of real time; the headless clock does not care about the time scale.</summary>
    public void RunRealSeconds(float seconds) => Game.Host.RunSeconds(seconds);

    public void Press(Key key)
    {
        Devices.SetKey(key, true);
        Step();
        Devices.SetKey(key, false);
        Step();
    }

    /// <summary>Puts the rocket somewhere and lets a few physics steps find what it touches.</summary>
    public void PutPlayerAt(Vector2 at)
    {
        Player.Transform.Position = new Vector3(at, 0f);
        Step(4);
    }

    public void PutPlayerAt(string objectPath) => PutPlayerAt(Find(objectPath).Transform.Position2);

    public void RescueAll()
    {
        foreach (var astro in SceneObject.FindObjectsOfType<Astro>()) PutPlayerAt(astro.Transform.Position2);
    }

    /// <summary>Into the portal, then long enough for the rocket's way in to end.</summary>
    public void EnterPortal()
    {
        PutPlayerAt("Portal");
        Step(60);
    }

    public JsonElement SaveFile()
    {
        using var doc = JsonDocument.Parse(File.ReadAllText(Game.DataPath("save.json")));
        return doc.RootElement.Clone();
    }

    public void Dispose() => Game.Dispose();
}
