/*
 * Plays the game through its own buttons on one data folder, closes it, reads the JSON files it
 * left, then starts a second player on the same folder and compares. Values that depend on the
 * play (music, sounds, stars, salvage) are collected in locals during the first run and serve as
 * the expected values for both the files and the second run. The steps build on each other:
 * salvage has to be earned before the lamp can be bought, and the lamp has to be bought before the
 * last level can show its reach. The helpers at the end find scene objects by path.
 */
using System.Text.Json;
using Quillmere.Engine;
using Quillmere.Engine.Ads;
using Quillmere.Engine.Interface;
using Quillmere.Game.Core;
using Quillmere.Game.Interface;
using Quillmere.Game.Stealth;

namespace Quillmere.Game.Tests.Flows;

/// <summary>What a pilot sets, earns and buys is all there when the program is started again on the same data.</summary>
public class ProgramRestartFlowTests
{
    const string Settings = "Canvas/SettingsPage/Sheet/";
    const string LampRow = "Canvas/WorkshopPage/Sheet/Row0/";

    [Fact]
    public void Settings_salvage_stars_an_upgrade_and_the_unlock_survive_a_restart_of_the_program()
    {
        using var data = new FlowData();

        float music, sounds;
        int stars, salvage;
        // The braces end the first player before the files are read and the second starts, while
        // data outlives both.
        using (var game = new FlowPlayer(data, ads: "test"))
        {
            Assert.True(game.Until(() => game.Ads.Top?.Kind == AdSheetKind.Consent, 2f), "no consent sheet on a first run");
            game.Click("Decline");
            Assert.Equal("Stars 0/90    Salvage 0", game.Text("Canvas/Cover/Tally").text);

            game.Click("Pre-flight checklist");
            // SetSlider presses a pixel worked out from where the bar is now, so a sheet still
            // moving would make it miss.
            game.Seconds(0.5f); // the sheet settles
            SetSlider(game, "Music", 0.25f);
            SetSlider(game, "Sfx", 0.6f);
            // The stored values are kept for the exact comparisons later, while the ranges allow
            // for a press landing slightly off its fraction. The ranges do not overlap, so swapped
            // sliders would fail.
            music = SaveSystem.Data.musicVolume;
            sounds = SaveSystem.Data.sfxVolume;
            Assert.InRange(music, 0.1f, 0.4f);
            Assert.InRange(sounds, 0.45f, 0.75f);
            Assert.False(game.HasButton("Vibration")); // the desktop has no motor to switch
            game.Click("Left-handed controls");
            game.Click("Reduce motion");
            game.Click("All set");
            Assert.False(SceneObject.FindObjectOfType<MainMenuUI>()!.SettingsOpen);
            // Read while the first player is still running, so this shows a write on closing the
            // page and not one on leaving the program.
            using (var closed = JsonDocument.Parse(data.Read("save.json"))) // closing the page writes them
            {
                Assert.Equal(music, closed.RootElement.GetProperty("musicVolume").GetSingle());
                Assert.True(closed.RootElement.GetProperty("reduceMotion").GetBoolean());
            }

            // Rescue 1 flown until the salvage buys the first lamp; the tally adds what each results page says.
            game.Click("Begin rescue");
            game.Click("1");
            stars = salvage = 0;
            for (int flight = 1; ; flight++)
            {
                // Bounds the loop: an eleventh flight fails here instead of flying on for ever.
                Assert.True(flight <= 10, "ten clears and still short of 100 salvage");
                game.RescueAll();
                game.LeaveThroughPortal();
                // The best flight counts, not the sum: an unspotted clear gives 3 and a spotted
                // one 2, so flights of 2, 3 and 2 leave 3. Salvage, in contrast, adds up over the
                // flights.
                stars = Math.Max(stars, game.Gm.TimesSpotted == 0 ? 3 : 2);
                salvage += EarnedOnResults(game);
                if (salvage >= 100) break;
                game.Click("Fly it again");
            }
            Assert.Equal(salvage, SaveSystem.Data.stardust);
            game.Click("Back to star chart");
            Assert.Equal("Level Select", game.Scene);
            Assert.Equal(AdSheetKind.Interstitial, game.Ads.Top?.Kind);
            game.Click("Close");
            game.Click("Journal");
            Assert.Equal($"Stars {stars}/90    Salvage {salvage}", game.Text("Canvas/Cover/Tally").text);

            game.Click("Workshop");
            Assert.Equal($"Salvage: {salvage}", game.Text("Canvas/WorkshopPage/Sheet/Salvage").text);
            Assert.Equal("Lamp reach 4.5  (next 5.0)", game.Text(LampRow + "Effect").text);
            game.Click("100");
            // The button is labelled with its price, so the expected balance drops by the same
            // 100; 130 earned would leave 30. The file and the second run are compared with this
            // reduced amount.
            salvage -= 100;
            Assert.Equal($"Salvage: {salvage}", game.Text("Canvas/WorkshopPage/Sheet/Salvage").text);
            game.Click("Back to the cover");
        }

        // The files, as the next start finds them.
        using (var save = JsonDocument.Parse(data.Read("save.json")))
        {
            var s = save.RootElement;
            Assert.Equal(music, s.GetProperty("musicVolume").GetSingle());
            Assert.Equal(sounds, s.GetProperty("sfxVolume").GetSingle());
            Assert.True(s.GetProperty("leftHanded").GetBoolean());
            Assert.True(s.GetProperty("reduceMotion").GetBoolean());
            Assert.Equal(salvage, s.GetProperty("stardust").GetInt32());
            // One purchase in the first row leaves a single entry of 1, and the single star entry
            // below belongs to rescue 1, the only one flown.
            Assert.Equal(new[] { 1 }, s.GetProperty("upgrades").EnumerateArray().Select(e => e.GetInt32()));
            Assert.Equal(new[] { stars }, s.GetProperty("levelStars").EnumerateArray().Select(e => e.GetInt32()));
        }
        using (var consent = JsonDocument.Parse(data.Read("consent.json")))
            Assert.False(consent.RootElement.GetProperty("personalizedAds").GetBoolean());
        // Clearing rescue 1 unlocks rescue 2, and the repeated clears must not push the number
        // past 2.
        using (var prefs = JsonDocument.Parse(data.Read("prefs.json")))
            Assert.Equal(2, prefs.RootElement.GetProperty("levelsUnlocked").GetInt32());

        using (var again = new FlowPlayer(data, ads: "test"))
        {
            // The consent answer is kept too: no sheet, and the ads start at once, non-personalised.
            Assert.True(again.Until(() => again.Log.Lines.Any(l => l.Message == "Ads SDK initialization complete."), 2f));
            // Checked only once the ads have started, because an empty list in the first frames
            // could just mean that the sheet was not up yet.
            Assert.Empty(again.Ads.Sheets);
            // An unanswered consent is null, which this assertion rejects too, so it proves a kept
            // refusal.
            Assert.False(Consent.PersonalizedAds);
            Assert.Equal($"Stars {stars}/90    Salvage {salvage}", again.Text("Canvas/Cover/Tally").text);

            again.Click("Pre-flight checklist");
            Assert.Equal(music, Slider(Settings + "Music").Value);
            Assert.Equal(sounds, Slider(Settings + "Sfx").Value);
            Assert.True(Ticked(Settings + "LeftHanded"));
            Assert.True(Ticked(Settings + "ReduceMotion"));
            again.Click("All set");

            again.Click("Workshop");
            // The reach moved one step of 0.5, from 4.5 to 5.0, and the buy label now carries the
            // price of the next step.
            Assert.Equal("Lamp reach 5.0  (next 5.5)", again.Text(LampRow + "Effect").text);
            Assert.Equal("250", again.Text(LampRow + "Buy/Label").text);
            Assert.True(Ticked(LampRow + "Tick0"));
            again.Click("Back to the cover");

            again.Click("Begin rescue");
            Assert.Equal("next", again.Text("Canvas/ChartPage/Viewport/Route/Rescue2/Here").text);
            again.Click("2");
            Assert.Equal("Level 02", again.Scene);
            again.Step(2);
            // The new level reads what was kept: the bought lamp, and the joystick left of DASH as left-handed
            // controls have it (without them it goes to the right).
            Assert.Equal(5.0f, again.Gm.GetComponent<FogOfWar>()!.lampRadius);
            Assert.True(CentreX("UI/Joystick") < CentreX("UI/Dodge"), "the joystick is not left of DASH");
            // The && binds tighter than the ||, so this refuses any error, but a warning only if
            // it mentions "Save".
            Assert.DoesNotContain(again.Log.Lines, l => l.Level == LogLevel.Error || l.Level == LogLevel.Warning && l.Message.Contains("Save"));
        }
    }

