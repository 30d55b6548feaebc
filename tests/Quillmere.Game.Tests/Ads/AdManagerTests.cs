/*
 * Checks when ad loads queued through AdManager run, when they are dropped, and how consent leads
 * to SDK initialization. Tests mostly build an AdLevel, whose mode string and consent value choose
 * the simulated network's behaviour, then advance it by steps or seconds and read the recorded log
 * lines, the open sheets and the manager's static state. Consent comes first, then initialization,
 * then the flush of the queue. PendingCount and IsInitialized are static, so they are read while
 * the AdLevel of that test is in place.
 */
using Quillmere.Engine;
using Quillmere.Engine.Ads;
using Quillmere.Game.Ads;

namespace Quillmere.Game.Tests.Ads;

public class AdManagerTests
{
    /// <summary>Stands for a placement: registers a load, remembers when it ran.</summary>
    sealed class Probe : Component
    {
        public readonly List<string> ran = new();
        /// <summary>
        /// The probe passes itself as the owner of the load, so the fate of the queued callback
        /// follows the probe's own scene. The name reaches the list when the callback runs, not
        /// when it is registered.
        /// </summary>
        public void Register(string name) => AdManager.WhenReady(this, () => ran.Add(name));
    }

    [Fact]
    public void Loads_queued_before_the_flush_run_after_it_in_order_later_ones_at_once_and_a_left_scene_s_never()
    {
        Probe lasting = null!, inScene = null!;
        using var ads = new AdLevel(beforeStart: _ =>
        {
            // The two probes differ in their scene: this one is moved out of the level and
            // survives the change to the chart, the other goes down with the level. Registering
            // them alternately shows that dropping the middle load keeps the order of the rest.
            var keep = new SceneObject("Lasting");
            SceneObject.DontDestroyOnLoad(keep);
            lasting = keep.AddComponent<Probe>();
            inScene = new SceneObject("InLevel").AddComponent<Probe>();
            lasting.Register("first");
            inScene.Register("level");
            lasting.Register("second");
        });
        Assert.False(AdManager.IsInitialized);
        // Three probe loads and two placement loads make five, all still waiting.
        Assert.True(AdManager.PendingCount >= 5); // the probes and the level's two placements

        // Leave for the chart before the SDK is ready: the level's loads lose their owners.
        ads.Run.World.Scenes.Load(1);
        ads.Run.Step();
        Assert.Equal("Level Select", ads.Run.World.Scenes.Active.Name);
        Assert.Empty(lasting.ran);
        // The flush is expected on the way to this point: the list was empty just before, and
        // holds both lasting names right after.
        Assert.True(ads.Until(() => AdManager.IsInitialized));

        Assert.Equal(new[] { "first", "second" }, lasting.ran);
        Assert.Empty(inScene.ran);
        Assert.Equal(0, AdManager.PendingCount);
        // The level's placements were gone before the flush, so their queued loads must never have
        // reached the network.
        Assert.Equal(0, ads.Count("Loading rewarded ad."));
        Assert.Equal(0, ads.Count("Loading interstitial ad."));

        lasting.Register("late");
        // No step lies between the registration and this check, so a callback put off to the next
        // frame would fail here.
        Assert.Equal("late", lasting.ran[^1]); // in the caller's frame
    }

    [Fact]
    public void Consent_from_an_earlier_run_initializes_at_once_and_only_once_when_the_consent_callback_follows()
    {
        using var ads = new AdLevel();
        // Counted before any step of the test's own: stored consent is enough to begin, without
        // waiting for the consent callback.
        Assert.Equal(1, ads.Count("Initializing the ads SDK."));
        Assert.True(ads.Until(() => AdManager.IsInitialized));
        ads.RunSeconds(2f);

        var lines = ads.Lines;
        int init = lines.ToList().IndexOf("Initializing the ads SDK.");
        int consent = lines.ToList().IndexOf("Ads consent updated: Obtained");
        // IndexOf gives -1 for a missing line. The first condition rules that out for the
        // initialization, and the second then also proves that the consent line exists.
        Assert.True(init >= 0 && consent > init, "the consent callback came after initialization began");
        // The same count as before the wait, now with the callback known to have arrived, so it
        // did not start a second initialization.
        Assert.Equal(1, ads.Count("Initializing the ads SDK."));
        Assert.Equal(1, AdNetwork.InitializeCalls);
        Assert.Empty(ads.Screen.Sheets);
        Assert.True(ads.Rewarded.IsReady());
    }

    [Fact]
    public void The_first_run_asks_over_the_level_and_the_answer_starts_the_sdk_and_the_queued_loads()
    {
        using var ads = new AdLevel(consent: null);
        ads.RunSeconds(2f);
        var sheet = Assert.Single(ads.Screen.Sheets);
        Assert.Equal(AdSheetKind.Consent, sheet.Kind);
        Assert.Contains("This game shows ads", sheet.Text);
        // While the question is open the SDK must stay untouched; pressing Accept below is what
        // sets it going.
        Assert.Equal(0, ads.Count("Initializing the ads SDK."));

        Assert.True(ads.Screen.Press("Accept"));
        ads.WaitForRewarded();
        Assert.Equal(1, ads.Count("Ads consent updated: Obtained"));
        Assert.Equal(1, ads.Count("Initializing the ads SDK."));
        // The answer is written to the data folder, which is where a later run finds it.
        Assert.True(File.Exists(ads.Run.Game.DataPath("consent.json")));
    }

