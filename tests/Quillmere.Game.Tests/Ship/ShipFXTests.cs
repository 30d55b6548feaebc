/*
 * Checks the rocket's visual effects: engine flame, exhaust puffs, dash ring and burst, stretch,
 * bank and idle breathing. ShipFX follows the Ghost's state frame by frame, so the tests set the
 * stick, cloak, dash or death and then read the renderers, the emitter and the scale of the Visual
 * child. That child is what gets stretched, while the Ghost's own transform keeps its scale and
 * with it the hitbox. ShipFXMath holds the formulas, and the direct calls to it pin their end
 * points.
 */
using System.Numerics;
using Quillmere.Engine;
using Quillmere.Engine.Rendering;
using Quillmere.Game.Core;
using Quillmere.Game.Presentation;
using Quillmere.Game.Ship;

namespace Quillmere.Game.Tests.Ship;

public class ShipFXTests
{
    static ShipRig StillRig()
    {
        var rig = new ShipRig();
        SaveSystem.Data.reduceMotion = true;                       // no flicker, bank or breathing in the numbers
        return rig;
    }

    [Fact]
    public void The_flame_and_exhaust_sit_at_the_nozzle_pointing_backwards()
    {
        using var rig = new ShipRig();
        var flame = rig.Ghost.SceneObject.FindChild("Sprite/EngineFlame")!;
        Assert.Equal(new Vector3(0f, -0.85f, 0f), flame.Transform.LocalPosition);
        // The flame is turned half round against its parent, so its tip points away from the nose.
        Assert.Equal(180f, flame.Transform.LocalRotation);
        var core = flame.FindChild("Core")!.GetComponent<SpriteRenderer>()!;
        var outline = flame.FindChild("Outline")!.GetComponent<SpriteRenderer>()!;
        Assert.Same(ProceduralSprites.FlameFill, core.sprite);
        Assert.Same(ProceduralSprites.FlameOutline, outline.sprite);
        Assert.Equal((4, 4), (core.sortingOrder, outline.sortingOrder));
        Assert.Equal(new Vector3(0.8f, 0.85f, 1f), core.Transform.LocalScale);
        Assert.Equal(GameTheme.I.accent.WithAlpha(0.9f), core.color);
        Assert.Same(InkStyle.Hero, core.material);

        var puffs = rig.Ghost.SceneObject.FindChild("Sprite/ExhaustPuffs")!.GetComponent<ParticleEmitter>()!;
        Assert.Same(rig.Fx.smoke, puffs);
        Assert.True(puffs.IsPlaying);
        // Puffs simulated in world space stay where they were released and do not move along with
        // the rocket.
        Assert.Equal(ParticleSpace.World, puffs.simulationSpace);
        Assert.Equal(120, puffs.maxParticles);
        Assert.Equal(2, puffs.sortingOrder);
        Assert.Same(ProceduralSprites.ThinRing.Texture, puffs.material!.MainTexture);
        Assert.Equal(0.7f, puffs.sizeOverLifetime!.Evaluate(0f), 4);
        Assert.Equal(2.4f, puffs.sizeOverLifetime.Evaluate(1f), 4);
        Assert.Equal(0.7f, puffs.colorOverLifetime!.Evaluate(0.4f).A, 3);

        // Flying up, the puffs leave downwards.
        rig.Stick(Vector2.UnitY);
        rig.Run(1f);
        // Assert.All passes on an empty list, so the check below means something only if there are
        // puffs.
        Assert.NotEqual(0, puffs.ParticleCount);
        Assert.All(puffs.Particles.ToArray(), p => Assert.True(p.Velocity.Y < 0f));
    }

    [Fact]
    public void Thrust_rises_in_a_sixth_of_a_second_and_falls_in_a_third_and_drives_flame_and_exhaust()
    {
        using var rig = StillRig();
        rig.Stick(Vector2.UnitX);
        // Five frames are 1/12 s, half of the sixth of a second that a full rise takes.
        rig.Step(5);
        Assert.Equal(0.5f, rig.Fx.Thrust, 3);
        rig.Step(5);
        Assert.Equal(1f, rig.Fx.Thrust, 3);
        // The exhaust rate is 2 + 14 × thrust: 16 at full thrust and 2 once the thrust has died
        // away.
        Assert.Equal(16f, rig.Fx.smoke!.rateOverTime, 3);
        Assert.Equal(ShipFXMath.FlameScale(1f, 0f, 1f), rig.Fx.flameRoot!.LocalScale);

        rig.Stick(Vector2.Zero);
        // Falling takes twice as long as rising, so ten frames are needed for the half that took
        // five before.
        rig.Step(10);
        Assert.Equal(0.5f, rig.Fx.Thrust, 3);
        rig.Step(10);
        Assert.Equal(0f, rig.Fx.Thrust, 3);
        Assert.Equal(2f, rig.Fx.smoke.rateOverTime, 3);
        // At zero thrust the flame shrinks to a short stub but stays visible, because an idle
        // engine is neither cloaked nor dead.
        Assert.Equal(new Vector3(0.7f * 0.6f, 0.7f * 0.25f, 0.7f), rig.Fx.flameRoot.LocalScale);
    }

