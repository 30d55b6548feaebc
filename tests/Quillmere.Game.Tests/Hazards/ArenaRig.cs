using System.Numerics;
using Quillmere.Engine;
using Quillmere.Engine.Physics;
using Quillmere.Game.Core;
using Quillmere.Game.Hazards;
using Quillmere.Game.Presentation;
using Quillmere.Game.Ship;

namespace Quillmere.Game.Tests.Hazards;

/// <summary>A headless game to lay arenas out in: barrier walls, a stand-in rocket, rocks.</summary>
sealed class ArenaRig : IDisposable
{
    public TestGame Game { get; }
    public VibrationRecorder Buzz { get; } = new();

    public ArenaRig(bool boot = false)
    {
        Game = new TestGame();
        if (boot) Assert.True(Game.Boot());
        Feedback.Vibrator = Buzz;
    }

    public World World => Game.World;
    public void Step(int frames = 1) => Game.Step(frames);
    public void RunSeconds(float s) => Game.Host.RunSeconds(s);

    /// <summary>
    /// A barrier around a playable rectangle of the given size centred on <paramref name="centre"/>, its walls
    /// one unit thick; walls named in <paramref name="omit"/> are left out.
    /// </summary>
    public BoundaryField Barrier(float width, float height, Vector2 centre = default, params string[] omit)
    {
        var obj = new SceneObject("Barrier");
        float hw = width / 2f, hh = height / 2f;
        Wall(obj, "Left", centre + new Vector2(-hw - 0.5f, 0f), new Vector2(1f, height + 2f), omit);
        Wall(obj, "Right", centre + new Vector2(hw + 0.5f, 0f), new Vector2(1f, height + 2f), omit);
        Wall(obj, "Bottom", centre + new Vector2(0f, -hh - 0.5f), new Vector2(width + 2f, 1f), omit);
        Wall(obj, "Top", centre + new Vector2(0f, hh + 0.5f), new Vector2(width + 2f, 1f), omit);
        return obj.AddComponent<BoundaryField>();
    }

    static void Wall(SceneObject parent, string name, Vector2 at, Vector2 size, string[] omit)
    {
        if (omit.Contains(name)) return;
        var w = new SceneObject(name);
        w.SetParent(parent);
        w.Transform.Position2 = at;
        w.AddComponent<BoxCollider>().size = size;
    }

    /// <summary>The stand-in rocket, tagged "Player", with a circle collider unless <paramref name="radius"/> is null.</summary>
    public Ghost Rocket(Vector2 at, float? radius = 0.4f)
    {
        var obj = new SceneObject("Rocket") { Tag = "Player" };
        obj.Transform.Position2 = at;
        if (radius is float r) obj.AddComponent<CircleCollider>().radius = r;
        return obj.AddComponent<Ghost>();
    }

    /// <summary>An asteroid woken with the given fields.</summary>
    public Asteroid Rock(Vector2 at, float radius = 1.3f, int seed = 1, float spin = 8f, Vector2 drift = default, float driftPeriod = 6f)
    {
        var obj = new SceneObject("Asteroid");
        obj.SetActive(false);
        obj.Transform.Position2 = at;
        var a = obj.AddComponent<Asteroid>();
        (a.radius, a.seed, a.spin, a.drift, a.driftPeriod) = (radius, seed, spin, drift, driftPeriod);
        obj.SetActive(true);
        return a;
    }

    public void Dispose()
    {
        Game.Dispose();
    }
}
