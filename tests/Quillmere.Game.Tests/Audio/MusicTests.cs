/*
 * Tests the music player's choice of track, its crossfades and its volumes. Three voices are
 * involved: a and b take turns as the current track, and hunt carries the layer heard while a
 * sentry is hunting. The expected volumes come from a base of 0.6, multiplied by 0.45 when paused,
 * by 0.15 under the hunted layer and by the saved music volume. Most tests load a scene in a
 * MusicRig, run it long enough for fades to settle and then read volume, fade, huntWeight or play
 * position.
 */
using Quillmere.Engine;
using Quillmere.Engine.Audio;
using Quillmere.Game.Audio;
using Quillmere.Game.Core;
using Quillmere.Game.Stealth;
using static Quillmere.Game.Tests.Audio.AudioProbe;

namespace Quillmere.Game.Tests.Audio;

public class MusicTests
{
    [Fact]
    public void Start_up_makes_one_lasting_player_with_three_silent_looping_voices()
    {
        using var game = new TestGame();
        Assert.True(game.Boot());

        var music = Assert.IsType<Music>(Music.Instance);
        Assert.Equal("Music", music.Name);
        // The player has to sit in the persistent scene, or the first scene change would end the
        // music.
        Assert.True(music.SceneObject.Scene!.IsPersistent);
        var voices = new[] { music.a, music.b, music.hunt };
        Assert.Equal(3, voices.Distinct().Count());
        Assert.All(voices, v =>
        {
            Assert.True(v.loop);
            Assert.False(v.playOnAwake);
            Assert.True(v.ignoreListenerPause);
            Assert.Equal(0f, v.volume);
        });
        // The first voice is current from the start; the cover's own track then came in on the other one.
        Assert.Same(music.b, music.current);
        Assert.Equal("MusicMenu", music.current.clip?.Name);

        // A second call must change nothing: same instance, and still one object of that name.
        Music.Bootstrap();
        Assert.Same(music, Music.Instance);
        Assert.Single(game.World.AllObjects(true), o => o.Name == "Music");
    }

    [Fact]
    public void A_scene_placed_loop_is_taken_over_so_it_plays_once_and_other_sources_are_left_alone()
    {
        using var rig = new MusicRig();
        AudioSource placed = null!, hidden = null!, oneShot = null!;
        rig.Game.World.Scenes.Register("Placed", _ =>
        {
            var root = new SceneObject("Room");
            placed = root.AddComponent<AudioSource>();
            placed.clip = rig.MenuTrack;
            placed.loop = true;
            var child = new SceneObject("Closet");
            child.SetParent(root);
            // The inactive child makes no sound now, but its loop has to be disabled too, or it
            // would join in once something activated the object.
            child.SetActive(false);
            hidden = child.AddComponent<AudioSource>();
            hidden.clip = rig.ChartTrack;
            hidden.loop = true;
            oneShot = new SceneObject("Doorbell").AddComponent<AudioSource>();
            oneShot.clip = rig.ThemeHunted;
        });

        rig.Load("Placed");
        rig.Run(2f);

        Assert.False(placed.Enabled);
        Assert.False(placed.IsPlaying);
        Assert.False(hidden.Enabled);
        Assert.True(oneShot.Enabled);
        Assert.True(oneShot.IsPlaying); // not looping: not music, plays by itself
        // Stopped before the mix is measured, since its own constant level would be added to the
        // sample.
        oneShot.Stop();
        // Only the first placed loop is taken over, and it is heard once, at 0.6.
        Assert.Same(rig.MenuTrack, rig.Music.current.clip);
        // One voice gives 0.1 x 0.6 = 0.06. If the placed source still played beside the player's
        // voice, the sample would be higher.
        Assert.InRange(RenderLeft(0.01)[50], 0.1f * 0.6f - 1e-4f, 0.1f * 0.6f + 1e-4f);
    }