    [Fact]
    public void A_dash_flares_the_engine_puffs_smoke_throws_a_ring_and_a_burst_and_stretches_the_rocket()
    {
        using var rig = StillRig();
        rig.Step(3);
        // Taken before the dash, since the idle engine releases puffs of its own and only the
        // increase can be checked.
        int before = rig.Fx.smoke!.ParticleCount;
        rig.PressDash();
        Assert.True(rig.Fx.smoke.ParticleCount >= before + 8);
        // The boost starts at 1 and falls by 2.2 a second, so after one frame it is about 0.96.
        Assert.InRange(rig.Fx.boost, 0.95f, 1f);
        var ring = SceneObject.Find("DashRing")!;
        var burst = SceneObject.Find("DashBurst")!;
        Assert.Same(ProceduralSprites.ThinRing, ring.GetComponent<SpriteRenderer>()!.sprite);
        Assert.Same(ProceduralSprites.Burst, burst.GetComponent<SpriteRenderer>()!.sprite);
        // Without a parent the ring stays where the dash began while the rocket flies on.
        Assert.Null(ring.Parent);
        // A precision of 0 compares the heights rounded to whole units, because the rocket may
        // already have moved a little since the ring was placed.
        Assert.Equal(rig.Fx.Visual.TransformPoint(new Vector2(0f, -0.85f)).Y, ring.Transform.Position.Y, 0);

        var heights = new List<float>();
        var widths = new List<float>();
        var rates = new List<float>();
        // Twenty frames are 0.33 s, enough for the whole 0.28 s squash and the 0.18 s burst, while
        // the ring still needs the extra 0.2 s below.
        for (int i = 0; i < 20; i++)
        {
            rates.Add(rig.Fx.smoke.rateOverTime);
            heights.Add(rig.Fx.Visual.LocalScale.Y);
            Assert.Equal(Vector3.One, rig.Ghost.Transform.LocalScale);   // the picture stretches, the hitbox does not
            widths.Add(rig.Fx.Visual.LocalScale.X);
            rig.Step();
        }
        // The squash peaks at about 0.26 and is added to the height, which gives 1.26. A frame can
        // miss the peak slightly, hence the lower bound.
        Assert.InRange(heights.Max(), 1.25f, 1.262f);
        Assert.InRange(widths.Min(), 0.843f, 0.851f);
        Assert.InRange(rates.Max(), 27f, 36f);                     // 2 + 14 × thrust + 20 × boost, thrust still rising
        Assert.False(burst.ActiveInHierarchy);                     // 0.18 s
        rig.Run(0.2f);
        Assert.False(ring.ActiveInHierarchy);                      // 0.45 s
        Assert.Equal(0f, rig.Fx.boost);                            // 1 / 2.2 = 0.45 s
        Assert.Equal(Vector3.One, rig.Fx.Visual.LocalScale);
    }

    [Fact]
    public void A_fading_flourish_grows_fast_then_slow()
    {
        // The last argument runs from 1 down to 0 as the flourish fades. Growth follows 1 minus
        // its square, so halfway through 75 percent is done: 0.35 + 1.85 × 0.75 = 1.7375.
        Assert.Equal(0.35f, ShipFXMath.FadeScale(0.35f, 2.2f, 1f), 4);
        Assert.Equal(0.35f + 1.85f * 0.75f, ShipFXMath.FadeScale(0.35f, 2.2f, 0.5f), 4);
        Assert.Equal(2.2f, ShipFXMath.FadeScale(0.35f, 2.2f, 0f), 4);
    }

