using System.Text.Json;
using Quillmere.Engine;
using Quillmere.Engine.Ads;
using Quillmere.Engine.Controls;
using Quillmere.Engine.Interface;
using Quillmere.Game.Core;
using Quillmere.Game.Interface;

namespace Quillmere.Game.Tests.Flows;

/// <summary>A first run: consent, the cover, the chart, the coached first rescue, the next one, and the chart again.</summary>
public class FreshInstallFlowTests
{
    const string Route = "Canvas/ChartPage/Viewport/Route/";

    [Fact]
    public void A_first_run_flies_rescue_one_coached_then_rescue_two_and_comes_back_to_the_chart_through_the_interstitial()
    {
        using var data = new FlowData();
        using var game = new FlowPlayer(data, ads: "test");

        // The consent sheet covers the cover on a first run; nothing under it takes a press.
        Assert.Equal("GameMenu", game.Scene);
        Assert.True(game.Until(() => game.Ads.Top?.Kind == AdSheetKind.Consent, 2f), "no consent sheet on a first run");
        game.Click("Workshop");
        Assert.False(SceneObject.FindObjectOfType<MainMenuUI>()!.WorkshopOpen);
        Assert.Equal(AdSheetKind.Consent, game.Ads.Top?.Kind);
        game.Click("Accept");
        Assert.Empty(game.Ads.Sheets);
        Assert.Equal("Stars 0/90    Salvage 0", game.Text("Canvas/Cover/Tally").text);

        game.Click("Begin rescue");
        Assert.Equal("Level Select", game.Scene);
        Assert.Equal("next", game.Text(Route + "Rescue1/Here").text);
        Assert.False(game.HasButton("2")); // locked waypoints do not react
        game.Click("1");
        Assert.Equal("Level 01", game.Scene);

        FlyCoachedFirstRescue(game);

        // The results page of a first clear with every astronaut aboard.
        var gm = game.Gm;
        int stars = gm.TimesSpotted == 0 ? 3 : 2;
        int earned = stars * 10 + gm.PerfectDodges * 2 + 15;
        game.Seconds(1.5f); // the stamps land on real time
        var sheet = SceneObject.Find("UI/NextLevelPanel/JournalPage/Sheet")!;
        Assert.Contains(sheet.GetComponentsInChildren<Label>(), l => l.text == "Rescue log");
        Assert.Equal(stars, gm.journal!.stamps.Count(s => s!.color == UIKit.Ink));
        string log = gm.journal.resultsLog!.text;
        Assert.StartsWith($"Entry #01\nRecovered ....... {gm.TotalAstros} of {gm.TotalAstros}\n", log);
        Assert.EndsWith("Salvage ......... +" + earned, log);
        Assert.Equal(stars == 3 ? "A perfect rescue." : "Next star: get out without being seen", gm.journal.resultsHint!.text);
        Assert.True(game.HasButton("Fly it again"));

        // What the clear wrote: the record, the coaching done, the next rescue unlocked.
        using (var save = JsonDocument.Parse(data.Read("save.json")))
        {
            var s = save.RootElement;
            Assert.Equal(new[] { stars }, s.GetProperty("levelStars").EnumerateArray().Select(e => e.GetInt32()));
            Assert.Equal(earned, s.GetProperty("stardust").GetInt32());
            Assert.True(s.GetProperty("onboardingDone").GetBoolean());
        }
        Assert.Equal(2, UnlockedInPrefs(data));

        // "Next rescue" goes straight on: no interstitial, no coaching.
        game.Click("Next rescue");
        Assert.Equal("Level 02", game.Scene);
        Assert.Empty(game.Ads.Sheets);
        Assert.Equal(2, game.Gm.CurrentLvL);
        Assert.False(GameManager.isPaused);
        Assert.Equal(1f, Time.TimeScale);
        Assert.Null(game.Gm.GetComponent<Quillmere.Game.Interface.Onboarding>());

        game.RescueAll();
        game.LeaveThroughPortal();
        int secondStars = game.Gm.TimesSpotted == 0 ? 3 : 2;
        int secondEarned = secondStars * 10 + game.Gm.PerfectDodges * 2 + 15;
        Assert.True(game.Until(() => game.Gm.journal!.resultsLog!.text.StartsWith("Entry #02"), 1f));
        Assert.Equal(3, UnlockedInPrefs(data));

        // "Back to star chart" from the results page shows the interstitial over the chart loading beneath.
        Assert.True(game.Until(() => SceneObject.FindObjectOfType<Quillmere.Game.Ads.InterstetialAd>()!._interstitialAd != null, 3f),
            "no interstitial loaded in the rescue");
        game.Click("Back to star chart");
        Assert.Equal("Level Select", game.Scene);
        Assert.Equal(AdSheetKind.Interstitial, game.Ads.Top?.Kind);
        game.Click("Close");
        Assert.Empty(game.Ads.Sheets);

        // The chart now leads on to rescue 3, with the two flown rescues stamped.
        Assert.Equal("next", game.Text(Route + "Rescue3/Here").text);
        Assert.Null(SceneObject.Find(Route + "Rescue2/Here"));
        Assert.True(game.HasButton("3"));
        Assert.False(game.HasButton("4"));
        Assert.Equal(stars, InkedStamps(1));
        Assert.Equal(secondStars, InkedStamps(2));
        Assert.Equal($"Stars {stars + secondStars}/90    Salvage {earned + secondEarned}", game.Text("Canvas/ChartPage/Totals").text);

        Assert.Single(game.Log.Lines, l => l.Message == "Showing interstitial ad.");
        Assert.DoesNotContain(game.Log.Lines, l => l.Level == LogLevel.Error);
    }

