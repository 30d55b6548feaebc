/*
 * Checks the map of explored ground: its size, how the lamp and pings fill it, what is handed to
 * the shader and when it is freed. Most tests start a LevelRun, move the rocket, step frames and
 * read cells back through ExploredAt or Pixels, where 0 is unseen and 255 is full. Two use an
 * ArenaRig to try the map without a normal level, and the last theories call the FogSketch
 * arithmetic directly. The fog's texture and settings live in ShaderGlobals, which outlive a
 * level, so leaving and restarting are tested too.
 */
using System.Numerics;
using Quillmere.Engine;
using Quillmere.Engine.Rendering;
using Quillmere.Game.Core;
using Quillmere.Game.Presentation;
using Quillmere.Game.Stealth;
using Quillmere.Game.Tests.Hazards;
using Quillmere.Game.Tests.Level;

namespace Quillmere.Game.Tests.Stealth;

public class FogOfWarTests
{
    /// <summary>
    /// Throws rather than returning null, so a level that lost its fog fails with a plain message.
    /// </summary>
    static FogOfWar Fog(LevelRun run) => run.Gm.GetComponent<FogOfWar>() ?? throw new InvalidOperationException("no fog");

    static Vector2 Rocket(LevelRun run) => run.Player.Transform.Position2;

    [Fact]
    public void A_level_starts_with_an_empty_map_over_the_barrier_and_the_fog_switched_on()
    {
        // Holds back the first frame so that the test can count them: one step here, then one for
        // the fog, before anything has had time to fill.
        using var run = new LevelRun(firstFrame: false);
        run.Step();
        var fog = Fog(run);
        run.Step(); // the fog's own first frame

        // "Level 01" walls span (-11, -17) to (11, 17); the map adds 3 units on every side.
        Assert.Equal(new RectF(-14f, -20f, 28f, 40f), FogOfWar.LevelArea());
        Assert.Equal(new RectF(-14f, -20f, 28f, 40f), fog.Area);
        // Four cells to a unit: 28 x 4 = 112 and 40 x 4 = 160.
        Assert.Equal((112, 160), (fog.Width, fog.Height));
        Assert.Equal(1f, ShaderGlobals.GetFloat(FogOfWar.FogEnabled));
        Assert.Same(fog.Memory, ShaderGlobals.GetTexture(FogOfWar.FogTex));
        Assert.Equal("FogMemory", fog.Memory!.Name);
        Assert.Equal((FilterMode.Bilinear, WrapMode.Clamp), (fog.Memory.Filter, fog.Memory.Wrap));
        // The corner of the area and one over its size, so (position - corner) x scale runs from 0
        // to 1 across the map.
        Assert.Equal(new Vector4(-14f, -20f, 1f / 28f, 1f / 40f), ShaderGlobals.GetVector(FogOfWar.FogRect));
        var lamp = ShaderGlobals.GetVector(FogOfWar.FogLamp);
        Assert.Equal(new Vector4(Rocket(run), 4.5f, 1.2f), lamp);

        // Only the lamp's first frame or two is on the map so far: nothing far from the rocket, nothing full.
        Assert.Equal(0f, fog.ExploredAt(Rocket(run) + new Vector2(0f, 6f)));
        // A frame of 1/60 s adds 17 to each cell under the lamp, so two frames leave 34 at most.
        Assert.True(fog.Pixels.ToArray().All(p => p <= 2 * 17), "a fresh map should hold at most two frames of sketching");
    }

    [Fact]
    public void Standing_still_the_lamp_sketches_in_over_a_quarter_second_and_nothing_is_ever_lowered()
    {
        using var run = new LevelRun();
        var fog = Fog(run);
        var spot = new Vector2(-8f, -14f); // far from where the rocket starts
        run.Player.Transform.Position2 = spot;
        run.Step();
        float first = fog.ExploredAt(spot);
        // 255 x (1/60) / 0.25 = 17, the share of one frame in a sketch that takes a quarter
        // second.
        Assert.Equal(17f / 255f, first, 4);

        // 255 / 17 = 15 frames of 1/60 s.
        run.Step(13);
        // 14 frames so far make 14 x 17 = 238, still short of 255; the fifteenth fills the cell.
        Assert.True(fog.ExploredAt(spot) < 1f);
        run.Step(1);
        Assert.Equal(1f, fog.ExploredAt(spot));
        var explored = fog.Pixels.ToArray();

        run.Player.Transform.Position2 = new Vector2(8f, 14f);
        run.Step(30);
        Assert.Equal(1f, fog.ExploredAt(spot));
        var later = fog.Pixels.ToArray();
        // Compares cell by cell, so a single cell that fades after the lamp has left is reported
        // with its values.
        for (int i = 0; i < explored.Length; i++) Assert.True(later[i] >= explored[i], $"cell {i} went back from {explored[i]} to {later[i]}");
        Assert.True(fog.ExploredAt(new Vector2(8f, 14f)) > 0f, "the lamp should sketch where the rocket went");
    }

