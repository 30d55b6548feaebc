/*
 * Boots the "Arena Test" scene and checks that its barrier, four rocks and rocket work together:
 * the measured area, the drift and spin over 1.5 seconds, and what the physics queries see.
 */
using System.Numerics;
using Quillmere.Engine;
using Quillmere.Engine.Physics;
using Quillmere.Game.Core;
using Quillmere.Game.Hazards;
using Quillmere.Game.Ship;

namespace Quillmere.Game.Tests.Hazards;

public class ArenaSceneTests
{
    [Fact]
    public void The_arena_test_scene_plays_its_barrier_rocks_and_rocket_together()
    {
        using var game = new TestGame(scene: "Arena Test");
        Assert.True(game.Boot());
        // The scene loads by name although the build list leaves it out.
        Assert.DoesNotContain("Arena Test", SceneBuildList.Names());

        var barrier = Assert.IsType<BoundaryField>(BoundaryField.Instance);
        Assert.Equal(new Quillmere.Engine.Rendering.RectF(-5f, -8f, 10f, 16f), barrier.Inner);
        var rocks = SceneObject.FindObjectsOfType<Asteroid>();
        Assert.Equal(4, rocks.Count);
        Assert.NotNull(Ghost.Instance);

        var drifting = rocks.Single(r => r.Name == "Drifting Rock");
        var spinning = rocks.Single(r => r.Name == "Spinning Rock");
        var start = drifting.Transform.Position2;
        game.Host.RunSeconds(1.5f);
        Assert.NotEqual(start, drifting.Transform.Position2);
        // This rock's drift is purely horizontal, so only X may change.
        Assert.Equal(start.Y, drifting.Transform.Position2.Y, 4);
        Assert.NotNull(drifting.GetComponent<Rigidbody>());
        // Spin turns the drawing alone, so a rock that does not drift needs no body.
        Assert.Null(spinning.GetComponent<Rigidbody>());
        Assert.NotEqual(0f, spinning.Shape!.LocalRotation);

        // The rocks block sight across the arena; the barrier's walls block leaving it.
        Assert.False(LevelGeometry.HasLineOfSight(new Vector2(-2.5f, 7.5f), new Vector2(-2.5f, 1.5f)));
        // The target lies 2 units past the right edge at x = 5.
        Assert.False(LevelGeometry.HasLineOfSight(Vector2.Zero, new Vector2(7f, 0f)));
        Assert.False(LevelGeometry.OverlapsWall(new Vector2(3f, 6f), 0.5f));
    }
}
