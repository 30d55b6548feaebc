using Quillmere.Engine;
using Quillmere.Game.Core;
using Quillmere.Game.Ship;

namespace Quillmere.Game.Autopilot;

/// <summary>Gives every level scene loaded from now on a pilot of its own (the desktop's --autopilot).</summary>
public static class AutopilotSwitch
{
    public const string ObjectName = "Autopilot";

    /// <summary>Real seconds the results page shows before the pilot flies the next rescue; negative stays there.</summary>
    public static void Install(World world, float advanceAfter = -1f)
    {
        world.Scenes.Loaded += _ => Board(advanceAfter);
        // A scene already loaded (a late install) gets its pilot at once.
        Board(advanceAfter);
    }

    /// <summary>Adds a pilot to the current scene when it is a level with a rocket and has none yet.</summary>
    public static Autopilot? Board(float advanceAfter = -1f)
    {
        if (GameManager.InScene() == null || Ghost.Instance == null) return null;
        var existing = SceneObject.FindObjectOfType<Autopilot>();
        if (existing != null) return existing;
        var pilot = new SceneObject(ObjectName).AddComponent<Autopilot>();
        pilot.advanceAfter = advanceAfter;
        return pilot;
    }
}
