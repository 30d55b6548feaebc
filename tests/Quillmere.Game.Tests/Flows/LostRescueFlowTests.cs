using System.Numerics;
using Quillmere.Engine;
using Quillmere.Engine.Ads;
using Quillmere.Engine.Interface;
using Quillmere.Game.Core;

namespace Quillmere.Game.Tests.Flows;

/// <summary>A rescue lost three times: bought back with the rewarded ad, started over, and left for the chart.</summary>
public class LostRescueFlowTests
{
    const string Continue = "Keep flying +3 hull (ad)";

    [Fact]
    public void A_lost_rescue_flies_on_after_the_rewarded_ad_starts_over_fresh_and_leaves_for_the_chart_without_an_interstitial()
    {
        using var data = new FlowData();
        using var game = new FlowPlayer(data, ads: "test");
        Assert.True(game.Until(() => game.Ads.Top?.Kind == AdSheetKind.Consent, 2f));
        game.Click("Accept");
        game.Click("Begin rescue");
        game.Click("1");
        Assert.Equal("Level 01", game.Scene);

        var gm = game.Gm;
        var firstAstro = SceneObject.FindObjectsOfType<Astro>().OrderBy(a => a.Transform.Position2.Y).First().SceneObject;
        game.Reach(firstAstro, () => !firstAstro.ActiveInHierarchy);
        Assert.Equal(1, gm.AstroCount);

        // Hull gone: time slows while the rocket goes dark, then the page opens over a frozen level.
        game.TakeHitsUntilDark();
        game.Step();
        Assert.Equal(GameManager.DeathSlowMotion, Time.TimeScale);
        Assert.True(game.Ship.ControlsLocked);
        Assert.True(game.Until(() => gm.GameOverMenu!.ActiveSelf, 1f), "no game-over page");
        game.Step(2);
        Assert.Equal(0f, Time.TimeScale);
        var page = gm.GameOverMenu!;
        Assert.Contains(page.GetComponentsInChildren<Label>(), l => l.text == "Signal lost.");
        Assert.Equal($"The rocket went dark during rescue #01.\n1 of {gm.TotalAstros} astronauts aboard.", gm.journal!.overLine!.text);
        Assert.True(game.Until(() => game.Button(Continue).interactable, 3f), "the continue never became ready");

        // The continue plays the rewarded ad; it pays out only once its five seconds have run.
        game.Click(Continue);
        var ad = game.Ads.Top;
        Assert.Equal(AdSheetKind.Rewarded, ad?.Kind);
        Assert.Contains("Reward in 5 s", ad!.Text);
        Assert.True(game.HasButton("Skip"));
        game.Seconds(RewardedAd.WatchSeconds - 0.5f);
        Assert.True(gm.isGameOver);
        Assert.Contains("Reward in 1 s", ad.Text);
        game.Seconds(0.6f);
        // The sheet names what the continue pays.
        Assert.Contains($"Reward earned: {gm.livesPerContinue} hull", ad.Text);
        game.Click("Close");
        game.Step(2);

        Assert.Empty(game.Ads.Sheets);
        Assert.False(gm.isGameOver);
        Assert.False(page.ActiveSelf);
        Assert.False(GameManager.isPaused);
        Assert.Equal(1f, Time.TimeScale);
        Assert.Equal(3, gm.Lives);
        Assert.Equal(": 3", game.Text("UI/Lives").text);
        Assert.Equal(1, gm.AstroCount); // the continue keeps the rescue as it was
        Assert.False(game.Ship.ControlsLocked);
        var before = game.Ship.Transform.Position2;
        game.Steer(() => before + new Vector2(0f, -10f), () => false, 0.5f);
        Assert.True(Vector2.Distance(before, game.Ship.Transform.Position2) > 0.5f, "the revived rocket does not fly");

        // A second loss, started over: the same rescue from the beginning, with a fresh controller.
        game.TakeHitsUntilDark();
        Assert.True(game.Until(() => gm.GameOverMenu!.ActiveSelf, 2f), "no second game-over page");
        game.Step(2);
        Assert.True(game.Until(() => game.Button(Continue).interactable, 3f), "no new rewarded ad after the first was watched");
        game.Click("Start this rescue over");
        Assert.Equal("Level 01", game.Scene);
        game.Step();
        var fresh = game.Gm;
        Assert.NotSame(gm, fresh);
        Assert.Equal(3, fresh.Lives);
        Assert.Equal(0, fresh.AstroCount);
        Assert.Equal(fresh.TotalAstros, SceneObject.FindObjectsOfType<Astro>().Count);
        Assert.False(fresh.isGameOver);
        Assert.False(fresh.GameOverMenu!.ActiveSelf);
        Assert.False(GameManager.isPaused);
        Assert.Equal(1f, Time.TimeScale);
        Assert.False(game.Ship.ControlsLocked);
        // Not finished, so the coaching starts over from its first step.
        Assert.Equal("Drag the joystick to move", game.Text("UI/Onboarding/Text").text);
        Assert.False(SaveSystem.Data.onboardingDone);

        // A third loss left for the chart: the game-over page's way back shows no interstitial.
        game.TakeHitsUntilDark();
        Assert.True(game.Until(() => fresh.GameOverMenu!.ActiveSelf, 2f), "no third game-over page");
        game.Step(2);
        Assert.True(game.Until(() => SceneObject.FindObjectOfType<Quillmere.Game.Ads.InterstetialAd>()!._interstitialAd != null, 3f));
        game.Click("Back to star chart");
        Assert.Equal("Level Select", game.Scene);
        Assert.Empty(game.Ads.Sheets);
        Assert.Equal(1f, Time.TimeScale);
        Assert.False(GameManager.isPaused);
        Assert.DoesNotContain(game.Log.Lines, l => l.Level == LogLevel.Error);
    }
}
