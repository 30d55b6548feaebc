using Quillmere.Engine;

namespace Quillmere.Game.Ads;

/// <summary>Stand-in for the ad manager: never created, so the privacy entry has nothing to open.</summary>
public class AdManager : Component
{
    public static AdManager? Instance => null;

    public void OpenPrivacyOptions() { }
}
