using System.Numerics;
using Quillmere.Engine;
using Quillmere.Engine.Ads;
using Quillmere.Engine.Controls;
using Quillmere.Engine.Interface;
using Quillmere.Game.Autopilot;
using Quillmere.Game.Core;
using Quillmere.Game.Replay;
using Quillmere.Game.Ship;
using Quillmere.Game.Stealth;

namespace Quillmere.Game.Tests.Replay;

/// <summary>
/// The game booted headless on a scene with its recorder running, played only through what a player has
/// (keys, the pointer on buttons found by their words) or by the pilot in code; every run that ends is kept.
/// </summary>
sealed class RecordedGame : IDisposable
{
    public TestGame Game { get; }
    public RunRecorder Recorder { get; }
    public List<ReplayFile> Runs { get; } = new();

    public RecordedGame(string scene, string ads = "off", bool pilot = false, string? save = null)
    {
        Game = new TestGame(scene: scene, ads: ads);
        if (save != null) Game.WriteData("save.json", save);
        if (ads != "off") Game.WriteData("consent.json", """{ "personalizedAds": true }""");
        if (pilot) AutopilotSwitch.Install(Game.World, advanceAfter: 1f); // on to the next rescue a second after the results
        Assert.True(Game.Boot());
        Recorder = RunRecorder.For(Game.World) ?? throw new InvalidOperationException("no recorder");
        Recorder.RunEnded += Runs.Add;
    }

    public World World => Game.World;
    public VirtualInputDevices Devices => (VirtualInputDevices)World.Input.Devices;
    public GameManager Gm => GameManager.InScene() ?? throw new InvalidOperationException("no level controller");
    public Ghost Ship => Ghost.Instance ?? throw new InvalidOperationException("no rocket");

    public void Step(int frames = 1) => Game.Step(frames);
    public void Seconds(float s) => Game.Host.RunSeconds(s);
    public bool Until(Func<bool> condition, float seconds) => Game.Host.RunUntil(condition, seconds);

    public void Tap(Key key)
    {
        Devices.SetKey(key, true);
        Step();
        Devices.SetKey(key, false);
        Step();
    }

    public void Hold(Key key, float seconds)
    {
        Devices.SetKey(key, true);
        Seconds(seconds);
        Devices.SetKey(key, false);
        Step();
    }

    /// <summary>Presses and releases the pointer on the one active button that reads <paramref name="label"/>.</summary>
    public void Click(string label)
    {
        var button = SceneObject.FindObjectsOfType<Button>()
            .Single(b => b.SceneObject.GetComponentsInChildren<Label>().Any(l => l.text == label));
        var at = ScreenPoints.PixelOf((RectTransform)button.Transform);
        Devices.SetPointer(0, at, true);
        Step();
        Devices.SetPointer(0, at, false);
        Step();
    }

    /// <summary>Arrow keys toward a point, eight ways, until <paramref name="done"/> holds or time runs out.</summary>
    public bool FlyToward(Func<Vector2> target, Func<bool> done, float seconds)
    {
        for (int i = 0; i < seconds * 60 && !done(); i++)
        {
            var d = target() - Ship.Transform.Position2;
            Devices.SetKey(Key.Right, d.X > 0.3f);
            Devices.SetKey(Key.Left, d.X < -0.3f);
            Devices.SetKey(Key.Up, d.Y > 0.3f);
            Devices.SetKey(Key.Down, d.Y < -0.3f);
            Step();
        }
        foreach (var k in new[] { Key.Right, Key.Left, Key.Up, Key.Down }) Devices.SetKey(k, false);
        Step();
        return done();
    }

    /// <summary>Flies at the nearest sentry and hangs about it until the hull is gone.</summary>
    public void GetShotDown(float seconds = 60f)
    {
        var gm = Gm;
        Step(3); // the sentries stand from the level's first frame
        Assert.True(FlyToward(() => Nearest().Transform.Position2 + new Vector2(0f, -2.5f), () => gm.isGameOver, seconds),
            $"the rocket was not shot down (hull {gm.Lives}, {gm.HitsTaken} hits)");
    }

    Watcher Nearest() => Watcher.All.OrderBy(w => Vector2.DistanceSquared(w.Transform.Position2, Ship.Transform.Position2)).First();

    public AdScreen Ads => AdNetwork.Screen;

    /// <summary>Presses the pointer on a button of the ad sheet on top.</summary>
    public void ClickSheet(string name)
    {
        var button = Ads.Top!.ButtonNamed(name) ?? throw new InvalidOperationException("the sheet has no " + name);
        var at = ScreenPoints.PixelOf((RectTransform)button.Transform);
        Devices.SetPointer(0, at, true);
        Step();
        Devices.SetPointer(0, at, false);
        Step();
    }

    /// <summary>Closes the game, which ends the run still going; answers every run recorded.</summary>
    public List<ReplayFile> Close()
    {
        Dispose();
        return Runs;
    }

    bool closed;

    public void Dispose()
    {
        if (closed) return;
        closed = true;
        Game.Dispose();
    }
}
