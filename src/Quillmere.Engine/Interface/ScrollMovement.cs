namespace Quillmere.Engine.Interface;

public enum ScrollMovement
{
    /// <summary>The content can be moved anywhere.</summary>
    Unrestricted,
    /// <summary>The content never leaves a gap in the viewport (no elastic overshoot).</summary>
    Clamped,
}
