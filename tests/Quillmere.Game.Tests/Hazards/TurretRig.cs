using System.Numerics;
using Quillmere.Engine;
using Quillmere.Engine.Physics;
using Quillmere.Game.Core;
using Quillmere.Game.Hazards;
using Quillmere.Game.Ship;

namespace Quillmere.Game.Tests.Hazards;

/// <summary>
/// A booted game in an empty arena with a rocket parked far away. Turrets come from the shipped prefabs and
/// have had their first frame when handed over, with their first shot due at once.
/// </summary>
sealed class TurretRig : IDisposable
{
    public const string SceneName = "Turret Rig";
    public const float Frame = HeadlessHost.DefaultFrameDelta;
    public static readonly Vector2 Parked = new(500f, 500f);

    public TestGame Game { get; }
    public Ghost Rocket { get; private set; } = null!;

    public TurretRig(bool withRocket = true)
    {
        Game = new TestGame(scene: SceneName);
        Game.World.Scenes.Register(SceneName, _ =>
        {
            if (withRocket) Rocket = MakeRocket(Parked);
        });
        Assert.True(Game.Boot());
    }

    public World World => Game.World;
    public float Now => Time.Now;

    public static Ghost MakeRocket(Vector2 at)
    {
        var o = new SceneObject("Rocket") { Tag = "Player" };
        o.Transform.Position = new Vector3(at, 0f);
        o.AddComponent<Rigidbody>().gravityScale = 0f;
        o.AddComponent<CircleCollider>().radius = 0.4f;
        return o.AddComponent<Ghost>();
    }

    /// <summary>A turret from a prefab, set up, past its first frame, ready to fire.</summary>
    public Enemyfollow Turret(Vector2 at, Action<Enemyfollow>? setup = null, string prefab = "Turret")
    {
        var turret = Prefabs.Instantiate(prefab, new Vector3(at, 0f), 0f).GetComponent<Enemyfollow>()!;
        setup?.Invoke(turret);
        var rocketAt = Rocket?.Transform.Position2 ?? Parked;
        if (Rocket != null) PlaceRocket(Parked);
        Step();
        if (Rocket != null) PlaceRocket(rocketAt);
        turret.nextfiretime = 0f;
        return turret;
    }

    public void PlaceRocket(Vector2 at) => Rocket.Transform.Position = new Vector3(at, 0f);

    public static SceneObject Wall(Vector2 center, Vector2 size)
    {
        var o = new SceneObject("Wall");
        o.Transform.Position = new Vector3(center, 0f);
        o.AddComponent<BoxCollider>().size = size;
        return o;
    }

    /// <summary>
    /// The bullets that came into flight since the last call. Spent bullets are kept and fired again, so a new
    /// shot can be an object seen before; it is new when it was not in flight at the last look.
    /// </summary>
    public sealed class ShotWatch
    {
        HashSet<SceneObject> before = new(), now = new();

        public List<SceneObject> Fired()
        {
            (before, now) = (now, before);
            now.Clear();
            var fired = new List<SceneObject>();
            foreach (var b in Bullets())
            {
                now.Add(b);
                if (!before.Contains(b)) fired.Add(b);
            }
            return fired;
        }
    }

    /// <summary>Every live object tagged "Bullet" in the scene.</summary>
    public static List<SceneObject> Bullets() =>
        SceneObject.FindAllWithTag("Bullet").Where(b => b.IsAlive).ToList();

    public void Step(int frames = 1) => Game.Step(frames);

    public void RunSeconds(float seconds) => Game.Host.RunSeconds(seconds);

    /// <summary>Steps frame by frame until the condition holds; false if it never did within the time.</summary>
    public bool RunUntil(Func<bool> condition, float maxSeconds) => Game.Host.RunUntil(condition, maxSeconds);

    public void Dispose()
    {
        Game.Dispose();
    }
}