    /// <summary>
    /// Takes the flight's salvage from the text the player sees, so the running total is checked
    /// against the save independently. Everything after the last "+" marker is parsed, so the
    /// number has to end the log: "Salvage ......... +35" gives 35, and further words after it
    /// would throw.
    /// </summary>
    static int EarnedOnResults(FlowPlayer game)
    {
        string log = game.Gm.journal!.resultsLog!.text;
        const string line = "Salvage ......... +";
        Assert.Contains(line, log);
        return int.Parse(log[(log.LastIndexOf(line, StringComparison.Ordinal) + line.Length)..], System.Globalization.CultureInfo.InvariantCulture);
    }

    /// <summary>Presses the slider's bar at a fraction of its length.</summary>
    static void SetSlider(FlowPlayer game, string row, float across)
    {
        var bar = (RectTransform)SceneObject.Find(Settings + row + "/Slider")!.Transform;
        game.Press(FlowPlayer.PixelOf(bar, across));
    }

    static Slider Slider(string path) => SceneObject.Find(path + "/Slider")!.GetComponent<Slider>()!;

    /// <summary>
    /// Accepts the tick itself, as in Row0/Tick0, or a row with a child named Tick, as in
    /// LeftHanded. Inactive objects are included so that a tick switched off is found and read as
    /// false; a path that leads nowhere also gives false.
    /// </summary>
    static bool Ticked(string path) => SceneObject.Find(path, includeInactive: true) is { } o && (o.Name.StartsWith("Tick") ? o : o.FindChild("Tick"))!.ActiveSelf;

    static float CentreX(string path) => ControlLayout.CentreX((RectTransform)SceneObject.Find(path)!.Transform);
}
