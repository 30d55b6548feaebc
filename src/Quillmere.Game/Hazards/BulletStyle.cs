using System.Numerics;
using Quillmere.Engine;
using Quillmere.Engine.Physics;
using Quillmere.Engine.Rendering;
using Quillmere.Game.Core;
using Quillmere.Game.Presentation;
using Quillmere.Game.Ship;

namespace Quillmere.Game.Hazards;

/// <summary>One look for every bullet kind, and one rule for what stops it.</summary>
public static class BulletStyle
{
    public const string BulletTag = "Bullet";
    public const string PlayerTag = "Player";
    public const int SortingOrder = 3;

    public const int PopParticles = 6;
    public const float PopSpeed = 2.5f;
    public const float PopSize = 0.15f;

    /// <summary>Danger colour, drawn above the arena, and every collider a trigger so bullets never push.</summary>
    public static void Apply(SceneObject bullet)
    {
        var sr = bullet.GetComponent<SpriteRenderer>();
        if (sr != null)
        {
            sr.color = GameTheme.I.danger;
            sr.sortingOrder = SortingOrder;
        }
        var components = bullet.Components;
        for (int i = 0; i < components.Count; i++)
            if (components[i] is Collider col) col.isTrigger = true;
    }

    /// <summary>A rocket stops a bullet unless it is dashing through it; anything else only if it is a wall.</summary>
    public static bool ShouldBurst(Collider? other)
    {
        if (other == null) return false;
        if (other.SceneObject.CompareTag(PlayerTag))
        {
            var ghost = other.SceneObject.GetComponent<Ghost>();
            return ghost == null || !ghost.IsDashing;
        }
        return LevelGeometry.IsWall(other);
    }

    /// <summary>The burst of ink where a bullet ends, and a ripple if that is at the barrier.</summary>
    public static void Pop(Vector3 position)
    {
        Feedback.Burst(position, GameTheme.I.danger, PopParticles, PopSpeed, PopSize);
        BoundaryField.TrySpark(new Vector2(position.X, position.Y));
    }
}
