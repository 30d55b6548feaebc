/*
 * Checks the effect synthesizer directly on its sample arrays, with no player or mixer in between.
 * Whole recipes are judged by name, length, level and measured frequency; the parts they can be
 * built from (filter, envelope, waveforms, noise) are then checked against values worked out by
 * hand. xUnit creates a new instance for each test case, so the field enters a fresh world before
 * the test and Dispose leaves it afterwards.
 */
using Quillmere.Engine;
using Quillmere.Game.Audio;
using static Quillmere.Game.Tests.Audio.AudioProbe;

namespace Quillmere.Game.Tests.Audio;

public sealed class SynthTests : IDisposable
{
    // The noise draws from the world's shared generator.
    readonly EngineContext.Scope world = new World().Enter();

    public void Dispose() => world.Dispose();

    /// <summary>
    /// Lengths are seconds times 44100: the dash's 9702 samples are 0.22 s, and the blank clip's
    /// 441 are 0.01 s. Victory and an undefined id share the blank clip.
    /// </summary>
    public static TheoryData<SfxId, string, int> Recipes => new()
    {
        { SfxId.Dash, "sfx_dash", 9702 },
        { SfxId.Hit, "sfx_hit", 12348 },
        { SfxId.Pickup, "sfx_pickup", 7056 },
        { SfxId.PortalOpen, "sfx_portalOpen", 22050 },
        { SfxId.PortalEnter, "sfx_portalEnter", 30870 },
        { SfxId.EnemyShoot, "sfx_enemyShoot", 4410 },
        { SfxId.EnemyCharge, "sfx_enemyCharge", 17640 },
        { SfxId.Click, "sfx_click", 2205 },
        { SfxId.Star, "sfx_star", 19845 },
        { SfxId.Perfect, "sfx_perfect", 14112 },
        { SfxId.GameOver, "sfx_gameOver", 33075 },
        { SfxId.Coin, "sfx_coin", 7938 },
        { SfxId.Shield, "sfx_shield", 9702 },
        { SfxId.Victory, "sfx_blank", 441 },
        { (SfxId)99, "sfx_blank", 441 },
    };

    [Theory]
    [MemberData(nameof(Recipes))]
    public void Every_recipe_renders_a_named_mono_clip_of_its_length_within_full_scale_starting_at_zero(SfxId id, string name, int samples)
    {
        // A fixed seed gives noisy recipes the same samples on each run, so the range and peak
        // checks cannot pass or fail by chance.
        Rng.Seed(7);
        var clip = Sfx.Synth.Make(id);

        Assert.Equal(name, clip.Name);
        Assert.Equal(1, clip.Channels);
        Assert.Equal(44100, clip.SampleRate);
        Assert.Equal(samples, clip.Samples.Length);
        Assert.All(clip.Samples, s => Assert.InRange(s, -1f, 1f));
        // Every recipe fades in, so nothing clicks at the start; the blank one is silence throughout.
        Assert.Equal(0f, clip.Samples[0]);
        if (name == "sfx_blank") Assert.All(clip.Samples, s => Assert.Equal(0f, s));
        else Assert.True(Peak(clip.Samples) > 0.05f, $"{name} is nearly silent");
    }

    /// <summary>
    /// Each row gives a window in seconds and the pitch expected there. Windows stop short of the
    /// step changes, as a window across one would mix two pitches: Pickup is measured up to 0.058 s
    /// and again from 0.062 s. The second sweep row is centred on 0.32 s, where 300 + 400 * 0.32 /
    /// 0.4 = 620 Hz.
    /// </summary>
    [Theory]
    // Stepped tones: each step measured well inside its stretch.
    [InlineData(SfxId.Pickup, 0.005, 0.058, 988)]
    [InlineData(SfxId.Pickup, 0.062, 0.15, 1319)]
    [InlineData(SfxId.Coin, 0.004, 0.049, 1568)]
    [InlineData(SfxId.Coin, 0.052, 0.17, 2093)]
    [InlineData(SfxId.Perfect, 0.004, 0.078, 784)]
    [InlineData(SfxId.Perfect, 0.082, 0.158, 1047)]
    [InlineData(SfxId.Perfect, 0.162, 0.31, 1568)]
    [InlineData(SfxId.GameOver, 0.012, 0.218, 440)]
    [InlineData(SfxId.GameOver, 0.222, 0.438, 349)]
    [InlineData(SfxId.GameOver, 0.442, 0.74, 262)]
    [InlineData(SfxId.Click, 0.002, 0.048, 1200)]
    // A sweep is heard gliding linearly from f0 to f1: 300 -> 700 Hz over 0.4 s averages 420 Hz over 0.10-0.14 s.
    [InlineData(SfxId.EnemyCharge, 0.10, 0.14, 420)]
    [InlineData(SfxId.EnemyCharge, 0.30, 0.34, 620)]
    public void Tones_sound_at_their_frequencies(SfxId id, double from, double to, double hz)
    {
        var samples = Sfx.Synth.Make(id).Samples;
        Assert.InRange(Frequency(samples, from, to), hz * 0.99, hz * 1.01);
    }

