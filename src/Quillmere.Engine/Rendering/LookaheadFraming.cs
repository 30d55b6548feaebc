namespace Quillmere.Engine.Rendering;

/// <summary>
/// Frames the follow target ahead of its motion, on the same object as a <see cref="FollowCamera"/>.
/// (Stand-in until the camera rig lands.)
/// </summary>
public sealed class LookaheadFraming : Component
{
    /// <summary>Seconds of the target's velocity to look ahead; 0 turns look-ahead off.</summary>
    public float lookaheadTime;
    public float lookaheadSmoothing;
    /// <summary>When true only horizontal motion moves the framing.</summary>
    public bool lookaheadIgnoreY;
}
