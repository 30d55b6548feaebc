using System.Numerics;
using nkast.Aether.Physics2D.Collision.Shapes;
using nkast.Aether.Physics2D.Dynamics;

namespace Quillmere.Engine.Physics;

/// <summary>
/// A collision shape on a scene object. It belongs to the nearest <see cref="Rigidbody"/> on its object or a
/// parent; without one it is static and follows its own transform. Shapes scale with the transform.
/// Field edits take effect at the next physics step (or <see cref="Physics2D.SyncTransforms"/>).
/// </summary>
public abstract class Collider : Component
{
    /// <summary>A trigger reports overlaps but never pushes or blocks.</summary>
    public bool isTrigger;

    /// <summary>Shift of the shape in the object's local space.</summary>
    public Vector2 offset;

    /// <summary>The body this collider moves with, or null for a static collider.</summary>
    public Rigidbody? AttachedRigidbody => SceneObject.GetComponentInParent<Rigidbody>();

    /// <summary>World-space box around the shape as its fields and transform stand now (inactive colliders too).</summary>
    public Bounds2D Bounds => ComputeBounds(Transform.LocalToWorld);

    /// <summary>True when this active collider's shape covers the world point.</summary>
    public bool OverlapPoint(Vector2 point) => IsActiveAndEnabled && ContainsPoint(Transform.LocalToWorld, point);

    internal abstract Bounds2D ComputeBounds(in Matrix3x2 toWorld);
    internal abstract bool ContainsPoint(in Matrix3x2 toWorld, Vector2 point);

    /// <summary>Adds the shape, mapped by <paramref name="toFrame"/> into its body's frame; returns a problem or null.</summary>
    internal abstract string? BuildShapes(in Matrix3x2 toFrame, List<Shape> into);

    /// <summary>True when the shape's own fields differ from those last built.</summary>
    internal abstract bool ShapeFieldsChanged();

    /// <summary>Changes the built shapes in place for a new frame or size; false when they must be rebuilt.</summary>
    internal virtual bool TryReshape(in Matrix3x2 toFrame) => false;
    internal abstract void RememberShapeFields();

    // ---- simulation state, kept by PhysicsWorld ----
    internal int physicsId;
    internal readonly List<Fixture> fixtures = new();
    internal Rigidbody? host;
    internal Body? ownBody;
    internal int syncedVersion = int.MinValue;
    internal bool built, builtTrigger;
    internal Vector2 builtOffset;
    internal Matrix3x2 builtToFrame;
    internal int scanStamp;
    internal string? lastProblem;

    protected internal sealed override void OnEnable() => owner.World.Physics.MarkStructureDirty();
    protected internal sealed override void OnDisable()
    {
        // Leaving counts even if it comes back before the next step: its next touch is a new one.
        owner.World.Physics.Forget(this);
        owner.World.Physics.MarkStructureDirty();
    }

    /// <summary>Largest stretch a matrix gives to a unit length (circle radii scale by it).</summary>
    internal static float MaxScale(in Matrix3x2 m) =>
        MathF.Sqrt(MathF.Max(m.M11 * m.M11 + m.M12 * m.M12, m.M21 * m.M21 + m.M22 * m.M22));

    internal static Bounds2D BoundsOf(ReadOnlySpan<Vector2> pts, Vector2 fallback)
    {
        if (pts.Length == 0) return new Bounds2D(fallback, Vector2.Zero);
        Vector2 min = pts[0], max = pts[0];
        for (int i = 1; i < pts.Length; i++)
        {
            min = Vector2.Min(min, pts[i]);
            max = Vector2.Max(max, pts[i]);
        }
        return Bounds2D.FromMinMax(min, max);
    }
}
