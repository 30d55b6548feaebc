/*
 * Sets up a headless game for the music tests, with scenes whose only content is speakers and
 * sentries. The constructor registers the scenes, fills in the theme tracks and the music volume,
 * and then calls Music.Bootstrap, so the player starts with all of this in place. Tests load a
 * scene, set the sentry's state, run for some seconds and read the voices of the player.
 */
using Quillmere.Engine;
using Quillmere.Engine.Audio;
using Quillmere.Game.Audio;
using Quillmere.Game.Core;
using Quillmere.Game.Stealth;

namespace Quillmere.Game.Tests.Audio;

/// <summary>
/// A headless game with the music player and the build list's scenes made in code: the menu and the star
/// chart each place a looping track of their own, each level places one too and holds one sentry.
/// </summary>
sealed class MusicRig : IDisposable
{
    public const float Frame = HeadlessHost.DefaultFrameDelta;

    public TestGame Game { get; } = new();
    public Music Music { get; }
    /// <summary>
    /// Each track is a constant level of its own, so a rendered sample is simply that level times
    /// the voice's volume and shows which tracks are sounding.
    /// </summary>
    public AudioClip MenuTrack { get; } = AudioProbe.Constant("menu", 0.1f, 4);
    public AudioClip ChartTrack { get; } = AudioProbe.Constant("chart", 0.2f, 4);
    public AudioClip PlacedLevelTrack { get; } = AudioProbe.Constant("placed level", 0.3f, 4);
    public AudioClip ThemeLevel { get; } = AudioProbe.Constant("theme level", 0.4f, 4);
    public AudioClip ThemeHunted { get; } = AudioProbe.Constant("theme hunted", 0.05f, 4);

    public MusicRig(bool themeLevel = true, bool themeHunted = true, bool levelPlacesMusic = true)
    {
        var scenes = Game.World.Scenes;
        scenes.SetBuildList(SceneBuildList.Names());
        scenes.Register(SceneBuildList.Menu, _ => Speaker(MenuTrack));
        scenes.Register(SceneBuildList.Chart, _ => Speaker(ChartTrack));
        for (int n = 1; n <= 2; n++)
            scenes.Register(SceneBuildList.Rescue(n), _ =>
            {
                if (levelPlacesMusic) Speaker(PlacedLevelTrack);
                new SceneObject("Turret").AddComponent<Watcher>();
            });
        scenes.Register("Empty", _ => new SceneObject("Nothing"));

        // The theme belongs to the game in use, and null stands for a theme without that track,
        // which sends the player to the loop placed in the scene.
        GameTheme.I.musicLevel = themeLevel ? ThemeLevel : null;
        GameTheme.I.musicHunted = themeHunted ? ThemeHunted : null;
        SaveSystem.Data.musicVolume = 1f;
        Music.Bootstrap();
        Music = Music.Instance!;
    }

    static AudioSource Speaker(AudioClip track)
    {
        var source = new SceneObject("Speaker").AddComponent<AudioSource>();
        source.clip = track;
        source.loop = true;
        return source;
    }

    public void Load(string scene)
    {
        // The scene is changed within the call, so a test can look at the player before any frame
        // has run.
        Assert.True(Game.World.Scenes.LoadNow(scene));
    }

    public void Run(float seconds) => Game.Host.RunSeconds(seconds);

    /// <summary>
    /// Fails unless exactly one sentry exists, so it and Hunting need a loaded level.
    /// </summary>
    public static Watcher Sentry => Assert.Single(Watcher.All);

    public void Hunting(bool on) => Sentry.Current = on ? Watcher.State.Hunting : Watcher.State.Searching;

    /// <summary>
    /// Of the two voices that take turns, the one not current: b while a plays, otherwise a. The
    /// hunted layer has no part in this.
    /// </summary>
    public AudioSource Old => ReferenceEquals(Music.current, Music.a) ? Music.b : Music.a;

    public void Dispose()
    {
        Game.Dispose();
    }
}
