using System.Globalization;
using Quillmere.Engine;
using Quillmere.Engine.Ads;
using Quillmere.Game.Core;

namespace Quillmere.Game.Ads;

/// <summary>
/// The rewarded ad behind the continue and the hull repair: watched to the end it gives the level controller
/// its continue hull. A new ad loads whenever one closes, so the next continue has one.
/// </summary>
public sealed class RewardsAd : Component
{
    public GameManager? gm;
    /// <summary>Shown while an ad is held; set up in the scene.</summary>
    public SceneObject? AdLoadedStatus;

    const string _adUnitId = AdsConfig.RewardedUnitId;

    internal RewardedAd? _rewardedAd;

    protected override void Start()
    {
        gm = GameManager.InScene();
        AdManager.WhenReady(this, LoadAd);
    }

    /// <summary>An ad is held and can be shown now.</summary>
    public bool IsReady() => readinessForPages ?? (_rewardedAd != null && _rewardedAd.CanShowAd());

    // Page tests decide readiness without a network behind them; the game never sets it.
    internal bool? readinessForPages;

    public void LoadAd()
    {
        if (_rewardedAd != null) DestroyAd();
        Log.Info("Loading rewarded ad.");
        RewardedAd.Load(_adUnitId, new AdRequest(), OnAdLoaded);
    }

    /// <summary>The load's answer, on the SDK's thread.</summary>
    internal void OnAdLoaded(RewardedAd? ad, LoadAdError? error)
    {
        if (error != null)
        {
            Log.Error("Rewarded ad failed to load an ad with error : " + error.Message);
            return;
        }
        if (ad == null)
        {
            Log.Error("Unexpected error: Rewarded load event fired with null ad and null error.");
            return;
        }
        Log.Info("Rewarded ad loaded with response : " + ad.GetResponseInfo());
        MainLoopExecutor.Run(() => Hold(ad));
    }

    void Hold(RewardedAd ad)
    {
        if (!IsAlive)
        {
            ad.Destroy(); // the scene was left while it loaded
            return;
        }
        if (_rewardedAd != null && _rewardedAd != ad) _rewardedAd.Destroy();
        _rewardedAd = ad;
        RegisterEventHandlers(ad);
        SetStatus(true);
    }

    void RegisterEventHandlers(RewardedAd ad)
    {
        ad.Paid += value => Log.Info(string.Format(CultureInfo.InvariantCulture, "Rewarded ad paid {0} {1}.", value.ValueMicros, value.CurrencyCode));
        ad.ImpressionRecorded += () => Log.Info("Rewarded ad recorded an impression.");
        ad.Clicked += () => Log.Info("Rewarded ad was clicked.");
        ad.FullScreenContentOpened += () => Log.Info("Rewarded ad full screen content opened.");
        ad.FullScreenContentFailed += error => Log.Error("Rewarded ad failed to open full screen content with error : " + error.Message);
        ad.FullScreenContentClosed += () =>
        {
            Log.Info("Rewarded ad full screen content closed.");
            MainLoopExecutor.Run(ReloadIfAlive);
        };
    }

    void ReloadIfAlive()
    {
        if (IsAlive) LoadAd();
    }

    public void ShowAd()
    {
        if (IsReady() && _rewardedAd != null)
        {
            Log.Info("Showing rewarded ad.");
            _rewardedAd.Show(OnReward);
        }
        else Log.Error("Rewarded ad is not ready yet.");
        SetStatus(false);
    }

    // On the SDK's thread. What is granted is the level controller's continue, whatever the reward says.
    void OnReward(Reward reward)
    {
        Log.Info(string.Format(CultureInfo.InvariantCulture, "Rewarded ad granted a reward: {0} {1}", reward.Amount, reward.Type));
        MainLoopExecutor.Run(Grant);
    }

    void Grant()
    {
        if (gm != null && gm.IsAlive) gm.Addlives();
    }

    public void DestroyAd()
    {
        if (_rewardedAd != null)
        {
            Log.Info("Destroying rewarded ad.");
            _rewardedAd.Destroy();
            _rewardedAd = null;
        }
        SetStatus(false);
    }

    public void LogResponseInfo()
    {
        if (_rewardedAd != null) Log.Info(_rewardedAd.GetResponseInfo().ToString());
    }

    void SetStatus(bool shown)
    {
        if (AdLoadedStatus != null && AdLoadedStatus.IsAlive) AdLoadedStatus.SetActive(shown);
    }
}
