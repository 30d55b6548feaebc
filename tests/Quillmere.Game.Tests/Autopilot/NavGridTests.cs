using System.Numerics;
using Quillmere.Engine;
using Quillmere.Engine.Rendering;
using Quillmere.Game.Autopilot;

namespace Quillmere.Game.Tests.Autopilot;

public class NavGridTests
{
    // A 10 x 10 field of 0.25 cells with a wall across the middle, open at the right-hand end only.
    static NavGrid Field(float clearance, float gapFrom = 8f)
    {
        var grid = new NavGrid(new RectF(0f, 0f, 10f, 10f), 0.25f, clearance);
        for (float x = 0.125f; x < gapFrom; x += 0.25f) grid.MarkWallCircle(new Vector2(x, 5f), 0.2f);
        grid.Grow();
        return grid;
    }

    [Theory]
    [InlineData(0f, 5.1f, true)]     // the wall itself
    [InlineData(0f, 5.4f, false)]    // right beside it, nothing grown
    [InlineData(0.6f, 5.6f, true)]   // within the clearance
    [InlineData(0.6f, 6.0f, false)]  // beyond it
    [InlineData(0.6f, 8f, false)]
    [InlineData(0.6f, -1f, true)]    // outside the area
    public void Walls_grow_by_the_clearance(float clearance, float y, bool blocked) =>
        Assert.Equal(blocked, Field(clearance).IsBlocked(new Vector2(3f, y)));

    [Fact]
    public void A_path_goes_round_the_wall_through_the_gap_and_keeps_its_clearance()
    {
        var grid = Field(0.6f);
        var path = new List<Vector2>();
        var from = new Vector2(1f, 2f);
        var to = new Vector2(1f, 8f);
        Assert.True(grid.FindPath(from, to, path));
        Assert.Equal(to, path[^1]);
        // Smoothed: a handful of corners, not a cell-by-cell staircase.
        Assert.InRange(path.Count, 2, 6);
        Vector2 p = from;
        foreach (var q in path)
        {
            Assert.True(grid.Clear(p, q), $"leg {p} -> {q} crosses blocked ground");
            p = q;
        }
        float len = NavGrid.Length(from, path);
        Assert.True(len > 14f && len < 18f, $"length {len}");
    }

    [Fact]
    public void A_sealed_goal_has_no_path_and_a_goal_beside_a_wall_is_reached_from_the_nearest_free_cell()
    {
        var path = new List<Vector2>();
        var sealedOff = Field(0.6f, gapFrom: 11f);
        Assert.False(sealedOff.FindPath(new Vector2(2f, 2f), new Vector2(2f, 8f), path));
        Assert.Empty(path);

        var open = Field(0.6f);
        var beside = new Vector2(2f, 5.4f); // inside the grown band above the wall
        Assert.True(open.FindPath(new Vector2(2f, 8f), beside, path));
        // Flown to a free cell next to it, then the last short stretch onto the goal itself.
        Assert.Equal(beside, path[^1]);
        Assert.False(open.IsBlocked(path[^2]));
        Assert.True(Vector2.Distance(path[^2], beside) < 0.8f);
    }

    [Fact]
    public void Costly_ground_is_skirted_when_a_way_round_exists()
    {
        var grid = new NavGrid(new RectF(0f, 0f, 10f, 10f), 0.25f, 0.3f);
        grid.AddCostCircle(new Vector2(5f, 5f), 2f, 10f);
        var path = new List<Vector2>();
        Assert.True(grid.FindPath(new Vector2(1f, 5f), new Vector2(9f, 5f), path));
        Vector2 p = new(1f, 5f);
        foreach (var q in path)
        {
            for (float t = 0f; t <= 1f; t += 0.05f)
                Assert.True(Vector2.Distance(Vector2.Lerp(p, q, t), new Vector2(5f, 5f)) > 1.7f);
            p = q;
        }
    }

    [Fact]
    public void Drifting_rocks_block_their_whole_swing_and_can_be_restamped_where_they_are()
    {
        var grid = new NavGrid(new RectF(0f, 0f, 10f, 10f), 0.25f, 0.5f);
        grid.BlockRock(new Vector2(2f, 5f), new Vector2(8f, 5f), 1f);
        Assert.True(grid.IsBlocked(new Vector2(5f, 5f)));
        Assert.True(grid.IsBlocked(new Vector2(5f, 6.4f)));
        Assert.False(grid.IsBlocked(new Vector2(5f, 6.8f)));
        grid.ClearRocks();
        grid.BlockRock(new Vector2(2f, 5f), new Vector2(2f, 5f), 1f);
        Assert.False(grid.IsBlocked(new Vector2(5f, 5f)));
    }

    [Fact]
    public void The_scene_grid_blocks_crates_and_rocks_grown_by_the_rocket_and_leaves_open_ground()
    {
        using var game = new TestGame(scene: "Level 17", ads: "off");
        game.WriteData("save.json", "{\"onboardingDone\": true}");
        Assert.True(game.Boot());
        game.Step(3);
        var grid = LevelMap.Build(0.45f);
        float clearance = 0.45f + LevelMap.Margin;
        // Crate 1: a 2 x 2 box at (5, 0).
        Assert.True(grid.IsBlocked(new Vector2(5f, 0f)));
        Assert.True(grid.IsBlocked(new Vector2(5f + 1f + clearance - 0.2f, 0f)));
        Assert.False(grid.IsBlocked(new Vector2(5f + 1f + clearance + 0.35f, 0f)));
        // The still rock at (4, -16) is a wall; the one swinging 1.5 either side of (0, -10) joins only as a rock stamp.
        Assert.True(grid.IsBlocked(new Vector2(4f, -16f)));
        Assert.False(grid.IsBlocked(new Vector2(1.9f, -10f)));
        LevelMap.StampRocks(grid, LevelMap.DriftingRocks(), swept: true);
        Assert.True(grid.IsBlocked(new Vector2(1.9f, -10f)));
        Assert.True(grid.IsBlocked(new Vector2(-1.9f, -10f)));
        // The barrier's walls close the arena; its middle is open.
        Assert.True(grid.IsBlocked(new Vector2(0f, -25.2f)));
        Assert.False(grid.IsBlocked(new Vector2(0f, 4f)));
    }

    [Fact]
    public void Visits_take_the_shortest_round_up_to_six_and_the_nearest_next_beyond()
    {
        // On a line: the start at 0, the portal at 11.
        static float[,] Line(float[] astros)
        {
            var at = new List<float> { 0f };
            at.AddRange(astros);
            at.Add(11f);
            var d = new float[at.Count, at.Count];
            for (int i = 0; i < at.Count; i++)
            for (int j = 0; j < at.Count; j++) d[i, j] = MathF.Abs(at[i] - at[j]);
            return d;
        }

        // Nearest-next would take 1 first and double back; the best round fetches -2 first.
        Assert.Equal(new[] { 2, 1, 3 }, RoutePlanner.Order(Line(new[] { 1f, -2f, 10f }), 3));
        Assert.Empty(RoutePlanner.Order(Line(Array.Empty<float>()), 0));
        var seven = new[] { 1f, -2f, 10f, 4f, 6f, -3f, 8f };
        Assert.Equal(new[] { 1, 2, 6, 4, 5, 7, 3 }, RoutePlanner.Order(Line(seven), 7));
    }
}
