using System.Numerics;
using Quillmere.Engine;
using Quillmere.Engine.Controls;
using Quillmere.Engine.Physics;
using Quillmere.Game.Audio;
using Quillmere.Game.Core;
using Quillmere.Game.Ship;

namespace Quillmere.Game.Tests.Ship;

/// <summary>Remembers the rocket's steered velocity and body pose after every physics step.</summary>
public sealed class StepProbe : Component
{
    public Ghost? ghost;
    public readonly List<(Vector2 Velocity, Vector2 Knock, Vector2 Position, float Rotation, bool Dashing)> Steps = new();

    protected override void FixedUpdate()
    {
        if (ghost?.rb is { } rb) Steps.Add((ghost.velocity, ghost.knockVelocity, rb.Position, rb.Rotation, ghost.isDashing));
    }
}

/// <summary>
/// A level in miniature, played in the headless host: a level controller, the rocket from its prefab, walls and
/// bullets made on demand, and the stick and keys pushed through virtual devices.
/// </summary>
public sealed class ShipRig : IDisposable
{
    public const float Frame = 1f / 60f;

    readonly TestGame game = new();
    readonly object stickSource = new();

    public World World => game.World;
    public VirtualInputDevices Devices { get; } = new() { GamepadPresent = true };
    public GameManager? Manager { get; }
    public Ghost Ghost { get; }
    public Rigidbody Body => Ghost.rb!;
    public ShipFX Fx => Ghost.fx!;
    public StepProbe Probe { get; }
    public Sfx Sfx { get; }

    public ShipRig(bool withManager = true, Vector2 at = default, float rotation = 0f)
    {
        World.Input.Devices = Devices;
        Sfx.Bootstrap();
        SceneFileSetup.Register(); // the prefab names its picture by path
        Sfx = Sfx.Instance!;
        if (withManager) Manager = new SceneObject("GameManager").AddComponent<GameManager>();
        var rocket = Prefabs.Instantiate("Ghost", new Vector3(at, 0f), rotation);
        Ghost = rocket.GetComponent<Ghost>()!;
        Probe = new SceneObject("Probe").AddComponent<StepProbe>();
        Probe.ghost = Ghost;
        Step(); // first frame: the rocket takes its body and makes its effects
        // The stealth tools own the cloak flag and clear one they did not start; these tests set it by hand.
        if (Manager?.GetComponent<Quillmere.Game.Stealth.Abilities>() is { } tools) tools.Enabled = false;
    }

    public float Now => (float)World.Clock.ScaledTime;

    public void Step(int frames = 1) => game.Step(frames);

    public void Run(float seconds) => game.Host.RunSeconds(seconds);

    /// <summary>Runs frames until the condition holds; the game seconds it took, or NaN when it never did.</summary>
    public float RunUntil(Func<bool> condition, float maxSeconds = 5f)
    {
        float start = Now;
        return game.Host.RunUntil(condition, maxSeconds) ? Now - start : float.NaN;
    }

    /// <summary>The on-screen joystick's value (exact, no dead zone); zero releases it.</summary>
    public void Stick(Vector2 value) => ControlMap.Get(ControlMap.Move).SetControl(stickSource, value);

    public void Key(Key key, bool down) => Devices.SetKey(key, down);

    /// <summary>Presses D for one frame: the keyboard's dash.</summary>
    public void PressDash()
    {
        Devices.SetKey(Engine.Controls.Key.D, true);
        Step();
        Devices.SetKey(Engine.Controls.Key.D, false);
    }

    public int SoundsSince(int mark) => (Sfx.Next - mark + Sfx.VoiceCount) % Sfx.VoiceCount;

    public static BoxCollider Wall(Vector2 center, Vector2 size)
    {
        var o = new SceneObject("Wall");
        o.Transform.Position2 = center;
        var box = o.AddComponent<BoxCollider>();
        box.size = size;
        return box;
    }

    /// <summary>A still bullet: an object tagged "Bullet" with a small trigger circle.</summary>
    public static SceneObject Bullet(Vector2 at, float radius = 0.1f)
    {
        var o = new SceneObject("Bullet") { Tag = Ghost.BulletTag };
        o.Transform.Position2 = at;
        var c = o.AddComponent<CircleCollider>();
        c.radius = radius;
        c.isTrigger = true;
        return o;
    }

    public void Dispose()
    {
        GameManager.isPaused = false;
        game.Dispose();
    }
}
