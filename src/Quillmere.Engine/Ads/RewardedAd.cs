namespace Quillmere.Engine.Ads;

/// <summary>
/// A full-screen ad that counts down before it grants its reward. Closed early it grants nothing; closed
/// after the countdown the reward callback runs, then the closed event.
/// </summary>
public sealed class RewardedAd : FullScreenAd
{
    public const float WatchSeconds = 5f;
    public const long Micros = 30000;
    /// <summary>What a unit pays when its account set no reward up.</summary>
    public static readonly Reward StandInReward = new(10, "coins");

    RewardedAd(AdDispatcher dispatcher, string adUnitId, ResponseInfo response) : base(dispatcher, adUnitId, response) =>
        Reward = AdNetwork.RewardFor(adUnitId);

    /// <summary>What watching this ad to the end pays: its unit's reward.</summary>
    public Reward Reward { get; }

    protected override long PaidMicros => Micros;

    /// <summary>Loads one ad; <paramref name="done"/> gets the ad or the error, on the network's worker.</summary>
    public static void Load(string adUnitId, AdRequest request, Action<RewardedAd?, LoadAdError?> done)
    {
        ArgumentNullException.ThrowIfNull(request);
        ArgumentNullException.ThrowIfNull(done);
        var d = AdNetwork.Require();
        if (d == null) return;
        RewardedAd? ad = null;
        LoadAdError? error = null;
        d.Schedule(AdNetwork.RequestDelay,
            () =>
            {
                error = AdNetwork.LoadOutcome(adUnitId, "rewarded");
                if (error == null) ad = new RewardedAd(d, adUnitId, AdNetwork.NextResponse("rewarded"));
            },
            () => done(ad, error));
    }

    /// <summary>Shows the ad; <paramref name="onReward"/> runs on the worker when the player watched it to the end.</summary>
    public void Show(Action<Reward> onReward)
    {
        ArgumentNullException.ThrowIfNull(onReward);
        if (TryOpen()) AdNetwork.Screen.OpenRewarded(this, onReward);
    }
}
