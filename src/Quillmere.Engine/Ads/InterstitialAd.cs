namespace Quillmere.Engine.Ads;

/// <summary>A full-screen ad the player can close at once.</summary>
public sealed class InterstitialAd : FullScreenAd
{
    public const long Micros = 12000;

    InterstitialAd(AdDispatcher dispatcher, string adUnitId, ResponseInfo response) : base(dispatcher, adUnitId, response) { }

    protected override long PaidMicros => Micros;

    /// <summary>Loads one ad; <paramref name="done"/> gets the ad or the error, on the network's worker.</summary>
    public static void Load(string adUnitId, AdRequest request, Action<InterstitialAd?, LoadAdError?> done)
    {
        ArgumentNullException.ThrowIfNull(request);
        ArgumentNullException.ThrowIfNull(done);
        var d = AdNetwork.Require();
        if (d == null) return;
        InterstitialAd? ad = null;
        LoadAdError? error = null;
        d.Schedule(AdNetwork.RequestDelay,
            () =>
            {
                error = AdNetwork.LoadOutcome(adUnitId, "interstitial");
                if (error == null) ad = new InterstitialAd(d, adUnitId, AdNetwork.NextResponse("interstitial"));
            },
            () => done(ad, error));
    }

    public void Show()
    {
        if (TryOpen()) AdNetwork.Screen.OpenInterstitial(this);
    }
}
