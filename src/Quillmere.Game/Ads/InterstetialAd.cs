using System.Globalization;
using Quillmere.Engine;
using Quillmere.Engine.Ads;

namespace Quillmere.Game.Ads;

/// <summary>
/// The full-screen ad shown when the player leaves a level for the star chart. Loads one ad at its start and
/// never reloads; the ad belongs to the network, so it stays up while the next scene loads beneath it.
/// </summary>
public sealed class InterstetialAd : Component
{
    /// <summary>Shown while an ad is held; set up in the scene.</summary>
    public SceneObject? AdLoadedStatus;

    const string _adUnitId = AdsConfig.InterstitialUnitId;

    internal InterstitialAd? _interstitialAd;

    protected override void Start() => AdManager.WhenReady(this, LoadAd);

    public void LoadAd()
    {
        if (_interstitialAd != null) DestroyAd();
        Log.Info("Loading interstitial ad.");
        InterstitialAd.Load(_adUnitId, new AdRequest(), OnAdLoaded);
    }

    /// <summary>The load's answer, on the SDK's thread.</summary>
    internal void OnAdLoaded(InterstitialAd? ad, LoadAdError? error)
    {
        if (error != null)
        {
            Log.Error("Interstitial ad failed to load an ad with error : " + error.Message);
            return;
        }
        if (ad == null)
        {
            Log.Error("Unexpected error: Interstitial load event fired with null ad and null error.");
            return;
        }
        Log.Info("Interstitial ad loaded with response : " + ad.GetResponseInfo());
        MainLoopExecutor.Run(() => Hold(ad));
    }

    void Hold(InterstitialAd ad)
    {
        if (!IsAlive)
        {
            ad.Destroy(); // the scene was left while it loaded
            return;
        }
        if (_interstitialAd != null && _interstitialAd != ad) _interstitialAd.Destroy();
        _interstitialAd = ad;
        RegisterEventHandlers(ad);
        SetStatus(true);
    }

    static void RegisterEventHandlers(InterstitialAd ad)
    {
        ad.Paid += value => Log.Info(string.Format(CultureInfo.InvariantCulture, "Interstitial ad paid {0} {1}.", value.ValueMicros, value.CurrencyCode));
        ad.ImpressionRecorded += () => Log.Info("Interstitial ad recorded an impression.");
        ad.Clicked += () => Log.Info("Interstitial ad was clicked.");
        ad.FullScreenContentOpened += () => Log.Info("Interstitial ad full screen content opened.");
        ad.FullScreenContentClosed += () => Log.Info("Interstitial ad full screen content closed.");
        ad.FullScreenContentFailed += error => Log.Error("Interstitial ad failed to open full screen content with error : " + error.Message);
    }

    public void ShowAd()
    {
        if (_interstitialAd != null && _interstitialAd.CanShowAd())
        {
            Log.Info("Showing interstitial ad.");
            _interstitialAd.Show();
        }
        else Log.Error("Interstitial ad is not ready yet.");
        SetStatus(false);
    }

    public void DestroyAd()
    {
        if (_interstitialAd != null)
        {
            Log.Info("Destroying interstitial ad.");
            _interstitialAd.Destroy();
            _interstitialAd = null;
        }
        SetStatus(false);
    }

    public void LogResponseInfo()
    {
        if (_interstitialAd != null) Log.Info(_interstitialAd.GetResponseInfo().ToString());
    }

    void SetStatus(bool shown)
    {
        if (AdLoadedStatus != null && AdLoadedStatus.IsAlive) AdLoadedStatus.SetActive(shown);
    }
}
