/*
 * Plays the ad placements inside a running game: rewarded, interstitial and banner, each from load
 * to close. A typical test waits for an ad, shows it, advances time, presses a button on the sheet
 * and then steps a few frames before it looks at lives, pages and log lines. Those frames matter,
 * because effects of the close are checked only after them. The network's mode, such as \"test\"
 * or \"no-fill\", decides whether a load succeeds.
 */
using Quillmere.Engine;
using Quillmere.Engine.Ads;
using Quillmere.Engine.Interface;
using Quillmere.Game.Ads;
using Quillmere.Game.Core;
using Quillmere.Game.Ship;

namespace Quillmere.Game.Tests.Ads;

public class PlacementTests
{
    [Fact]
    public void A_rewarded_ad_watched_to_the_end_on_the_game_over_page_revives_the_rocket_and_a_new_ad_loads_after_the_close()
    {
        using var ads = new AdLevel();
        ads.WaitForRewarded();
        var gm = ads.Run.Gm;
        ads.GoDark();
        Assert.True(gm.ContinueReady);

        gm.WatchAdToContinue();
        Assert.Equal(AdSheetKind.Rewarded, ads.Screen.Top!.Kind);
        Assert.False(gm.ContinueReady); // the shown ad is spent
        // The extra tenth carries the ad past its full length, so the reward is earned while the
        // sheet is still open. The next check shows that earning alone changes nothing in the
        // game.
        ads.RunSeconds(RewardedAd.WatchSeconds + 0.1f);
        Assert.True(gm.isGameOver); // nothing is granted while the ad is still up
        Assert.True(ads.Screen.Press("Close"));
        ads.Run.Step(3);

        // The rocket was out of lives, so the total equals one continue exactly. The checks below
        // cover what game over had put in the way: the page, the pause, the time scale and the
        // locked controls.
        Assert.Equal(gm.livesPerContinue, gm.Lives);
        Assert.False(gm.isGameOver);
        Assert.False(gm.GameOverMenu!.ActiveSelf);
        Assert.False(GameManager.isPaused);
        Assert.Equal(1f, Time.TimeScale);
        Assert.False(Ghost.Instance!.ControlsLocked);
        // One load at the start and one after the close.
        Assert.Equal(2, ads.Count("Loading rewarded ad."));
        ads.WaitForRewarded();
        Assert.Equal(1, ads.Count("Rewarded ad granted a reward: 3 hull"));
    }

    [Fact]
    public void A_rewarded_ad_closed_early_grants_nothing_but_still_reloads()
    {
        using var ads = new AdLevel();
        ads.WaitForRewarded();
        var gm = ads.Run.Gm;
        ads.GoDark();
        gm.WatchAdToContinue();
        // Two seconds fall short of the full watch time, so the close comes before the reward is
        // earned.
        ads.RunSeconds(2f);
        Assert.True(ads.Screen.Press("Close"));
        ads.Run.Step(3);

        Assert.Equal(0, gm.Lives);
        Assert.True(gm.isGameOver);
        Assert.True(gm.GameOverMenu!.ActiveSelf);
        Assert.Equal(0, ads.Count("Rewarded ad granted a reward: 3 hull"));
        ads.WaitForRewarded();
        // Refusing the reward must not cost the player the next offer: the reload after the close
        // makes the button ready again.
        Assert.True(gm.ContinueReady); // the page can offer it again
    }

    [Fact]
    public void The_pause_page_repair_adds_hull_without_reviving_and_the_game_stays_paused_under_the_ad()
    {
        using var ads = new AdLevel();
        ads.WaitForRewarded();
        var gm = ads.Run.Gm;
        int lives = gm.Lives;
        gm.pauseGame();
        // The repair button: show the ad, then resume.
        ads.Rewarded.ShowAd();
        // The resume comes right after the ad opens, yet the game has to be paused again two
        // frames later, or it would run on unseen under the sheet.
        gm.resumeGame();
        ads.Run.Step(2);
        Assert.True(GameManager.isPaused); // the ad took the app to the background
        // No extra tenth is needed, as the two frames stepped above already count towards the
        // watch time.
        ads.RunSeconds(RewardedAd.WatchSeconds);
        ads.Screen.Press("Close");
        ads.Run.Step(3);
        // The reward adds to the lives still left; setting them to a fixed number would fail here.
        Assert.Equal(lives + gm.livesPerContinue, gm.Lives);
        Assert.False(gm.isGameOver);
        Assert.True(gm.PauseMenu!.ActiveSelf); // back to the pause page, as after any trip away
    }

    [Fact]
    public void Without_a_fill_the_continue_never_becomes_ready_and_pressing_it_only_logs()
    {
        using var ads = new AdLevel("no-fill");
        ads.RunSeconds(5f);
        var gm = ads.Run.Gm;
        Assert.False(gm.ContinueReady);
        Assert.Contains("Rewarded ad failed to load an ad with error : No fill: the network has no ad for this request.", ads.Log.Of(LogLevel.Error));
        ads.GoDark();
        gm.WatchAdToContinue();
        // ContinueReady was already false, but the button is pressed all the same: the press must
        // end in a log line, without a sheet and without a revival.
        ads.Run.Step(2);
        Assert.Contains("Rewarded ad is not ready yet.", ads.Log.Of(LogLevel.Error));
        Assert.Empty(ads.Screen.Sheets);
        Assert.True(gm.isGameOver);
        Assert.Equal(1, ads.Count("Loading rewarded ad.")); // a failed load is not retried
    }

