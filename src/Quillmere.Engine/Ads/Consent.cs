namespace Quillmere.Engine.Ads;

/// <summary>
/// The consent facility: whether ads may be requested, the status, gathering consent (the first-run sheet)
/// and the privacy options form that changes the answer. Either answer allows requests; declining keeps
/// the ads non-personalised. With --ads off consent never allows requests. Callbacks arrive on a worker.
/// </summary>
public static class Consent
{
    internal sealed class State
    {
        public volatile bool canRequestAds;
        public volatile ConsentStatus status;
        public bool? personalized;
        public bool loaded;
        public bool gathering;
    }

    static State S => World.Active.Services.Consent;

    /// <summary>True when ads may be requested now.</summary>
    public static bool CanRequestAds => Loaded().canRequestAds;

    public static ConsentStatus Status => Loaded().status;

    /// <summary>The answer: true allows personalised ads, false keeps them non-personalised, null not asked yet.</summary>
    public static bool? PersonalizedAds => Loaded().personalized;

    /// <summary>The answer as kept now, read without settling the facility's state (a recording notes it).</summary>
    public static bool? KeptAnswer
    {
        get
        {
            var s = S;
            return s.loaded ? s.personalized : AdNetwork.Mode == AdMode.Off ? null : ConsentStore.Read(quiet: true);
        }
    }

    /// <summary>Starts from a kept answer, or from none, as if an earlier run had left it (a replay does).</summary>
    public static void Preset(bool? personalizedAds)
    {
        if (personalizedAds is bool p) ConsentStore.Write(p);
        else Storage.Delete(ConsentStore.FileName);
        Reset(World.Active);
    }

    internal static void Reset(World world)
    {
        var s = world.Services.Consent;
        s.loaded = false;
        s.gathering = false;
        s.personalized = null;
        s.canRequestAds = false;
        s.status = ConsentStatus.Unknown;
    }

    static State Loaded()
    {
        var s = S;
        if (s.loaded) return s;
        s.loaded = true;
        if (AdNetwork.Mode == AdMode.Off)
        {
            s.status = ConsentStatus.Unknown;
            return s;
        }
        s.personalized = ConsentStore.Read();
        s.status = s.personalized.HasValue ? ConsentStatus.Obtained : ConsentStatus.Required;
        s.canRequestAds = s.personalized.HasValue;
        return s;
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
        var s = Loaded();
        if (s.gathering)
        {
            d.Schedule(0f, null, () => done("Consent is already being gathered."));
            return;
        }
        if (AdNetwork.Mode == AdMode.Off || s.status != ConsentStatus.Required)
        {
            d.Schedule(AdNetwork.ConsentDelay, null, () => done(null));
            return;
        }
        s.gathering = true;
        AdNetwork.Screen.OpenConsent(answer =>
        {
            s.gathering = false;
            string? error = Keep(s, answer);
            d.Schedule(0f, null, () => done(error));
        });
    }

    /// <summary>Opens the privacy options sheet; <paramref name="done"/> gets null when it closes, or an error text.</summary>
    public static void ShowPrivacyOptionsForm(Action<string?> done)
    {
        ArgumentNullException.ThrowIfNull(done);
        var d = AdNetwork.Require();
        if (d == null) return;
        var s = Loaded();
        string? error = AdNetwork.Mode == AdMode.Off ? "Privacy options are not available: ads are switched off."
            : s.status != ConsentStatus.Obtained ? "Privacy options are not available before consent has been gathered."
            : AdNetwork.Screen.Find(AdSheetKind.PrivacyOptions) != null ? "The privacy options form is already open."
            : null;
        if (error != null)
        {
            d.Schedule(0f, null, () => done(error));
            return;
        }
        string? keepError = null;
        AdNetwork.Screen.OpenPrivacyOptions(() => s.personalized == true,
            answer => keepError = Keep(s, answer) ?? keepError,
            () => { string? e = keepError; d.Schedule(0f, null, () => done(e)); });
    }

    /// <summary>Takes an answer (main loop): it counts at once, and is kept in the data folder.</summary>
    static string? Keep(State s, bool allowPersonalized)
    {
        s.personalized = allowPersonalized;
        s.status = ConsentStatus.Obtained;
        s.canRequestAds = true;
        return ConsentStore.Write(allowPersonalized);
    }
}
