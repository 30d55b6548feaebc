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

    static AdDispatcher? dispatcher;
    static AdScreen? screen;
    static InitializationStatus? status;
    static RequestConfiguration configuration = new();
    static readonly Dictionary<string, Reward> unitRewards = new(StringComparer.Ordinal);
    static int initializeCalls;
    static int responses;

    public static AdMode Mode { get; private set; }

    /// <summary>True once an initialization succeeded; loads before that fail.</summary>
    public static bool IsInitialized => status != null;

    /// <summary>Initialization requests made this run (the failing one included).</summary>
    public static int InitializeCalls => initializeCalls;

    /// <summary>Asked for by the game; on the desktop a full-screen ad always takes the app to the background.</summary>
    public static bool PausesAppOnBackground { get; private set; }

    public static RequestConfiguration RequestConfiguration => configuration;

    /// <summary>The network's sheets and banner strips.</summary>
    public static AdScreen Screen => screen ?? throw new InvalidOperationException("The ad network is not running.");

    internal static AdDispatcher? Dispatcher => dispatcher;

    /// <summary>Starts the network for a new world (a fresh process as far as ads can tell).</summary>
    public static void Start(World world, string? modeName)
    {
        if (dispatcher != null) dispatcher.Screen = null;
        Mode = ParseMode(modeName);
        status = null;
        configuration = new RequestConfiguration();
        lock (unitRewards) unitRewards.Clear();
        initializeCalls = 0;
        responses = 0;
        PausesAppOnBackground = false;
        dispatcher = new AdDispatcher(world);
        screen = new AdScreen(world);
        dispatcher.Screen = screen;
        world.AddSystem(dispatcher);
        Consent.Reset();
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

    public static void SetAppPauseOnBackground(bool pause) => PausesAppOnBackground = pause;

    public static void SetRequestConfiguration(RequestConfiguration config) =>
        configuration = new RequestConfiguration { TestDeviceIds = new List<string>(config?.TestDeviceIds ?? new List<string>()) };

    /// <summary>
    /// What a rewarded ad unit pays once watched, as its account sets it up; a unit nobody set up pays the
    /// network's <see cref="RewardedAd.StandInReward"/>.
    /// </summary>
    public static void SetUnitReward(string adUnitId, Reward reward)
    {
        ArgumentNullException.ThrowIfNull(adUnitId);
        ArgumentNullException.ThrowIfNull(reward);
        lock (unitRewards) unitRewards[adUnitId] = reward;
    }

    internal static Reward RewardFor(string adUnitId)
    {
        lock (unitRewards) return unitRewards.TryGetValue(adUnitId, out var r) ? r : RewardedAd.StandInReward;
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
        int attempt = ++initializeCalls;
        bool fails = Mode == AdMode.FailInit && attempt == 1 && status == null;
        float delay = Mode == AdMode.Slow && status == null ? SlowInitializeDelay : InitializeDelay;
        InitializationStatus? result = null;
        d.Schedule(delay,
            () => { if (!fails) result = status ??= MakeStatus(); },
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
        if (status == null)
        {
            d.Schedule(0f, null, () => done(new AdError(10, "The ad inspector needs an initialized ad network.")));
            return;
        }
        if (Screen.Find(AdSheetKind.Inspector) != null)
        {
            d.Schedule(0f, null, () => done(new AdError(11, "The ad inspector is already open.")));
            return;
        }
        Screen.OpenInspector(status, configuration, Mode);
        d.Schedule(0f, null, () => done(null));
    }

    /// <summary>What a load will meet: null to fill, else the error it fails with.</summary>
    internal static LoadAdError? LoadOutcome(string adUnitId, string format)
    {
        if (status == null) return new LoadAdError(LoadAdError.NotInitialized, "The ad network is not initialized.");
        if (!Consent.CanRequestAds) return new LoadAdError(LoadAdError.NoConsent, "Consent does not allow ad requests.");
        if (string.IsNullOrWhiteSpace(adUnitId)) return new LoadAdError(LoadAdError.InvalidRequest, "Invalid request: the ad unit id is empty.");
        if (Mode == AdMode.NoFill)
            return new LoadAdError(LoadAdError.NoFill, "No fill: the network has no ad for this request.", NextResponse(format));
        return null;
    }

    internal static ResponseInfo NextResponse(string format) =>
        new("stand-in-" + (++responses).ToString("D6", CultureInfo.InvariantCulture), TestAdapter, format);

    internal static AdDispatcher? Require()
    {
        if (dispatcher == null) Log.Error("The ad network is not running (no game host).");
        return dispatcher;
    }
}
