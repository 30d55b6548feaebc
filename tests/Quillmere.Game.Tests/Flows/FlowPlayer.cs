using System.Numerics;
using Quillmere.Engine;
using Quillmere.Engine.Ads;
using Quillmere.Engine.Controls;
using Quillmere.Engine.Interface;
using Quillmere.Game.Core;
using Quillmere.Game.Hazards;
using Quillmere.Game.Interface;
using Quillmere.Game.Ship;

namespace Quillmere.Game.Tests.Flows;

/// <summary>
/// The whole game booted headless from build index 0, as the program starts it, and played only as a pilot
/// plays it: the pointer on buttons found by what they say, the gamepad stick for "Move", Space for "Dodge";
/// or, with <see cref="Hands"/> set, pages and flight by the keyboard alone or the gamepad alone.
/// </summary>
public sealed class FlowPlayer : IDisposable
{
    /// <summary>How far from a target the rocket is set down when it cannot fly there in a straight line.</summary>
    const float Beside = 1.8f;

    public HeadlessHost Host { get; }
    public LogRecorder Log { get; } = new();

    /// <summary><paramref name="alongside"/>: another player runs on the same data at the same time, on purpose.</summary>
    public FlowPlayer(FlowData data, string ads = "off", bool alongside = false)
    {
        Host = new HeadlessHost(new HostOptions { Headless = true, DataDir = data.DataDir, Seed = 1, Ads = ads, ShareDataFolder = alongside });
        Assert.True(Host.Boot(typeof(SaveSystem).Assembly));
        Step(2);
    }

    public World World => Host.World;
    public string Scene => World.Scenes.Active.Name;
    public VirtualInputDevices Devices => (VirtualInputDevices)World.Input.Devices;
    public AdScreen Ads => AdNetwork.Screen;
    public GameManager Gm => GameManager.InScene() ?? throw new InvalidOperationException("no level controller in " + Scene);
    public Ghost Ship => Ghost.Instance ?? throw new InvalidOperationException("no rocket in " + Scene);

    public void Step(int frames = 1) => Host.Step(frames);

    // ---------------------------------------------------------------- keys or pad alone

    public enum Device { Pointer, Keys, Pad }

    /// <summary>What the pilot plays with: pages and flight by keys alone or by the pad alone (the pointer by default).</summary>
    public Device Hands { get; set; } = Device.Pointer;

    public FocusNavigator Focus => InterfaceSystem.For(World).Focus;

    /// <summary>What the focused control says (a slider's row label); "(none)" with no focus.</summary>
    public string Focused
    {
        get
        {
            var s = Focus.Focused;
            if (s == null) return "(none)";
            return UIKit.FocusFrame(s)?.SceneObject.GetComponentInChildren<Label>()?.text ?? s.Name;
        }
    }

    /// <summary>Enter, or the pad's south button; then lets a scene load land.</summary>
    public void Confirm() => Tap(Quillmere.Engine.Controls.Key.Enter, GamepadButton.South);

    /// <summary>Escape, or the pad's east button.</summary>
    public void Back() => Tap(Quillmere.Engine.Controls.Key.Escape, GamepadButton.East);

    public void Nav(NavigationDirection d) => _ = d switch
    {
        NavigationDirection.Up => Tap(Quillmere.Engine.Controls.Key.Up, GamepadButton.DpadUp),
        NavigationDirection.Down => Tap(Quillmere.Engine.Controls.Key.Down, GamepadButton.DpadDown),
        NavigationDirection.Left => Tap(Quillmere.Engine.Controls.Key.Left, GamepadButton.DpadLeft),
        _ => Tap(Quillmere.Engine.Controls.Key.Right, GamepadButton.DpadRight),
    };

    /// <summary>Leans the pad's left stick one way for a moment, as a page step.</summary>
    public void Lean(Vector2 stick)
    {
        Devices.GamepadPresent = true;
        Devices.LeftStick = stick;
        Step(2);
        Devices.LeftStick = Vector2.Zero;
        Step(3);
    }

    /// <summary>The dash: Space, or the south button.</summary>
    public void Dash() => Tap(Quillmere.Engine.Controls.Key.Space, GamepadButton.South);

    bool Tap(Key key, GamepadButton button)
    {
        if (Hands == Device.Pad)
        {
            Devices.GamepadPresent = true;
            Devices.SetButton(button, true);
            Step();
            Devices.SetButton(button, false);
        }
        else
        {
            Devices.SetKey(key, true);
            Step();
            Devices.SetKey(key, false);
        }
        Step(3);
        return true;
    }

    public void Seconds(float seconds) => Host.RunSeconds(seconds);

    public bool Until(Func<bool> condition, float seconds) => Host.RunUntil(condition, seconds);

    // ---------------------------------------------------------------- the pointer

    /// <summary>The one active button whose own text reads <paramref name="label"/>, on any canvas.</summary>
    public Button Button(string label)
    {
        var buttons = SceneObject.FindObjectsOfType<Button>();
        var found = buttons.Where(b => Reads(b, label)).ToList();
        if (found.Count == 1) return found[0];
        var seen = buttons.SelectMany(b => b.SceneObject.GetComponentsInChildren<Label>().Select(l => '"' + l.text + '"'));
        throw new Xunit.Sdk.XunitException(
            $"{found.Count} buttons read \"{label}\" in {Scene}; the buttons on screen read {string.Join(", ", seen)}");
    }

    public bool HasButton(string label) => SceneObject.FindObjectsOfType<Button>().Any(b => Reads(b, label));

