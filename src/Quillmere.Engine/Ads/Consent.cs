namespace Quillmere.Engine.Ads;

/// <summary>
/// The consent facility: whether ads may be requested, the status, gathering consent (the first-run sheet)
/// and the privacy options form that changes the answer. Either answer allows requests; declining keeps
/// the ads non-personalised. With --ads off consent never allows requests. Callbacks arrive on a worker.
/// </summary>
public static class Consent
{
    static volatile bool canRequestAds;
    static volatile ConsentStatus status;
    static bool? personalized;
    static bool loaded;
    static bool gathering;

    /// <summary>True when ads may be requested now.</summary>
    public static bool CanRequestAds { get { EnsureLoaded(); return canRequestAds; } }

    public static ConsentStatus Status { get { EnsureLoaded(); return status; } }

    /// <summary>The answer: true allows personalised ads, false keeps them non-personalised, null not asked yet.</summary>
    public static bool? PersonalizedAds { get { EnsureLoaded(); return personalized; } }

    /// <summary>The answer as kept now, read without settling the facility's state (a recording notes it).</summary>
    public static bool? KeptAnswer => loaded ? personalized : AdNetwork.Mode == AdMode.Off ? null : ConsentStore.Read(quiet: true);

    /// <summary>Starts from a kept answer, or from none, as if an earlier run had left it (a replay does).</summary>
    public static void Preset(bool? personalizedAds)
    {
        if (personalizedAds is bool p) ConsentStore.Write(p);
        else Storage.Delete(ConsentStore.FileName);
        Reset();
    }

    internal static void Reset()
    {
        loaded = false;
        gathering = false;
        personalized = null;
        canRequestAds = false;
        status = ConsentStatus.Unknown;
    }

    static void EnsureLoaded()
    {
        if (loaded) return;
        loaded = true;
        if (AdNetwork.Mode == AdMode.Off)
        {
            status = ConsentStatus.Unknown;
            return;
        }
        personalized = ConsentStore.Read();
        status = personalized.HasValue ? ConsentStatus.Obtained : ConsentStatus.Required;
        canRequestAds = personalized.HasValue;
    }

    /// <summary>
    /// Brings the consent up to date: asks with the consent sheet when no answer is kept. <paramref name="done"/>
    /// gets null, or an error text; either way <see cref="Status"/> and <see cref="CanRequestAds"/> are current.
    /// </summary>
    public static void Gather(Action<string?> done)
    {
        ArgumentNullException.ThrowIfNull(done);
        var d = AdNetwork.Require();
        if (d == null) return;
        EnsureLoaded();
        if (gathering)
        {
            d.Schedule(0f, null, () => done("Consent is already being gathered."));
            return;
        }
        if (AdNetwork.Mode == AdMode.Off || status != ConsentStatus.Required)
        {
            d.Schedule(AdNetwork.ConsentDelay, null, () => done(null));
            return;
        }
        gathering = true;
        AdNetwork.Screen.OpenConsent(answer =>
        {
            gathering = false;
            string? error = Keep(answer);
            d.Schedule(0f, null, () => done(error));
        });
    }

    /// <summary>Opens the privacy options sheet; <paramref name="done"/> gets null when it closes, or an error text.</summary>
    public static void ShowPrivacyOptionsForm(Action<string?> done)
    {
        ArgumentNullException.ThrowIfNull(done);
        var d = AdNetwork.Require();
        if (d == null) return;
        EnsureLoaded();
        string? error = AdNetwork.Mode == AdMode.Off ? "Privacy options are not available: ads are switched off."
            : status != ConsentStatus.Obtained ? "Privacy options are not available before consent has been gathered."
            : AdNetwork.Screen.Find(AdSheetKind.PrivacyOptions) != null ? "The privacy options form is already open."
            : null;
        if (error != null)
        {
            d.Schedule(0f, null, () => done(error));
            return;
        }
        string? keepError = null;
        AdNetwork.Screen.OpenPrivacyOptions(() => personalized == true,
            answer => keepError = Keep(answer) ?? keepError,
            () => { string? e = keepError; d.Schedule(0f, null, () => done(e)); });
    }

    /// <summary>Takes an answer (main loop): it counts at once, and is kept in the data folder.</summary>
    static string? Keep(bool allowPersonalized)
    {
        personalized = allowPersonalized;
        status = ConsentStatus.Obtained;
        canRequestAds = true;
        return ConsentStore.Write(allowPersonalized);
    }
}
