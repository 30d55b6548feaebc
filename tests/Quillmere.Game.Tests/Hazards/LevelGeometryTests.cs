/*
 * Checks which colliders count as walls and that every LevelGeometry query follows the same rule.
 * Place puts one kind of collider in the middle of a fixed segment, and the theory then asks
 * IsWall, the line of sight and the circle overlap about it. The later tests hide a wall among
 * many triggers, to show that a query's answer does not depend on how many other colliders it
 * meets.
 */
using System.Numerics;
using Quillmere.Engine;
using Quillmere.Engine.Physics;
using Quillmere.Game.Hazards;

namespace Quillmere.Game.Tests.Hazards;

public class LevelGeometryTests
{
    /// <summary>One collider of a kind, centred at (5, 0), across the segment from (0, 0) to (10, 0).</summary>
    static Collider Place(string kind)
    {
        var obj = new SceneObject(kind);
        obj.Transform.Position2 = new Vector2(5f, 0f);
        switch (kind)
        {
            case "plain box":
                return obj.AddComponent<BoxCollider>();
            case "trigger":
                var t = obj.AddComponent<CircleCollider>();
                t.isTrigger = true;
                return t;
            case "still asteroid":
                // The asteroid brings its own polygon collider, which is there as soon as the
                // component has been added.
                obj.AddComponent<Asteroid>().spin = 0f;
                return obj.GetComponent<PolygonCollider>()!;
            case "drifting asteroid":
                // Switched off while the drift is set, so that the asteroid wakes with it. The
                // assertion makes sure the case really has a moving, kinematic body, which still
                // counts as a wall.
                obj.SetActive(false);
                obj.AddComponent<Asteroid>().drift = new Vector2(0f, 0.5f);
                obj.SetActive(true);
                Assert.Equal(RigidbodyType.Kinematic, obj.GetComponent<Rigidbody>()!.bodyType);
                return obj.GetComponent<PolygonCollider>()!;
            case "rocket":
                // This case carries both the tag and a rigidbody, so it does not tell which of the
                // two keeps the rocket from being a wall.
                obj.Tag = "Player";
                obj.AddComponent<Rigidbody>();
                return obj.AddComponent<CircleCollider>();
            case "turret child":
                obj.AddComponent<Enemyfollow>();
                // The collider returned sits on a plain child; only its parent marks it as an
                // enemy, so the rule has to look upward.
                return Child(obj, "Barrel").AddComponent<BoxCollider>();
            case "hazard grandchild":
                obj.AddComponent<MarkerHazard>();
                // Two levels down, which shows that the search does not stop at the direct parent.
                return Child(Child(obj, "Arm"), "Blade").AddComponent<BoxCollider>();
            case "bullet tag":
                obj.Tag = "Bullet";
                return obj.AddComponent<CircleCollider>();
            default:
                throw new ArgumentException(kind);
        }
    }

    static SceneObject Child(SceneObject parent, string name)
    {
        var c = new SceneObject(name);
        c.SetParent(parent, false);
        return c;
    }

    [Theory]
    [InlineData("plain box", true)]
    [InlineData("trigger", false)]
    [InlineData("still asteroid", true)]
    [InlineData("drifting asteroid", true)]
    [InlineData("rocket", false)]
    [InlineData("turret child", false)]
    [InlineData("hazard grandchild", false)]
    [InlineData("bullet tag", false)]
    public void The_wall_rule_decides_sight_and_movement_alike(string kind, bool wall)
    {
        using var rig = new ArenaRig();
        var c = Place(kind);
        rig.Step(2);

        Assert.Equal(wall, LevelGeometry.IsWall(c));
        // A wall is exactly what blocks sight, hence the negation.
        Assert.Equal(!wall, LevelGeometry.HasLineOfSight(new Vector2(0f, 0f), new Vector2(10f, 0f)));
        // The circle reaches from y = -0.1 to y = 0.5 and so lies well across a shape centred on y
        // = 0.
        Assert.Equal(wall, LevelGeometry.OverlapsWall(new Vector2(5f, 0.2f), 0.3f));
        // Sight that passes the thing by is never blocked.
        Assert.True(LevelGeometry.HasLineOfSight(new Vector2(0f, 4f), new Vector2(10f, 4f)));
        Assert.False(LevelGeometry.OverlapsWall(new Vector2(5f, 4f), 0.5f));
    }

