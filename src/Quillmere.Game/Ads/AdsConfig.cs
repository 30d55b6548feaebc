using Quillmere.Engine.Ads;

namespace Quillmere.Game.Ads;

/// <summary>The ads account's values in one place: the three ad units, what the rewarded one pays, and the devices that get test ads.</summary>
public static class AdsConfig
{
    public const string BannerUnitId = "quillmere-standin/banner-bottom";
    public const string InterstitialUnitId = "quillmere-standin/interstitial-chart";
    public const string RewardedUnitId = "quillmere-standin/rewarded-hull";

    /// <summary>
    /// What the rewarded unit is set up to pay, so the ad names what the game gives: the continue's three hull
    /// points. The level controller's livesPerContinue decides what is granted; this is the ad's own label.
    /// </summary>
    public static readonly Reward RewardedReward = new(3, "hull");

    /// <summary>The network's name for emulators, which the desktop counts as.</summary>
    public const string SimulatorId = "SIMULATOR";
    /// <summary>The hashed id of the developer's own phone.</summary>
    public const string DeveloperDeviceId = "3F9A6C1E5B7D42A8908E1D2C4B6A7F05";

    public static IReadOnlyList<string> TestDeviceIds { get; } = new[] { SimulatorId, DeveloperDeviceId };
}