    [Fact]
    public void A_failed_initialization_keeps_the_loads_queued_until_a_later_consent_callback_tries_again()
    {
        using var ads = new AdLevel("fail-init");
        ads.RunSeconds(2f);
        Assert.Contains("Ads SDK initialization failed.", ads.Log.Of(LogLevel.Error));
        Assert.False(AdManager.IsInitialized);
        // The started flag has to fall back after a failure, because a flag left standing would
        // block the second attempt below.
        Assert.False(AdManager.Instance!._initStarted);
        Assert.Equal(2, AdManager.PendingCount);
        Assert.False(ads.Run.Gm.ContinueReady);

        // Gathering consent again stands for the later callback. It needs no new registration from
        // the placements, since their two loads are still queued.
        AdManager.Instance.GatherConsent();
        ads.WaitForRewarded();
        // Two attempts but one completion: the first ended in the error above.
        Assert.Equal(2, ads.Count("Initializing the ads SDK."));
        Assert.Equal(1, ads.Count("Ads SDK initialization complete."));
        Assert.True(AdManager.IsInitialized);
    }

    [Fact]
    public void With_ads_off_nothing_is_asked_or_requested_and_the_continue_never_becomes_ready()
    {
        using var ads = new AdLevel("off", consent: null);
        ads.RunSeconds(3f);
        Assert.Empty(ads.Screen.Sheets);
        Assert.False(AdManager.IsInitialized);
        Assert.Equal(0, ads.Count("Initializing the ads SDK."));
        // With ads off the two placement loads just wait; they are neither run nor reported as
        // errors.
        Assert.Equal(2, AdManager.PendingCount);
        Assert.False(ads.Run.Gm.ContinueReady);
        Assert.DoesNotContain(ads.Log.Lines, l => l.Level == LogLevel.Error);
    }

    [Fact]
    public void Replaying_a_level_before_the_sdk_is_ready_keeps_only_the_current_levels_loads()
    {
        using var ads = new AdLevel("off", consent: null);
        for (int i = 0; i < 3; i++)
        {
            // Each replay queues two new loads. If the old ones stayed, three replays on top of
            // the first level would leave eight instead of two.
            ads.Run.Gm.resetLvl();
            ads.RunSeconds(0.2f);
        }
        Assert.Equal(2, AdManager.PendingCount);
    }

    [Fact]
    public void A_slow_start_holds_the_loads_for_five_seconds()
    {
        using var ads = new AdLevel("slow");
        // 4.8 s is just short of the five seconds and the next 0.4 s reaches 5.2 s, so the two
        // checks close in on the limit from both sides.
        ads.RunSeconds(4.8f);
        Assert.False(AdManager.IsInitialized);
        ads.RunSeconds(0.4f);
        Assert.True(AdManager.IsInitialized);
        ads.WaitForRewarded();
    }

    [Fact]
    public void A_second_manager_removes_itself()
    {
        using var ads = new AdLevel();
        var first = AdManager.Instance;
        var extra = new SceneObject("Another").AddComponent<AdManager>();
        ads.Run.Step();
        Assert.False(extra.IsAlive);
        Assert.Same(first, AdManager.Instance);
        // The extra manager must go before it gathers consent itself, or this line would appear
        // twice.
        Assert.Equal(1, ads.Count("Gathering ads consent."));
    }

    [Fact]
    public void The_privacy_options_and_the_inspector_open_as_sheets_and_log_how_it_went()
    {
        using var ads = new AdLevel();
        var manager = AdManager.Instance!;
        manager.OpenAdInspector(); // not initialized yet
        ads.Run.Step(2);
        Assert.Contains("Ad Inspector failed to open with error: The ad inspector needs an initialized ad network.", ads.Log.Of(LogLevel.Info));

        Assert.True(ads.Until(() => AdManager.IsInitialized));
        manager.OpenAdInspector();
        ads.Run.Step(2);
        Assert.Equal(AdSheetKind.Inspector, ads.Screen.Top!.Kind);
        Assert.Contains("SIMULATOR, " + AdsConfig.DeveloperDeviceId, ads.Screen.Top.Text);
        ads.Screen.Press("Close");

        manager.OpenPrivacyOptions();
        ads.Run.Step();
        Assert.True(ads.Screen.Press("Decline"));
        Assert.True(ads.Screen.Press("Done"));
        ads.Run.Step(2);
        Assert.False(Consent.PersonalizedAds);
        // The opening line stands twice because the first, refused request logged it too; success
        // is logged once for the inspector and once for the form.
        Assert.Equal(new[] { "Opening ad Inspector.", "Opening ad Inspector.", "Ad Inspector opened successfully.", "Privacy form opened successfully." },
            ads.Lines.Where(l => l.StartsWith("Opening ad") || l.EndsWith("opened successfully.")));
    }

    [Fact]
    public void A_privacy_form_that_cannot_open_logs_the_error()
    {
        using var ads = new AdLevel("off", consent: null);
        AdManager.Instance!.OpenPrivacyOptions();
        ads.Run.Step(2);
        Assert.Contains("Failed to show consent privacy form with error: Privacy options are not available: ads are switched off.",
            ads.Log.Of(LogLevel.Error));
    }
}
