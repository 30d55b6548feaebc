/*
 * Checks what the audio mixer puts out by playing signals of known shape and comparing the samples
 * with values worked out by hand. Each test opens a TestWorld, sets up sources and then calls
 * Render, which pulls interleaved stereo and moves the play cursors on, so the order of Render
 * calls is the time line of the test. Constant clips let a sum be read off one sample, a ramp
 * shows where a cursor stands because its value is the seconds into the clip, and a sine shows
 * pitch. The last test drives Mix from a second thread instead.
 */
using Quillmere.Engine.Audio;
using static Quillmere.Engine.Tests.Audio.AudioTestKit;

namespace Quillmere.Engine.Tests.Audio;

public class MixerPlaybackTests
{
    /// <summary>
    /// After 0.5 s of output the cursor stands at 0.5 times the pitch, wrapped at the 1 s loop:
    /// 0.25 for pitch 0.5, and 0 for pitch 2, which has just come round.
    /// </summary>
    [Theory]
    [InlineData(1f, 1000.0)]
    [InlineData(2f, 2000.0)]
    [InlineData(0.5f, 500.0)]
    public void Pitch_resamples_a_1kHz_sine_to_the_expected_frequency(float pitch, double expectedHz)
    {
        using var tw = new TestWorld();
        var src = Source(Sine(1000, 1f), loop: true);
        src.pitch = pitch;
        src.Play();

        var left = Channel(Render(0.5f), 0);

        Assert.InRange(Frequency(left), expectedHz * 0.995, expectedHz * 1.005);
        Assert.InRange(Peak(left), 0.45f, 0.5f);
        // Twice the speed is half the time to the end of the clip.
        Assert.Equal(0.5f * pitch % 1f, src.time, 2);
    }

    /// <summary>
    /// The clip's own rate must be allowed for: played frame for frame at 44100, a clip made at
    /// 22050 would sound at 2000 Hz.
    /// </summary>
    [Fact]
    public void A_clip_at_another_rate_plays_at_its_own_pitch()
    {
        using var tw = new TestWorld();
        Source(Sine(1000, 1f, rate: 22050), loop: true).Play();
        Assert.InRange(Frequency(Channel(Render(0.5f), 0)), 995, 1005);
    }

    [Fact]
    public void One_shots_sum_over_the_clip_each_with_its_own_cursor_and_end_by_themselves()
    {
        using var tw = new TestWorld();
        var src = Source(Constant(0.1f, 1f), loop: true);
        src.volume = 0.5f;
        src.Play();
        var ramp = Ramp(0.05f);
        src.PlayOneShot(ramp, 1f);
        Render(0.01f); // 441 frames into the first one-shot
        src.PlayOneShot(ramp, 0.5f);

        var left = Channel(Render(0.01f), 0);
        for (int f = 0; f < left.Length; f += 97)
        {
            // The source volume scales the clip and both shots, and each shot also has its own
            // factor. At f = 0 this is 0.5 * (0.1 + 0.01 + 0) = 0.055: the second shot starts at
            // zero while the first is already 441 frames in.
            float expected = 0.5f * (0.1f + (441 + f) / (float)Rate + 0.5f * f / Rate);
            Assert.Equal(expected, left[f], 4);
        }

        Render(0.05f); // both one-shots have run out; the looping clip goes on alone
        Assert.True(src.IsPlaying);
        Assert.All(Channel(Render(0.01f), 1), x => Assert.Equal(0.05f, x, 5));
        Assert.Equal(0, src.shotCount);
    }

    [Fact]
    public void One_shots_alone_end_by_themselves_and_Stop_cuts_everything()
    {
        using var tw = new TestWorld();
        var src = Source(Constant(0.2f, 1f), loop: true);
        var blip = Constant(0.3f, 0.02f);

        src.PlayOneShot(blip);
        Assert.True(src.IsPlaying);
        Render(0.03f);
        Assert.False(src.IsPlaying);

        src.Play();
        src.PlayOneShot(blip);
        // Clip and one-shot add up, 0.2 + 0.3; after Stop neither may remain, though the shot had
        // 0.015 s to go.
        Assert.Equal(0.5f, Render(0.005f)[0], 5);
        src.Stop();
        Assert.False(src.IsPlaying);
        Assert.Equal(0f, Peak(Render(0.02f)));
    }