    [Fact]
    public void Cloaked_or_dead_there_is_no_flame_and_no_exhaust_and_a_dead_rockets_scale_is_left_alone()
    {
        using var rig = new ShipRig();
        rig.Stick(Vector2.UnitX);
        rig.Step(3);
        Assert.True(rig.Fx.flameRoot!.SceneObject.ActiveSelf);

        rig.Ghost.IsCloaked = true;
        rig.Step();
        Assert.False(rig.Fx.flameRoot.SceneObject.ActiveSelf);
        Assert.Equal(0f, rig.Fx.smoke!.rateOverTime);
        rig.Ghost.IsCloaked = false;
        rig.Step();
        Assert.True(rig.Fx.flameRoot.SceneObject.ActiveSelf);

        rig.Ghost.Die();
        // An odd scale set by hand works as a marker: if the effects still wrote to a dead
        // rocket's picture, it would not survive the half second.
        rig.Fx.Visual.LocalScale = new Vector3(2f, 3f, 1f);
        rig.Run(0.5f);
        Assert.False(rig.Fx.flameRoot.SceneObject.ActiveSelf);
        Assert.Equal(0f, rig.Fx.smoke.rateOverTime);
        Assert.Equal(new Vector3(2f, 3f, 1f), rig.Fx.Visual.LocalScale);
        // The stick is still held to the right, so the thrust has to fall because of the death and
        // not for lack of input.
        Assert.Equal(0f, rig.Fx.Thrust);

        rig.Ghost.Revive();
        rig.Step();
        Assert.True(rig.Fx.flameRoot.SceneObject.ActiveSelf);
    }

    [Fact]
    public void Hard_turns_bank_the_rocket_the_short_way_and_reduce_motion_keeps_its_width_steady()
    {
        using var rig = new ShipRig(rotation: 179f);
        rig.Step();
        // Plain subtraction would give -358 degrees and a full bank the wrong way. The short
        // difference is +2, so the bank must be small and positive.
        rig.Body.Rotation = -179f;                                 // 2 degrees across the seam in one frame
        rig.Step();
        Assert.InRange(rig.Fx.bank, 0.001f, 0.06f);                // 2° in 1/60 s = 120°/s: a little bank, the right way

        rig.Stick(Vector2.UnitX);                                  // a hard turn
        // The turn from -179 to -90 takes about 0.16 s at 540 degrees a second, so after six
        // frames, or 0.1 s, the rocket is still turning.
        rig.Step(6);
        Assert.True(MathF.Abs(rig.Fx.bank) > 0.3f);
        Assert.True(rig.Fx.Visual.LocalScale.X < 0.9f);

        // The reduce-motion flag lives in the static save data and affects the first rig as well,
        // so the banking checks have to come before this line.
        using var still = StillRig();
        var widths = new List<float>();
        still.Stick(-Vector2.UnitX);
        for (int i = 0; i < 30; i++) { still.Step(); widths.Add(still.Fx.Visual.LocalScale.X); }
        still.Stick(Vector2.Zero);
        // The first loop covers turning and flying, where the bank would show, and this one covers
        // coasting to rest, where the breathing would.
        for (int i = 0; i < 60; i++) { still.Step(); widths.Add(still.Fx.Visual.LocalScale.X); }
        Assert.All(widths, w => Assert.Equal(1f, w));
    }

    [Fact]
    public void Idle_breathing_is_strongest_when_still_and_gone_at_full_speed()
    {
        float t = MathF.PI / 2f / 2.2f;                            // sin = 1
        // The breathing is 0.025 × (1 - speed / cruise speed) × sine, so half speed gives 0.0125.
        Assert.Equal(0.025f, ShipFXMath.Breathing(0f, 5f, t), 5);
        Assert.Equal(0.0125f, ShipFXMath.Breathing(2.5f, 5f, t), 5);
        Assert.Equal(0f, ShipFXMath.Breathing(5f, 5f, t), 5);
        // Above cruise speed, as in a dash, the factor is held at zero. Otherwise it would turn
        // negative and reverse the breathing.
        Assert.Equal(0f, ShipFXMath.Breathing(20f, 5f, t), 5);
        // The bank is the turn rate over 400 degrees a second, limited to 1: 10 degrees in a frame
        // is 600 a second and hits the limit, while -2 degrees is -120 a second and gives -0.3.
        Assert.Equal(1f, ShipFXMath.BankTarget(10f, 1f / 60f));
        Assert.Equal(-0.3f, ShipFXMath.BankTarget(-2f, 1f / 60f), 4);
    }
}
