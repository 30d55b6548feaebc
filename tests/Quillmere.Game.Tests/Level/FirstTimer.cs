using System.Numerics;
using Quillmere.Engine;
using Quillmere.Engine.Controls;
using Quillmere.Engine.Rendering;
using Quillmere.Game.Autopilot;
using Quillmere.Game.Core;
using Quillmere.Game.Hazards;
using Quillmere.Game.Ship;
using Quillmere.Game.Stealth;
using Coaching = Quillmere.Game.Interface.Onboarding;

namespace Quillmere.Game.Tests.Level;

/// <summary>
/// A new player in rescue 1 on a fresh save, doing what the coaching card says: flying the way on with the stick,
/// tapping DASH when asked, picking up an astronaut the lamp shows, going for the rest when the card asks, and
/// for the portal last. It never hides from a searchlight: the way itself has to keep it out of the light.
/// Every frame it notes the card's step, who is aboard, whether a sentry's light was on a portrait screen and
/// whether the rocket was where a sentry could see it, had it looked that way.
/// </summary>
sealed class FirstTimer : IDisposable
{
    public readonly record struct Frame(int Step, int Aboard, bool LightOnScreen, bool InReach);

    const float Lamp = 4.5f;
    // The card's lower edge sits about 0.69 of the way from the screen's middle to its top; the on-screen
    // controls take as much at the bottom.
    const float ClearHeight = 0.69f;

    public TestGame Game { get; }
    public readonly List<Frame> Frames = new();
    readonly NavGrid grid;
    readonly List<Vector2> path = new();
    Vector2 pathGoal = new(float.NaN);
    int pathAt, planIn, onStep, framesOnStep;
    bool dashedHere;

    public FirstTimer(string? save = null)
    {
        Game = new TestGame(scene: SceneBuildList.Rescue(1));
        if (save != null) Game.WriteData("save.json", save);
        Assert.True(Game.Boot());
        Game.Step();
        grid = LevelMap.Build(0.45f);
    }

    public GameManager Gm => GameManager.InScene() ?? throw new InvalidOperationException("no level controller");
    public Coaching Coach => Gm.GetComponent<Coaching>() ?? throw new InvalidOperationException("no coaching");
    Ghost Ship => Ghost.Instance ?? throw new InvalidOperationException("no rocket");
    VirtualInputDevices Devices => (VirtualInputDevices)Game.World.Input.Devices;

    /// <summary>The steps in the order the card showed them.</summary>
    public List<int> StepsShown()
    {
        var shown = new List<int>();
        foreach (var f in Frames)
            if (f.Step > 0 && (shown.Count == 0 || shown[^1] != f.Step)) shown.Add(f.Step);
        return shown;
    }

    public int FirstFrameOf(int step) => Frames.FindIndex(f => f.Step == step);

    /// <summary>Flies until the level is complete or the time is up; <paramref name="dashWhenTold"/> false ignores the DASH step.</summary>
    public void Fly(float seconds, bool dashWhenTold = true)
    {
        Devices.GamepadPresent = true;
        for (int frame = 0; frame < seconds * 60f && !Gm.LevelComplete; frame++)
        {
            int step = Coach.CurrentStep;
            if (step != onStep) { onStep = step; framesOnStep = 0; dashedHere = false; }
            framesOnStep++;

            Steer(Goal(step));
            // Half a second to read the card, then the tap.
            bool dash = dashWhenTold && step == 2 && framesOnStep > 30 && !dashedHere;
            Devices.SetKey(Key.Space, dash);
            if (dash) dashedHere = true;

            Game.Step();
            Frames.Add(new Frame(Coach.CurrentStep, Gm.AstroCount, LightOnScreen(), InReach()));
        }
        Devices.LeftStick = Vector2.Zero;
        Devices.SetKey(Key.Space, false);
        Game.Step();
    }

    Vector2 Goal(int step)
    {
        var here = Ship.Transform.Position2;
        var waiting = SceneObject.FindObjectsOfType<Astro>().Select(a => a.Transform.Position2).ToList();
        // Until the card asks for them, only an astronaut the lamp shows is worth the detour.
        var wanted = step >= 4 || step == 0
            ? waiting
            : waiting.Where(a => Vector2.Distance(a, here) <= Lamp && LevelGeometry.HasLineOfSight(here, a)).ToList();
        if (wanted.Count == 0) return SceneObject.FindObjectOfType<Portal>()!.Transform.Position2;
        return wanted.OrderBy(a => PathLength(here, a)).First();
    }

    float PathLength(Vector2 from, Vector2 to)
    {
        var probe = new List<Vector2>();
        return grid.FindPath(from, to, probe) ? NavGrid.Length(from, probe) : float.MaxValue;
    }

    void Steer(Vector2 goal)
    {
        var here = Ship.Transform.Position2;
        if (goal != pathGoal || --planIn <= 0)
        {
            Assert.True(grid.FindPath(here, goal, path), $"no way from {here} to {goal}");
            pathGoal = goal;
            pathAt = 0;
            planIn = 20;
        }
        while (pathAt < path.Count - 1 && Vector2.Distance(here, path[pathAt]) < 0.4f) pathAt++;
        var to = path[pathAt] - here;
        Devices.LeftStick = to.LengthSquared() > 0.0025f ? Vector2.Normalize(to) : Vector2.Zero;
    }

    /// <summary>
    /// Whether a searchlight, drawn in full (its sentry near enough), reaches into the part of a 540 x 960 view
    /// that the coaching card above and the DASH button and stick below leave clear.
    /// </summary>
    bool LightOnScreen()
    {
        var view = Camera.Main!.ViewRect;
        float clear = view.Height * 0.5f * ClearHeight;
        var here = Ship.Transform.Position2;
        foreach (var w in Watcher.All)
        {
            if (Vector2.Distance(w.Transform.Position2, here) > w.detailNear) continue;
            // Along every ray of the fan, not just its ends: the fan is drawn all the way from the sentry.
            var apex = w.coneVerts[0];
            for (int i = 1; i < w.coneVerts.Length; i++)
                for (float t = 0.25f; t <= 1f; t += 0.25f)
                {
                    var v = Vector3.Lerp(apex, w.coneVerts[i], t);
                    if (v.X >= view.X && v.X <= view.XMax && MathF.Abs(v.Y - view.Center.Y) <= clear) return true;
                }
        }
        return false;
    }

    /// <summary>Within a searchlight's reach of a sentry with nothing in between: where the light matters.</summary>
    bool InReach()
    {
        var here = Ship.Transform.Position2;
        foreach (var w in Watcher.All)
        {
            var at = w.Transform.Position2;
            if (Vector2.Distance(at, here) <= w.coneLength && LevelGeometry.HasLineOfSight(at, here)) return true;
        }
        return false;
    }

    public void Dispose() => Game.Dispose();
}