    [Fact]
    public void At_a_thousand_frames_a_second_each_frame_still_sketches_a_little()
    {
        using var run = new LevelRun();
        var fog = Fog(run);
        run.Game.Host.FrameDelta = 1f / 1000f;
        var spot = new Vector2(-8f, -14f);
        run.Player.Transform.Position2 = spot;
        run.Step(3);
        // 255 x 0.001 / 0.25 is 1.02, which becomes a step of 1, so three frames add 3.
        Assert.Equal(3f / 255f, fog.ExploredAt(spot), 4);
    }

    /// <summary>
    /// Nine tenths of the radius at four cells a unit, rounded up: 4.5 gives 16.2 and so 17, 5.5
    /// gives 19.8 and so 20.
    /// </summary>
    [Theory]
    [InlineData(0, 4.5f, 17)]
    [InlineData(2, 5.5f, 20)]
    public void The_sketched_disc_is_nine_tenths_of_the_lamp_from_the_upgrade(int tier, float lampRadius, int cells)
    {
        // The first entry of the upgrades list sets the lamp's tier; the doubled braces are plain
        // braces in the JSON.
        using var run = new LevelRun(save: $"{{\"upgrades\": [{tier}, 0, 0, 0]}}");
        var fog = Fog(run);
        Assert.Equal(lampRadius, fog.lampRadius);
        Assert.Equal(lampRadius, ShaderGlobals.GetVector(FogOfWar.FogLamp).Z);

        // Paused: the rocket holds still and each frame still adds the least step of 1.
        run.Gm.pauseGame();
        // 76.5 cells across and 19.5 up from the map's corner, the middle of a cell, so rounding
        // can't tip the disc's centre into a neighbour.
        var spot = new Vector2(5.125f, -15.125f);
        run.Player.Transform.Position2 = spot;
        // Copied before the step because the rocket's earlier places have already left marks; the
        // test looks at what one frame adds.
        var before = fog.Pixels.ToArray();
        run.Step();
        var after = fog.Pixels.ToArray();

        var (cx, cy) = FogSketch.NearestCell(Rocket(run), fog.Area.Min, fog.pixelsPerUnit);
        for (int y = 0; y < fog.Height; y++)
            for (int x = 0; x < fog.Width; x++)
            {
                int i = x + y * fog.Width;
                // Whole-number distance from the centre cell, with the rim included. Cells outside
                // must stay exactly as they were, so a disc one cell too large fails as surely as
                // one too small.
                bool inDisc = (x - cx) * (x - cx) + (y - cy) * (y - cy) <= cells * cells;
                int expected = inDisc ? Math.Min(before[i] + 1, 255) : before[i];
                Assert.True(expected == after[i], $"cell ({x}, {y}) with the disc at ({cx}, {cy}): expected {expected}, got {after[i]}");
            }
    }

    [Fact]
    public void A_ping_sketches_a_disc_of_eight_units_fully_in_the_same_frame()
    {
        using var run = new LevelRun();
        var fog = Fog(run);
        // Under a pause the lamp adds just 1 a frame, so cells that are full straight after the
        // reveal owe it to the ping.
        run.Gm.pauseGame();
        run.Player.Transform.Position2 = new Vector2(0f, -6f);
        run.Step();
        var at = Rocket(run);
        // Read after the step that moved the lamp, so the count below covers the reveal and one
        // frame.
        int version = fog.Memory!.Version;

        fog.RevealCircle(at, 8f);
        Assert.Equal(1f, fog.ExploredAt(at + new Vector2(7.9f, 0f)));
        Assert.Equal(1f, fog.ExploredAt(at + new Vector2(0f, -7.9f)));
        // On the diagonal 5.5 and 5.5 make a distance of about 7.78, inside the 8 units; this
        // tells a disc from a shape that is too thin at the corners.
        Assert.Equal(1f, fog.ExploredAt(at + new Vector2(5.5f, 5.5f)));
        Assert.True(fog.ExploredAt(at + new Vector2(8.5f, 0f)) < 1f);
        var (cx, cy) = FogSketch.NearestCell(at, fog.Area.Min, fog.pixelsPerUnit);
        // 8 units x 4 cells = 32, so this is the rim cell to the right of the centre, and it must
        // be full as well.
        Assert.Equal(255, fog.Pixels[cx + 32 + cy * fog.Width]);

        run.Step();
        // The cells were full before this step, but the texture gets them with the frame: the
        // reveal and the lamp together raise Version by one.
        Assert.Equal(version + 1, fog.Memory.Version);
        // Four bytes to a texel. Taking the smaller of the first and fourth bytes checks that both
        // are 255.
        int texel = (cx + 32 + cy * fog.Width) * 4;
        Assert.Equal(255, Math.Min(fog.Memory.Pixels[texel], fog.Memory.Pixels[texel + 3]));

        // Everything the paused lamp touches is now full: no change, no upload.
        run.Step(3);
        Assert.Equal(version + 1, fog.Memory.Version);
    }

