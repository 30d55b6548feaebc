using Quillmere.Engine;
using Quillmere.Engine.Ads;
using Quillmere.Game.Ads;
using Quillmere.Game.Tests.Level;

namespace Quillmere.Game.Tests.Ads;

/// <summary>The first rescue with the ad network in a mode, the log captured from boot on.</summary>
sealed class AdLevel : IDisposable
{
    public const string Accepted = """{ "personalizedAds": true }""";

    public LogRecorder Log { get; } = new();
    public LevelRun Run { get; }

    /// <summary><paramref name="consent"/> is what the data folder already holds; null is a first run.</summary>
    public AdLevel(string mode = "test", string? consent = Accepted, Action<LevelRun>? beforeStart = null)
    {
        Run = new LevelRun(ads: mode, beforeStart: r =>
        {
            if (consent != null) r.Game.WriteData("consent.json", consent);
            beforeStart?.Invoke(r);
        });
    }

    public RewardsAd Rewarded => SceneObject.FindObjectOfType<RewardsAd>() ?? throw new InvalidOperationException("no rewarded ad");
    public InterstetialAd Interstitial => SceneObject.FindObjectOfType<InterstetialAd>() ?? throw new InvalidOperationException("no interstitial");
    public AdScreen Screen => AdNetwork.Screen;
    public IReadOnlyList<string> Lines => Log.Lines.Select(l => l.Message).ToList();
    public int Count(string line) => Lines.Count(l => l == line);

    public void RunSeconds(float s) => Run.RunRealSeconds(s);

    public bool Until(Func<bool> condition, float seconds = 8f) => Run.Game.Host.RunUntil(condition, seconds);

    public void WaitForRewarded() => Assert.True(Until(() => Rewarded.IsReady()), "no rewarded ad became ready");

    /// <summary>Lives to zero and the game-over page up.</summary>
    public void GoDark()
    {
        Run.Gm.Lives = 0;
        Assert.True(Until(() => Run.Gm.GameOverMenu!.ActiveSelf, 2f), "no game-over page");
    }

    public void Dispose()
    {
        Run.Dispose();
        Log.Dispose();
    }
}
