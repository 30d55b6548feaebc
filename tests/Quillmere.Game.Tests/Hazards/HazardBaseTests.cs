/*
 * Checks what a Hazard does without any behaviour of its own, using the empty PlainHazard: the
 * one-time introduction, the frozen rule, the distance to the rocket and the ring around the body.
 * The tests move the rocket across distance limits, step the rig, then compare captions, the rig's
 * count of saves and the list of seen names. The introduction needs a step to happen, while
 * distance and the frozen state are answered at once from the current rocket, lock and pause flag.
 */
using System.Numerics;
using Quillmere.Engine;
using Quillmere.Engine.Rendering;
using Quillmere.Game.Core;
using Quillmere.Game.Hazards;
using Quillmere.Game.Presentation;

namespace Quillmere.Game.Tests.Hazards;

public class HazardBaseTests
{
    [Fact]
    public void Introduction_shows_once_per_name_and_is_saved_at_once()
    {
        using var rig = new HazardRig();
        var first = rig.Hazard<PlainHazard>(0, 0);
        // The hazards stand 30 units apart, so the rocket is never within 9 units of two of them
        // at once.
        var twin = rig.Hazard<PlainHazard>(30, 0);
        var other = rig.Hazard<PlainHazard>(60, 0);
        first.displayName = twin.displayName = "Spinner";
        first.hint = "Rings, then spirals.";
        other.displayName = "Charger";
        var rocket = rig.Rocket(9.01f, 0);

        rig.Step(3);
        Assert.False(first.introduced);
        Assert.Empty(rig.Captions());

        // Exactly 9 units away is near enough.
        rocket.Transform.Position = new Vector3(9f, 0f, 0f);
        rig.Step();
        Assert.True(first.introduced);
        var caption = Assert.Single(rig.Captions());
        Assert.Equal("NEW: Spinner\n<size=70%>Rings, then spirals.</size>", caption.text);
        Assert.Equal(3.6f, caption.fontSize);
        // Counted through SaveSystem.Changed, so one introduction must raise it exactly once.
        Assert.Equal(1, rig.Saves);
        Assert.Equal(new[] { "Spinner" }, SaveSystem.Data.seenHazards);
        // Reading the file itself proves that the name was written in the same step and not only
        // kept in memory.
        Assert.Contains("Spinner", File.ReadAllText(rig.Game.DataPath(SaveSystem.FileName)));

        // The twin is marked as tested but shows and writes nothing.
        rocket.Transform.Position = new Vector3(30f, 0f, 0f);
        rig.Step();
        // The flag belongs to each hazard, while the list of seen names is shared: the twin stops
        // asking although it showed nothing.
        Assert.True(twin.introduced);
        Assert.Single(rig.Captions());
        Assert.Equal(1, rig.Saves);

        // No hint: one line, no markup.
        rocket.Transform.Position = new Vector3(61f, 0f, 0f);
        rig.Step();
        Assert.Contains(rig.Captions(), c => c.text == "NEW: Charger");
        Assert.Equal(2, rig.Saves);
        Assert.Equal(new[] { "Spinner", "Charger" }, SaveSystem.Data.seenHazards);
    }

    [Fact]
    public void A_name_already_seen_shows_nothing_and_writes_nothing()
    {
        using var rig = new HazardRig();
        // Added straight to the list, without saving, so that the count of saves and the missing
        // file below start from nothing.
        SaveSystem.Data.seenHazards.Add("Mine Layer");
        var h = rig.Hazard<PlainHazard>(0, 0);
        h.displayName = "Mine Layer";
        rig.Rocket(1, 0);
        rig.Step(5);
        Assert.True(h.introduced);
        Assert.Empty(rig.Captions());
        Assert.Equal(0, rig.Saves);
        Assert.False(File.Exists(rig.Game.DataPath(SaveSystem.FileName)));
    }

