/*
 * Runs the bullet pool through simulated flights to check that a spent bullet comes back from the
 * next Fire as the same object and flies like a new one. Each test builds a rig that owns a world,
 * fires a switched-off template with BulletPool.Fire, steps the rig, then reads the parked count
 * and the bullet's state. A flight finishes by a hit, by running out of time or by BulletPool.End,
 * and the tests step once after End before they look at the result. A parked bullet is inactive
 * but still alive, while a destroyed one is not alive, and the assertions depend on that
 * difference.
 */
using System.Numerics;
using Quillmere.Engine;
using Quillmere.Engine.Physics;
using Quillmere.Engine.Rendering;
using Quillmere.Game.Core;
using Quillmere.Game.Hazards;
using Quillmere.Game.Tests.Ship;

namespace Quillmere.Game.Tests.Hazards;

/// <summary>Spent turret shots are kept and fired again; a kept one must be indistinguishable from a fresh copy.</summary>
public class BulletPoolTests
{
    /// <summary>
    /// Has no behaviour; its presence alone makes a template more than a plain bullet, so its shots
    /// are destroyed instead of parked.
    /// </summary>
    sealed class Marker : Component { }

    static SceneObject Template(string prefab = "Bullet")
    {
        // Kept out of play under a switched-off root, as level templates are.
        var shelf = new SceneObject("Shelf");
        // Switched off before the copy is made, so the template never becomes active under it.
        shelf.SetActive(false);
        return Prefabs.Instantiate(prefab, shelf.Transform);
    }

    /// <summary>
    /// A world that has no pool counts as holding zero parked bullets, so the count can be read at
    /// any point in a test.
    /// </summary>
    static int Parked(World world) => BulletPool.Of(world)?.ParkedCount ?? 0;

    [Fact]
    public void A_kept_bullet_fired_again_flies_from_its_new_muzzle_at_the_rocket_and_hits()
    {
        using var rig = new ShipRig();
        var template = Template();
        Vector2 rocket = rig.Body.Position;

        // At 7 units per second the 4 units to the rocket take about 0.57 s, well within the 2 s
        // wait. RunUntil gives NaN when the wait runs out.
        var first = BulletPool.Fire(template, new Vector3(rocket + new Vector2(4f, 0f), 0f));
        Assert.False(float.IsNaN(rig.RunUntil(() => !first.ActiveInHierarchy, 2f)));
        Assert.Equal(1, rig.Manager!.HitsTaken);
        Assert.Equal(1, Parked(rig.World));
        Assert.Empty(TurretRig.Bullets());                     // parked bullets are not found by tag
        Assert.Null(SceneObject.FindObjectOfType<Bullet>());
        // The first hit leaves the ghost invulnerable for a time; without this wait the second
        // bullet could not be counted as a hit.
        rig.RunUntil(() => !rig.Ghost.IsInvulnerable, 5f);

        rocket = rig.Body.Position;
        // Directly above the rocket, where the first shot came from its right, so a velocity left
        // from the first flight would show up against the expected (0, -7).
        var muzzle = rocket + new Vector2(0f, 4f);
        var again = BulletPool.Fire(template, new Vector3(muzzle, 0f));
        Assert.Same(first, again);
        Assert.Equal(template.GetComponent<SpriteRenderer>()!.color, again.GetComponent<SpriteRenderer>()!.color); // as a fresh copy's first frame
        // The colour is the template's before this step and the danger colour after it, so a
        // reused bullet must go through its first-frame styling again.
        rig.Step();
        Assert.Equal(0, Parked(rig.World));
        Assert.Equal("Bullet", again.Tag);
        Assert.Equal(GameTheme.I.danger, again.GetComponent<SpriteRenderer>()!.color);
        Assert.True(again.GetComponent<CircleCollider>()!.isTrigger);
        var v = again.GetComponent<Rigidbody>()!.Velocity;
        Assert.Equal(0f, v.X, 3);
        Assert.Equal(-7f, v.Y, 3);
        // The 0.3 allows for one step of flight; a bullet still lying where its first flight ended
        // would be about 4 units off.
        Assert.InRange(Vector2.Distance(again.Transform.Position2, muzzle), 0f, 0.3f);

        Assert.False(float.IsNaN(rig.RunUntil(() => !again.ActiveInHierarchy, 2f)));
        Assert.Equal(2, rig.Manager.HitsTaken);
    }

