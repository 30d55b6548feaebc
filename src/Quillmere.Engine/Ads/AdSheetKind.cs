namespace Quillmere.Engine.Ads;

/// <summary>The network's own screens, drawn over everything.</summary>
public enum AdSheetKind { Consent, PrivacyOptions, Inspector, Interstitial, Rewarded, Landing }