    /// <summary>
    /// With k = 0.5 each sample moves y half the way to the input. The input switches at 3.5
    /// samples, midway between two sample times, so rounding cannot shift the change to a
    /// neighbouring sample.
    /// </summary>
    [Fact]
    public void Filter_runs_on_the_unclamped_value_and_only_the_samples_are_clamped()
    {
        // y climbs toward 4 (2, 3, 3.5, 3.75), then is pulled toward -1 (1.375, 0.1875): a clamped y would give 0, -0.5.
        var clip = Sfx.Synth.Build("probe", 6f / 44100f, static (t, _) => t < 3.5f / 44100f ? 4f : -1f, 0.5f, 0.5f);

        Assert.Equal("sfx_probe", clip.Name);
        // The fifth sample is 1.375 cut to 1. The last one, 1.375 + 0.5 * (-1 - 1.375) = 0.1875,
        // shows that the filter carried on from the uncut value.
        Assert.Equal(new[] { 1f, 1f, 1f, 1f, 1f, 0.1875f }, clip.Samples);
    }

    [Fact]
    public void Filter_coefficient_sweeps_from_its_start_to_its_end_value()
    {
        // A unit step through k going 1 -> 0: the first sample passes whole, then the filter closes and holds.
        var clip = Sfx.Synth.Build("closing", 1f, static (t, _) => t < 0.5f ? 0f : 1f, 1f, 0f);
        var s = clip.Samples;

        // The last sample before the step at 0.5 s; the input has been zero until here, so y has
        // not moved.
        Assert.Equal(0f, s[22049]);
        Assert.InRange(s[22050], 0.49f, 0.51f); // k = 0.5 halfway
        // With a constant input the level may only hold or creep upward; the 1e-4 leaves room for
        // rounding.
        Assert.InRange(s[^1], s[^2] - 1e-4f, 1f);
        Assert.True(s[^1] < 1f);
    }

    /// <summary>
    /// For a one-second sound, 0.05 s into a 0.1 s attack gives 0.5, and 0.1 s before the end of a
    /// 0.2 s release gives 0.5 as well. The zero-length rows guard against a 0 / 0, which would put
    /// NaN into the samples.
    /// </summary>
    [Theory]
    [InlineData(0.0, 0.1, 0.2, 0.0)]
    [InlineData(0.05, 0.1, 0.2, 0.5)]
    [InlineData(0.5, 0.1, 0.2, 1.0)]
    [InlineData(0.9, 0.1, 0.2, 0.5)]
    [InlineData(0.0, 0.0, 0.2, 1.0)] // no attack: full from the start
    [InlineData(1.0, 0.0, 0.0, 0.0)] // no release: still silent at the very end
    public void Envelope_fades_in_over_the_attack_and_out_over_the_last_release(double t, double attack, double release, double expected)
    {
        Assert.Equal((float)expected, Sfx.Synth.Env((float)t, 1f, (float)attack, (float)release), 4);
    }

    [Theory]
    [InlineData(0.0, 1.0, 1.0)]
    [InlineData(0.25, 0.0, 1.0)]
    [InlineData(0.5, -1.0, -1.0)]
    [InlineData(0.75, 0.0, -1.0)]
    public void Triangle_and_square_over_one_period(double t, double triangle, double square)
    {
        Assert.Equal((float)triangle, Sfx.Synth.Triangle(1f, (float)t), 4);
        // Read an eighth of a period later, since the times 0 and 0.5 fall on the square's edges,
        // where rounding could pick either sign.
        Assert.Equal((float)square, Sfx.Synth.Square(1f, (float)t + 0.125f));
    }

    [Fact]
    public void Noise_spans_both_signs_within_full_scale()
    {
        Rng.Seed(3);
        var values = Enumerable.Range(0, 2000).Select(_ => Sfx.Synth.Noise()).ToArray();
        Assert.All(values, v => Assert.InRange(v, -1f, 1f));
        // Evenly spread noise would average within about 0.013 of zero over 2000 draws, so 0.1 is
        // a loose bound that still rejects one-sided noise.
        Assert.InRange(values.Average(), -0.1, 0.1);
        Assert.True(values.Min() < -0.9f && values.Max() > 0.9f);
    }
}
