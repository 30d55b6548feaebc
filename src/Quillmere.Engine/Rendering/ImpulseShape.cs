namespace Quillmere.Engine.Rendering;

/// <summary>How a shake impulse moves the camera over its duration.</summary>
public enum ImpulseShape
{
    /// <summary>Out along the velocity and smoothly back: one kick.</summary>
    Bump,
    /// <summary>Out at once, easing back.</summary>
    Recoil,
    /// <summary>A kick that rings back and forth as it dies.</summary>
    Explosion,
    /// <summary>Noise that dies away.</summary>
    Rumble,
}
