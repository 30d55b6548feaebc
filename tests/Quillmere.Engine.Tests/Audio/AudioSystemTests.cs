/*
 * Checks the audio system around the mixer: playback without a device, the no-device warning, a
 * clean start for a new host, and play on awake. Sources come from AudioTestKit or a registered
 * scene, and sound is judged by pulling blocks with Render or by letting NullAudioOutput pull them
 * as frames pass. Clips of constant value make the output level tell which source is heard.
 */
using Quillmere.Engine.Audio;
using static Quillmere.Engine.Tests.Audio.AudioTestKit;

namespace Quillmere.Engine.Tests.Audio;

public class AudioSystemTests
{
    [Fact]
    public void Without_a_device_the_null_output_keeps_clips_moving_with_real_time()
    {
        using var tw = new TestWorld();
        tw.World.AddSystem(new NullAudioOutput());
        var once = Source(Constant(0.2f, 0.5f), name: "once");
        var looping = Source(Constant(0.2f, 0.4f), loop: true, name: "loop");
        once.Play();
        looping.Play();

        tw.World.Clock.TimeScale = 0f; // a paused game still hears time pass
        tw.Host.RunSeconds(0.25f);
        Assert.True(once.IsPlaying);
        Assert.Equal(0.25f, once.time, 2);

        tw.Host.RunSeconds(0.5f);
        Assert.False(once.IsPlaying);
        Assert.True(looping.IsPlaying);
        // 0.75 s have passed in total: the 0.5 s clip has ended, and the 0.4 s loop has wrapped
        // once, leaving 0.35 s.
        Assert.Equal(0.35f, looping.time, 2);
        // At 44100 Hz a frame of 1/60 s is 735 samples, and 45 x 735 = 33075.
        Assert.Equal(33075, AudioSystem.Mixer.FramesMixed); // 45 frames of 1/60 s
    }

    [Fact]
    public void No_device_is_reported_once_per_run()
    {
        // The recorder outlives the world, so the single warning is counted over the whole test.
        // The flag, by contrast, starts false again in the next world.
        using var log = new LogRecorder();
        using (new TestWorld())
        {
            Assert.False(AudioSystem.RunningSilent);
            AudioSystem.ReportNoDevice("InitAudioDevice failed");
            AudioSystem.ReportNoDevice("again");
            Assert.True(AudioSystem.RunningSilent);
        }
        var line = Assert.Single(log.Of(LogLevel.Warning));
        Assert.Equal("No audio device: running silent (InitAudioDevice failed).", line);
        using (new TestWorld()) Assert.False(AudioSystem.RunningSilent);
    }

    [Fact]
    public void A_new_host_starts_with_no_sources_full_volume_and_no_pause()
    {
        using (var first = new TestWorld())
        {
            // Left playing on purpose when its world is disposed; volume and pause are changed
            // too, so anything carried over would show in the second world.
            Source(Constant(0.2f, 1f), loop: true).Play();
            AudioListener.Volume = 0.3f;
            AudioListener.Paused = true;
        }
        using var second = new TestWorld();
        Assert.Equal(0, AudioSystem.Mixer.SourceCount);
        Assert.Equal(1f, AudioListener.Volume);
        Assert.False(AudioListener.Paused);
        Assert.Equal(0f, Peak(Render(0.05f)));
    }

    [Fact]
    public void Play_on_awake_waits_for_the_first_frame_so_a_scene_load_can_take_its_music_over()
    {
        using var tw = new TestWorld();
        // Different levels identify the source: 0.3 is the band, 0.1 the bell, and both together
        // would give 0.4.
        var music = Constant(0.3f, 1f);
        var chime = Constant(0.1f, 1f);
        tw.World.Scenes.Register("Level 01", _ =>
        {
            var band = new SceneObject("Band").AddComponent<AudioSource>();
            band.clip = music;
            band.loop = true;
            var bell = new SceneObject("Bell").AddComponent<AudioSource>();
            bell.clip = chime;
            bell.loop = true;
        });
        // What the music player does on every load: stop and disable the scene's looping sources.
        tw.World.Scenes.Loaded += scene =>
        {
            foreach (var root in scene.RootObjects)
                foreach (var s in root.GetComponentsInChildren<AudioSource>(includeInactive: true))
                    if (s.loop && s.clip == music) { s.Stop(); s.Enabled = false; }
            Assert.Equal(0f, Peak(Render(0.02f))); // an audio callback landing here hears nothing yet
        };

        // Loading raises Loaded before the new sources have had a frame, which gives the handler
        // its chance to stop the band. The steps that follow start what is still enabled.
        tw.World.Scenes.LoadNow("Level 01");
        tw.Step(2);

        var left = Channel(Render(0.02f), 0);
        Assert.All(left, x => Assert.Equal(0.1f, x, 5)); // the bell rings; the band never played

        var bell = SceneObject.Find("Bell")!;
        bell.SetActive(false);
        Assert.Equal(0f, Peak(Render(0.01f)));
        bell.SetActive(true); // re-enabled: plays on awake again
        Assert.Equal(0.1f, Render(0.01f)[0], 5);
    }
}
