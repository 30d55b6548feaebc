using Quillmere.Engine;

namespace Quillmere.Game.Ads;

/// <summary>Stand-in for the banner placement: shows nothing.</summary>
public class BannerAd : Component
{
    public void LoadAd() { }
    public void ShowAd() { }
    public void HideAd() { }
    public void DestroyAd() { }
}
