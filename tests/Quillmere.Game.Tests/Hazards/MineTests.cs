/*
 * Follows a Mine through its life: arming, waiting, burning its fuse, and ending in a blast or a
 * fizzle. The rocket's position is the trigger, so tests place or move it, run frames and read the
 * fuse, the lamp and whether the mine is alive. Fusing gives the later stages a common start by
 * waiting until a rocket on top of the mine has lit it. Drawing is checked through the collected
 * quads, because the order of the lamp's layers cannot be seen in the fields alone.
 */
using System.Numerics;
using Quillmere.Engine;
using Quillmere.Engine.Rendering;
using Quillmere.Game.Core;
using Quillmere.Game.Hazards;
using Quillmere.Game.Presentation;
using Quillmere.Game.Ship;

namespace Quillmere.Game.Tests.Hazards;

public class MineTests
{
    const float Frame = 1f / 60f;

    /// <summary>A mine whose fuse is already burning, with the rocket beside it.</summary>
    static (Mine mine, Ghost rocket) Fusing(HazardRig rig)
    {
        var rocket = rig.Rocket(0, 0);
        var mine = Mine.Create(Vector3.Zero);
        // The wait covers the arming time of 0.9 s. It returns in the frame the fuse was lit, when
        // the first part of it has already burned.
        Assert.True(rig.RunUntil(() => mine.fusing, 2f));
        return (mine, rocket);
    }

    [Fact]
    public void Create_builds_the_body_and_the_lamp()
    {
        using var rig = new HazardRig();
        var mine = Mine.Create(new Vector3(2f, 3f, 0f));
        Assert.Equal("Mine", mine.Name);
        Assert.Equal(new Vector3(2f, 3f, 0f), mine.Transform.Position);
        Assert.Equal(rig.Now, mine.born);
        var body = mine.body!;
        var lamp = mine.lamp!;
        Assert.Equal(("Part", 2, 0.75f), (body.Name, body.sortingOrder, body.Transform.LocalScale.X));
        Assert.Equal(("Part", 3, 0.3f), (lamp.Name, lamp.sortingOrder, lamp.Transform.LocalScale.X));
        Assert.Same(ProceduralSprites.Mine, body.sprite);
        Assert.Same(ProceduralSprites.Dot, lamp.sprite);
        // With no collider, the mine cannot be touched or block anything; it has to notice the
        // rocket by distance.
        Assert.Null(mine.GetComponent<Quillmere.Engine.Physics.Collider>());
    }

    // The lamp is danger-coloured on an ink body, and danger is ink: it shows only in its paper socket.
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_lamp_blinks_and_swells_in_a_paper_socket_over_the_body(bool fromPrefab)
    {
        using var rig = new HazardRig();
        // The quads are collected per view, so a camera has to exist for the world to be drawn.
        var cam = new SceneObject("Main Camera") { Tag = Camera.MainCameraTag };
        cam.Transform.Position = new Vector3(0f, 0f, -10f);
        cam.AddComponent<Camera>();
        var mine = fromPrefab ? Prefabs.Instantiate("Mine", Vector3.Zero, 0f).GetComponent<Mine>()! : Mine.Create(Vector3.Zero);
        rig.Step();

        var parts = Drawn(rig);
        int body = parts.FindIndex(p => p.Texture == ProceduralSprites.Mine.Texture);
        int socket = parts.FindIndex(p => p.Texture == ProceduralSprites.Dot.Texture && Same(p.Colour, GameTheme.I.paper));
        int lamp = parts.FindLastIndex(p => p.Texture == ProceduralSprites.Dot.Texture && Same(p.Colour, GameTheme.I.danger));
        // A part that was not found has the index -1. The first check catches a missing body, and
        // the chain then fails for a missing socket or lamp.
        Assert.True(body >= 0 && body < socket && socket < lamp, $"drawn in the order body {body}, socket {socket}, lamp {lamp}");
        Assert.Equal(Mine.SocketRatio * parts[lamp].Width, parts[socket].Width, 3);

        // Lit, the lamp swells over 0.55 s and its socket with it.
        rig.Rocket(0, 0);
        Assert.True(rig.RunUntil(() => mine.fusing, 2f));
        // With the frame that lit the fuse, 21 frames have burned: 0.4 * 0.35 / 0.55 = 0.25 of
        // growth, just over the 0.2 asked for below.
        rig.Step(20);
        Assert.Equal(Mine.SocketRatio * mine.lamp!.Transform.LocalScale.X, mine.socket!.Transform.LocalScale.X, 4);
        Assert.True(mine.lamp.Transform.LocalScale.X > Mine.LampSize + 0.2f);
    }

    /// <summary>
    /// Alpha is left out on purpose, since the blinking lamp changes it from frame to frame.
    /// </summary>
    static bool Same(Color a, Color b) => MathF.Abs(a.R - b.R) + MathF.Abs(a.G - b.G) + MathF.Abs(a.B - b.B) < 0.02f;

