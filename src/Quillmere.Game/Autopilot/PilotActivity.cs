namespace Quillmere.Game.Autopilot;

/// <summary>What the pilot is doing this frame.</summary>
public enum PilotActivity
{
    /// <summary>Waiting for the level's sentries and tools to stand.</summary>
    Starting,
    /// <summary>Following its path to the next astronaut or the portal.</summary>
    Flying,
    /// <summary>Following its path while a sentry hunts.</summary>
    Escaping,
    /// <summary>Out of a cone that was filling, or holding out of sight until it drains.</summary>
    Hiding,
    /// <summary>Holding still while a searchlight sweeps over the way ahead.</summary>
    Waiting,
    /// <summary>Dashing through a shot or clear of a hunter.</summary>
    Dashing,
    /// <summary>Stepping out of a shot's way while the dash recharges.</summary>
    Sidestepping,
    /// <summary>The rescue is cleared.</summary>
    Done,
    /// <summary>The rocket is down.</summary>
    Down,
}