    [Theory]
    [InlineData(540, 960)]
    [InlineData(3840, 1080)]
    [InlineData(540, 2400)]
    public void The_dark_is_drawn_first_as_one_sheet_over_the_whole_view(int w, int h)
    {
        using var run = new LevelRun();
        run.Player.Transform.Position2 = new Vector2(-10f, -16f); // against a corner of the barrier
        run.Step(30);
        var list = new DrawList { ScreenWidth = w, ScreenHeight = h };
        run.World.Rendering.Collect(list);

        // Commands are drawn in list order, so the dark has to be the first for the rest to lie
        // over it.
        var first = list.Commands[0];
        Assert.Same(InkStyle.Dark, first.Material);
        Assert.Equal(InkStyle.FogModeDark, first.Material!.GetFloat(InkStyle.FogMode));
        // Its own build of the ink shader: the sprites' one no longer carries the dark's code.
        Assert.Equal(InkStyle.InkDarkShader, first.Material.Shader);
        var toPixels = list.Views[first.View].ToPixels;
        // Follows the first command's indices to its vertices and turns them into pixels; the box
        // around them must reach all four window edges.
        var corners = Enumerable.Range(first.FirstIndex, first.IndexCount)
            .Select(i => Vector2.Transform(list.Vertices[list.Indices[i]].Position, toPixels)).ToArray();
        Assert.True(corners.Min(c => c.X) <= 0 && corners.Max(c => c.X) >= w && corners.Min(c => c.Y) <= 0 && corners.Max(c => c.Y) >= h,
            $"the dark spans ({corners.Min(c => c.X)}, {corners.Min(c => c.Y)}) to ({corners.Max(c => c.X)}, {corners.Max(c => c.Y)}) of a {w} x {h} window");
        Assert.Equal(1, CountDark(list));
    }

    /// <summary>
    /// Matches the shared material by reference, so another material with equal settings would not
    /// be counted.
    /// </summary>
    static int CountDark(DrawList list)
    {
        int n = 0;
        foreach (var c in list.Commands) if (ReferenceEquals(c.Material, InkStyle.Dark)) n++;
        return n;
    }

    [Fact]
    public void Returning_to_the_menu_switches_the_fog_off_and_frees_the_map()
    {
        using var run = new LevelRun();
        // Kept before the menu loads, since afterwards there is no level to ask for it.
        var memory = Fog(run).Memory!;
        Assert.Equal(1f, ShaderGlobals.GetFloat(FogOfWar.FogEnabled));

        run.World.Scenes.Load(SceneBuildList.Menu);
        run.Step(3);
        Assert.Null(GameManager.InScene());
        Assert.Equal(0f, ShaderGlobals.GetFloat(FogOfWar.FogEnabled));
        Assert.Null(ShaderGlobals.GetTexture(FogOfWar.FogTex));
        Assert.True(memory.IsDestroyed);
        var list = new DrawList();
        run.World.Rendering.Collect(list);
        Assert.Equal(0, CountDark(list)); // the dark went with the level
    }

    [Fact]
    public void Restarting_a_level_keeps_the_fog_on_with_a_fresh_map()
    {
        using var run = new LevelRun();
        var old = Fog(run);
        run.Step(20);
        run.Gm.resetLvl();
        run.Step(3);
        var fog = Fog(run);
        // The old map's clean-up and the new map's set-up both touch the same shader globals.
        // Whichever runs last, the globals must end up switched on and pointing at the new
        // texture.
        Assert.NotSame(old, fog);
        Assert.Equal(1f, ShaderGlobals.GetFloat(FogOfWar.FogEnabled));
        Assert.Same(fog.Memory, ShaderGlobals.GetTexture(FogOfWar.FogTex));
        Assert.Equal(0f, fog.ExploredAt(new Vector2(8f, 14f)));
    }

