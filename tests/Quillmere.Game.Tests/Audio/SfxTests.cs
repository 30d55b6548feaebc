/*
 * Drives the pooled effect player and judges it both by its state (the voices in its pool, their
 * pitch, the Next index) and by the samples the mixer renders. Each test opens its own TestGame
 * first, since the player, the save data and the theme are all reached through statics. A play
 * resolves a clip, takes the voice at Next and moves Next on; RenderLeft then pulls the audio that
 * moves those voices along.
 */
using Quillmere.Engine;
using Quillmere.Engine.Audio;
using Quillmere.Game.Audio;
using Quillmere.Game.Core;
using static Quillmere.Game.Tests.Audio.AudioProbe;

namespace Quillmere.Game.Tests.Audio;

public class SfxTests
{
    /// <summary>
    /// Needs a live TestGame. It makes the player without booting the game, and the type check also
    /// fails on null, so callers get a usable player.
    /// </summary>
    static Sfx Start()
    {
        Sfx.Bootstrap();
        return Assert.IsType<Sfx>(Sfx.Instance);
    }

    static int PlayingVoices(Sfx sfx) => sfx.pool.Count(v => v.IsPlaying);

    [Fact]
    public void Start_up_makes_one_lasting_player_of_ten_silent_voices_that_play_through_a_pause()
    {
        using var game = new TestGame();
        Assert.True(game.Boot());

        var sfx = Assert.IsType<Sfx>(Sfx.Instance);
        Assert.Equal("Sfx", sfx.Name);
        Assert.True(sfx.SceneObject.Scene!.IsPersistent);
        Assert.Equal(10, sfx.pool.Count);
        Assert.All(sfx.pool, v =>
        {
            Assert.Same(sfx.SceneObject, v.SceneObject);
            Assert.False(v.playOnAwake);
            Assert.True(v.ignoreListenerPause);
            Assert.False(v.IsPlaying);
        });

        // A repeated Bootstrap and a scene change must both leave the same player, with no second
        // "Sfx" object beside it.
        Sfx.Bootstrap();
        game.World.Scenes.Load(SceneBuildList.Chart);
        game.Step(2);
        Assert.Same(sfx, Sfx.Instance);
        Assert.Single(game.World.AllObjects(true), o => o.Name == "Sfx");
    }

    [Fact]
    public void Play_without_a_player_is_silently_nothing_and_a_lost_player_can_be_made_again()
    {
        using var game = new TestGame();
        Sfx.Play(SfxId.Hit, 1f, 1f);
        Assert.Null(Sfx.Instance);

        var first = Start();
        SceneObject.Destroy(first.SceneObject);
        game.Step();
        Assert.Null(Sfx.Instance);
        // Unlike the first Play, which runs before any player exists, this one follows the loss of
        // a real player and must not reach the destroyed one.
        Sfx.Play(SfxId.Hit, 1f, 1f);

        Sfx.Bootstrap();
        Assert.NotSame(first, Sfx.Instance);
    }

    [Fact]
    public void Plays_take_the_voices_in_turn_and_wrap_with_pitch_within_four_percent()
    {
        using var game = new TestGame();
        var sfx = Start();

        // Pitches 8 % apart, so each voice's pitch names the play that set it.
        for (int n = 0; n < 11; n++)
        {
            // Even the closest neighbours keep apart: 5.5 may reach 5.72 and 6 may drop to 5.76,
            // so the ranges never overlap.
            float pitch = 1f + 0.5f * n;
            Sfx.Play(SfxId.Click, 1f, pitch);
            var voice = sfx.pool[n % 10];
            Assert.InRange(voice.pitch, pitch * 0.96f, pitch * 1.04f);
            Assert.True(voice.IsPlaying);
            // Next already points past the voice just used: after n = 9 it is back at 0, and after
            // n = 10 it is 1.
            Assert.Equal((n + 1) % 10, sfx.Next);
        }
        // No audio is rendered inside the loop, so no voice has reached its end.
        Assert.Equal(10, PlayingVoices(sfx));
        // The eleventh play, n = 10 at pitch 6, has replaced the first play on voice 0, whose
        // pitch was near 1.
        Assert.InRange(sfx.pool[0].pitch, 6f * 0.96f, 6f * 1.04f);
    }

    [Fact]
    public void Pitch_jitter_varies_between_plays()
    {
        using var game = new TestGame();
        var sfx = Start();
        var pitches = new List<float>();
        for (int n = 0; n < 30; n++)
        {
            Sfx.Play(SfxId.Click, 1f, 1f);
            // Read straight after its play, because the same voice gets a new pitch ten plays
            // later.
            pitches.Add(sfx.pool[n % 10].pitch);
        }
        Assert.All(pitches, p => Assert.InRange(p, 0.96f, 1.04f));
        // The allowed band is 0.08 wide, so the thirty draws must cover more than half of it; a
        // fixed offset would give zero.
        Assert.True(pitches.Max() - pitches.Min() > 0.04f);
    }