    [Fact]
    public void A_kept_bullet_runs_out_after_its_lifetime_each_time_it_is_fired()
    {
        using var rig = new TurretRig();
        var template = Template();
        // The first pass fires a new copy and the second the parked one. A lifetime that was not
        // restarted would end the second flight early, and the parked count stays at 1 because the
        // bullet is taken out and put back.
        for (int shot = 0; shot < 2; shot++)
        {
            var b = BulletPool.Fire(template, Vector3.Zero);
            rig.Step();
            float fired = rig.Now;
            Assert.True(rig.RunUntil(() => !b.ActiveInHierarchy, 3f));
            Assert.InRange(rig.Now - fired, Bullet.Lifetime - 0.05f, Bullet.Lifetime + 0.05f);
            Assert.True(b.IsAlive);
            Assert.Equal(1, Parked(rig.World));
        }
    }

    [Fact]
    public void A_kept_bullet_met_again_in_the_same_dash_is_a_second_perfect_dodge()
    {
        using var rig = new ShipRig();
        var template = Template();
        // Held still beside the dash path, so only the near miss can count it.
        SceneObject Beside(Vector2 offset)
        {
            var b = BulletPool.Fire(template, new Vector3(rig.Body.Position + offset, 0f));
            rig.Step();
            // Zeroed after the step, when the bullet already has its launch velocity from the
            // first frame.
            b.GetComponent<Rigidbody>()!.Velocity = Vector2.Zero;
            return b;
        }
        var first = Beside(new Vector2(0.8f, 1f));
        rig.PressDash();
        Assert.False(float.IsNaN(rig.RunUntil(() => rig.Manager!.PerfectDodges > 0, 0.1f)));

        BulletPool.End(first);
        rig.Step();
        Assert.False(first.ActiveInHierarchy);
        // The same object passes the rocket while the first dash still runs, as the IsDashing
        // check confirms. A near-miss record surviving from its earlier flight would hold the
        // count at 1.
        var again = Beside(new Vector2(0.8f, 0.5f));
        Assert.Same(first, again);
        Assert.False(float.IsNaN(rig.RunUntil(() => rig.Manager!.PerfectDodges > 1, 0.1f)));
        Assert.True(rig.Ghost.IsDashing);
        Assert.Equal(0, rig.Manager!.HitsTaken);
    }

    [Fact]
    public void A_level_load_leaves_no_kept_bullet_alive_and_the_next_level_starts_its_own()
    {
        using var rig = new TurretRig();
        var template = Template();
        var fired = new List<SceneObject>();
        for (int i = 0; i < 3; i++) fired.Add(BulletPool.Fire(template, new Vector3(i, 0f, 0f)));
        rig.Step();
        BulletPool.End(fired[0]);
        BulletPool.End(fired[1]);
        rig.Step();
        Assert.Equal(2, Parked(rig.World));

        Assert.True(rig.World.Scenes.LoadNow(TurretRig.SceneName));
        Assert.Equal(0, Parked(rig.World));
        // Two of the three were parked and one was still flying, so the load has to destroy both
        // sorts.
        Assert.All(fired, b => Assert.False(b.IsAlive));

        var next = BulletPool.Fire(Template(), Vector3.Zero);
        Assert.DoesNotContain(next, fired);
        rig.Step();
        Assert.Single(TurretRig.Bullets());
    }

    [Fact]
    public void Templates_with_more_than_a_plain_bullet_are_copied_every_time()
    {
        using var rig = new TurretRig();
        var template = Template();
        template.AddComponent<Marker>();
        var b = BulletPool.Fire(template, Vector3.Zero);
        rig.Step();
        BulletPool.End(b);
        rig.Step();
        Assert.False(b.IsAlive);
        Assert.Equal(0, Parked(rig.World));
    }
}
