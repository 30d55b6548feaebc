using System.Numerics;
using Quillmere.Engine;
using Quillmere.Engine.Physics;
using Quillmere.Game.Core;
using Quillmere.Game.Hazards;
using Quillmere.Game.Ship;
using Quillmere.Game.Stealth;
using Quillmere.Game.Tests.Hazards;

namespace Quillmere.Game.Tests.Stealth;

/// <summary>
/// An empty arena without a level controller (so no start grace) and a rocket. Sentries come from the turret
/// prefab and have had their first frame with the rocket parked far away when handed over.
/// </summary>
sealed class SentryRig : IDisposable
{
    public const string SceneName = "Sentry Rig";
    public const float Frame = HeadlessHost.DefaultFrameDelta;
    public static readonly Vector2 Parked = new(500f, 500f);

    public TestGame Game { get; }
    public Ghost Rocket { get; private set; } = null!;

    public SentryRig(Action? build = null)
    {
        Game = new TestGame(scene: SceneName);
        Game.World.Scenes.Register(SceneName, _ =>
        {
            Rocket = TurretRig.MakeRocket(Parked);
            build?.Invoke();
        });
        Assert.True(Game.Boot());
    }

    /// <summary>
    /// A sentry at <paramref name="at"/> looking along +x. <paramref name="still"/> keeps it from walking and
    /// sweeping, so what it sees depends on the test alone.
    /// </summary>
    public Watcher Sentry(Vector2 at, bool still = true, Action<Watcher>? setup = null, Action<Enemyfollow>? turret = null)
    {
        var obj = Prefabs.Instantiate("Turret", new Vector3(at, 0f), 0f);
        turret?.Invoke(obj.GetComponent<Enemyfollow>()!);
        var w = obj.AddComponent<Watcher>();
        if (still)
        {
            w.patrolLength = 0f;
            w.sweepAngle = 0f;
        }
        setup?.Invoke(w);
        var rocketAt = Rocket.Transform.Position2;
        PlaceRocket(Parked);
        Step();
        PlaceRocket(rocketAt);
        w.heading = 0f;
        return w;
    }

    public void PlaceRocket(Vector2 at) => Rocket.Transform.Position = new Vector3(at, 0f);

    public static SceneObject Wall(Vector2 center, Vector2 size) => TurretRig.Wall(center, size);

    public void Step(int frames = 1) => Game.Step(frames);

    public void RunSeconds(float seconds) => Game.Host.RunSeconds(seconds);

    public bool RunUntil(Func<bool> condition, float maxSeconds) => Game.Host.RunUntil(condition, maxSeconds);

    public void Dispose()
    {
        Game.Dispose();
    }
}
