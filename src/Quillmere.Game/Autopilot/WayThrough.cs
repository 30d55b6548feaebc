using Quillmere.Engine;
using Quillmere.Game.Core;
using Quillmere.Game.Replay;

namespace Quillmere.Game.Autopilot;

/// <summary>
/// "Watch a way through": counts each rescue's unsuccessful attempts in this sitting (lost, or left without
/// everyone aboard) and from the third on offers the pilot, who flies the rescue from its start while the
/// player watches and may take over. The counts live with the running game; a new sitting starts afresh.
/// </summary>
public sealed class WayThrough : IFrameSystem
{
    public const int OfferAfter = 3;
    public const string OfferText = "Watch a way through";

    readonly World world;
    readonly Dictionary<int, int> failures = new();
    int watchNext;

    WayThrough(World world) => this.world = world;

    public static WayThrough? For(World world) => world.GetSystem<WayThrough>();

    [StartupHook]
    public static void Install()
    {
        var world = World.Active;
        if (For(world) != null) return;
        var w = new WayThrough(world);
        world.AddSystem(w);
        world.Scenes.Leaving += w.OnLeaving;
        world.Scenes.Loaded += w.OnLoaded;
    }

    /// <summary>Attempts at a rescue this sitting that ended without everyone brought home through the portal.</summary>
    public int Failures(int rescue) => failures.TryGetValue(rescue, out int n) ? n : 0;

    /// <summary>Whether the chart offers the pilot for this rescue.</summary>
    public bool Offers(int rescue) => Failures(rescue) >= OfferAfter;

    /// <summary>
    /// Whether a level's pages offer the pilot, counting the attempt they show when it has failed; never on the
    /// page of a rescue just brought home with everyone aboard.
    /// </summary>
    public bool Offers(GameManager gm) =>
        IsRescue(gm) && !Succeeded(gm) && Failures(gm.CurrentLvL) + (Failing(gm) ? 1 : 0) >= OfferAfter;

    static bool Succeeded(GameManager gm) => gm.LevelComplete && gm.AstroCount >= gm.TotalAstros;

    /// <summary>The attempt is over and not a success (the game-over page, or a clear without everyone).</summary>
    static bool Failing(GameManager gm) =>
        gm.Flown != FlownBy.Pilot && (gm.isGameOver || (gm.LevelComplete && gm.AstroCount < gm.TotalAstros));

    static bool IsRescue(GameManager gm) =>
        gm.CurrentLvL >= 1 && gm.CurrentLvL <= SceneBuildList.RescueCount
        && gm.SceneObject.Scene?.Name == SceneBuildList.Rescue(gm.CurrentLvL);

    void OnLeaving(Scene scene)
    {
        var gm = GameManager.InScene();
        // The pilot's own runs are shown, not tried.
        if (gm == null || !IsRescue(gm) || gm.Flown == FlownBy.Pilot) return;
        if (Succeeded(gm)) failures.Remove(gm.CurrentLvL);
        else CountFailure(gm.CurrentLvL);
    }

    /// <summary>One more unsuccessful attempt at a rescue this sitting.</summary>
    public void CountFailure(int rescue) => failures[rescue] = Failures(rescue) + 1;

    /// <summary>Loads the rescue afresh with the pilot at the controls.</summary>
    public void Watch(int rescue)
    {
        if (rescue < 1 || rescue > SceneBuildList.RescueCount) return;
        watchNext = rescue;
        Time.TimeScale = 1f;
        GameManager.isPaused = false;
        world.Scenes.Load(SceneBuildList.RescueIndex(rescue));
    }

    void OnLoaded(Scene scene)
    {
        int rescue = watchNext;
        watchNext = 0;
        var gm = GameManager.InScene();
        if (gm == null) return;
        var replay = world.GetSystem<ReplayPlayer>();
        if (replay != null)
        {
            var h = replay.File.Header;
            if (h.WayThrough && h.PilotFrames > 0 && scene.Name == h.Scene) PilotWatch.Replay(gm, replay);
            return;
        }
        if (rescue == 0 || gm.CurrentLvL != rescue) return;
        var pilot = AutopilotSwitch.Board();
        if (pilot != null) PilotWatch.Begin(gm, pilot);
    }
}