    /// <summary>
    /// The four cases multiply out as 0.6, 0.6 x 0.45 = 0.27, 0.6 x 0.15 = 0.09 and 0.6 x 0.45 x
    /// 0.15 = 0.0405.
    /// </summary>
    [Theory]
    [InlineData(false, false, 0.6)]
    [InlineData(true, false, 0.27)]
    [InlineData(false, true, 0.09)]
    [InlineData(true, true, 0.0405)]
    public void Level_track_plays_at_its_level_lowered_when_paused_and_ducked_under_the_hunted_layer(bool paused, bool hunted, double main)
    {
        using var rig = new MusicRig();
        rig.Load(SceneBuildList.Rescue(1));
        GameManager.isPaused = paused;
        if (paused) Time.TimeScale = 0f;
        rig.Hunting(hunted);
        // Three seconds outlast both the 1.2 s crossfade and the 1.5 s swell, so the volumes read
        // below are final.
        rig.Run(3f);

        var music = rig.Music;
        Assert.Same(rig.ThemeLevel, music.current.clip);
        Assert.True(music.inLevel);
        Assert.Equal((float)main, music.current.volume, 4);
        Assert.Equal(hunted, music.hunt.IsPlaying);
        // The layer is lowered by the pause but not by the ducking, which touches the main track
        // alone.
        Assert.Equal(hunted ? (paused ? 0.27f : 0.6f) : 0f, music.hunt.volume, 4);
    }

    [Fact]
    public void Hunted_layer_swells_in_over_a_second_and_a_half_of_real_time_and_out_over_three()
    {
        using var rig = new MusicRig();
        // An output is added here, as in the other test that reads a voice's play position.
        rig.Game.World.AddSystem(new NullAudioOutput());
        rig.Load(SceneBuildList.Rescue(1));
        rig.Run(1.5f);
        var music = rig.Music;
        Assert.False(music.hunt.IsPlaying);

        Time.TimeScale = 0f; // the game is frozen; the music is not
        rig.Hunting(true);
        rig.Run(0.75f);
        // Half of the 1.5 s swell gives a weight near 0.5; the small range allows for whole
        // frames.
        Assert.InRange(music.huntWeight, 0.48f, 0.52f);
        Assert.True(music.hunt.IsPlaying);
        rig.Run(0.75f);
        Assert.Equal(1f, music.huntWeight);
        Assert.Equal(0.6f, music.hunt.volume, 4);

        rig.Hunting(false);
        rig.Run(1.5f);
        // The way out takes twice as long, so here 1.5 s is the half-way point.
        Assert.InRange(music.huntWeight, 0.48f, 0.52f);
        Assert.True(music.hunt.IsPlaying);
        // 2.95 s of the three have passed: the layer is almost silent but must still be running.
        // The next tenth takes it past the end, where it stops.
        rig.Run(1.45f);
        Assert.True(music.hunt.IsPlaying);
        rig.Run(0.1f);
        Assert.Equal(0f, music.huntWeight);
        Assert.False(music.hunt.IsPlaying);
        Assert.Equal(0.6f, music.current.volume, 3);

        // Each swell starts the layer from its beginning.
        rig.Hunting(true);
        rig.Run(0.2f);
        // The layer ran for about 4.5 s before it stopped. Had it carried on from there in its
        // four-second loop, its position would now lie above this range.
        Assert.InRange(music.hunt.time, 0.1f, 0.25f);
    }

    [Fact]
    public void Crossfade_takes_one_point_two_seconds_with_both_tracks_playing()
    {
        using var rig = new MusicRig();
        rig.Load(SceneBuildList.Menu);
        rig.Run(2f);
        var music = rig.Music;
        var menuVoice = music.current;
        Assert.Equal(0.6f, menuVoice.volume, 4);

        rig.Load(SceneBuildList.Chart);
        // The swap of voices happens at the load itself, before any frame: the new track is
        // current at once, with its fade still at zero.
        Assert.NotSame(menuVoice, music.current);
        Assert.Same(rig.ChartTrack, music.current.clip);
        Assert.Equal(0f, music.fade);

        rig.Run(0.6f);
        Assert.InRange(music.fade, 0.49f, 0.51f);
        // Half-way through, both voices stand at 0.6 x 0.5 = 0.3, so the fade is linear on both
        // sides.
        Assert.InRange(music.current.volume, 0.29f, 0.31f);
        Assert.InRange(menuVoice.volume, 0.29f, 0.31f);
        Assert.True(menuVoice.IsPlaying);

        // This brings the total to 1.15 s, just before the end of the fade; the next tenth passes
        // it.
        rig.Run(0.55f);
        Assert.True(menuVoice.IsPlaying);
        rig.Run(0.1f);
        Assert.False(menuVoice.IsPlaying);
        Assert.Equal(0f, menuVoice.volume);
        Assert.Equal(0.6f, music.current.volume, 4);
    }

