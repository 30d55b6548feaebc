using System.Globalization;

namespace Quillmere.Engine.Ads;

/// <summary>
/// The in-process stand-in for the phone's ads SDK: initialization with adapter statuses, the request
/// configuration, the ad inspector, and the clock and screens its ads run on. The host starts it with the
/// --ads mode; every callback it makes arrives on a worker thread.
/// </summary>
public static class AdNetwork
{
    /// <summary>Real seconds a request takes to answer.</summary>
    public const float RequestDelay = 0.6f;
    public const float InitializeDelay = 0.4f;
    public const float SlowInitializeDelay = 5f;
    /// <summary>Real seconds the consent facility takes to look up what it knows.</summary>
    public const float ConsentDelay = 0.3f;

    public const string TestAdapter = "Quillmere.Engine.Ads.StandInAdapter";
    public const string HouseAdapter = "Quillmere.Engine.Ads.HouseAdsAdapter";

    internal sealed class State
    {
        public AdDispatcher? dispatcher;
        public AdScreen? screen;
        public volatile InitializationStatus? status;
        public RequestConfiguration configuration = new();
        public readonly Dictionary<string, Reward> unitRewards = new(StringComparer.Ordinal);
        public int initializeCalls;
        public int responses;
        public AdMode mode;
        public bool pausesAppOnBackground;
    }

    static State S => World.Active.Services.Ads;

    public static AdMode Mode => S.mode;

    /// <summary>True once an initialization succeeded; loads before that fail.</summary>
    public static bool IsInitialized => S.status != null;

    /// <summary>Initialization requests made this run (the failing one included).</summary>
    public static int InitializeCalls => S.initializeCalls;

    /// <summary>Asked for by the game; on the desktop a full-screen ad always takes the app to the background.</summary>
    public static bool PausesAppOnBackground => S.pausesAppOnBackground;

    public static RequestConfiguration RequestConfiguration => S.configuration;

    /// <summary>The network's sheets and banner strips.</summary>
    public static AdScreen Screen => S.screen ?? throw new InvalidOperationException("The ad network is not running.");

    internal static AdDispatcher? Dispatcher => World.Current?.Services.Ads.dispatcher;

    /// <summary>Starts the network for a world (a fresh process as far as ads can tell).</summary>
    public static void Start(World world, string? modeName)
    {
        var s = world.Services.Ads;
        if (s.dispatcher != null) s.dispatcher.Screen = null;
        s.mode = ParseMode(modeName);
        s.status = null;
        s.configuration = new RequestConfiguration();
        lock (s.unitRewards) s.unitRewards.Clear();
        s.initializeCalls = 0;
        s.responses = 0;
        s.pausesAppOnBackground = false;
        s.dispatcher = new AdDispatcher(world);
        s.screen = new AdScreen(world);
        s.dispatcher.Screen = s.screen;
        world.AddSystem(s.dispatcher);
        Consent.Reset(world);
    }

    /// <summary>The --ads names; anything else falls back to test ads with a warning.</summary>
    public static AdMode ParseMode(string? name)
    {
        string? given = name?.Trim().ToLowerInvariant();
        if (string.IsNullOrEmpty(given)) return AdMode.Test;
        if (AdModeNames.TryParse(given, out var mode)) return mode;
        Log.Warning($"Unknown ads mode '{name}'; serving test ads.");
        return AdMode.Test;
    }

    public static void SetAppPauseOnBackground(bool pause) => S.pausesAppOnBackground = pause;

    public static void SetRequestConfiguration(RequestConfiguration config) =>
        S.configuration = new RequestConfiguration { TestDeviceIds = new List<string>(config?.TestDeviceIds ?? new List<string>()) };

    /// <summary>
    /// What a rewarded ad unit pays once watched, as its account sets it up; a unit nobody set up pays the
    /// network's <see cref="RewardedAd.StandInReward"/>.
    /// </summary>
    public static void SetUnitReward(string adUnitId, Reward reward)
    {
        ArgumentNullException.ThrowIfNull(adUnitId);
        ArgumentNullException.ThrowIfNull(reward);
        var rewards = S.unitRewards;
        lock (rewards) rewards[adUnitId] = reward;
    }

    internal static Reward RewardFor(string adUnitId)
    {
        var rewards = S.unitRewards;
        lock (rewards) return rewards.TryGetValue(adUnitId, out var r) ? r : RewardedAd.StandInReward;
    }

    /// <summary>
    /// Starts the network; <paramref name="done"/> gets the adapter statuses, or null when it failed.
    /// Asking again once initialized answers with the same statuses.
    /// </summary>
    public static void Initialize(Action<InitializationStatus?> done)
    {
        ArgumentNullException.ThrowIfNull(done);
        var d = Require();
        if (d == null) return;
        var s = S;
        int attempt = ++s.initializeCalls;
        bool fails = s.mode == AdMode.FailInit && attempt == 1 && s.status == null;
        float delay = s.mode == AdMode.Slow && s.status == null ? SlowInitializeDelay : InitializeDelay;
        InitializationStatus? result = null;
        d.Schedule(delay,
            () => { if (!fails) result = s.status ??= MakeStatus(); },
            () => done(result));
    }

    static InitializationStatus MakeStatus() => new(new Dictionary<string, AdapterStatus>
    {
        [TestAdapter] = new(AdapterState.Ready, "Serves test ads on this device.", 12),
        [HouseAdapter] = new(AdapterState.NotReady, "No house campaigns are set up.", 3),
    });

    /// <summary>Opens the inspector sheet; <paramref name="done"/> gets null once it opened, else the error.</summary>
    public static void OpenAdInspector(Action<AdError?> done)
    {
        ArgumentNullException.ThrowIfNull(done);
        var d = Require();
        if (d == null) return;
        var s = S;
        if (s.status == null)
        {
            d.Schedule(0f, null, () => done(new AdError(10, "The ad inspector needs an initialized ad network.")));
            return;
        }
        if (Screen.Find(AdSheetKind.Inspector) != null)
        {
            d.Schedule(0f, null, () => done(new AdError(11, "The ad inspector is already open.")));
            return;
        }
        Screen.OpenInspector(s.status, s.configuration, s.mode);
        d.Schedule(0f, null, () => done(null));
    }

    /// <summary>What a load will meet: null to fill, else the error it fails with.</summary>
    internal static LoadAdError? LoadOutcome(string adUnitId, string format)
    {
        var s = S;
        if (s.status == null) return new LoadAdError(LoadAdError.NotInitialized, "The ad network is not initialized.");
        if (!Consent.CanRequestAds) return new LoadAdError(LoadAdError.NoConsent, "Consent does not allow ad requests.");
        if (string.IsNullOrWhiteSpace(adUnitId)) return new LoadAdError(LoadAdError.InvalidRequest, "Invalid request: the ad unit id is empty.");
        if (s.mode == AdMode.NoFill)
            return new LoadAdError(LoadAdError.NoFill, "No fill: the network has no ad for this request.", NextResponse(format));
        return null;
    }

    internal static ResponseInfo NextResponse(string format) =>
        new("stand-in-" + Interlocked.Increment(ref S.responses).ToString("D6", CultureInfo.InvariantCulture), TestAdapter, format);

    internal static AdDispatcher? Require()
    {
        var dispatcher = Dispatcher;
        if (dispatcher == null) Log.Error("The ad network is not running (no game host).");
        return dispatcher;
    }
}
