namespace Quillmere.Engine.Ads;

/// <summary>How the stand-in network behaves, chosen with --ads.</summary>
public enum AdMode
{
    /// <summary>Every request fills with a test ad after a short delay.</summary>
    Test,
    /// <summary>Consent never allows ad requests.</summary>
    Off,
    /// <summary>Every load fails with a no-fill error.</summary>
    NoFill,
    /// <summary>The first initialization fails; later ones succeed.</summary>
    FailInit,
    /// <summary>Initialization takes five seconds.</summary>
    Slow,
}
