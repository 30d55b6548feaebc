namespace Quillmere.Game.Core;

/// <summary>Who flew an attempt at a level: what its stars and salvage are worth to the player.</summary>
public enum FlownBy
{
    /// <summary>The player, all of it.</summary>
    Player,
    /// <summary>The pilot in code showed the way and finished it: nothing for the player.</summary>
    Pilot,
    /// <summary>The pilot flew the start, then the player took over: it counts, up to two stars.</summary>
    PilotThenPlayer,
}