    [Fact]
    public void A_looping_clip_continues_past_its_end_and_a_plain_one_stops_there()
    {
        using var tw = new TestWorld();
        var looping = Source(Sine(1000, 0.1f), loop: true, name: "loop");
        var once = Source(Constant(0.25f, 0.1f), name: "once");
        looping.Play();
        once.Play();

        Render(0.05f);
        Assert.True(once.IsPlaying);
        var later = Render(0.3f);

        Assert.True(looping.IsPlaying);
        Assert.InRange(looping.time, 0f, 0.1f);
        // The once-clip ends 0.05 s into this buffer, at frame 2205, so measuring from frame 4410
        // hears the loop alone.
        Assert.InRange(Frequency(Channel(later, 0)[4410..]), 995, 1005); // the loop still rings after the once-clip is gone
        Assert.False(once.IsPlaying);
        Assert.Equal(0f, once.time);

        looping.Stop();
        Assert.Equal(0f, Peak(Render(0.05f)));
    }

    [Fact]
    public void The_sound_of_a_clip_played_once_ends_with_the_clip()
    {
        using var tw = new TestWorld();
        Source(Constant(0.25f, 0.1f)).Play();
        var left = Channel(Render(0.2f), 0);
        // 0.1 s is 4410 frames, so 4409 is the last frame of the clip. Frame 4410 is left out of
        // both checks.
        Assert.Equal(0.25f, left[4409], 5);
        Assert.Equal(0f, Peak(left.AsSpan(4411)));
    }

    [Theory]
    [InlineData(0f, 1f)]
    [InlineData(1f, 0f)]
    public void Zero_source_or_master_volume_is_silence_yet_the_clip_moves_on(float volume, float master)
    {
        using var tw = new TestWorld();
        var src = Source(Sine(1000, 1f), loop: true);
        src.volume = volume;
        AudioListener.Volume = master;
        src.Play();
        src.PlayOneShot(Sine(500, 1f));

        Assert.Equal(0f, Peak(Render(0.25f)));
        // A silent source may not simply be skipped: its cursor still has to advance by the 0.25 s
        // rendered.
        Assert.Equal(0.25f, src.time, 3);
    }

    [Fact]
    public void Listener_pause_silences_normal_sources_but_not_those_that_ignore_it()
    {
        using var tw = new TestWorld();
        var normal = Source(Constant(0.2f, 1f), loop: true, name: "normal");
        var music = Source(Constant(0.3f, 1f), loop: true, name: "music");
        music.ignoreListenerPause = true;
        normal.Play();
        music.Play();
        Render(0.1f);

        AudioListener.Paused = true;
        var paused = Render(0.2f);
        Assert.All(paused, x => Assert.Equal(0.3f, x, 5));
        Assert.True(normal.IsPlaying);
        Assert.Equal(0.1f, normal.time, 3); // held where it was
        Assert.Equal(0.3f, music.time, 3);

        AudioListener.Paused = false;
        Assert.Equal(0.5f, Render(0.01f)[0], 5);
    }

    [Fact]
    public void Pause_holds_a_source_and_its_one_shots_until_UnPause()
    {
        using var tw = new TestWorld();
        var src = Source(Ramp(1f));
        src.Play();
        Render(0.1f);
        src.Pause();
        // A shot added during the pause must wait with the source. On UnPause the ramp resumes at
        // 0.1 and the shot starts from its first frame, hence 0.6 below.
        src.PlayOneShot(Constant(0.5f, 1f));
        Assert.False(src.IsPlaying);
        Assert.Equal(0f, Peak(Render(0.1f)));
        src.UnPause();
        Assert.Equal(0.6f, Render(0.001f)[0], 4);
    }

