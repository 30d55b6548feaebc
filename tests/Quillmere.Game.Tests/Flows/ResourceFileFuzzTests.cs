/*
 * Runs mutated copies of a theme and of a rescue scene through the loaders, first each on its own
 * and then in a whole booted game. Cases do not stop at the first problem: Fail collects them and
 * AssertNoFailures ends the test with the total. A case may also come out still readable, so each
 * test judges by what the loader did, either refusing the file properly or using it without
 * logging errors. The damage is written into a temporary resource copy, which Dispose removes.
 */
using System.Text;
using Quillmere.Engine;
using Quillmere.Game.Core;
using Xunit.Abstractions;

namespace Quillmere.Game.Tests.Flows;

/// <summary>
/// Damaged theme and scene files through the game's own loaders: never an exception, a message naming the
/// file, and the default theme or the scene that was already running.
/// </summary>
public sealed class ResourceFileFuzzTests(ITestOutputHelper output) : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test, so neither the damaged copy nor the
    /// failure list carries over from one test to another.
    /// </summary>
    readonly ResourceCopy resources = new();
    readonly List<string> failures = new();

    public void Dispose() => resources.Dispose();

    void Fail(Mutations.Case c, string problem) => failures.Add($"{c}: {problem}");

    /// <summary>
    /// The message gives the full count but lists ten cases at most, to stay readable when a loader
    /// breaks on hundreds.
    /// </summary>
    void AssertNoFailures(string what) =>
        Assert.True(failures.Count == 0, $"{failures.Count} {what} cases failed:\n" + string.Join("\n", failures.Take(10)));

    /// <summary>A theme that fills its slots, so damage reaches the paths as well as the palette.</summary>
    const string RichTheme = """
        {
          "font": "Fonts/PatrickHand-Regular",
          "ghost": "Sprites/Rocket",
          "heart": "Sprites/Bullet",
          "ink": [0.1, 0.08, 0.08, 1],
          "paper": [0.95, 0.93, 0.86, 1],
          "accent": [0.93, 0.58, 0.18, 1],
          "danger": [0.1, 0.08, 0.08],
          "dash": null,
          "musicLevel": null
        }
        """;

    [Fact]
    public void Damaged_theme_assets_give_the_default_theme_with_one_warning_naming_the_file()
    {
        string themeFile = resources.PathOf("GameTheme.json");
        var defaults = new GameTheme();
        foreach (var c in Mutations.Of(Encoding.UTF8.GetBytes(RichTheme), 5201, 300))
        {
            // The theme is kept once loaded, so each case needs a new world; without it the later
            // cases would be handed the first theme again. The file has to be written before
            // GameTheme.I is first read.
            resources.Fresh();
            File.WriteAllBytes(themeFile, c.Bytes);
            using var log = new LogRecorder();
            try
            {
                var theme = GameTheme.I;
                var warnings = log.Of(LogLevel.Warning).ToList();
                var malformed = warnings.Where(w => w.Contains("is malformed, using the default theme", StringComparison.Ordinal)).ToList();
                // Without this warning the damage left a readable theme, whose colours may rightly
                // differ from the defaults, so only the checks after this block apply.
                if (malformed.Count > 0)
                {
                    if (warnings.Count != 1 || !malformed[0].Contains(themeFile, StringComparison.Ordinal))
                        Fail(c, "warnings: " + string.Join(" | ", warnings));
                    // Comparing several slots catches a half-read theme: RichTheme names a sprite
                    // for ghost, so anything but null there came from the damaged file.
                    if (theme.ink != defaults.ink || theme.paper != defaults.paper || theme.accent != defaults.accent || theme.ghost != null)
                        Fail(c, "a malformed asset did not give the default theme");
                }
                if (theme.font == null) Fail(c, "the theme has no font");
                if (!ReferenceEquals(theme, GameTheme.I)) Fail(c, "the theme was made twice");
                if (log.Of(LogLevel.Error).Any()) Fail(c, "errors: " + string.Join(" | ", log.Of(LogLevel.Error)));
            }
            catch (Exception e)
            {
                Fail(c, "threw " + e);
            }
        }
        AssertNoFailures("theme");
    }

    [Fact]
    public void Damaged_scene_files_are_refused_naming_the_file_and_the_running_scene_stays()
    {
        const string scene = "Level 01";
        string file = resources.PathOf($"Scenes/{scene}.json");
        // Read before any case overwrites the file, as these bytes are both the source of the
        // mutations and the way back to a sound scene.
        byte[] original = File.ReadAllBytes(file);
        // One host serves all the cases, because a refusal is judged by whether the scene already
        // running survives it.
        using var host = new HeadlessHost(new HostOptions
        {
            Headless = true, DataDir = Path.Combine(resources.Root, "data"), ResourcesDir = resources.Root, Seed = 1, Scene = scene, Ads = "off",
        });
        Assert.True(host.Boot(typeof(SaveSystem).Assembly));
        var scenes = host.World.Scenes;
        int refused = 0, played = 0;
        foreach (var c in Mutations.Of(original, 5202, 300))
        {
            File.WriteAllBytes(file, c.Bytes);
            var before = scenes.Active;
            using var log = new LogRecorder();
            try
            {
                scenes.Load(scene);
                host.Step(1);
                var errors = log.Of(LogLevel.Error).ToList();
                // The scene name is the same in each case and tells nothing, so a refusal is
                // recognised by the active scene being the one from before the load.
                if (scenes.Active == before)
                {
                    refused++;
                    if (errors.Count != 1 || !errors[0].Contains($"Scenes/{scene}.json", StringComparison.Ordinal))
                        Fail(c, "a refused scene said: " + string.Join(" | ", errors));
                    if (before.RootObjects.Count == 0) Fail(c, "the running scene was emptied");
                }
                else
                {
                    // Damage that still reads as a scene must play like one.
                    played++;
                    host.Step(30);
                    // The recorder was started before the load, so errors from loading count here
                    // as well as those from the 30 frames of play.
                    if (log.Of(LogLevel.Error).Any()) Fail(c, "a loaded scene logged errors: " + string.Join(" | ", log.Of(LogLevel.Error)));
                }
            }
            catch (Exception e)
            {
                Fail(c, "threw " + e);
                // Start the next case from a sound scene.
                File.WriteAllBytes(file, original);
                scenes.Load(scene);
                // The failure is already recorded, so an exception left over from the broken case
                // is swallowed here to let the remaining cases run.
                try { host.Step(1); } catch (Exception) { }
            }
        }
        // The split is only reported, not asserted.
        output.WriteLine($"{refused} refused, {played} loaded and played");
        AssertNoFailures("scene");
    }

    [Fact]
    public void The_whole_game_boots_over_a_few_damaged_themes_and_rescue_files()
    {
        string themeFile = resources.PathOf("GameTheme.json");
        // Each case costs a whole boot and two seconds of play, so only those whose index divides
        // by 25 are taken, such as 25 and 50.
        foreach (var c in Mutations.Of(Encoding.UTF8.GetBytes(RichTheme), 5201, 300).Where(c => c.Index % 25 == 0))
        {
            File.WriteAllBytes(themeFile, c.Bytes);
            Boot(c, SceneBuildList.Menu, mayRefuse: false);
        }
        // Puts the undamaged theme back, so that a failure below can only come from the scene
        // file.
        File.WriteAllText(themeFile, RichTheme);

        string rescue = SceneBuildList.Rescue(1);
        string sceneFile = resources.PathOf($"Scenes/{rescue}.json");
        // The file is read once, before the loop first writes to it, so each case damages the
        // shipped bytes and not the previous case's leftovers.
        foreach (var c in Mutations.Of(File.ReadAllBytes(sceneFile), 5202, 300).Where(c => c.Index % 25 == 0))
        {
            File.WriteAllBytes(sceneFile, c.Bytes);
            // A damaged first scene may stop the boot, since there is no earlier scene to stay in;
            // a damaged theme may not, as it has a default.
            Boot(c, rescue, mayRefuse: true);
        }
        AssertNoFailures("boot");
    }

    /// <summary>Boots on the scene and plays two seconds; a refused first scene must say which file is to blame.</summary>
    void Boot(Mutations.Case c, string scene, bool mayRefuse)
    {
        try
        {
            using var game = new TestGame(scene: scene, resources: resources.Root);
            game.WriteData(SaveSystem.FileName, "{\"onboardingDone\": true}");
            using var log = new LogRecorder();
            if (!game.Boot())
            {
                var errors = log.Of(LogLevel.Error).ToList();
                // A refusal passes only when it is allowed and logs exactly one error naming the
                // scene file; silence fails too.
                if (!mayRefuse || errors.Count != 1 || !errors[0].Contains($"Scenes/{scene}.json", StringComparison.Ordinal))
                    Fail(c, $"{scene} refused: " + string.Join(" | ", errors));
                return;
            }
            game.Step(120);
            // Catches a game that has moved to another scene without logging an error.
            if (game.World.Scenes.Active.Name != scene) Fail(c, $"{game.World.Scenes.Active.Name} is showing, not {scene}");
            if (log.Of(LogLevel.Error).Any()) Fail(c, "errors: " + string.Join(" | ", log.Of(LogLevel.Error)));
        }
        catch (Exception e)
        {
            Fail(c, "threw " + e);
        }
    }
}
