using System.Numerics;
using Quillmere.Engine;

namespace Quillmere.Bench.Scenes;

/// <summary>A component with the field kinds levels set.</summary>
public sealed class BenchPart : Component
{
    public float speed = 1f;
    public Color tint = Color.White;
    public SceneObject? target;
    public SceneObject? bullet;
    public Transform? muzzle;
    public Vector2 offset;
}