    [Fact]
    public void A_volume_change_glides_across_the_next_block_instead_of_stepping()
    {
        using var tw = new TestWorld();
        var src = Source(Constant(0.5f, 1f), loop: true);
        src.Play();
        Render(0.01f);
        src.volume = 0.2f;

        // Mix is called once here so that the whole glide falls in one block of 735 stereo frames.
        var block = new float[735 * 2];
        AudioSystem.Mixer.Mix(block);

        var left = Channel(block, 0);
        Assert.Equal(0.5f, left[0], 3);
        Assert.Equal(0.1f, left[^1], 0.001f);
        // The gain falls from 1 to 0.2, so the samples fall by 0.4 in all, about 0.00054 a frame;
        // a sudden step would break the 0.001 limit.
        for (int i = 1; i < left.Length; i++) Assert.True(left[i] <= left[i - 1] && left[i - 1] - left[i] < 0.001f);
        Assert.Equal(0.1f, Render(0.01f)[0], 5);
    }

    [Fact]
    public void Sources_fall_silent_when_their_object_is_disabled_or_destroyed()
    {
        using var tw = new TestWorld();
        using var log = new LogRecorder();
        var disabled = Source(Constant(0.2f, 1f), loop: true, name: "disabled");
        var destroyed = Source(Constant(0.3f, 1f), loop: true, name: "destroyed");
        var switchedOff = Source(Constant(0.1f, 1f), loop: true, name: "switchedOff");
        foreach (var s in new[] { disabled, destroyed, switchedOff }) { s.Play(); s.PlayOneShot(Constant(0.1f, 1f)); }
        // 0.2 + 0.3 + 0.1 from the clips and three shots of 0.1, still low enough to pass the
        // limiter unchanged.
        Assert.Equal(0.9f, Render(0.01f)[0], 5);

        disabled.SceneObject.SetActive(false);
        SceneObject.Destroy(destroyed.SceneObject);
        switchedOff.Enabled = false;
        tw.Step();

        Assert.Equal(0f, Peak(Render(0.1f)));
        Assert.False(disabled.IsPlaying);
        // Silence alone could come from a zero gain; the count shows that the mixer has let go of
        // all three.
        Assert.Equal(0, AudioSystem.Mixer.SourceCount);

        disabled.Play(); // an inactive object cannot play, and says so
        Assert.False(disabled.IsPlaying);
        Assert.Contains(log.Of(LogLevel.Warning), m => m.Contains("'disabled'", StringComparison.Ordinal));
        Assert.Equal(0f, Peak(Render(0.05f)));
    }

    [Fact]
    public void Swapping_or_destroying_the_clip_under_a_playing_source_stops_it()
    {
        using var tw = new TestWorld();
        var a = Source(Constant(0.2f, 1f), loop: true, name: "a");
        var b = Source(Constant(0.2f, 1f), loop: true, name: "b");
        a.Play();
        b.Play();
        // Assigning another clip stops the source at once, and the new clip is heard only after
        // another Play.
        a.clip = Constant(0.4f, 1f);
        Assert.False(a.IsPlaying);
        b.clip!.Destroy();

        Assert.Equal(0f, Peak(Render(0.05f)));
        a.Play();
        Assert.Equal(0.4f, Render(0.01f)[0], 5);
    }

    [Fact]
    public void Playing_again_restarts_and_time_set_while_stopped_is_where_play_begins()
    {
        using var tw = new TestWorld();
        var src = Source(Ramp(1f));
        src.time = 0.5f;
        src.Play();
        Assert.Equal(0.5f, Render(0.001f)[0], 4);
        Render(0.1f);
        src.Play();
        Assert.Equal(0f, Render(0.001f)[0], 4);
    }

