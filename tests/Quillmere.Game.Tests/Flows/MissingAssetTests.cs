/*
 * Runs the game against a ResourceCopy from which each test first deletes the pieces it is about,
 * then checks the log and the objects that stand in for them. Three tests share PlayFirstRescue,
 * which boots a TestGame in process and hands back what it logged; the chart test boots its own,
 * and the last test starts the built program and reads its exit code and stderr. Deletions come
 * before the boot, so the game starts with the pieces already gone. The copy is declared before
 * the game in each in-process test, so it is disposed after it.
 */
using Quillmere.Desktop;
using Quillmere.Engine;
using Quillmere.Engine.Interface;
using Quillmere.Engine.Rendering;
using Quillmere.Game.Core;
using Quillmere.Game.Presentation;
using Quillmere.Game.Ship;
using Quillmere.Game.Tests.Desktop;

namespace Quillmere.Game.Tests.Flows;

/// <summary>
/// The game on a copy of its resources with pieces deleted: it plays on with its fallbacks and the log says
/// what is missing.
/// </summary>
public sealed class MissingAssetTests
{
    /// <summary>
    /// Save content that marks the coaching as finished, so a rescue can be started directly on a
    /// fresh data folder.
    /// </summary>
    const string Coached = "{\"onboardingDone\": true}";

    /// <summary>Plays a few seconds of the first rescue on the damaged copy; returns the game, still running, and the log.</summary>
    static (TestGame Game, LogRecorder Log) PlayFirstRescue(ResourceCopy resources)
    {
        var game = new TestGame(scene: SceneBuildList.RescueIndex(1).ToString(), resources: resources.Root);
        game.WriteData(SaveSystem.FileName, Coached);
        // Recording starts before Boot so that warnings raised while starting up are caught too.
        var log = new LogRecorder();
        Assert.True(game.Boot());
        game.Host.RunSeconds(5f);
        Assert.Equal(SceneBuildList.Rescue(1), game.World.Scenes.Active.Name);
        Assert.NotNull(Ghost.Instance);
        // A missing piece may cost a warning here but not an error; a fallback that logs at error
        // level fails every test that uses this helper.
        Assert.Empty(log.Of(LogLevel.Error));
        // Ends the recording but keeps the entries: callers query the returned log afterwards. The
        // game stays undisposed and becomes the caller's to dispose.
        log.Dispose();
        return (game, log);
    }

    [Fact]
    public void Without_the_fonts_text_uses_the_default_font_and_each_missing_font_is_named()
    {
        using var resources = new ResourceCopy();
        resources.Delete("Fonts");
        var (game, log) = PlayFirstRescue(resources);
        using var _ = game;
        // Assert.Single with an expected value wants exactly one equal entry and tolerates other
        // warnings, so a font reported twice fails just as one not reported does.
        foreach (var font in new[] { InkStyle.HandPath, InkStyle.TypePath })
            Assert.Single(log.Of(LogLevel.Warning),
                $"InkStyle: could not load font {font}; using the text renderer's default font instead.");
    }

    [Fact]
    public void Without_the_sprites_each_missing_picture_is_named_and_an_ink_ring_stands_in()
    {
        using var resources = new ResourceCopy();
        resources.Delete("Sprites");
        var (game, log) = PlayFirstRescue(resources);
        using var _ = game;
        foreach (var sprite in new[] { "Sprites/Rocket", "Sprites/Turret" })
            Assert.Single(log.Of(LogLevel.Warning), $"Image '{sprite}' not found under {resources.Root}.");
        Assert.Same(SceneFileSetup.MissingPicture, SceneFileSetup.ResolveSprite("Sprites/Rocket"));
    }

    [Fact]
    public void Without_the_ink_shader_or_the_theme_the_game_draws_plain_in_the_default_palette()
    {
        using var resources = new ResourceCopy();
        resources.Delete("Shaders");
        resources.Delete("GameTheme.json");
        // The game is held until the end of the test so the styles and theme below are read while
        // it is still running.
        using var _ = PlayFirstRescue(resources).Game;
        Assert.Same(InkStyle.Plain, InkStyle.Boil);
        Assert.Same(InkStyle.Plain, InkStyle.Still);
        Assert.Same(InkStyle.Plain, InkStyle.Hero);
        Assert.Equal(new GameTheme().ink, GameTheme.I.ink);
    }

    [Fact]
    public void A_rescue_whose_scene_file_is_missing_is_refused_from_the_chart_which_stays_open()
    {
        using var resources = new ResourceCopy();
        resources.Delete($"Scenes/{SceneBuildList.Rescue(1)}.json");
        // Scene 1 is the chart; rescues follow it, so rescue 1 has index 2 and rescue 2 has index
        // 3.
        using var game = new TestGame(scene: "1", resources: resources.Root);
        using var log = new LogRecorder();
        Assert.True(game.Boot());
        game.Step(10);
        var chart = game.World.Scenes.Active;
        SceneObject.Find("Canvas/ChartPage/Viewport/Route/Rescue1")!.GetComponent<Button>()!.onClick.Invoke();
        game.Step(10);

        // The same scene object, not merely the same name, shows that the refused load neither
        // replaced nor reloaded the chart.
        Assert.Same(chart, game.World.Scenes.Active);
        Assert.Single(log.Of(LogLevel.Error),
            $"Scene 'Level 01' not loaded: Scenes/Level 01.json: file not found under {resources.Root}");
    }

    [Fact]
    public void The_program_on_a_stripped_resources_folder_plays_on_and_names_what_is_missing()
    {
        using var resources = new ResourceCopy();
        // Level 01 is left in place, so one stripped folder serves both runs below: index 2 still
        // plays, index 3 has no file.
        foreach (var piece in new[] { "Fonts", "Shaders", "Sprites", "GameTheme.json", "Scenes/Level 02.json" }) resources.Delete(piece);
        string data = BuiltProgram.TempDir();
        File.WriteAllText(Path.Combine(data, SaveSystem.FileName), Coached);
        // The child process is pointed at the damaged copy through this environment variable, as
        // it shares no state with the test.
        var env = new Dictionary<string, string?> { [Quillmere.Engine.Resources.RootVariable] = resources.Root };
        try
        {
            var played = BuiltProgram.Run(new[] { "--headless", "--frames", "300", "--data-dir", data, "--scene", "2" }, env);
            Assert.True(played.ExitCode == ExitCodes.Ok, played.Stderr);
            Assert.Contains($"InkStyle: could not load font {InkStyle.HandPath}", played.Stderr);
            Assert.Contains($"Image 'Sprites/Rocket' not found under {resources.Root}.", played.Stderr);
            Assert.DoesNotContain("[error]", played.Stderr);

            // The second rescue's file is gone: asked for at start, it is said and refused, not crashed on.
            var refused = BuiltProgram.Run(new[] { "--headless", "--frames", "30", "--data-dir", data, "--scene", "3" }, env);
            Assert.Equal(ExitCodes.Usage, refused.ExitCode);
            Assert.Contains("Scene 'Level 02' not loaded: Scenes/Level 02.json: file not found", refused.Stderr);
            Assert.Contains("--scene: '3' could not be loaded", refused.Stderr);
        }
        finally { Directory.Delete(data, true); }
    }
}
