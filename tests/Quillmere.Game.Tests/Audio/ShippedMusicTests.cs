using Quillmere.Engine;
using Quillmere.Engine.Audio;
using Quillmere.Game.Audio;
using Quillmere.Game.Core;
using Quillmere.Game.Stealth;
using static Quillmere.Game.Tests.Audio.AudioProbe;

namespace Quillmere.Game.Tests.Audio;

/// <summary>The music files the game ships, loaded and played the way the game does.</summary>
public class ShippedMusicTests
{
    public static TheoryData<string> Tracks => new() { "level", "hunted", "menu" };

    /// <summary>The clip the game plays for a track: the theme's two, and the one the menu scene places.</summary>
    static AudioClip Shipped(TestGame game, string track)
    {
        if (track == "menu")
        {
            Assert.True(game.Boot());
            return Music.Instance!.current.clip!;
        }
        var clip = track == "level" ? GameTheme.I.musicLevel : GameTheme.I.musicHunted;
        Assert.NotNull(clip);
        return clip!;
    }

    [Theory]
    [MemberData(nameof(Tracks))]
    public void Each_track_loops_through_the_mixer_without_a_click_at_the_seam(string track)
    {
        using var game = new TestGame();
        var clip = Shipped(game, track);
        Assert.Equal(1, clip.Channels);
        Assert.Equal(AudioMixer.SampleRate, clip.SampleRate);

        // The music's own sample-to-sample steps, inside the loop.
        var s = clip.Samples;
        float inner = 0f;
        double sum = 0;
        for (int i = 0; i + 1 < s.Length; i++) inner = MathF.Max(inner, MathF.Abs(s[i + 1] - s[i]));
        foreach (float x in s) sum += x;
        Assert.InRange(sum / s.Length, -1e-3, 1e-3); // no offset to thump when the track starts or stops

        // Play it looping from a quarter second before its end, with nothing else sounding.
        var speaker = new SceneObject("Speaker").AddComponent<AudioSource>();
        speaker.playOnAwake = false;
        speaker.loop = true;
        speaker.clip = clip;
        const int Before = Rate / 4;
        speaker.time = (float)(clip.FrameCount - Before) / Rate;
        int startFrame = (int)Math.Round(speaker.time * (double)Rate);
        speaker.Play();
        if (Music.Instance is { } player)
            foreach (var voice in new[] { player.a, player.b, player.hunt }) voice.Stop();

        var heard = RenderLeft(0.5);
        int seam = clip.FrameCount - startFrame;
        Assert.InRange(seam, Before - 2, Before + 2);
        // The loop really turned: what follows the seam is the clip's beginning.
        for (int i = 0; i < 100; i++) Assert.Equal(s[i], heard[seam + i], 4);

        float atSeam = 0f, around = 0f;
        for (int i = seam - 3; i < seam + 3; i++) atSeam = MathF.Max(atSeam, MathF.Abs(heard[i + 1] - heard[i]));
        // The neighbourhood: 20 ms either side, not counting the seam itself.
        for (int i = seam - 882; i < seam + 882; i++)
            if (i < seam - 3 || i >= seam + 3) around = MathF.Max(around, MathF.Abs(heard[i + 1] - heard[i]));
        Assert.True(atSeam <= inner, $"{track}: the seam steps by {atSeam:0.0000}, more than any step inside the music ({inner:0.0000})");
        Assert.True(atSeam <= 3f * around, $"{track}: the seam steps by {atSeam:0.0000} where the music nearby moves by at most {around:0.0000}");
    }

    [Fact]
    public void The_theme_carries_a_level_track_and_a_hunted_layer_of_the_same_length()
    {
        using var game = new TestGame();
        using var log = new LogRecorder();
        var level = GameTheme.I.musicLevel;
        var hunted = GameTheme.I.musicHunted;
        Assert.NotNull(level);
        Assert.NotNull(hunted);
        Assert.Empty(log.Lines);
        // Same length: once in, the layer keeps its place against the level track loop after loop.
        Assert.Equal(level!.FrameCount, hunted!.FrameCount);
        Assert.InRange(level.Length, 12f, 40f);
    }

    [Fact]
    public void The_menu_track_is_taken_over_once_and_carries_on_through_the_star_chart_and_back()
    {
        using var game = new TestGame(scene: "GameMenu");
        Assert.True(game.Boot());
        game.Host.RunSeconds(Music.CrossfadeSeconds + 0.1f);
        var music = Music.Instance!;
        var track = AssertTakenOver(game);
        Assert.Equal("MusicMenu", track.Name);
        Assert.Same(track, music.current.clip);
        Assert.True(music.current.IsPlaying);

        Assert.True(game.World.Scenes.LoadNow(SceneBuildList.Chart));
        game.Step(2);
        Assert.Same(track, music.current.clip);
        Assert.Equal(1f, music.fade);

        // Back on the cover the scene names the same file: the very same clip, so the track goes on.
        var playing = music.current;
        Assert.True(game.World.Scenes.LoadNow(SceneBuildList.Menu));
        game.Step(2);
        Assert.Same(playing, music.current);
        Assert.Equal(1f, music.fade);
        Assert.Same(track, AssertTakenOver(game));
        Assert.True(playing.IsPlaying);
    }