    [Fact]
    public void The_current_track_rises_by_at_most_one_and_a_half_per_second()
    {
        using var rig = new MusicRig();
        rig.Load(SceneBuildList.Menu);
        // Pausing before the track has risen lets it settle at 0.6 x 0.45 = 0.27, which is the
        // starting point of the climb.
        GameManager.isPaused = true;
        rig.Run(2f);
        var voice = rig.Music.current;
        Assert.Equal(0.27f, voice.volume, 4);

        GameManager.isPaused = false;
        var heard = new List<float> { voice.volume };
        for (int f = 0; f < 30; f++)
        {
            rig.Game.Step();
            heard.Add(voice.volume);
        }
        // At 60 frames per second the limit is 0.025 a frame; the small addition absorbs float
        // rounding.
        for (int i = 1; i < heard.Count; i++) Assert.True(heard[i] - heard[i - 1] <= 1.5f * MusicRig.Frame + 1e-5f);
        // 0.27 -> 0.6 at 1.5 per second: 0.22 s, 14 frames.
        Assert.True(heard[13] < 0.6f - 1e-4f);
        // Entry 0 was taken before the first step, so entry 13 is the volume after 13 frames: 0.27
        // + 13 x 0.025 = 0.595. The 14th frame would overshoot and is held at 0.6.
        Assert.Equal(0.6f, heard[14], 4);
    }

    [Fact]
    public void Next_level_with_the_same_theme_track_keeps_it_playing_without_a_restart()
    {
        using var rig = new MusicRig();
        rig.Game.World.AddSystem(new NullAudioOutput());
        rig.Load(SceneBuildList.Rescue(1));
        rig.Run(2f);
        var voice = rig.Music.current;
        float before = voice.time;
        Assert.True(before > 1.5f);

        rig.Load(SceneBuildList.Rescue(2));
        rig.Run(0.5f);

        Assert.Same(voice, rig.Music.current);
        // A full fade right after the change of level shows that no crossfade was begun; the play
        // position below shows that the track was not restarted either.
        Assert.Equal(1f, rig.Music.fade);
        Assert.InRange(voice.time, before + 0.45f, before + 0.55f);
        Assert.False(rig.Old.IsPlaying);
    }

    [Fact]
    public void The_star_chart_is_no_level_it_keeps_its_own_track_and_no_hunted_layer()
    {
        using var rig = new MusicRig();
        rig.Game.World.Scenes.Register(SceneBuildList.Chart, _ =>
        {
            var source = new SceneObject("Speaker").AddComponent<AudioSource>();
            source.clip = rig.ChartTrack;
            source.loop = true;
            // A hunting sentry is placed in the chart on purpose: AnyHunter is true there, so it
            // must be the missing level that keeps the layer silent.
            new SceneObject("Lookout").AddComponent<Watcher>().Current = Watcher.State.Hunting;
        });

        rig.Load(SceneBuildList.Chart);
        rig.Run(2f);

        var music = rig.Music;
        Assert.False(music.inLevel);
        Assert.True(Music.AnyHunter());
        Assert.Same(rig.ChartTrack, music.current.clip);
        Assert.Equal(0f, music.huntWeight);
        Assert.False(music.hunt.IsPlaying);
        Assert.Equal(0.6f, music.current.volume, 4);
    }