    [Fact]
    public void A_loud_sum_is_limited_below_full_scale_and_quiet_sums_pass_unchanged()
    {
        using var tw = new TestWorld();
        for (int i = 0; i < 10; i++) Source(Constant(i % 2 == 0 ? 0.9f : -0.2f, 1f), name: $"v{i}").Play();
        var loud = Render(0.01f); // 5 x 0.9 - 5 x 0.2 = 3.5
        Assert.All(loud, x => Assert.InRange(x, 0.95f, 1f));

        Assert.Equal(0.5f, MixKernel.SoftLimit(0.5f));
        Assert.Equal(-0.9f, MixKernel.SoftLimit(-0.9f));
        Assert.Equal(0f, MixKernel.SoftLimit(float.NaN));
        float prev = 0f;
        // Three properties of the curve: it never falls as the input rises, it stays at or below
        // 1, and it mirrors exactly for negative input, so both halves of a wave are shaped alike.
        for (float x = 0f; x < 20f; x += 0.01f)
        {
            float y = MixKernel.SoftLimit(x);
            Assert.True(y >= prev && y <= 1f, $"limit({x}) = {y}");
            Assert.Equal(-y, MixKernel.SoftLimit(-x));
            prev = y;
        }
    }

    [Fact]
    public void Odd_and_empty_buffers_and_bad_settings_are_harmless()
    {
        using var tw = new TestWorld();
        var src = Source(Constant(0.2f, 1f), loop: true);
        src.volume = float.NaN;
        src.pitch = float.PositiveInfinity;
        src.Play();
        var odd = new float[7];
        AudioSystem.Mixer.Mix(odd);
        Assert.All(odd, x => Assert.Equal(0f, x));
        AudioSystem.Mixer.Mix(Span<float>.Empty);

        src.volume = 2f; // clamps to 1
        src.pitch = -1f; // clamps to 0: holds still in silence
        Assert.Equal(0f, Peak(Render(0.01f)));
        src.pitch = 1f;
        Assert.Equal(0.2f, Render(0.01f)[0], 5);

        // A looping clip with no frames has nowhere to wrap to, so it has to end rather than loop
        // for ever.
        var empty = Source(new AudioClip("empty", Array.Empty<float>()), loop: true, name: "empty");
        empty.Play();
        Render(0.01f);
        Assert.False(empty.IsPlaying);
    }

    [Fact]
    public void The_main_loop_can_change_sources_while_another_thread_mixes()
    {
        using var tw = new TestWorld();
        var voices = Enumerable.Range(0, 10).Select(i => Source(Sine(200 + 50 * i, 0.05f), name: $"v{i}")).ToArray();
        var clips = new[] { Sine(300, 0.02f), Constant(0.5f, 0.01f), Ramp(0.03f) };
        using var stop = new CancellationTokenSource();
        Exception? failure = null;
        // Written only by the mixing thread and read after Join, so failure and worst need no
        // lock.
        float worst = 0;
        var mixer = AudioSystem.Mixer;
        var mixing = new Thread(() =>
        {
            var block = new float[1024];
            // An exception that left the thread would end the test process; kept in failure, it
            // fails the assertion after Join.
            try
            {
                while (!stop.IsCancellationRequested)
                {
                    mixer.Mix(block);
                    worst = MathF.Max(worst, Peak(block));
                }
            }
            catch (Exception e) { failure = e; }
        });
        mixing.Start();
        for (int i = 0; i < 20000; i++)
        {
            var v = voices[i % voices.Length];
            // Ten voices and seven cases share no factor, so in every 70 rounds each voice meets
            // each case once.
            switch (i % 7)
            {
                case 0: v.Play(); break;
                case 1: v.PlayOneShot(clips[i % clips.Length], 0.7f); break;
                case 2: v.Stop(); break;
                case 3: v.clip = clips[i % clips.Length]; break;
                case 4: v.pitch = 0.5f + i % 5; v.loop = !v.loop; break;
                // 0.01 s is the very end of the shortest clip, so the cursor can be set to the
                // edge while the mixer reads it.
                case 5: v.time = 0.01f; v.Pause(); break;
                default: v.UnPause(); _ = v.IsPlaying; break;
            }
        }
        stop.Cancel();
        mixing.Join();
        Assert.Null(failure);
        Assert.InRange(worst, 0f, 1f);
    }
}
