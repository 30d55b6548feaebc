using Quillmere.Engine;
using Quillmere.Game.Core;
using Quillmere.Game.Interface;
using Quillmere.Game.Stealth;

namespace Quillmere.Game.Demos;

/// <summary>
/// Plays one moment of a level by itself, on real time, so a window run with --frames and --screenshot can
/// show it: a ping, the cloak, a game over answered by the rewarded ad, or a cleared level left through the
/// interstitial. Used by the demo scenes only.
/// </summary>
public sealed class FlowDemo : Component
{
    /// <summary>"ping", "cloak", "continue" or "leave".</summary>
    public string script = "ping";
    /// <summary>Real seconds before the first move.</summary>
    public float delay = 4f;

    float elapsed;
    int done;

    protected override void Update()
    {
        elapsed += Time.UnscaledDeltaTime;
        var gm = GameManager.InScene();
        if (gm == null) return;
        switch (script)
        {
            case "ping" when done == 0 && elapsed >= delay:
                gm.GetComponent<Abilities>()?.Ping();
                done = 1;
                break;
            case "cloak" when done == 0 && elapsed >= delay:
                gm.GetComponent<Abilities>()?.Cloak();
                done = 1;
                break;
            case "continue":
                if (done == 0 && elapsed >= delay) { gm.Lives = 0; done = 1; }
                else if (done == 1 && elapsed >= delay + 2f) { gm.WatchAdToContinue(); done = 2; }
                break;
            case "leave":
                if (done == 0 && elapsed >= delay) { gm.NextLevel(); done = 1; }
                else if (done == 1 && elapsed >= delay + 2.5f) { done = 2; JournalPages.LeaveToMap(true); }
                break;
        }
    }
}
