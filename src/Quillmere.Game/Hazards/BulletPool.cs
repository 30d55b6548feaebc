using System.Numerics;
using Quillmere.Engine;
using Quillmere.Engine.Physics;
using Quillmere.Engine.Rendering;
using Quillmere.Game.Ship;

namespace Quillmere.Game.Hazards;

/// <summary>
/// Turret shots made from a template are kept for the next volley instead of destroyed: a bullet that ends is
/// switched off at the end of the frame and parked, and a later shot from the same template wakes it up reset
/// to the template, aimed and timed as a fresh copy would be. Only plain one-object bullets are kept; anything
/// else is copied as before. Parked bullets are inactive objects of the level, so tag and type lookups do not
/// see them, and a level load destroys them with everything else.
/// </summary>
public sealed class BulletPool : IFrameSystem
{
    /// <summary>A kept bullet on its way; ended or timed out ones are parked after the late hooks.</summary>
    struct Flight
    {
        public SceneObject Obj;
        public int Rack;
        public double ExpiresAt;
        public bool Relaunch, Ended;
    }

    readonly World world;
    Scene? scene;
    readonly List<SceneObject> templates = new();
    readonly List<List<SceneObject>> racks = new();
    readonly List<Flight> flights = new();
    // Parked copies made ahead of play that have never flown: their own first frame launches them, as a new copy's does.
    readonly HashSet<SceneObject> unlaunched = new();

    BulletPool(World world)
    {
        this.world = world;
        // Let go of the old level's bullets as soon as a new one is in, not a frame later.
        world.Scenes.Loaded += _ => FollowScene();
    }

    /// <summary>The world's pool, made on first use.</summary>
    static BulletPool For(World world)
    {
        var pool = world.GetSystem<BulletPool>();
        if (pool == null)
        {
            pool = new BulletPool(world);
            world.AddSystem(pool);
        }
        return pool;
    }

    /// <summary>A shot from <paramref name="template"/> at <paramref name="position"/>, as a copy of it made there would be.</summary>
    public static SceneObject Fire(SceneObject template, Vector3 position)
    {
        if (!Keepable(template)) return SceneObject.Instantiate(template, position, 0f);
        var pool = For(template.World);
        pool.FollowScene();
        int rack = pool.RackOf(template);
        var parked = pool.racks[rack];
        while (parked.Count > 0)
        {
            var obj = parked[^1];
            parked.RemoveAt(parked.Count - 1);
            if (!obj.IsAlive) continue; // destroyed by something else while parked
            bool fresh = pool.unlaunched.Remove(obj);
            if (!ResetTo(obj, template, position))
            {
                // The template changed shape since this copy was made: let it go and copy afresh.
                SceneObject.Destroy(obj);
                continue;
            }
            pool.flights.Add(new Flight { Obj = obj, Rack = rack, ExpiresAt = double.PositiveInfinity, Relaunch = !fresh });
            return obj;
        }
        var copy = SceneObject.Instantiate(template, position, 0f);
        pool.flights.Add(new Flight { Obj = copy, Rack = rack, ExpiresAt = double.PositiveInfinity });
        return copy;
    }

    /// <summary>
    /// Copies a kept template <paramref name="count"/> times now and parks the copies, so a level's first volleys
    /// wake them instead of copying the template in play. They have not flown: a woken one launches on its first
    /// frame, as a fresh copy would.
    /// </summary>
    public static void Prepare(SceneObject template, int count)
    {
        if (count <= 0 || !Keepable(template)) return;
        var pool = For(template.World);
        pool.FollowScene();
        int rack = pool.RackOf(template);
        for (int i = 0; i < count; i++)
        {
            var copy = SceneObject.Instantiate(template, template.Transform.Position, 0f);
            copy.SetActive(false);
            pool.racks[rack].Add(copy);
            pool.unlaunched.Add(copy);
        }
    }

    /// <summary>Starts a bullet's lifetime: a kept one is parked when it runs out, any other is destroyed.</summary>
    public static void Expire(SceneObject bullet, float lifetime)
    {
        var pool = bullet.World.GetSystem<BulletPool>();
        int i = pool?.IndexOf(bullet) ?? -1;
        if (i < 0)
        {
            SceneObject.Destroy(bullet, lifetime);
            return;
        }
        var f = pool!.flights[i];
        f.ExpiresAt = pool.world.Clock.ScaledTime + lifetime;
        pool.flights[i] = f;
    }

