using Quillmere.Engine;
using Quillmere.Game.Autopilot;
using Quillmere.Game.Core;

namespace Quillmere.Game.Demos;

/// <summary>
/// Brings a rescue to where "Watch a way through" shows, on real time, so a window run with --frames and
/// --screenshot can show it: "offer" loses a third attempt and opens the game-over page with the offer,
/// "results" leaves through the portal a third time with nobody aboard and opens the results page with it,
/// "watch" has the pilot fly with "Take over" on screen. Used by the demo scenes only.
/// </summary>
public sealed class WayThroughDemo : Component
{
    public int rescue = 2;
    /// <summary>"offer", "results" or "watch".</summary>
    public string script = "offer";
    /// <summary>Real seconds of flying before the offer's rescue is lost.</summary>
    public float delay = 1.5f;

    float elapsed;
    bool begun, lost;

    protected override void Awake() => SceneObject.DontDestroyOnLoad(SceneObject);

    protected override void Update()
    {
        var way = WayThrough.For(SceneObject.World);
        if (way == null) return;
        if (!begun)
        {
            begun = true;
            // Two attempts gone already this sitting; the one about to be lost is the third.
            int before = script == "watch" ? WayThrough.OfferAfter : WayThrough.OfferAfter - 1;
            for (int i = way.Failures(rescue); i < before; i++) way.CountFailure(rescue);
            if (script == "watch") way.Watch(rescue);
            else SceneObject.World.Scenes.Load(SceneBuildList.RescueIndex(rescue));
            return;
        }
        elapsed += Time.UnscaledDeltaTime;
        if (script == "watch" || lost || elapsed < delay) return;
        var gm = GameManager.InScene();
        if (gm == null) return;
        if (script == "results") gm.NextLevel();
        else gm.Lives = 0;
        lost = true;
    }
}
