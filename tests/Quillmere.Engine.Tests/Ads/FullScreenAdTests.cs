/*
 * Shows rewarded and interstitial ads full screen and checks their events, rewards, game pause,
 * expiry and input. Ready gives a consented, initialized fixture, Loaded runs frames until an ad
 * arrives, and Watch records the ad's events in order. After Show the tests act on the sheet at
 * AdNetwork.Screen.Top, then step frames, because events arrive later than the press that causes
 * them. An ad is good for one showing.
 */
using System.Collections.Concurrent;
using System.Numerics;
using Quillmere.Engine.Ads;
using Quillmere.Engine.Controls;
using Quillmere.Engine.Interface;

namespace Quillmere.Engine.Tests.Ads;

public class FullScreenAdTests
{
    /// <summary>
    /// Runs frames until the load callback delivers an ad, for at most 5 s. The error is dropped,
    /// so a failed load waits out the time and ends as "no ad loaded".
    /// </summary>
    static T Loaded<T>(AdFixture fx, Action<Action<T?, LoadAdError?>> load) where T : class
    {
        T? ad = null;
        load((a, _) => ad = a);
        Assert.True(fx.Host.RunUntil(() => ad != null, 5f), "no ad loaded");
        return ad!;
    }

    /// <summary>
    /// The caller owns the fixture and must dispose it. Consent and initialization are both done
    /// here because a load without them comes back with an error instead of an ad.
    /// </summary>
    static AdFixture Ready(string mode = "test")
    {
        var fx = new AdFixture(mode);
        fx.Answer(accept: true);
        fx.Initialize();
        return fx;
    }

