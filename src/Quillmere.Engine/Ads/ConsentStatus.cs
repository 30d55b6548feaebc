namespace Quillmere.Engine.Ads;

/// <summary>Where the consent facility stands; logged by name.</summary>
public enum ConsentStatus
{
    /// <summary>Not known yet, or the facility is unavailable.</summary>
    Unknown,
    /// <summary>The player has to answer before ads may be requested.</summary>
    Required,
    /// <summary>No answer is needed here.</summary>
    NotRequired,
    /// <summary>The player has answered.</summary>
    Obtained,
}
