/*
 * Drives banner, rewarded and interstitial ads through a running level and compares what they log
 * with exact texts. AdLevel starts the level with the log already recording, and the tests then
 * press buttons on the ad sheets and step frames so that callbacks can arrive. The long walk
 * gathers all its lines first and checks them at the end for presence and level, not for order or
 * number. Its steps depend on each other, since an ad must be loaded before it is shown and closed
 * before another can open.
 */
using Quillmere.Engine;
using Quillmere.Engine.Ads;
using Quillmere.Game.Ads;

namespace Quillmere.Game.Tests.Ads;

/// <summary>Every line the placements and the manager write, word for word, from one walk through all of them.</summary>
public class AdLogLineTests
{
    /// <summary>
    /// Asserts that the button was there, so a walk that has gone off course stops here and not at
    /// a missing log line much later. The two steps let the click's callbacks run.
    /// </summary>
    static void Click(AdLevel ads, string button)
    {
        Assert.True(ads.Screen.Press(button), $"no '{button}' on the top sheet");
        ads.Run.Step(2);
    }

    [Fact]
    public void Every_line_of_a_walk_through_every_placement_appears_word_for_word()
    {
        BannerAd banner = null!;
        // The banner is created before the level starts, so its creation and loading lines are
        // recorded as well. The callback runs inside the constructor, which is why the variable is
        // set by the time it is first used.
        using var ads = new AdLevel(beforeStart: _ => banner = new SceneObject("Banner").AddComponent<BannerAd>());
        ads.WaitForRewarded();
        // The banner must be on screen before it can be pressed, and the interstitial must be
        // loaded for its later refusal to come from the open rewarded ad and not from being
        // unready.
        Assert.True(ads.Until(() => ads.Screen.VisibleBanners.Any() && ads.Interstitial._interstitialAd != null));
        ads.Run.Step(2);

        // Banner: press it, come back, hide, show, log, destroy.
        ads.Screen.VisibleBanners.Single().GetComponent<Quillmere.Engine.Interface.Button>()!.onClick.Invoke();
        ads.Run.Step(2);
        Click(ads, "Close");
        banner.HideAd();
        banner.ShowAd();
        banner.LogResponseInfo();
        banner.DestroyAd();

        // Rewarded: clicked, the interstitial cannot open over it, watched, closed.
        var rewarded = ads.Rewarded;
        rewarded.LogResponseInfo();
        rewarded.ShowAd();
        ads.Run.Step(2);
        Click(ads, "Creative");
        ads.Interstitial.LogResponseInfo();
        // The rewarded ad is still open, so this attempt yields the failed-to-open error checked
        // below.
        ads.Interstitial.ShowAd();
        ads.Run.Step(2);
        // The full watch time has to pass before Close for the reward line to be logged.
        ads.RunSeconds(RewardedAd.WatchSeconds);
        Click(ads, "Close");
        ads.WaitForRewarded();

        // Interstitial: a fresh load shown over nothing, then a rewarded cannot open over it.
        ads.Interstitial.LoadAd();
        Assert.True(ads.Until(() => ads.Interstitial._interstitialAd?.CanShowAd() == true));
        ads.Interstitial.ShowAd();
        ads.Run.Step(2);
        Click(ads, "Creative");
        // The same clash the other way round: the rewarded ad is refused while the interstitial is
        // open.
        rewarded.ShowAd();
        ads.Run.Step(2);
        Click(ads, "Close");
        // The interstitial was shown and closed and no new load was requested, so this call
        // produces its "not ready yet" error.
        ads.Interstitial.ShowAd();
        ads.Interstitial.DestroyAd();
        rewarded.LoadAd();
        // Waiting here gives DestroyAd a loaded ad to destroy; the ShowAd after it then finds none
        // and logs the rewarded "not ready yet" error.
        ads.WaitForRewarded();
        rewarded.DestroyAd();
        rewarded.ShowAd();

        // Loads that answer with neither ad nor error.
        ads.Interstitial.OnAdLoaded(null, null);
        rewarded.OnAdLoaded(null, null);
        ads.Run.Step(2);

        var info = ads.Log.Of(LogLevel.Info).ToList();
        var errors = ads.Log.Of(LogLevel.Error).ToList();
        // Entries must match as a whole, so a changed space or full stop fails. Amounts and
        // adapter names come from constants and follow them when those change.
        foreach (var line in new[]
        {
            "Gathering ads consent.", "Ads consent updated: Obtained", "Initializing the ads SDK.",
            "Adapter " + AdNetwork.TestAdapter + " is Ready", "Adapter " + AdNetwork.HouseAdapter + " is NotReady",
            "Ads SDK initialization complete.",
            "Creating banner view.", "Banner view created.", "Loading banner ad.",
            "Banner view recorded an impression.", $"Banner view paid {BannerView.PaidMicros} USD.",
            "Banner view was clicked.", "Banner view full screen content opened.", "Banner view full screen content closed.",
            "Hiding banner view.", "Showing banner view.", "Destroying banner view.",
            "Loading rewarded ad.", "Showing rewarded ad.", "Rewarded ad full screen content opened.",
            "Rewarded ad recorded an impression.", $"Rewarded ad paid {RewardedAd.Micros} USD.", "Rewarded ad was clicked.",
            "Rewarded ad granted a reward: 3 hull", "Rewarded ad full screen content closed.", "Destroying rewarded ad.",
            "Loading interstitial ad.", "Showing interstitial ad.", "Interstitial ad full screen content opened.",
            "Interstitial ad recorded an impression.", $"Interstitial ad paid {InterstitialAd.Micros} USD.",
            "Interstitial ad was clicked.", "Interstitial ad full screen content closed.", "Destroying interstitial ad.",
        })
            Assert.Contains(line, info);
        // Response ids vary, so only the start of the line is compared. The last prefix must open
        // the line, so the "loaded with response" lines, which hold the same text further in,
        // cannot satisfy it.
        foreach (var prefix in new[]
        {
            "Banner view loaded an ad with response : { ResponseId: stand-in-",
            "Rewarded ad loaded with response : { ResponseId: stand-in-",
            "Interstitial ad loaded with response : { ResponseId: stand-in-",
            "{ ResponseId: stand-in-", // the response info logged on request
        })
            Assert.Contains(info, l => l.StartsWith(prefix));
        foreach (var line in new[]
        {
            "Interstitial ad failed to open full screen content with error : Another ad is showing full screen.",
            "Rewarded ad failed to open full screen content with error : Another ad is showing full screen.",
            "Interstitial ad is not ready yet.", "Rewarded ad is not ready yet.",
            "Unexpected error: Interstitial load event fired with null ad and null error.",
            "Unexpected error: Rewarded load event fired with null ad and null error.",
        })
            Assert.Contains(line, errors);
    }