    /// <summary>Every event of an ad as it arrives, with whether it came on the main thread.</summary>
    static ConcurrentQueue<string> Watch(FullScreenAd ad, int mainThread)
    {
        var seen = new ConcurrentQueue<string>();
        void Add(string what) => seen.Enqueue(what + (Environment.CurrentManagedThreadId == mainThread ? "@main" : ""));
        ad.FullScreenContentOpened += () => Add("opened");
        ad.ImpressionRecorded += () => Add("impression");
        ad.Paid += v => Add($"paid {v.ValueMicros} {v.CurrencyCode}");
        ad.Clicked += () => Add("clicked");
        ad.FullScreenContentClosed += () => Add("closed");
        ad.FullScreenContentFailed += e => Add("failed: " + e.Message);
        return seen;
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_rewarded_ad_counts_down_in_real_time_and_rewards_only_when_watched_to_the_end(bool watch)
    {
        using var fx = Ready();
        var ad = Loaded<RewardedAd>(fx, cb => RewardedAd.Load("unit", new AdRequest(), cb));
        var events = Watch(ad, fx.MainThread);
        var rewards = new ConcurrentQueue<string>();
        Time.TimeScale = 0f; // the game-over page holds the game still; the ad's clock keeps going

        // The reward goes into both queues: rewards checks its content, events its place before
        // "closed".
        ad.Show(r => { rewards.Enqueue($"{r.Amount} {r.Type}"); events.Enqueue("reward"); });
        Assert.False(ad.CanShowAd());
        var sheet = AdNetwork.Screen.Top!;
        Assert.Equal(AdSheetKind.Rewarded, sheet.Kind);
        Assert.Contains("Reward in 5 s", sheet.Text);
        fx.Step(2);
        Assert.True(App.IsPaused); // as a phone does while an ad is up
        // With the two frames above, a little over 2 s of the 5 have passed; the 2.9 s or so that
        // remain are shown rounded up as 3.
        fx.RunSeconds(2.05f);
        Assert.Contains("Reward in 3 s", sheet.Text);

        // Three more seconds bring the total just past 5 s. Without them the ad is closed with the
        // countdown unfinished and must not pay.
        if (watch) fx.RunSeconds(3f);
        Assert.Equal(watch, sheet.Text.Contains("Reward earned: 10 coins"));
        Assert.True(sheet.Press("Close"));
        // The sheet goes down during the press itself; the closing events and the end of the pause
        // are given two more frames.
        Assert.Empty(AdNetwork.Screen.Sheets);
        fx.Step(2);

        Assert.False(App.IsPaused);
        var expected = new List<string> { "opened", "impression", $"paid {RewardedAd.Micros} USD" };
        if (watch) expected.Add("reward");
        expected.Add("closed");
        Assert.Equal(expected, events);
        Assert.Equal(watch ? new[] { "10 coins" } : Array.Empty<string>(), rewards);
    }

    [Fact]
    public void A_rewarded_unit_pays_and_names_the_reward_its_account_set_up()
    {
        using var fx = Ready();
        // Set before the load. A unit without this call pays 10 coins, as the test above shows.
        AdNetwork.SetUnitReward("hull unit", new Reward(3, "hull"));
        var ad = Loaded<RewardedAd>(fx, cb => RewardedAd.Load("hull unit", new AdRequest(), cb));
        var rewards = new ConcurrentQueue<string>();
        ad.Show(r => rewards.Enqueue($"{r.Amount} {r.Type}"));
        var sheet = AdNetwork.Screen.Top!;
        fx.RunSeconds(RewardedAd.WatchSeconds + 0.1f);
        Assert.Contains("Reward earned: 3 hull", sheet.Text);
        Assert.True(sheet.Press("Close"));
        fx.Step(2);
        Assert.Equal(new[] { "3 hull" }, rewards);
    }

    [Fact]
    public void An_ad_shows_once_and_a_second_show_or_a_stale_ad_fails_to_open()
    {
        using var fx = Ready();
        var first = Loaded<InterstitialAd>(fx, cb => InterstitialAd.Load("unit", new AdRequest(), cb));
        var second = Loaded<InterstitialAd>(fx, cb => InterstitialAd.Load("unit", new AdRequest(), cb));
        var events = Watch(first, fx.MainThread);
        var others = Watch(second, fx.MainThread);

        first.Show();
        second.Show(); // one full-screen ad at a time
        fx.Step();
        Assert.Equal("failed: Another ad is showing full screen.", Assert.Single(others));
        // The first ad's sheet must be closed before it is shown again, or the refusal would be
        // about another ad showing and not about reuse.
        AdNetwork.Screen.Press("Close");
        first.Show();
        fx.Step(2);
        Assert.Equal("failed: The ad has already been shown.", events.Last());

        var stale = Loaded<InterstitialAd>(fx, cb => InterstitialAd.Load("unit", new AdRequest(), cb));
        // Six frames of 600 s make 3600 s, so an hour passes in a few steps and even the ad loaded
        // just now is too old to show.
        fx.Host.FrameDelta = 600f;
        fx.Step(6);
        Assert.False(stale.CanShowAd());
        Assert.False(second.CanShowAd()); // never shown, yet an hour old
    }

    [Fact]
    public void The_sheet_takes_every_press_over_the_game_and_its_close_button_works_by_pointer()
    {
        using var fx = Ready();
        var devices = new VirtualInputDevices();
        fx.World.Input.Devices = devices;
        var ui = InterfaceSystem.For(fx.World);
        ui.ScreenSize = new Vector2(540, 960);

        // A game button under the middle of the screen.
        var gameCanvas = UIObject.CreateCanvas("Game", sortingOrder: 10);
        var rt = new UIObject("Under", gameCanvas.Transform).Rect;
        rt.SizeDelta = new Vector2(1080, 1920);
        rt.SceneObject.AddComponent<Image>();
        int gameClicks = 0;
        rt.SceneObject.AddComponent<Button>().onClick.AddListener(() => gameClicks++);

        var ad = Loaded<InterstitialAd>(fx, cb => InterstitialAd.Load("unit", new AdRequest(), cb));
        var events = Watch(ad, fx.MainThread);
        ad.Show();
        fx.Step();

        // Press and release get a frame each, so the interface sees the pointer go down and then
        // up, which makes a click.
        void Tap(Vector2 pixel)
        {
            devices.SetPointer(0, pixel, true);
            fx.Step();
            devices.SetPointer(0, pixel, false);
            fx.Step();
        }
        // The middle of the 540 x 960 screen. This tap must count as a click on the ad but leave
        // its sheet open.
        Tap(new Vector2(270, 480)); // the creative, over the game button
        Assert.True(AdNetwork.Screen.Top != null, string.Join(",", events));
        var close = AdNetwork.Screen.Top!.ButtonNamed("Close")!;
        Span<Vector2> corners = stackalloc Vector2[4];
        ((RectTransform)close.Transform).GetWorldCorners(corners);
        // Corners 0 and 2 lie diagonally opposite, so their average is the button's centre;
        // WorldToPixels turns it into the pixels that the pointer uses.
        Tap(Vector2.Transform((corners[0] + corners[2]) / 2, AdNetwork.Screen.Canvas!.WorldToPixels));
        fx.Step(2);

        Assert.Equal(0, gameClicks);
        Assert.Empty(AdNetwork.Screen.Sheets);
        Assert.Equal(new[] { "opened", "impression", $"paid {InterstitialAd.Micros} USD", "clicked", "closed" }, events);
    }

    [Fact]
    public void Destroying_a_showing_ad_takes_its_sheet_down_without_a_reward()
    {
        using var fx = Ready();
        var ad = Loaded<RewardedAd>(fx, cb => RewardedAd.Load("unit", new AdRequest(), cb));
        bool rewarded = false;
        ad.Show(_ => rewarded = true);
        // Six seconds is past the 5 s countdown, so the reward is already earned. It is still not
        // paid, because payment comes with closing and Destroy takes the sheet down without that.
        fx.RunSeconds(6f);
        ad.Destroy();
        fx.Step(3);
        Assert.Empty(AdNetwork.Screen.Sheets);
        Assert.False(rewarded);
        Assert.False(App.IsPaused);
    }
}