    [Fact]
    public void Without_a_barrier_or_a_rocket_a_fixed_area_is_mapped_and_nothing_is_sketched()
    {
        using var rig = new ArenaRig();
        var fog = new SceneObject("Fog").AddComponent<FogOfWar>();
        rig.Step(10);

        Assert.Equal(new RectF(-18f, -23f, 36f, 46f), FogOfWar.LevelArea());
        Assert.Equal((144, 184), (fog.Width, fog.Height));
        // The lamp still has its radius but rests at the origin. Ten frames under it would have
        // left 170 there, so the zeros below show that it does not sketch without a rocket.
        Assert.Equal(new Vector4(0f, 0f, 4.5f, 1.2f), ShaderGlobals.GetVector(FogOfWar.FogLamp));
        Assert.All(fog.Pixels.ToArray(), p => Assert.Equal(0, p));

        // Discs past the edge are cut off there; a point off the map answers 0.
        fog.RevealCircle(new Vector2(17f, 0f), 3f);
        // x = 17.9 falls in column 143, the last of 144, while 18.1 would be column 144. As cells
        // are stored row after row, an unchecked column 144 would read the first cell of the next
        // row.
        Assert.Equal(1f, fog.ExploredAt(new Vector2(17.9f, 0f)));
        Assert.Equal(0f, fog.ExploredAt(new Vector2(18.1f, 0f)));

        // A point that is nowhere must not land on a corner cell.
        fog.RevealCircle(new Vector2(float.NaN, float.PositiveInfinity), 2f);
        Assert.Equal(0f, fog.ExploredAt(new Vector2(-17.9f, -22.9f)));
        fog.RevealCircle(new Vector2(-18f, -23f), 0.5f);
        // Shows that the probe point really reads the corner cell, so the 0 seen after the nowhere
        // reveal means something.
        Assert.Equal(1f, fog.ExploredAt(new Vector2(-17.9f, -22.9f)));
        Assert.Equal(0f, fog.ExploredAt(new Vector2(float.NaN, float.NaN)));
        Assert.Equal(0f, fog.ExploredAt(new Vector2(float.NegativeInfinity, 0f)));
    }

    [Fact]
    public void A_huge_barrier_gets_a_coarser_map_that_still_reaches_its_far_corner()
    {
        using var rig = new ArenaRig();
        rig.Barrier(200f, 60f);
        var fog = new SceneObject("Fog").AddComponent<FogOfWar>();
        rig.Step();

        // At four cells a unit, 200 units alone would take 800 cells; the width stops at 512 and
        // each cell covers more ground instead.
        Assert.Equal(512, fog.Width);
        var far = new Vector2(fog.Area.XMax - 0.1f, fog.Area.YMax - 0.1f);
        fog.RevealCircle(far, 1f);
        Assert.Equal(1f, fog.ExploredAt(far));
        // The shader's mapping and the cells agree: the far corner cell is the map's last.
        Assert.Equal(fog.Width * fog.Height - 1, FogSketch.CellAt(far, fog.Area.Min, fog.pixelsPerUnit) is var (x, y) ? x + y * fog.Width : -1);
    }

    /// <summary>
    /// 255 x dt / sketchIn, held between 1 and 255. A whole second would give 1020 and is cut to
    /// 255, while zero and negative frame times still give 1.
    /// </summary>
    [Theory]
    [InlineData(1f / 60f, 0.25f, 17)]
    [InlineData(1f / 30f, 0.25f, 34)]
    [InlineData(0f, 0.25f, 1)]      // paused
    [InlineData(1f / 1000f, 0.25f, 1)] // a very fast frame
    [InlineData(1f, 0.25f, 255)]
    [InlineData(1f / 60f, 0f, 255)] // no sketch-in time: as good as at once
    [InlineData(-1f, 0.25f, 1)]
    public void The_step_per_frame_follows_the_frame_time_and_is_at_least_one(float dt, float sketchIn, int step) =>
        Assert.Equal(step, FogSketch.Step(dt, sketchIn));

    /// <summary>
    /// 5 gives exactly 18 and stays there, while 6 gives 21.6 and rounds up to 22.
    /// </summary>
    [Theory]
    [InlineData(4.5f, 17)]
    [InlineData(5f, 18)]
    [InlineData(5.5f, 20)]
    [InlineData(6f, 22)]
    public void The_lamp_disc_in_cells(float lampRadius, int cells) => Assert.Equal(cells, FogSketch.LampDisc(lampRadius, 4f));

    /// <summary>
    /// Sorted before comparing, so the order of Levels is free but a gap, a repeat or an extra
    /// number fails.
    /// </summary>
    [Fact]
    public void Every_level_of_the_game_is_a_fog_level() =>
        Assert.Equal(Enumerable.Range(1, 30), FogOfWar.Levels.Order());
}