    [Theory]
    [InlineData("no-fill", false)]
    [InlineData("test", true)]
    public void Leaving_for_the_chart_shows_the_interstitial_if_it_can_and_the_chart_loads_either_way(string mode, bool shows)
    {
        using var ads = new AdLevel(mode, beforeStart: _ => { });
        ads.RunSeconds(3f);
        // The indicator is made in the level's own scene, so the change to the chart may destroy
        // it.
        var status = new SceneObject("Indicator");
        var interstitial = ads.Interstitial;

        interstitial.AdLoadedStatus = status;
        interstitial.ShowAd(); // the results page's way back to the chart
        // Time scale and pause flag are put back by hand before the load, so the chart starts
        // unpaused whether or not an ad was shown.
        Time.TimeScale = 1f;
        GameManager.isPaused = false;
        ads.Run.World.Scenes.Load(1);
        ads.Run.Step(3);

        Assert.Equal("Level Select", ads.Run.World.Scenes.Active.Name);
        // A destroyed indicator passes as well as a hidden one; testing IsAlive first keeps
        // ActiveSelf from being asked of a dead object.
        Assert.False(status.IsAlive && status.ActiveSelf);
        // The mode without a fill logs one refusal, the other none, and the chart is active in
        // both cases.
        Assert.Equal(shows ? 0 : 1, ads.Count("Interstitial ad is not ready yet."));
        if (!shows) return;
        // The ad belongs to the network: it stays over the chart while it loads beneath.
        Assert.Equal(AdSheetKind.Interstitial, ads.Screen.Top!.Kind);
        Assert.True(ads.Screen.Press("Close"));
        ads.Run.Step(2);
        Assert.Contains("Interstitial ad full screen content closed.", ads.Lines);
    }

    [Fact]
    public void A_shown_interstitial_is_spent_and_the_indicator_follows_the_held_ad()
    {
        // Declared ahead of the level because the callback fills it in while the AdLevel is still
        // being built.
        var indicator = (SceneObject?)null;
        using var ads = new AdLevel(beforeStart: _ =>
        {
            indicator = new SceneObject("Indicator");
            // It starts hidden, so seeing it active below proves that the loaded ad switched it
            // on.
            indicator.SetActive(false);
            SceneObject.FindObjectOfType<InterstetialAd>()!.AdLoadedStatus = indicator;
        });
        Assert.True(ads.Until(() => indicator!.ActiveSelf));
        ads.Interstitial.ShowAd();
        // Checked without a step in between: the indicator goes dark within ShowAd itself.
        Assert.False(indicator!.ActiveSelf);
        ads.Screen.Press("Close");
        // Three seconds leave time for a reload if there were one. The second ShowAd then finds
        // nothing to show, which separates this placement from the rewarded one.
        ads.RunSeconds(3f);
        ads.Interstitial.ShowAd();
        Assert.Equal(1, ads.Count("Interstitial ad is not ready yet."));
        Assert.Equal(1, ads.Count("Loading interstitial ad.")); // one per scene
        Assert.Empty(ads.Screen.Sheets);
    }

    [Fact]
    public void A_rewarded_ad_without_a_level_controller_can_be_watched_but_grants_nothing()
    {
        // This test builds its own game because it needs the menu scene, which has no level
        // controller, and adds the placement by hand.
        var game = new TestGame(scene: "GameMenu", ads: "test");
        using var _ = game;
        using var log = new LogRecorder();
        game.WriteData("consent.json", AdLevel.Accepted);
        Assert.True(game.Boot());
        var placement = new SceneObject("Ads").AddComponent<RewardsAd>();
        Assert.True(game.Host.RunUntil(() => placement.IsReady(), 5f));
        Assert.Null(placement.gm);
        placement.ShowAd();
        game.Host.RunSeconds(RewardedAd.WatchSeconds + 0.1f);
        AdNetwork.Screen.Press("Close");
        game.Step(3);
        // The network still reports the reward; with no controller to receive it, the placement
        // must let it pass without an error.
        Assert.Contains("Rewarded ad granted a reward: 3 hull", log.Of(LogLevel.Info));
        Assert.DoesNotContain(log.Lines, l => l.Level == LogLevel.Error);
    }

    [Fact]
    public void The_banner_is_a_strip_at_the_bottom_while_its_scene_lasts()
    {
        using var ads = new AdLevel(beforeStart: _ => new SceneObject("Banner").AddComponent<BannerAd>());
        // The strip appears some time after the scene starts, so the test waits for it before
        // counting exactly one.
        Assert.True(ads.Until(() => ads.Screen.VisibleBanners.Any()));
        var strip = ads.Screen.VisibleBanners.Single();
        Assert.Contains(strip.GetComponentsInChildren<Label>(), l => l.text == "Test Ad");
        ads.Run.World.Scenes.Load(1); // the chart carries no banner
        ads.Run.Step(2);
        Assert.Empty(ads.Screen.VisibleBanners);
        Assert.DoesNotContain("Destroying banner view.", ads.Lines); // the component's own end says nothing
    }
}