    /// <summary>Rescue 1 on a fresh save, following the coaching card step by step.</summary>
    static void FlyCoachedFirstRescue(FlowPlayer game)
    {
        var gm = game.Gm;
        string Card() => SceneObject.Find("UI/Onboarding/Text")?.GetComponent<Label>()?.text ?? "(no card)";

        game.Step();
        Assert.Equal("Drag the joystick to move", Card());
        var firstAstro = SceneObject.FindObjectsOfType<Astro>()
            .OrderBy(a => (a.Transform.Position2 - game.Ship.Transform.Position2).LengthSquared()).First();
        Assert.True(game.Steer(() => firstAstro.Transform.Position2, () => game.Ship.DistanceMoved > 2.6f, 3f));
        game.Step();
        // Flown by the pad's stick, the card names the pad's button.
        Assert.Equal("Press A to DASH through danger.\nYou're invincible while dashing!", Card());

        game.Key(Key.Space);
        Assert.True(game.Until(() => !Card().Contains("DASH"), 1f));
        Assert.Equal("Keep out of the searchlights.\nIf one spots you, it hunts you!", Card());

        // The searchlight step holds a little over five seconds of game time.
        game.Seconds(4.5f);
        Assert.Equal("Keep out of the searchlights.\nIf one spots you, it hunts you!", Card());
        Assert.True(game.Until(() => Card().StartsWith("Rescue all the astronauts"), 1.5f));
        Assert.Equal($"Rescue all the astronauts  ({gm.AstroCount}/{gm.TotalAstros})", Card());

        game.RescueAll();
        game.Step();
        Assert.Equal("Fly into the portal!", Card());
        game.LeaveThroughPortal();
        Assert.Null(SceneObject.Find("UI/Onboarding"));
    }

    static int UnlockedInPrefs(FlowData data)
    {
        using var prefs = JsonDocument.Parse(data.Read("prefs.json"));
        return prefs.RootElement.GetProperty("levelsUnlocked").GetInt32();
    }

    static int InkedStamps(int level) =>
        SceneObject.Find(Route + "Rescue" + level)!.GetComponentsInChildren<Image>()
            .Count(i => i.Name == "Stamp" && i.color == UIKit.Ink);
}
