namespace Quillmere.Engine.Ads;

/// <summary>The consent facility's sample component: gathers consent and shows the privacy options form.</summary>
public sealed class ConsentController : Component
{
    public bool CanRequestAds => Consent.CanRequestAds;

    public ConsentStatus Status => Consent.Status;

    /// <summary><paramref name="done"/> gets null or an error text, on the network's worker.</summary>
    public void GatherConsent(Action<string?> done) => Consent.Gather(done);

    /// <summary><paramref name="done"/> gets null or an error text, on the network's worker.</summary>
    public void ShowPrivacyOptionsForm(Action<string?> done) => Consent.ShowPrivacyOptionsForm(done);
}