    /// <summary>The world's quads in drawing order: texture, first vertex's colour, width in world units.</summary>
    static List<(Texture Texture, Color Colour, float Width)> Drawn(HazardRig rig)
    {
        var list = new DrawList();
        rig.World.Rendering.Collect(list);
        var quads = new List<(Texture, Color, float)>();
        foreach (var c in list.Commands)
        {
            // Skips whatever is drawn in a view other than the world's, where widths are not in
            // world units.
            if (!list.Views[c.View].IsWorld) continue;
            // Six indices make one quad of two triangles; the bound leaves out an incomplete group
            // at the end.
            for (int i = c.FirstIndex; i + 5 < c.FirstIndex + c.IndexCount; i += 6)
            {
                var corners = Enumerable.Range(i, 6).Select(k => list.Vertices[list.Indices[k]]).ToArray();
                // The extent along x is the true width only for a quad that is not rotated.
                float width = corners.Max(v => v.Position.X) - corners.Min(v => v.Position.X);
                quads.Add((c.Texture, corners[0].Color, width));
            }
        }
        return quads;
    }

    [Fact]
    public void A_mine_placed_from_its_prefab_counts_its_age_from_when_it_wakes()
    {
        using var rig = new HazardRig();
        var rocket = rig.Rocket(40, 0);
        // Longer than a mine's fourteen seconds, so one that counted its age from the start of the
        // game would vanish in its first step.
        rig.RunSeconds(20f);
        var mine = Prefabs.Instantiate("Mine", Vector3.Zero, 0f).GetComponent<Mine>()!;
        Assert.Equal(rig.Now, mine.born);
        Assert.NotNull(mine.body);
        Assert.NotNull(mine.lamp);
        // Create gives both parts the same name, so a lookup by name alone could return one of
        // them twice.
        Assert.NotSame(mine.body, mine.lamp);
        rig.Step();
        Assert.True(mine.IsAlive); // not taken for a fourteen-second-old mine
        rocket.Transform.Position = Vector3.Zero;
        Assert.True(rig.RunUntil(() => mine.fusing, 1f));
    }

    [Fact]
    public void A_mine_dropped_on_the_rocket_cannot_trigger_before_it_arms()
    {
        using var rig = new HazardRig();
        rig.Rocket(0, 0);
        var mine = Mine.Create(Vector3.Zero);
        // Stops a frame before the arming time, with the rocket on the mine throughout.
        rig.RunSeconds(0.9f - Frame);
        Assert.False(mine.fusing);
        Assert.Equal(0.3f, mine.lamp!.color.A, 4);
        Assert.True(rig.RunUntil(() => mine.fusing, 0.1f));
        Assert.True(mine.Age > Mine.ArmTime);
        // The age must be past the arming time, not equal to it, and the fuse is lit within two
        // frames of that moment.
        Assert.True(mine.Age <= Mine.ArmTime + 2 * Frame);
    }

    [Theory]
    [InlineData(1.9f, false)]
    [InlineData(1.89f, true)]
    public void The_rocket_triggers_an_armed_mine_only_inside_the_trigger_radius(float distance, bool triggers)
    {
        using var rig = new HazardRig();
        rig.Rocket(distance, 0);
        var mine = Mine.Create(Vector3.Zero);
        rig.RunSeconds(1.5f);
        // Within 1.5 s a mine can arm at 0.9 s, burn for 0.55 s and be gone, so a dead mine also
        // counts as triggered.
        Assert.Equal(triggers, mine.fusing || !mine.IsAlive);
    }

    [Theory]
    [InlineData(1.7f, false, false)]
    [InlineData(1.69f, false, true)]
    [InlineData(3f, false, false)]
    [InlineData(1.69f, true, false)]
    [InlineData(0f, true, false)]
    public void The_blast_hits_a_rocket_still_inside_it_and_a_dash_turns_it_into_a_perfect_dodge(float distance, bool dashing, bool hit)
    {
        using var rig = new HazardRig();
        // The rocket lights the fuse from the centre and only then moves, so the distance in each
        // row matters for the blast and not for the trigger.
        var (mine, rocket) = Fusing(rig);
        // Flying out (or staying) while the fuse burns; the fuse does not go out.
        rocket.Transform.Position = new Vector3(distance, 0f, 0f);
        rocket.isDashing = dashing;
        Assert.True(rig.RunUntil(() => !mine.IsAlive, Mine.FuseTime + 2 * Frame));
        // A hit leaves the rocket invulnerable for a while, which serves here as the sign of it.
        // The edge itself is outside: 1.7 is missed and 1.69 is hit.
        Assert.Equal(hit, rocket.IsInvulnerable);
        // A dash earns the perfect dodge only where the blast would otherwise have hit.
        Assert.Equal(dashing && distance < Mine.BlastRadius, rocket.perfectThisDash);
    }

