/*
 * Loads a bottom banner and switches a scene object on once an ad arrives. Start passes LoadAd to
 * AdManager.WhenReady, which runs it at once or queues it until the SDK is ready. LoadAd makes the
 * view if there is none, then sends the request; of the view's events, only Loaded goes on to the
 * main loop to change the scene. DestroyAd drops the view, and a later LoadAd builds a new one.
 */
using System.Globalization;
using Quillmere.Engine;
using Quillmere.Engine.Ads;

namespace Quillmere.Game.Ads;

/// <summary>A standard banner at the bottom of the screen, loaded once the ad manager is ready.</summary>
public sealed class BannerAd : Component
{
    /// <summary>Shown while an ad is loaded; set up in the scene.</summary>
    public SceneObject? AdLoadedStatus;

    const string _adUnitId = AdsConfig.BannerUnitId;

    /// <summary>
    /// Null before the first load and after DestroyAd or OnDestroy; ShowAd and HideAd then do
    /// nothing.
    /// </summary>
    internal BannerView? _bannerView;

    protected override void Start() => AdManager.WhenReady(this, LoadAd);

    public void LoadAd()
    {
        // An existing view is reused, so its handlers are attached once and repeated loads do not
        // log each event twice.
        if (_bannerView == null) CreateBannerView();
        var request = new AdRequest();
        Log.Info("Loading banner ad.");
        _bannerView!.LoadAd(request);
    }

    void CreateBannerView()
    {
        Log.Info("Creating banner view.");
        if (_bannerView != null) DestroyAd();
        _bannerView = new BannerView(_adUnitId, AdSize.Banner, AdPosition.Bottom);
        // Attached before LoadAd sends its request, so the answer finds its handlers in place.
        ListenToAdEvents(_bannerView);
        Log.Info("Banner view created.");
    }

    // These arrive on the SDK's thread: log there, touch the scene on the main loop.
    void ListenToAdEvents(BannerView view)
    {
        view.Loaded += () =>
        {
            Log.Info("Banner view loaded an ad with response : " + view.GetResponseInfo());
            MainLoopExecutor.Run(() => SetStatus(true));
        };
        view.LoadFailed += error => Log.Error("Banner view failed to load an ad with error : " + error.Message);
        // The amount is logged in millionths: 2500 means 0.0025 of the currency.
        view.Paid += value => Log.Info(string.Format(CultureInfo.InvariantCulture, "Banner view paid {0} {1}.", value.ValueMicros, value.CurrencyCode));
        view.ImpressionRecorded += () => Log.Info("Banner view recorded an impression.");
        view.Clicked += () => Log.Info("Banner view was clicked.");
        view.FullScreenContentOpened += () => Log.Info("Banner view full screen content opened.");
        view.FullScreenContentClosed += () => Log.Info("Banner view full screen content closed.");
    }

    public void ShowAd()
    {
        if (_bannerView == null) return;
        Log.Info("Showing banner view.");
        _bannerView.Show();
    }

    public void HideAd()
    {
        if (_bannerView == null) return;
        Log.Info("Hiding banner view.");
        _bannerView.Hide();
    }

    public void DestroyAd()
    {
        if (_bannerView != null)
        {
            Log.Info("Destroying banner view.");
            _bannerView.Destroy();
            _bannerView = null;
        }
        // Runs even when there was no view, so the status object ends up off either way.
        SetStatus(false);
    }

    public void LogResponseInfo()
    {
        var info = _bannerView?.GetResponseInfo();
        if (info != null) Log.Info(info.ToString());
    }

    void SetStatus(bool shown)
    {
        // The status object is optional, and may already be destroyed when a queued main-loop call
        // gets here.
        if (AdLoadedStatus != null && AdLoadedStatus.IsAlive) AdLoadedStatus.SetActive(shown);
    }

    protected override void OnDestroy()
    {
        // Releases the view directly instead of through DestroyAd, leaving the status object alone
        // during teardown.
        _bannerView?.Destroy();
        _bannerView = null;
    }
}