    [Fact]
    public void Failures_of_consent_and_of_loads_are_logged_as_errors_word_for_word()
    {
        using var ads = new AdLevel("no-fill", beforeStart: _ => new SceneObject("Banner").AddComponent<BannerAd>());
        // Three seconds give all three loads time to be answered. Consent is already stored in
        // this setup, so no sheet has to be pressed first.
        ads.RunSeconds(3f);
        var errors = ads.Log.Of(LogLevel.Error).ToList();
        const string NoFill = "No fill: the network has no ad for this request.";
        Assert.Contains("Banner view failed to load an ad with error : " + NoFill, errors);
        Assert.Contains("Interstitial ad failed to load an ad with error : " + NoFill, errors);
        Assert.Contains("Rewarded ad failed to load an ad with error : " + NoFill, errors);
    }

    [Fact]
    public void A_consent_callback_with_an_error_is_logged_and_the_sdk_still_starts_when_requests_are_allowed()
    {
        using var ads = new AdLevel(consent: null);
        // One step brings up the first-run consent sheet, so the next call meets a request that is
        // still running.
        ads.Run.Step();
        AdManager.Instance!.GatherConsent(); // while the first-run sheet is still up
        ads.Run.Step(2);
        Assert.Contains("Failed to gather consent with error: Consent is already being gathered.", ads.Log.Of(LogLevel.Error));
        // The error alone must not start the SDK, because the player has not answered yet.
        Assert.Equal(0, ads.Count("Initializing the ads SDK."));
        ads.Screen.Press("Decline");
        ads.WaitForRewarded();
        // Declining still allows ad requests, so the SDK starts, and the count of one shows that
        // the extra GatherConsent call did not start it twice.
        Assert.Equal(1, ads.Count("Initializing the ads SDK."));
    }
}