    [Fact]
    public void A_scene_naming_a_missing_track_still_loads_says_so_once_and_leaves_the_music_playing()
    {
        using var game = new TestGame(ownResources: true, scene: "Start");
        const string Room = """
            { "objects": [ { "name": "Soundtrack", "components": [ { "type": "AudioSource", "fields": { "clip": "Audio/Nope", "loop": true } } ] } ] }
            """;
        game.WriteResource("Scenes/Start.json", Room.Replace("Audio/Nope", "Audio/MusicMenu"));
        game.WriteResource("Scenes/Room.json", Room);
        game.WriteResource("Scenes/Hall.json", Room.Replace("Audio/Nope", "Audio/Broken"));
        game.WriteResource("Audio/MusicMenu.wav", File.ReadAllBytes(Path.Combine(AppContext.BaseDirectory, "Resources", "Audio", "MusicMenu.wav")));
        game.WriteResource("Audio/Broken.wav", "RIFF and nothing after");
        using var log = new LogRecorder();
        Assert.True(game.Boot());
        var music = Music.Instance!;
        var before = music.current.clip;
        Assert.Equal("MusicMenu", before?.Name);

        foreach (var scene in new[] { "Room", "Hall", "Room" })
        {
            Assert.True(game.World.Scenes.LoadNow(scene), scene);
            game.Step();
            AssertTakenOver(game);
            Assert.Same(before, music.current.clip);
            Assert.True(music.current.IsPlaying);
        }
        // One word per file, not one per visit.
        Assert.Single(log.Of(LogLevel.Warning), m => m.Contains("Audio/Nope", StringComparison.Ordinal));
        Assert.Contains(log.Of(LogLevel.Warning), m => m.Contains("Broken", StringComparison.Ordinal));
    }

    /// <summary>The loaded scene's own "Soundtrack" source: stopped and disabled, so only the player sounds it.</summary>
    static AudioClip AssertTakenOver(TestGame game)
    {
        var holder = Assert.Single(game.World.AllObjects(true), o => o.Name == "Soundtrack");
        var placed = holder.GetComponent<AudioSource>()!;
        Assert.False(placed.Enabled);
        Assert.False(placed.IsPlaying);
        return placed.clip!;
    }

    [Fact]
    public void A_sentry_hunting_in_a_rescue_swells_the_hunted_layer_over_the_ducked_level_track()
    {
        using var game = new TestGame(scene: SceneBuildList.Rescue(1));
        game.World.AddSystem(new NullAudioOutput()); // sounds end and loops turn on time
        Assert.True(game.Boot());
        game.Step(2);
        var music = Music.Instance!;
        Assert.Same(GameTheme.I.musicLevel, music.current.clip);
        game.Host.RunSeconds(Music.CrossfadeSeconds);
        Assert.False(music.hunt.IsPlaying);

        // A sentry that keeps the rocket in view for two seconds.
        var sentry = Watcher.All[0];
        for (int frame = 0; frame < 120; frame++)
        {
            sentry.BeginHunt();
            game.Step();
        }
        Assert.Same(GameTheme.I.musicHunted, music.hunt.clip);
        Assert.True(music.hunt.IsPlaying);
        Assert.Equal(1f, music.huntWeight);
        float level = Music.BaseVolume(SaveSystem.Data.musicVolume, paused: false);
        Assert.Equal(level, music.hunt.volume, 3);
        Assert.Equal(level * (1f - Music.DuckDepth), music.current.volume, 3);

        // What the mixer sends out follows the hunted track far more than the level track.
        var hunted = music.hunt.clip!;
        var main = music.current.clip!;
        int huntAt = (int)Math.Round(music.hunt.time * (double)Rate), mainAt = (int)Math.Round(music.current.time * (double)Rate);
        var heard = RenderLeft(0.25);
        double withHunted = Correlation(heard, hunted, huntAt), withMain = Correlation(heard, main, mainAt);
        Assert.True(withHunted > 0.8, $"the output matches the hunted layer by only {withHunted:0.00}");
        Assert.True(withHunted > withMain, $"the level track ({withMain:0.00}) is louder than the hunted layer ({withHunted:0.00})");
    }

    /// <summary>Normalised correlation of the output with a looping clip read from a frame on.</summary>
    static double Correlation(float[] heard, AudioClip clip, int from)
    {
        double xy = 0, xx = 0, yy = 0;
        for (int i = 0; i < heard.Length; i++)
        {
            double x = heard[i], y = clip.Samples[(from + i) % clip.FrameCount];
            xy += x * y;
            xx += x * x;
            yy += y * y;
        }
        return xx > 0 && yy > 0 ? xy / Math.Sqrt(xx * yy) : 0;
    }

    [Fact]
    public void Music_at_the_default_volume_sits_under_the_game_s_main_effects()
    {
        using var game = new TestGame();
        float music = 0f;
        foreach (var clip in new[] { GameTheme.I.musicLevel!, GameTheme.I.musicHunted! })
            music = MathF.Max(music, Peak(clip.Samples));
        float played = music * Music.BaseVolume(new SaveData().musicVolume, paused: false);
        foreach (var id in new[] { SfxId.Hit, SfxId.Dash, SfxId.Pickup, SfxId.PortalOpen, SfxId.Perfect })
        {
            float effect = Peak(Sfx.Synth.Make(id).Samples) * new SaveData().sfxVolume;
            Assert.True(played < effect, $"the music peaks at {played:0.00}, above {id} ({effect:0.00})");
        }
    }
}
