using System.Numerics;
using nkast.Aether.Physics2D.Collision.Shapes;

namespace Quillmere.Engine.Physics;

/// <summary>A circle; its radius grows with the larger of the transform's x and y scale.</summary>
public sealed class CircleCollider : Collider
{
    public float radius = 0.5f;

    float builtRadius = float.NaN;

    /// <summary>The radius in world units.</summary>
    public float WorldRadius => MathF.Abs(radius) * MaxScale(Transform.LocalToWorld);

    public Vector2 WorldCenter => Vector2.Transform(offset, Transform.LocalToWorld);

    internal override Bounds2D ComputeBounds(in Matrix3x2 toWorld)
    {
        float r = MathF.Abs(radius) * MaxScale(toWorld);
        return new Bounds2D(Vector2.Transform(offset, toWorld), new Vector2(r, r));
    }

    internal override bool ContainsPoint(in Matrix3x2 toWorld, Vector2 point)
    {
        float r = MathF.Abs(radius) * MaxScale(toWorld);
        return Vector2.DistanceSquared(Vector2.Transform(offset, toWorld), point) <= r * r;
    }

    internal override string? BuildShapes(in Matrix3x2 toFrame, List<Shape> into)
    {
        if (!float.IsFinite(radius)) return $"has a radius of {radius}";
        if (!(MathF.Abs(radius) > 0f)) return "has no size";
        float r = MathF.Abs(radius) * MaxScale(toFrame);
        // A transform scaled to nothing (a rocket swallowed by the portal) is deliberate: no shape, no warning.
        if (!(r > 0f)) return null;
        into.Add(ShapeFactory.Circle(Vector2.Transform(offset, toFrame), r));
        return null;
    }

    /// <summary>A pulsing circle (a portal breathing) resizes its one shape instead of being rebuilt each step.</summary>
    internal override bool TryReshape(in Matrix3x2 toFrame)
    {
        if (fixtures.Count != 1 || fixtures[0].Shape is not CircleShape circle || !float.IsFinite(radius)) return false;
        float r = MathF.Abs(radius) * MaxScale(toFrame);
        if (!(r > 0f)) return false;
        circle.Radius = r;
        circle.Position = Vector2.Transform(offset, toFrame).ToAether();
        return true;
    }

    internal override bool ShapeFieldsChanged() => !radius.Equals(builtRadius);
    internal override void RememberShapeFields() => builtRadius = radius;
}