    [Fact]
    public void The_fuse_takes_its_time_and_lights_the_lamp()
    {
        using var rig = new HazardRig();
        var (mine, _) = Fusing(rig);
        float lit = rig.Now;
        rig.Step(10);
        Assert.Equal(GameTheme.I.danger, mine.lamp!.color);
        // The first step burned in the frame the fuse was lit.
        Assert.Equal(0.3f + 0.4f * 11 * Frame / 0.55f, mine.lamp.Transform.LocalScale.X, 3);
        Assert.True(rig.RunUntil(() => !mine.IsAlive, 1f));
        // 0.55 s of fuse steps, the first of them in the frame it was lit.
        Assert.InRange(rig.Now - lit, Mine.FuseTime - Frame - 0.001f, Mine.FuseTime);
    }

    [Fact]
    public void An_untriggered_mine_fizzles_at_fourteen_seconds_but_a_fusing_one_explodes()
    {
        using var rig = new HazardRig();
        var quiet = Mine.Create(new Vector3(50f, 0f, 0f));
        var late = Mine.Create(Vector3.Zero);
        var rocket = rig.Rocket(10, 0);
        // Both mines are now 0.1 s from their end; the rocket was too far from either to light it.
        rig.RunSeconds(13.9f);
        Assert.True(quiet.IsAlive);

        rocket.Transform.Position = Vector3.Zero;
        Assert.True(rig.RunUntil(() => late.fusing, 0.1f));
        // The quiet mine goes at 14 s. The other was lit at about 13.92 s and burns until about
        // 14.45 s, so it is still there to be checked.
        Assert.True(rig.RunUntil(() => !quiet.IsAlive, 0.3f));
        Assert.True(late.IsAlive, "the burning mine outlives its fourteen seconds");
        Assert.True(late.Age > Mine.Lifetime);
        Assert.True(rig.RunUntil(() => !late.IsAlive, 1f));
        Assert.True(rocket.IsInvulnerable, "a fizzle would not have hit");
    }

    [Fact]
    public void While_paused_mines_neither_blink_nor_trigger_nor_age()
    {
        using var rig = new HazardRig();
        SaveSystem.Data.reduceMotion = false;
        rig.Rocket(0, 0);
        var mine = Mine.Create(Vector3.Zero);
        rig.RunSeconds(0.5f);
        GameManager.isPaused = true;
        // Stops the scaled clock, which is what the mine's age follows: after 3 s of pause it is
        // still 0.5 s old.
        Time.TimeScale = 0f;
        rig.RunSeconds(3f);
        Assert.False(mine.fusing);
        Assert.Equal(0.5f, mine.Age, 1);
        float alpha = mine.lamp!.color.A;

        // Pause flag alone (the scaled clock still running) also keeps the lamp and the fuse still.
        Time.TimeScale = 1f;
        // With the clock running the age goes on to about 1.5 s, past the arming time. Only the
        // pause flag now holds back the fuse, so a single step after clearing it is enough to
        // light it.
        rig.RunSeconds(1f);
        Assert.False(mine.fusing);
        Assert.Equal(alpha, mine.lamp.color.A);

        GameManager.isPaused = false;
        rig.Step();
        Assert.True(mine.fusing);
    }

    [Fact]
    public void Locked_controls_start_no_fuse_but_a_burning_fuse_still_explodes()
    {
        using var rig = new HazardRig();
        var rocket = rig.Rocket(0, 0);
        rocket.ControlsLocked = true;
        var mine = Mine.Create(Vector3.Zero);
        // Long enough to arm, so the locked controls alone keep the fuse from starting.
        rig.RunSeconds(2f);
        Assert.False(mine.fusing);

        rocket.ControlsLocked = false;
        rig.Step();
        Assert.True(mine.fusing);
        rocket.ControlsLocked = true;
        Assert.True(rig.RunUntil(() => !mine.IsAlive, 1f));
    }

    /// <summary>
    /// Before arming, the blink has no effect and the alpha stays at 0.3. Once armed it runs from
    /// 0.25 to 1, so a half blink gives 0.25 + 0.75 * 0.5 = 0.625.
    /// </summary>
    [Theory]
    [InlineData(false, 0.5f, 0.3f)]
    [InlineData(false, 1f, 0.3f)]
    [InlineData(true, 0f, 0.25f)]
    [InlineData(true, 0.5f, 0.625f)]
    [InlineData(true, 1f, 1f)]
    public void Lamp_alpha_is_dim_until_armed_then_blinks(bool armed, float blink, float alpha) =>
        Assert.Equal(alpha, Mine.LampAlpha(armed, blink), 5);

    /// <summary>
    /// The fast blink starts only inside 3.8 units, twice the trigger radius of 1.9, so the rocket
    /// is warned before it can light the fuse.
    /// </summary>
    [Theory]
    [InlineData(3.79f, 2.5f)]
    [InlineData(3.8f, 1f)]
    [InlineData(99f, 1f)]
    public void The_lamp_blinks_faster_with_the_rocket_near(float distance, float hz) =>
        Assert.Equal(hz, Mine.BlinkHz(distance));
}
