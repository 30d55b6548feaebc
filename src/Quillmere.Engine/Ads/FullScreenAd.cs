namespace Quillmere.Engine.Ads;

/// <summary>
/// What interstitial and rewarded ads share: one show per loaded ad, an expiry, the full-screen sheet and its
/// events (on the network's worker). While the sheet is up the app is in the background, as on a phone.
/// </summary>
public abstract class FullScreenAd
{
    /// <summary>A loaded ad goes stale after an hour of real time.</summary>
    public const double ExpirySeconds = 3600;

    readonly double loadedAt;
    bool shown;
    bool destroyed;

    internal AdDispatcher Dispatcher { get; }
    public string AdUnitId { get; }
    public bool IsShowing { get; private set; }
    public bool IsDestroyed => destroyed;
    readonly ResponseInfo response;

    public event Action<AdValue>? Paid;
    public event Action? ImpressionRecorded;
    public event Action? Clicked;
    public event Action? FullScreenContentOpened;
    public event Action? FullScreenContentClosed;
    public event Action<AdError>? FullScreenContentFailed;

    private protected FullScreenAd(AdDispatcher dispatcher, string adUnitId, ResponseInfo response)
    {
        Dispatcher = dispatcher;
        AdUnitId = adUnitId;
        this.response = response;
        loadedAt = dispatcher.Now;
    }

    protected abstract long PaidMicros { get; }

    /// <summary>True when this ad has not been shown, destroyed or gone stale.</summary>
    public bool CanShowAd() => !shown && !destroyed && Dispatcher.Now - loadedAt < ExpirySeconds;

    public ResponseInfo GetResponseInfo() => response;

    public void Destroy()
    {
        if (destroyed) return;
        destroyed = true;
        if (IsShowing) AdNetwork.Screen.CloseAdOf(this);
    }

    /// <summary>Opens the sheet, or reports why not through <see cref="FullScreenContentFailed"/>.</summary>
    private protected bool TryOpen()
    {
        AdError? error = destroyed ? new AdError(20, "The ad was destroyed.")
            : shown ? new AdError(21, "The ad has already been shown.")
            : !CanShowAd() ? new AdError(22, "The ad has expired.")
            : AdNetwork.Screen.FullScreenAdShowing ? new AdError(23, "Another ad is showing full screen.")
            : null;
        if (error != null)
        {
            Dispatcher.Schedule(0f, null, () => FullScreenContentFailed?.Invoke(error));
            return false;
        }
        shown = true;
        IsShowing = true;
        Dispatcher.Schedule(0f, () => App.NotifyPaused(true), () =>
        {
            FullScreenContentOpened?.Invoke();
            ImpressionRecorded?.Invoke();
            Paid?.Invoke(new AdValue(PaidMicros, "USD"));
        });
        return true;
    }

    internal void OnPressed() => Dispatcher.Schedule(0f, null, () => Clicked?.Invoke());

    /// <summary>The sheet closed (main loop). <paramref name="beforeClosed"/> runs on the worker just before the event.</summary>
    internal void OnClosed(Action? beforeClosed)
    {
        IsShowing = false;
        Dispatcher.Schedule(0f, () => { if (!AdNetwork.Screen.FullScreenAdShowing) App.NotifyPaused(false); }, () =>
        {
            beforeClosed?.Invoke();
            FullScreenContentClosed?.Invoke();
        });
    }
}