    /// <summary>
    /// Either factor alone can silence a play. The NaN rows matter because NaN fails every ordered
    /// comparison, so a plain "less than the threshold" test would let it through.
    /// </summary>
    [Theory]
    [InlineData(0f, 1f)]
    [InlineData(0.001f, 1f)]
    [InlineData(1f, 0f)]
    [InlineData(1f, 0.001f)]
    [InlineData(1f, -1f)]
    [InlineData(1f, float.NaN)]
    [InlineData(float.NaN, 1f)]
    public void Near_zero_volume_plays_nothing_and_keeps_the_turn(float effectsVolume, float volume)
    {
        using var game = new TestGame();
        var sfx = Start();
        SaveSystem.Data.sfxVolume = effectsVolume;

        Sfx.Play(SfxId.Dash, volume, 1f);

        Assert.Equal(0, PlayingVoices(sfx));
        // A skipped play must not use up a turn, or the next real one would start on voice 1.
        Assert.Equal(0, sfx.Next);
        Assert.All(RenderLeft(0.05), s => Assert.Equal(0f, s));
    }

    /// <summary>
    /// The gain is the product of both volumes, capped at 1: 0.5 * 0.6 gives 0.3, while 0.8 * 3 =
    /// 2.4 becomes 1.
    /// </summary>
    [Theory]
    [InlineData(1f, 1f, 1f)]
    [InlineData(0.5f, 0.6f, 0.3f)]
    [InlineData(0.8f, 3f, 1f)] // the product is clamped to full scale
    public void Effects_volume_is_read_at_each_play_and_scales_what_is_heard(float effectsVolume, float volume, float gain)
    {
        using var game = new TestGame();
        Start();
        // A constant clip makes the heard level the gain itself, whatever the pitch jitter.
        GameTheme.I.click = Constant("flat", 0.5f, 0.2);
        // Set after start-up: the player must not have kept an older value.
        SaveSystem.Data.sfxVolume = effectsVolume;
        AudioListener.Paused = true; // effects play through a listener pause

        Sfx.Play(SfxId.Click, volume, 1f);

        var heard = RenderLeft(0.1);
        // For the middle row this expects 0.5 * 0.3 = 0.15. The clip lasts 0.2 s, so sample 100
        // lies well inside it at any jittered pitch.
        Assert.InRange(heard[100], 0.5f * gain - 1e-4f, 0.5f * gain + 1e-4f);
    }

    [Fact]
    public void A_theme_clip_replaces_the_synthesized_effect_and_stays_once_resolved()
    {
        using var game = new TestGame();
        var sfx = Start();
        var recorded = Constant("recorded hit", 0.25f, 0.5);
        GameTheme.I.hit = recorded;

        Assert.Same(recorded, sfx.GetClip(SfxId.Hit));
        Sfx.Play(SfxId.Hit, 1f, 1f);
        Assert.InRange(RenderLeft(0.05)[10], 0.2499f, 0.2501f);

        // Clearing the theme slot later does not reach the cached clip.
        GameTheme.I.hit = null;
        Assert.Same(recorded, sfx.GetClip(SfxId.Hit));

        // A destroyed clip is resolved again: here, synthesized.
        recorded.Destroy();
        // The theme slot was emptied above, so resolving again finds no recording and falls
        // through to the synthesizer.
        Assert.Equal("sfx_hit", sfx.GetClip(SfxId.Hit).Name);
    }

    [Fact]
    public void Without_theme_clips_each_effect_is_synthesized_once_and_reused()
    {
        using var game = new TestGame();
        var sfx = Start();
        // Walking the enum brings a newly added id into this check by itself.
        foreach (var id in Enum.GetValues<SfxId>())
        {
            var clip = sfx.GetClip(id);
            Assert.StartsWith("sfx_", clip.Name);
            Assert.Same(clip, sfx.GetClip(id));
        }
        Assert.Equal("sfx_blank", sfx.GetClip(SfxId.Victory).Name);
        // An id outside the enum is cached too, not built afresh on each call.
        Assert.Same(sfx.GetClip((SfxId)42), sfx.GetClip((SfxId)42));

        // Victory without a theme clip is silence.
        Sfx.Play(SfxId.Victory, 0.8f, 1f);
        Assert.All(RenderLeft(0.05), s => Assert.Equal(0f, s));
    }

    [Fact]
    public void A_pitch_that_would_freeze_the_voice_plays_at_one_with_a_warning()
    {
        using var game = new TestGame();
        var sfx = Start();
        var warnings = new List<string>();
        // Kept in a variable because removal needs the same delegate that was added; the finally
        // block detaches it even when a play throws.
        Action<LogLevel, string> listen = (level, m) => { if (level == LogLevel.Warning) warnings.Add(m); };
        Log.AddListener(listen);
        try
        {
            Sfx.Play(SfxId.Click, 1f, 0f);
            Sfx.Play(SfxId.Click, 1f, float.NaN);
        }
        finally { Log.RemoveListener(listen); }

        // One warning for each bad play: the second is not swallowed as a repeat.
        Assert.Equal(2, warnings.Count);
        Assert.All(sfx.pool.Take(2), v => Assert.InRange(v.pitch, 0.96f, 1.04f));
        // The one-shots run to their end instead of holding their voices for good.
        RenderLeft(0.2);
        // The synthesized click is 2205 samples, 0.05 s, so even at pitch 0.96 it ends after about
        // 0.052 s, well within the 0.2 s rendered.
        Assert.Equal(0, PlayingVoices(sfx));
    }
}
