using System.Numerics;

namespace Quillmere.Engine.Rendering;

/// <summary>
/// Frames the follow target ahead of its motion, on the same object as a <see cref="FollowCamera"/>: the camera
/// aims at where the target will be <see cref="lookaheadTime"/> seconds on at its current velocity.
/// </summary>
public sealed class LookaheadFraming : Component
{
    /// <summary>Seconds of the target's velocity to look ahead; 0 turns look-ahead off.</summary>
    public float lookaheadTime;
    /// <summary>Steadiness of the lead: larger smooths jittery motion and lags more (0 reacts at once).</summary>
    public float lookaheadSmoothing;
    /// <summary>When true only horizontal motion moves the framing.</summary>
    public bool lookaheadIgnoreY;

    /// <summary>Seconds of the lead's smoothing for a smoothing value (one sixtieth of a second per unit).</summary>
    public static float SmoothingTime(float smoothing) => MathF.Max(0f, smoothing) / 60f;

    /// <summary>Where the lead wants to be: velocity times time, without its vertical part when asked.</summary>
    public static Vector2 Lead(Vector2 velocity, float time, bool ignoreY)
    {
        if (!(time > 0f)) return Vector2.Zero;
        var lead = velocity * time;
        if (ignoreY) lead.Y = 0f;
        return lead;
    }
}
