/*
 * Runs the simulated ad network through start-up, its modes, its load errors and its inspector. A
 * test creates an AdFixture before any static ad call, because the fixture holds the world whose
 * frames deliver the answers. It then answers consent where loads need it, initializes AdNetwork
 * and advances time until the callback has landed. Outcomes are read from locals and lists that
 * the callbacks fill in.
 */
using Quillmere.Engine.Ads;

namespace Quillmere.Engine.Tests.Ads;

public class AdNetworkTests
{
    [Fact]
    public void Callbacks_come_on_a_worker_when_due_in_real_time_and_the_executor_brings_work_back_next_frame()
    {
        using var fx = new AdFixture();
        Time.TimeScale = 0f; // the network's delays are real time, so a paused game still hears back
        // Thread ids and frame counts are not negative, so -1 stands for a callback that has not
        // run; the check before the due time relies on it.
        int callbackThread = -1, callbackFrame = -1, mainThread = -1, mainFrame = -1;
        double calledAt = -1;
        AdNetwork.Initialize(_ =>
        {
            callbackThread = Environment.CurrentManagedThreadId;
            callbackFrame = fx.World.Clock.FrameCount;
            calledAt = fx.World.Clock.UnscaledTime;
            MainLoopExecutor.Run(() =>
            {
                mainThread = Environment.CurrentManagedThreadId;
                mainFrame = fx.World.Clock.FrameCount;
            });
        });

        // Stop 0.05 s short of the due time, then run 0.1 s: that crosses it and leaves about 0.05
        // s for the frame in which the executor runs its work.
        fx.RunSeconds(AdNetwork.InitializeDelay - 0.05f);
        Assert.Equal(-1, callbackThread);
        fx.RunSeconds(0.1f);

        Assert.NotEqual(fx.MainThread, callbackThread);
        Assert.InRange(calledAt, AdNetwork.InitializeDelay, AdNetwork.InitializeDelay + 0.02);
        Assert.Equal(fx.MainThread, mainThread);
        // The queued action reads the frame counter itself, so a difference of exactly one shows
        // that it ran in the next frame and not inside Run.
        Assert.Equal(callbackFrame + 1, mainFrame);
    }

    /// <summary>
    /// A loadError of -1 means the load must give an ad; another value is the error code it must
    /// give. The fail-init row still expects an ad, because the test initializes a second time
    /// before loading.
    /// </summary>
    [Theory]
    [InlineData("test", true, -1)]
    [InlineData("no-fill", true, LoadAdError.NoFill)]
    [InlineData("fail-init", false, -1)]
    [InlineData("slow", true, -1)]
    [InlineData("off", true, LoadAdError.NoConsent)]
    public void Each_mode_initializes_and_fills_as_it_says(string mode, bool firstInitSucceeds, int loadError)
    {
        using var fx = new AdFixture(mode);
        if (mode != "off") fx.Answer(accept: true);
        Assert.Equal(mode != "off", Consent.CanRequestAds);

        InitializationStatus? status = null;
        // A failed initialization calls back with a null status, so status alone can't tell a
        // failure from no answer yet.
        bool answered = false;
        AdNetwork.Initialize(s => { status = s; answered = true; });
        float initTime = mode == "slow" ? AdNetwork.SlowInitializeDelay : AdNetwork.InitializeDelay;
        fx.RunSeconds(initTime - 0.1f);
        Assert.False(answered);
        fx.RunSeconds(0.15f);
        Assert.True(answered);
        Assert.Equal(firstInitSucceeds, status != null);
        if (status != null) Assert.Equal(AdapterState.Ready, status.AdapterStatusMap[AdNetwork.TestAdapter].InitializationState);

        if (!firstInitSucceeds)
        {
            // Only the first one fails.
            fx.Initialize();
        }
        Assert.True(AdNetwork.IsInitialized);

        RewardedAd? ad = null;
        LoadAdError? error = null;
        bool loaded = false;
        RewardedAd.Load("unit", new AdRequest(), (a, e) => { ad = a; error = e; loaded = true; });
        fx.RunSeconds(AdNetwork.RequestDelay + 0.05f);
        Assert.True(loaded);
        if (loadError < 0)
        {
            Assert.Null(error);
            Assert.True(ad!.CanShowAd());
            Assert.Equal("rewarded", ad.GetResponseInfo().Format);
        }
        else
        {
            Assert.Null(ad);
            Assert.Equal(loadError, error!.Code);
        }
    }

