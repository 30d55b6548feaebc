/*
 * Checks how a MineLayer patrols and when it drops mines. Advance is tested alone as plain
 * arithmetic; the other tests place a layer and a rocket in a HazardRig and let frames run. The
 * rocket's distance picks what is being tested: beyond the dropping range only the patrol shows,
 * and within it mines appear and are compared with the layer's own list and its next drop time.
 */
using System.Numerics;
using Quillmere.Engine;
using Quillmere.Game.Core;
using Quillmere.Game.Hazards;

namespace Quillmere.Game.Tests.Hazards;

public class MineLayerTests
{
    const float Frame = 1f / 60f;

    /// <summary>
    /// Progress is a share of the path, so one second at 1.8 over a length of 6 adds 0.3. From 0.9
    /// that would be 1.2: it is held at 1, the direction flips, and the surplus is dropped and not
    /// carried into the way back.
    /// </summary>
    [Theory]
    // progress, direction, speed, length, dt -> progress, direction
    [InlineData(0f, 1, 1.8f, 6f, 1f, 0.3f, 1)]
    [InlineData(0.9f, 1, 1.8f, 6f, 1f, 1f, -1)]
    [InlineData(0.1f, -1, 1.8f, 6f, 1f, 0f, 1)]
    [InlineData(0.5f, -1, 1.8f, 6f, 0.5f, 0.35f, -1)]
    [InlineData(0f, 1, 1f, 0.05f, 0.05f, 0.5f, 1)] // shorter than 0.1 runs as if 0.1 long
    [InlineData(0f, 1, 1f, 0f, 0.05f, 0.5f, 1)]
    public void Patrol_progress_runs_at_speed_over_length_and_turns_at_both_ends(
        float progress, int direction, float speed, float length, float dt, float expected, int expectedDirection)
    {
        var (p, d) = MineLayer.Advance(progress, direction, speed, length, dt);
        Assert.Equal(expected, p, 5);
        Assert.Equal(expectedDirection, d);
    }

    [Fact]
    public void Patrols_out_and_back_along_its_vector_turning_its_nose_with_the_travel()
    {
        using var rig = new HazardRig();
        // A rocket has to exist or the layer would be frozen, but at 40 units no mines are
        // dropped.
        rig.Rocket(0, 40);
        var layer = rig.Hazard<MineLayer>(2, 1);
        layer.patrol = new Vector2(0f, 3.6f);
        rig.Step();
        Assert.Equal(new Vector3(2f, 1f, 0f), layer.home);

        rig.RunSeconds(1f);
        // The speed of 1.8 over a length of 3.6 gives 0.5 per second, and the step above adds one
        // frame to the sixty run here.
        Assert.Equal(0.5f * 61 / 60, layer.progress, 3);
        Assert.Equal(new Vector3(2f, 1f + 3.6f * layer.progress, 0f), layer.Transform.Position);
        // Heading up: nose at -33 + 90 degrees, reached at 240 degrees per second.
        Assert.Equal(57f, layer.Transform.Rotation, 2);

        rig.RunSeconds(1.5f);
        // After 151 frames the layer has covered 1.26 lengths, so it turned at the far end and is
        // on its way home.
        Assert.Equal(-1, layer.direction);
        rig.RunSeconds(1f);
        // DeltaAngle brings the rotation into one turn around 0, so -123 matches even if the angle
        // is stored as 237.
        Assert.Equal(-33f - 90f, Mathx.DeltaAngle(0f, layer.Transform.Rotation), 1);
    }

    [Fact]
    public void Holds_still_while_frozen()
    {
        using var rig = new HazardRig();
        var rocket = rig.Rocket(0, 5);
        var layer = rig.Hazard<MineLayer>(0, 0);
        rig.RunSeconds(0.5f);
        rocket.ControlsLocked = true;
        var at = layer.Transform.Position;
        // Longer than the drop interval of 2.4 s with the rocket in range, so the empty list shows
        // that freezing stops the drops too.
        rig.RunSeconds(3f);
        Assert.Equal(at, layer.Transform.Position);
        Assert.Empty(rig.Mines());
    }

    [Fact]
    public void Drops_at_its_interval_while_the_rocket_is_within_fourteen_units_just_behind_itself()
    {
        using var rig = new HazardRig();
        var rocket = rig.Rocket(0, 14f);
        var layer = rig.Hazard<MineLayer>(0, 0);
        // Standing still keeps the distance at exactly 14 units.
        layer.speed = 0f;
        rig.RunSeconds(3f);
        Assert.Empty(rig.Mines()); // exactly 14 is too far; the due drop waits

        rocket.Transform.Position = new Vector3(0f, 13.9f, 0f);
        rig.Step();
        var still = Assert.Single(rig.Mines());
        Assert.Same(still, Assert.Single(layer.mines));
        Assert.Equal(Vector3.Zero, still.Transform.Position); // not moving: right where it is
        // The next interval counts from the actual drop, so the time spent waiting does not lead
        // to a burst of mines.
        Assert.Equal(rig.Now + 2.4f, layer.nextDrop, 4);

        // Moving along +x, the next mine lands 0.6 to the left of the layer.
        layer.speed = 1.8f;
        rocket.Transform.Position = new Vector3(3f, 5f, 0f);
        Assert.True(rig.RunUntil(() => layer.mines.Count == 2, 2.5f));
        var behind = layer.mines[1];
        Assert.Equal(layer.Transform.Position.X - 0.6f, behind.Transform.Position.X, 4);
        Assert.Equal(0f, behind.Transform.Position.Y, 4);
    }

    [Fact]
    public void With_max_mines_alive_it_stops_and_drops_again_the_frame_after_one_is_gone()
    {
        using var rig = new HazardRig();
        rig.Rocket(0, 10);
        var layer = rig.Hazard<MineLayer>(0, 0);
        layer.maxMines = 2;
        layer.dropInterval = 0.5f;
        rig.RunSeconds(1.6f);
        Assert.Equal(2, layer.mines.Count);
        rig.RunSeconds(2f);
        Assert.Equal(2, rig.Mines().Count);
        // At the limit the drop time is left in the past and not moved on, which is why a free
        // place is filled in the very next step.
        Assert.True(layer.nextDrop < rig.Now);

        var gone = layer.mines[0];
        gone.Fizzle();
        rig.Step();
        Assert.Equal(2, rig.Mines().Count);
        // Two again after one step: the lost mine left the list and its replacement joined it in
        // the same frame.
        Assert.Equal(2, layer.mines.Count);
        Assert.DoesNotContain(gone, layer.mines);
    }
}