    [Fact]
    public void Without_theme_tracks_a_level_plays_its_placed_loop_and_never_ducks()
    {
        using var rig = new MusicRig(themeLevel: false, themeHunted: false);
        rig.Load(SceneBuildList.Rescue(1));
        rig.Hunting(true);
        rig.Run(3f);

        var music = rig.Music;
        Assert.Same(rig.PlacedLevelTrack, music.current.clip);
        Assert.Null(music.hunt.clip);
        Assert.False(music.hunt.IsPlaying);
        Assert.Equal(1f, music.huntWeight); // weighs in, but there is nothing to duck under
        // The weight is at its full value, yet the volume stays at 0.6 and does not drop to 0.09,
        // because ducking also depends on there being a hunted track.
        Assert.Equal(0.6f, music.current.volume, 4);
    }

    [Fact]
    public void A_scene_without_music_leaves_the_previous_track_playing()
    {
        // With neither a theme track nor a placed loop the level offers nothing to play. The test
        // then goes on to a scene that is no level, so both kinds are covered.
        using var rig = new MusicRig(themeLevel: false, levelPlacesMusic: false);
        rig.Load(SceneBuildList.Menu);
        rig.Run(2f);
        var voice = rig.Music.current;

        rig.Load(SceneBuildList.Rescue(1));
        rig.Run(0.5f);
        rig.Load("Empty");
        rig.Run(0.5f);

        Assert.Same(voice, rig.Music.current);
        Assert.Same(rig.MenuTrack, voice.clip);
        Assert.True(voice.IsPlaying);
        Assert.Equal(0.6f, voice.volume, 4);
    }

    [Fact]
    public void Music_volume_zero_silences_every_voice_but_keeps_them_running()
    {
        using var rig = new MusicRig();
        rig.Load(SceneBuildList.Rescue(1));
        rig.Hunting(true);
        SaveSystem.Data.musicVolume = 0f;
        rig.Run(2f);

        var music = rig.Music;
        // Silence comes from the volume alone. The voices keep running, so they can be heard again
        // without starting over.
        Assert.True(music.current.IsPlaying);
        Assert.True(music.hunt.IsPlaying);
        Assert.Equal(0f, music.current.volume);
        Assert.Equal(0f, music.hunt.volume);

        // Read every frame: turning it up again is heard at once.
        SaveSystem.Data.musicVolume = 0.5f;
        rig.Run(1f);
        // The hunted layer is at full weight, so half the music volume gives 0.6 x 0.5 = 0.3.
        Assert.Equal(0.3f, music.hunt.volume, 4);
    }

    [Fact]
    public void Leaving_a_level_while_ducked_fades_the_old_track_out_from_where_it_was()
    {
        using var rig = new MusicRig();
        rig.Load(SceneBuildList.Rescue(1));
        rig.Hunting(true);
        rig.Run(3f);
        var levelVoice = rig.Music.current;
        Assert.Equal(0.09f, levelVoice.volume, 4);

        // Leaving the level also ends the hunt, so the ducking lifts while the old track is
        // fading. An outgoing volume worked out afresh from the unducked level would jump up
        // before it fell.
        rig.Load(SceneBuildList.Menu);
        float loudest = 0f;
        // 80 frames are about 1.33 s, enough for the whole 1.2 s crossfade, and the peak is taken
        // frame by frame so that a short rise is not missed.
        for (int f = 0; f < 80; f++)
        {
            rig.Game.Step();
            loudest = MathF.Max(loudest, levelVoice.volume);
        }

        Assert.True(loudest <= 0.09f + 1e-5f, $"the outgoing track rose to {loudest}");
        Assert.False(levelVoice.IsPlaying);
    }

    [Fact]
    public void Only_sentries_still_alive_count_as_hunters()
    {
        using var rig = new MusicRig();
        rig.Load(SceneBuildList.Rescue(1));
        Assert.False(Music.AnyHunter());
        rig.Hunting(true);
        Assert.True(Music.AnyHunter());

        // AnyHunter is asked before the next step, while the list of sentries is checked only
        // after it: a destroyed sentry must stop counting at once, even if it were still listed.
        Component.Destroy(MusicRig.Sentry);
        Assert.False(Music.AnyHunter());
        rig.Game.Step();
        Assert.Empty(Watcher.All);
    }
}