    /// <summary>Ends a bullet now: a kept one is parked at the end of the frame, any other is destroyed.</summary>
    public static void End(SceneObject bullet)
    {
        var pool = bullet.World.GetSystem<BulletPool>();
        int i = pool?.IndexOf(bullet) ?? -1;
        if (i < 0)
        {
            SceneObject.Destroy(bullet);
            return;
        }
        var f = pool!.flights[i];
        f.Ended = true;
        pool.flights[i] = f;
    }

    /// <summary>Bullets waiting for the next shot, over every template.</summary>
    public int ParkedCount
    {
        get
        {
            int n = 0;
            foreach (var r in racks) n += r.Count;
            return n;
        }
    }

    /// <summary>The world's pool, or null before the first kept shot.</summary>
    public static BulletPool? Of(World world) => world.GetSystem<BulletPool>();

    // A woken bullet aims where a fresh copy's first frame would: at the start of the next frame.
    void IFrameSystem.OnInput(World w)
    {
        FollowScene();
        for (int i = 0; i < flights.Count; i++)
        {
            var f = flights[i];
            if (!f.Relaunch) continue;
            f.Relaunch = false;
            flights[i] = f;
            if (!f.Obj.IsAlive) continue;
            f.Obj.GetComponent<Bullet>()?.Launch();
            f.Obj.GetComponent<HomingBullet>()?.Launch();
        }
    }

    // Where a fresh copy would be destroyed at the end of the frame, a kept one is parked.
    void IFrameSystem.OnLateFrame(World w)
    {
        FollowScene();
        double now = world.Clock.ScaledTime;
        for (int i = flights.Count - 1; i >= 0; i--)
        {
            var f = flights[i];
            if (!f.Obj.IsAlive)
            {
                flights.RemoveAt(i);
                continue;
            }
            if (!f.Ended && !(now >= f.ExpiresAt)) continue;
            flights.RemoveAt(i);
            f.Obj.SetActive(false);
            racks[f.Rack].Add(f.Obj);
        }
    }

    /// <summary>A level load destroyed every kept bullet; let go of them and of the old templates.</summary>
    void FollowScene()
    {
        var active = world.Scenes.Active;
        if (scene == active) return;
        scene = active;
        templates.Clear();
        racks.Clear();
        flights.Clear();
        unlaunched.Clear();
    }

    int RackOf(SceneObject template)
    {
        for (int i = 0; i < templates.Count; i++)
            if (templates[i] == template) return i;
        templates.Add(template);
        racks.Add(new List<SceneObject>(16));
        return templates.Count - 1;
    }

    int IndexOf(SceneObject bullet)
    {
        for (int i = 0; i < flights.Count; i++)
            if (flights[i].Obj == bullet) return i;
        return -1;
    }

    /// <summary>One object with a body, a circle, a sprite and one bullet behaviour: everything a reset has to put back.</summary>
    internal static bool Keepable(SceneObject template)
    {
        // A switched-off template makes switched-off copies that never fly; those are left to the copier.
        if (template.Transform.ChildCount > 0 || !template.ActiveSelf) return false;
        int behaviours = 0;
        var components = template.Components;
        for (int i = 0; i < components.Count; i++)
        {
            switch (components[i])
            {
                case Bullet or HomingBullet: behaviours++; break;
                case Rigidbody or CircleCollider or SpriteRenderer: break;
                default: return false;
            }
        }
        return behaviours == 1 && template.GetComponent<Rigidbody>() != null;
    }

    /// <summary>Puts a parked bullet back as <see cref="SceneObject.Instantiate(SceneObject, Vector3, float, Transform?)"/> would make it.</summary>
    static bool ResetTo(SceneObject obj, SceneObject template, Vector3 position)
    {
        // The cloner puts back everything a copy takes from its template; what is left is the run-time state
        // a new copy starts without.
        if (!obj.ResetFrom(template)) return false;
        var t = obj.Transform;
        t.Position = position;
        t.Rotation = 0f;
        var own = obj.Components;
        for (int i = 0; i < own.Count; i++)
        {
            switch (own[i])
            {
                case Rigidbody rb:
                    rb.Velocity = Vector2.Zero;
                    rb.AngularVelocity = 0f;
                    break;
                case Bullet b:
                    b.Rewind();
                    break;
                case HomingBullet h:
                    h.Rewind();
                    break;
            }
        }
        // A dash that already counted this object must count the new shot again.
        Ghost.Instance?.dodgedBullets.Remove(obj.InstanceId);
        obj.SetActive(true);
        return true;
    }
}