    [Fact]
    public void No_collider_is_no_wall_and_a_point_segment_asks_only_what_it_sits_in()
    {
        using var rig = new ArenaRig();
        Assert.False(LevelGeometry.IsWall(null));
        Place("plain box");
        rig.Step();

        // The unit box spans x = 4.5 to 5.5. A segment without length at x = 5 lies inside it and
        // counts as blocked, while one at x = 2 is clear.
        Assert.False(LevelGeometry.HasLineOfSight(new Vector2(5f, 0f), new Vector2(5f, 0f)));
        Assert.True(LevelGeometry.HasLineOfSight(new Vector2(2f, 0f), new Vector2(2f, 0f)));
        // A segment that stops short of the wall is clear.
        Assert.True(LevelGeometry.HasLineOfSight(new Vector2(0f, 0f), new Vector2(4f, 0f)));
    }

    /// <summary>The queries ask for walls only, so no crowd of other colliders in front of one can hide it.</summary>
    [Theory]
    [InlineData(15)]
    [InlineData(16)]
    [InlineData(40)]
    public void A_wall_behind_any_crowd_of_triggers_blocks_sight_and_a_searchlight_ray(int triggers)
    {
        using var rig = new ArenaRig();
        for (int i = 0; i < triggers; i++)
        {
            var t = new SceneObject("Astronaut " + i);
            // Spreads the triggers from x = 1 to just under 11. With a radius of 0.2 they end
            // before 11.2, so all of them lie in front of the wall's face at 11.5.
            t.Transform.Position2 = new Vector2(1f + 10f * i / triggers, 0f);
            var c = t.AddComponent<CircleCollider>();
            c.radius = 0.2f;
            c.isTrigger = true;
        }
        var wall = new SceneObject("Wall");
        wall.Transform.Position2 = new Vector2(12f, 0f);
        wall.AddComponent<BoxCollider>();
        rig.Step();

        Assert.False(LevelGeometry.HasLineOfSight(Vector2.Zero, new Vector2(15f, 0f)));
        // The wall's centre at 12 less half its width of 1.
        Assert.Equal(11.5f, LevelGeometry.WallDistance(Vector2.Zero, Vector2.UnitX, 15f), 3);
        Span<float> cut = stackalloc float[2];
        LevelGeometry.WallDistances(Vector2.Zero, [Vector2.UnitX, -Vector2.UnitX], 15f, cut);
        Assert.Equal(11.5f, cut[0], 3);
        // Nothing stands on the left, so the full length asked for comes back unchanged.
        Assert.Equal(15f, cut[1]);
    }

    [Theory]
    [InlineData(10)]
    [InlineData(40)]
    public void A_wall_in_a_crowd_of_triggers_is_felt_by_a_circle(int triggers)
    {
        using var rig = new ArenaRig();
        for (int i = 0; i < triggers; i++)
        {
            // No position is set, so the triggers pile up in the same place as the wall and the
            // circle meets them together.
            var t = new SceneObject("Pickup " + i);
            var c = t.AddComponent<CircleCollider>();
            c.isTrigger = true;
        }
        new SceneObject("Wall").AddComponent<BoxCollider>();
        rig.Step();

        Assert.True(LevelGeometry.OverlapsWall(Vector2.Zero, 1f));
        // This circle covers x = 4 to 6, away from the whole pile, so a true answer above must
        // come from the wall.
        Assert.False(LevelGeometry.OverlapsWall(new Vector2(5f, 0f), 1f));
    }

    /// <summary>A hazard that does nothing: only its kind matters to the wall rule.</summary>
    sealed class MarkerHazard : Hazard { }
}