    [Fact]
    public void Loads_before_initialization_or_without_a_unit_fail_with_their_reason()
    {
        using var fx = new AdFixture();
        fx.Answer(accept: true);
        var errors = new List<int>();
        // Run a second before initializing, so this load is answered while the network is still
        // down. The blank unit is tried afterwards, when NotInitialized can no longer be the
        // reason.
        InterstitialAd.Load("unit", new AdRequest(), (_, e) => errors.Add(e!.Code));
        fx.RunSeconds(1f);
        fx.Initialize();
        InterstitialAd.Load(" ", new AdRequest(), (_, e) => errors.Add(e!.Code));
        fx.RunSeconds(1f);
        Assert.Equal(new[] { LoadAdError.NotInitialized, LoadAdError.InvalidRequest }, errors);
    }

    [Fact]
    public void An_unknown_mode_serves_test_ads_and_says_so()
    {
        // The recorder comes before the fixture so that a warning logged while the mode is being
        // set up is caught too.
        using var log = new LogRecorder();
        using var fx = new AdFixture("loud");
        Assert.Equal(AdMode.Test, AdNetwork.Mode);
        Assert.Contains("Unknown ads mode 'loud'; serving test ads.", log.Of(LogLevel.Warning));
    }

    [Fact]
    public void Every_mode_has_one_name_that_reads_back_as_it()
    {
        var modes = Enum.GetValues<AdMode>();
        Assert.Equal(modes.Length, AdModeNames.All.Distinct().Count());
        foreach (var mode in modes)
        {
            Assert.True(AdModeNames.TryParse(AdModeNames.Of(mode), out var back));
            Assert.Equal(mode, back);
            // Parsing must ignore case and a leading space: a mode named off is read here from "
            // OFF".
            Assert.Equal(mode, AdNetwork.ParseMode(" " + AdModeNames.Of(mode).ToUpperInvariant()));
        }
    }

    [Fact]
    public void The_inspector_needs_an_initialized_network_then_lists_the_adapters_and_test_devices()
    {
        using var fx = new AdFixture();
        // One entry per OpenAdInspector call, in call order: refused before initialization, opened
        // (null), refused because a sheet is already up. The null comes while the sheet is still
        // open, not when it closes.
        var results = new List<AdError?>();
        AdNetwork.OpenAdInspector(results.Add);
        fx.Step();
        Assert.NotNull(results[0]);
        Assert.Empty(AdNetwork.Screen.Sheets);

        fx.Answer(accept: true);
        fx.Initialize();
        AdNetwork.SetRequestConfiguration(new RequestConfiguration { TestDeviceIds = { "SIMULATOR", "ABC123" } });
        AdNetwork.OpenAdInspector(results.Add);
        fx.Step();
        Assert.Null(results[1]);
        var sheet = AdNetwork.Screen.Top!;
        Assert.Equal(AdSheetKind.Inspector, sheet.Kind);
        Assert.Contains(AdNetwork.TestAdapter + ": Ready", sheet.Text);
        Assert.Contains(AdNetwork.HouseAdapter + ": NotReady", sheet.Text);
        Assert.Contains("Test devices: SIMULATOR, ABC123", sheet.Text);

        AdNetwork.OpenAdInspector(results.Add); // already open
        fx.Step();
        Assert.NotNull(results[2]);
        Assert.True(AdNetwork.Screen.Press("Close"));
        fx.Step();
        Assert.Empty(AdNetwork.Screen.Sheets);
    }
}
