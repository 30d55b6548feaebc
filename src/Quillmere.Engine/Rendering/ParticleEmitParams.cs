using System.Numerics;

namespace Quillmere.Engine.Rendering;

/// <summary>
/// Overrides for particles emitted by hand; anything not set comes from the emitter's own settings. Position and
/// velocity are in the emitter's simulation space.
/// </summary>
public struct ParticleEmitParams
{
    Vector2 position, velocity;
    Color startColor;
    float startSize, startLifetime, rotation;
    bool hasPosition, hasVelocity, hasColor, hasSize, hasLifetime, hasRotation;

    public Vector2 Position { readonly get => position; set { position = value; hasPosition = true; } }
    public Vector2 Velocity { readonly get => velocity; set { velocity = value; hasVelocity = true; } }
    public Color StartColor { readonly get => startColor; set { startColor = value; hasColor = true; } }
    public float StartSize { readonly get => startSize; set { startSize = value; hasSize = true; } }
    public float StartLifetime { readonly get => startLifetime; set { startLifetime = value; hasLifetime = true; } }
    public float Rotation { readonly get => rotation; set { rotation = value; hasRotation = true; } }

    public readonly bool HasPosition => hasPosition;
    public readonly bool HasVelocity => hasVelocity;
    public readonly bool HasStartColor => hasColor;
    public readonly bool HasStartSize => hasSize;
    public readonly bool HasStartLifetime => hasLifetime;
    public readonly bool HasRotation => hasRotation;
}