    static bool Reads(Button b, string label) => b.SceneObject.GetComponentsInChildren<Label>().Any(l => l.text == label);

    /// <summary>Presses and releases the pointer on the middle of the button, a frame each, and lets a load land.</summary>
    public void Click(string label)
    {
        var at = PixelOf((RectTransform)Button(label).Transform);
        Press(at);
        Step(2);
    }

    public void Press(Vector2 pixel)
    {
        Devices.SetPointer(0, pixel, true);
        Step();
        Devices.SetPointer(0, pixel, false);
        Step();
    }

    public static Vector2 PixelOf(RectTransform rt, float acrossX = 0.5f) => ScreenPoints.PixelOf(rt, acrossX);

    public Label Text(string path) =>
        SceneObject.Find(path)?.GetComponent<Label>() ?? throw new InvalidOperationException("no text at " + path);

    // ---------------------------------------------------------------- flying

    public void Key(Key key)
    {
        Devices.SetKey(key, true);
        Step();
        Devices.SetKey(key, false);
        Step();
    }

    /// <summary>
    /// Holds the stick (or, flying by keys, the arrows nearest the way) toward a point until
    /// <paramref name="arrived"/> holds; false if time ran out.
    /// </summary>
    public bool Steer(Func<Vector2> target, Func<bool> arrived, float seconds)
    {
        bool keys = Hands == Device.Keys;
        if (!keys) Devices.GamepadPresent = true;
        try
        {
            int frames = (int)MathF.Ceiling(seconds * 60f);
            for (int i = 0; i < frames; i++)
            {
                if (arrived()) return true;
                Vector2 d = target() - Ship.Transform.Position2;
                var way = d.LengthSquared() > 0.0025f ? Vector2.Normalize(d) : Vector2.Zero;
                if (keys) Arrows(way);
                else Devices.LeftStick = way;
                Step();
            }
            return arrived();
        }
        finally
        {
            if (keys) Arrows(Vector2.Zero);
            else Devices.LeftStick = Vector2.Zero;
            Step();
        }
    }

    // Eight ways: an arrow is held when the way leans more than 22.5 degrees toward it.
    void Arrows(Vector2 way)
    {
        const float Lean = 0.38f;
        Devices.SetKey(Quillmere.Engine.Controls.Key.Right, way.X > Lean);
        Devices.SetKey(Quillmere.Engine.Controls.Key.Left, way.X < -Lean);
        Devices.SetKey(Quillmere.Engine.Controls.Key.Up, way.Y > Lean);
        Devices.SetKey(Quillmere.Engine.Controls.Key.Down, way.Y < -Lean);
    }

    /// <summary>
    /// Flies to a target in a straight line when nothing solid lies between. The layouts of the rescues
    /// change, so where a wall is in the way (or a sentry's fire breaks the run) the rocket is set down just
    /// beside the target on a clear spot and flies the last stretch.
    /// </summary>
    public void Reach(SceneObject target, Func<bool> arrived)
    {
        Vector2 Where() => target.Transform.Position2;
        var gm = Gm;
        int hits = gm.HitsTaken;
        if (LevelGeometry.HasLineOfSight(Ship.Transform.Position2, Where())
            && Steer(Where, () => arrived() || gm.HitsTaken > hits, 6f) && arrived()) return;
        Ship.Transform.Position = new Vector3(ClearSpotBeside(Where()), 0f);
        Step(2);
        Assert.True(Steer(Where, arrived, 4f), $"the rocket did not reach {target.Name} at {Where()}");
    }

    static Vector2 ClearSpotBeside(Vector2 target)
    {
        for (int i = 0; i < 16; i++)
        {
            float a = MathF.PI * 2f * i / 16f - MathF.PI / 2f; // below first: most routes come from the start below
            var spot = target + new Vector2(MathF.Cos(a), MathF.Sin(a)) * Beside;
            if (!LevelGeometry.OverlapsWall(spot, 0.7f) && LevelGeometry.HasLineOfSight(spot, target)) return spot;
        }
        throw new InvalidOperationException($"no clear spot beside {target}");
    }

    /// <summary>Picks up every astronaut still waiting, nearest first.</summary>
    public void RescueAll()
    {
        while (true)
        {
            var waiting = SceneObject.FindObjectsOfType<Astro>();
            if (waiting.Count == 0) return;
            var here = Ship.Transform.Position2;
            var next = waiting.OrderBy(a => Vector2.DistanceSquared(a.Transform.Position2, here)).First();
            var astro = next.SceneObject;
            Reach(astro, () => !astro.ActiveInHierarchy);
        }
    }

    /// <summary>Into the portal and on until the results page is up.</summary>
    public void LeaveThroughPortal()
    {
        var portal = SceneObject.FindObjectOfType<Portal>() ?? throw new InvalidOperationException("no portal in " + Scene);
        var gm = Gm;
        Reach(portal.SceneObject, () => portal.entered);
        Assert.True(Until(() => gm.LevelComplete, 2f), "the portal did not complete the level");
        Step(2);
    }

    /// <summary>Hull to nothing the way bullets take it: one hit, then the next once the invulnerability is over.</summary>
    public void TakeHitsUntilDark()
    {
        var gm = Gm;
        while (gm.Lives > 0)
        {
            var ship = Ship;
            ship.TakeHit(ship.Transform.Position2 + new Vector2(0f, 1f));
            if (gm.Lives > 0) Assert.True(Until(() => !ship.IsInvulnerable, 3f));
        }
    }

    public void Dispose()
    {
        Host.Dispose();
        Log.Dispose();
    }
}
