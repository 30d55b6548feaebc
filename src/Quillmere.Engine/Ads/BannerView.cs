/*
 * Keeps one banner's load, visibility and strip in step and reports what happens through events.
 * LoadAd schedules a request whose first callback settles the outcome and whose second raises the
 * matching event. Show and Hide change the hidden flag, then let Refresh bring the strip in line.
 * An impression is recorded when the banner becomes visible or is refilled while visible. Destroy
 * is final: after it, loading, showing and hiding do nothing.
 */
namespace Quillmere.Engine.Ads;

/// <summary>
/// A banner: a strip at the top or bottom of the screen that shows once it has loaded an ad. Events arrive
/// on the network's worker.
/// </summary>
public sealed class BannerView
{
    public const long PaidMicros = 250;

    readonly AdDispatcher? dispatcher;
    ResponseInfo? response;
    bool hidden;
    bool destroyed;
    /// <summary>
    /// Number of the newest request; a pending one with a lower number is stale.
    /// </summary>
    int loads;

    public string AdUnitId { get; }
    public AdSize Size { get; }
    public AdPosition Position { get; }
    /// <summary>True while an ad is loaded and the strip is not hidden.</summary>
    public bool IsVisible => response != null && !hidden && !destroyed;
    public bool IsDestroyed => destroyed;
    internal AdStrip? Strip { get; private set; }

    public event Action? Loaded;
    public event Action<LoadAdError>? LoadFailed;
    public event Action<AdValue>? Paid;
    public event Action? ImpressionRecorded;
    public event Action? Clicked;
    public event Action? FullScreenContentOpened;
    public event Action? FullScreenContentClosed;

    public BannerView(string adUnitId, AdSize size, AdPosition position)
    {
        AdUnitId = adUnitId ?? "";
        Size = size;
        Position = position;
        // When this is null the banner stays inert: LoadAd and OnPressed return without raising an
        // event.
        dispatcher = AdNetwork.Require();
    }

    public void LoadAd(AdRequest request)
    {
        ArgumentNullException.ThrowIfNull(request);
        if (destroyed || dispatcher == null) return;
        int load = ++loads;
        LoadAdError? error = null;
        ResponseInfo? filled = null;
        dispatcher.Schedule(AdNetwork.RequestDelay,
            () =>
            {
                // After two quick LoadAd calls the first holds 1 while loads is 2, so it stops
                // here with error and filled both null, and neither Loaded nor LoadFailed is
                // raised for it.
                if (destroyed || load != loads) return;
                error = AdNetwork.LoadOutcome(AdUnitId, "banner");
                // A failed reload leaves the earlier response in place, so an ad already on screen
                // stays.
                if (error != null) return;
                filled = response = AdNetwork.NextResponse("banner");
                Refresh();
                if (IsVisible) RecordImpression();
            },
            () =>
            {
                if (error != null) LoadFailed?.Invoke(error);
                else if (filled != null) Loaded?.Invoke();
            });
    }

    public void Show()
    {
        if (destroyed) return;
        bool was = IsVisible;
        hidden = false;
        Refresh();
        // An ad that loaded while hidden gets its impression here; Show on a visible banner adds
        // none.
        if (!was && IsVisible) RecordImpression();
    }

    public void Hide()
    {
        if (destroyed) return;
        hidden = true;
        Refresh();
    }

    public void Destroy()
    {
        if (destroyed) return;
        destroyed = true;
        Strip?.Remove();
        Strip = null;
    }

    public ResponseInfo? GetResponseInfo() => response;

    void Refresh()
    {
        if (IsVisible)
        {
            Strip ??= AdNetwork.Screen.AddStrip(this);
            Strip.SetVisible(true);
        }
        else Strip?.SetVisible(false);
    }

    void RecordImpression() => dispatcher?.Schedule(0f, null, () =>
    {
        ImpressionRecorded?.Invoke();
        Paid?.Invoke(new AdValue(PaidMicros, "USD"));
    });

    /// <summary>A press on the strip: the click, then the ad's page over the game until the player comes back.</summary>
    internal void OnPressed()
    {
        if (destroyed || dispatcher == null) return;
        dispatcher.Schedule(0f, null, () =>
        {
            Clicked?.Invoke();
            FullScreenContentOpened?.Invoke();
        });
        AdNetwork.Screen.OpenLanding(() => dispatcher.Schedule(0f, null, () => FullScreenContentClosed?.Invoke()));
    }
}