    [Fact]
    public void Without_a_rocket_hazards_are_frozen_far_away_and_introduce_nothing()
    {
        using var rig = new HazardRig();
        var h = rig.Hazard<PlainHazard>(0, 0);
        rig.Step(5);
        // With the largest float as the distance, a check such as "within 9 units" fails by itself
        // when there is no rocket.
        Assert.Equal(float.MaxValue, h.DistanceToPlayer());
        Assert.Null(h.Player);
        Assert.True(Hazard.Frozen);
        Assert.False(h.introduced);
        Assert.Empty(rig.Captions());

        var rocket = rig.Rocket(3, 4);
        // A 3-4-5 triangle. No frame runs between placing the rocket and this question, so the
        // distance is worked out when asked for.
        Assert.Equal(5f, h.DistanceToPlayer(), 4);
        Assert.False(Hazard.Frozen);
        rocket.ControlsLocked = true;
        Assert.True(Hazard.Frozen);
        rocket.ControlsLocked = false;
        GameManager.isPaused = true;
        Assert.True(Hazard.Frozen);
    }

    [Fact]
    public void The_ring_sits_above_the_body_at_rest_and_a_hazard_without_sprite_has_none()
    {
        using var rig = new HazardRig();
        var h = rig.Hazard<PlainHazard>(0, 0);
        var halo = Assert.IsType<SpriteRenderer>(h.halo);
        Assert.Equal(Hazard.RingName, halo.Name);
        Assert.Same(h.SceneObject, halo.SceneObject.Parent);
        Assert.Same(ProceduralSprites.ThinRing, halo.sprite);
        Assert.Same(InkStyle.Still, halo.material);
        // The rig draws the sprite at order 4, so the ring comes directly above it.
        Assert.Equal(5, halo.sortingOrder);
        Assert.Equal(GameTheme.I.ink.WithAlpha(0.45f), halo.color);
        Assert.Equal(1.2f, h.ringSize, 5); // the dot is one unit across

        var bare = rig.Hazard<PlainHazard>(5, 0, sprite: false);
        Assert.Null(bare.halo);
        // With no sprite to measure, the size falls back to 1.
        Assert.Equal(1f, bare.ringSize);
        Assert.Null(bare.SceneObject.FindChild(Hazard.RingName));
        bare.PulseHalo(1f); // nothing to do, and no fault
        rig.Step(2);
    }

    [Fact]
    public void A_full_pulse_fades_to_rest_in_half_a_second_and_tightens_the_ring_meanwhile()
    {
        using var rig = new HazardRig();
        // Keeps the hazard unfrozen, yet too far from the rocket to introduce itself.
        rig.Rocket(50, 0);
        var h = rig.Hazard<PlainHazard>(0, 0);
        // The ring is a child of the body, so this turn would carry over to it; the check for 0
        // below shows that it is held upright.
        h.Transform.Rotation = 70f;
        rig.Step();
        h.PulseHalo(1f);
        // Full alpha shows in the same frame as the call, before any step.
        Assert.Equal(1f, h.halo!.color.A, 5);

        rig.Step();
        // Scale of a strong pulse: close to 82 % of rest (the breathing is ±3 %).
        float tight = h.halo.Transform.LocalScale.X / h.ringSize;
        Assert.InRange(tight, 0.80f, 0.90f);
        Assert.Equal(0f, h.halo.Transform.Rotation, 3);

        // One frame has already run, so this makes 0.25 s in all. The pulse has lost half its
        // strength, and the alpha is 0.45 + 0.55 * 0.5 = 0.725.
        rig.RunSeconds(0.25f - 1f / 60f);
        Assert.Equal(0.45f + 0.55f * 0.5f, h.halo.color.A, 2);
        rig.RunSeconds(0.25f);
        Assert.InRange(h.halo.color.A, 0.45f, 0.4501f);
        // At rest only the breathing of 3 % either way is left, with 0.001 to spare.
        Assert.InRange(h.halo.Transform.LocalScale.X / h.ringSize, 0.969f, 1.031f);
    }

    /// <summary>
    /// Alpha runs from 0.45 at rest to 1 at full strength, so 0.5 gives 0.45 + 0.275 = 0.725.
    /// Strengths of 2 and -1 are held to 1 and 0.
    /// </summary>
    [Theory]
    [InlineData(0f, 0.45f)]
    [InlineData(0.5f, 0.725f)]
    [InlineData(1f, 1f)]
    [InlineData(2f, 1f)]
    [InlineData(-1f, 0.45f)]
    public void Ring_alpha_shows_the_pulse_strength_clamped(float strength, float alpha) =>
        Assert.Equal(alpha, HazardMath.RingAlpha(strength), 5);
}
