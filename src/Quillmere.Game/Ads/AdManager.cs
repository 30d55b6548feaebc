using System.Globalization;
using Quillmere.Engine;
using Quillmere.Engine.Ads;

namespace Quillmere.Game.Ads;

/// <summary>
/// Starts the ads SDK once consent allows it, and holds every placement's first load until it is ready.
/// Lives on the lasting object "AdManager". SDK callbacks only log where they land; game state changes go
/// through the main-loop executor.
/// </summary>
public sealed class AdManager : Component
{
    public const string ObjectName = "AdManager";

    static AdManager? instance;
    static bool isInitialized;
    static readonly List<(Component Owner, Action Action)> pending = new();

    /// <summary>Devices that receive test ads.</summary>
    public static readonly IReadOnlyList<string> TestDeviceIds = AdsConfig.TestDeviceIds;

    public ConsentController? _consentController;
    internal bool _initStarted;

    static AdManager() => EngineServices.Resetting += () =>
    {
        instance = null;
        isInitialized = false;
        pending.Clear();
    };

    public static AdManager? Instance => instance != null && instance.IsAlive ? instance : null;

    /// <summary>The SDK finished initializing; never reset within a run.</summary>
    public static bool IsInitialized => isInitialized;

    /// <summary>Loads waiting for the SDK, in the order they were queued.</summary>
    internal static int PendingCount => pending.Count;

    [StartupHook]
    public static void Bootstrap()
    {
        if (Instance != null) return;
        new SceneObject(ObjectName).AddComponent<AdManager>();
    }

    /// <summary>Runs <paramref name="action"/> now when the SDK is ready, else once it is, unless <paramref name="owner"/> is gone by then.</summary>
    public static void WhenReady(Component owner, Action action)
    {
        ArgumentNullException.ThrowIfNull(owner);
        ArgumentNullException.ThrowIfNull(action);
        if (isInitialized)
        {
            action();
            return;
        }
        // Loads of scenes already left would never run, and would keep those scenes alive until the SDK is
        // ready (with ads off, for ever): every level played would stay in memory.
        pending.RemoveAll(static p => p.Owner == null || !p.Owner.IsAlive);
        pending.Add((owner, action));
    }

    protected override void Awake()
    {
        if (Instance != null && instance != this)
        {
            Destroy(this);
            return;
        }
        instance = this;
        SceneObject.DontDestroyOnLoad(SceneObject);
        AdNetwork.SetAppPauseOnBackground(true);
        AdNetwork.SetRequestConfiguration(new RequestConfiguration { TestDeviceIds = new List<string>(TestDeviceIds) });
        AdNetwork.SetUnitReward(AdsConfig.RewardedUnitId, AdsConfig.RewardedReward);
    }

    protected override void Start()
    {
        if (instance != this) return; // a second manager, on its way out
        var consent = Controller();
        if (consent.CanRequestAds) InitializeAds(); // consent given in an earlier run
        GatherConsent();
    }

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
    }

    ConsentController Controller()
    {
        if (_consentController == null || !_consentController.IsAlive)
            _consentController = SceneObject.FindObjectOfType<ConsentController>() ?? AddComponent<ConsentController>();
        return _consentController;
    }

    internal void GatherConsent()
    {
        var consent = Controller();
        Log.Info("Gathering ads consent.");
        consent.GatherConsent(error =>
        {
            if (error != null) Log.Error("Failed to gather consent with error: " + error);
            else Log.Info("Ads consent updated: " + consent.Status);
            if (consent.CanRequestAds) MainLoopExecutor.Run(StartIfAlive);
        });
    }

    void StartIfAlive()
    {
        if (IsAlive) InitializeAds();
    }

    internal void InitializeAds()
    {
        if (_initStarted) return;
        _initStarted = true;
        Log.Info("Initializing the ads SDK.");
        AdNetwork.Initialize(status =>
        {
            if (status == null)
            {
                Log.Error("Ads SDK initialization failed.");
                MainLoopExecutor.Run(() => _initStarted = false);
                return;
            }
            foreach (var (adapter, state) in status.AdapterStatusMap)
                Log.Info(string.Format(CultureInfo.InvariantCulture, "Adapter {0} is {1}", adapter, state.InitializationState));
            Log.Info("Ads SDK initialization complete.");
            MainLoopExecutor.Run(Flush);
        });
    }

    static void Flush()
    {
        isInitialized = true;
        var work = pending.ToArray();
        pending.Clear();
        foreach (var (owner, action) in work)
        {
            if (owner == null || !owner.IsAlive) continue; // its scene was left before the SDK was ready
            try { action(); }
            catch (Exception e) { Log.Error($"A queued ad load threw {e.GetType().Name}: {e.Message}"); }
        }
    }

    public void OpenPrivacyOptions()
    {
        Controller().ShowPrivacyOptionsForm(error =>
        {
            if (error != null) Log.Error("Failed to show consent privacy form with error: " + error);
            else Log.Info("Privacy form opened successfully.");
        });
    }

    public void OpenAdInspector()
    {
        Log.Info("Opening ad Inspector.");
        AdNetwork.OpenAdInspector(error =>
        {
            if (error != null) Log.Info("Ad Inspector failed to open with error: " + error.Message);
            else Log.Info("Ad Inspector opened successfully.");
        });
    }
}
