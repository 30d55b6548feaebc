/*
 * Holds a scene object's place in a parent-child tree and turns its local pose into a world pose
 * on demand. Pose setters write local values and call MarkDirty, which flags this transform and
 * walks down its subtree; no matrix is computed then. World getters call Refresh, which reads the
 * parent through its own getters, so a read climbs only as far as the first clean ancestor. World
 * setters convert through the parent and store a local value. SetParent keeps the parent field,
 * the child lists and the scene's root list in step.
 */
using System.Numerics;

namespace Quillmere.Engine;

/// <summary>
/// Position, rotation about z (degrees) and scale of a scene object, relative to its parent, plus the
/// hierarchy itself. World values are cached and recomputed when this or an ancestor changes.
/// </summary>
public class Transform
{
    Vector3 localPosition;
    float localRotation;
    Vector3 localScale = Vector3.One;

    Transform? parent;
    internal readonly List<Transform> children = new();

    /// <summary>
    /// Starts true so the first world read computes the pose. While false, the four cached values
    /// below match the local values and the parent's world pose.
    /// </summary>
    bool worldDirty = true;
    Matrix3x2 worldMatrix = Matrix3x2.Identity;
    /// <summary>
    /// Depth is held beside the matrix because a Matrix3x2 carries x and y only.
    /// </summary>
    float worldZ;
    float worldRotation;
    Vector3 lossyScale = Vector3.One;

    public SceneObject SceneObject { get; }

    /// <summary>Bumped whenever the world pose of this transform may have changed.</summary>
    public int Version { get; private set; }

    protected internal Transform(SceneObject owner) => SceneObject = owner;

    public Transform? Parent => parent;
    public int ChildCount => children.Count;
    public Transform GetChild(int index) => children[index];
    /// <summary>
    /// This is the live list, so a foreach over it throws if a child is added, removed or moved
    /// meanwhile.
    /// </summary>
    public IReadOnlyList<Transform> Children => children;

    public Transform Root
    {
        get
        {
            var t = this;
            while (t.parent != null) t = t.parent;
            return t;
        }
    }

    public Vector3 LocalPosition
    {
        get => localPosition;
        set { localPosition = value; MarkDirty(); }
    }

    public float LocalRotation
    {
        get => localRotation;
        set { localRotation = value; MarkDirty(); }
    }

    public Vector3 LocalScale
    {
        get => localScale;
        set { localScale = value; MarkDirty(); }
    }

    public Vector3 Position
    {
        get
        {
            Refresh();
            return new Vector3(worldMatrix.M31, worldMatrix.M32, worldZ);
        }
        set
        {
            if (parent == null) { LocalPosition = value; return; }
            // With a parent at x 10 and scale 2, a world x of 14 becomes local 2. Depth is only
            // offset, never scaled, so the next line subtracts it, mirroring the sum in Refresh.
            Vector2 local = parent.InverseTransformPoint(new Vector2(value.X, value.Y));
            LocalPosition = new Vector3(local.X, local.Y, value.Z - parent.Position.Z);
        }
    }

    /// <summary>World position in the plane.</summary>
    public Vector2 Position2
    {
        get { Refresh(); return new Vector2(worldMatrix.M31, worldMatrix.M32); }
        set => Position = new Vector3(value.X, value.Y, Position.Z);
    }

    /// <summary>World rotation about z in degrees.</summary>
    public float Rotation
    {
        get { Refresh(); return worldRotation; }
        set => LocalRotation = parent == null ? value : value - parent.Rotation;
    }

    /// <summary>World scale, ignoring skew from rotated non-uniform parents.</summary>
    public Vector3 LossyScale { get { Refresh(); return lossyScale; } }

    public Matrix3x2 LocalToWorld { get { Refresh(); return worldMatrix; } }

    public Matrix3x2 WorldToLocal
    {
        get
        {
            Matrix3x2.Invert(LocalToWorld, out var inv);
            return inv;
        }
    }

    /// <summary>Local +y in world space (the way a sprite drawn pointing up faces).</summary>
    public Vector2 Up
    {
        get => VectorMath.FromAngle(Rotation + 90f);
        set => Rotation = VectorMath.Angle(value) - 90f;
    }

    public Vector2 Right
    {
        get => VectorMath.FromAngle(Rotation);
        set => Rotation = VectorMath.Angle(value);
    }

    public Vector2 TransformPoint(Vector2 local) => Vector2.Transform(local, LocalToWorld);
    public Vector2 InverseTransformPoint(Vector2 world) => Vector2.Transform(world, WorldToLocal);
    public Vector2 TransformDirection(Vector2 local) => VectorMath.Rotate(local, Rotation);
    public Vector2 InverseTransformDirection(Vector2 world) => VectorMath.Rotate(world, -Rotation);
    /// <summary>
    /// TransformNormal leaves out the translation but applies scale and skew, whereas
    /// TransformDirection uses the world rotation alone.
    /// </summary>
    public Vector2 TransformVector(Vector2 local) => Vector2.TransformNormal(local, LocalToWorld);

    public void SetPositionAndRotation(Vector3 position, float rotation)
    {
        Position = position;
        Rotation = rotation;
    }

    public void Translate(Vector2 delta)
    {
        var p = Position;
        Position = new Vector3(p.X + delta.X, p.Y + delta.Y, p.Z);
    }

    public int SiblingIndex
    {
        get
        {
            if (parent != null) return parent.children.IndexOf(this);
            return SceneObject.Scene?.IndexOfRoot(SceneObject) ?? 0;
        }
        set
        {
            if (parent == null) { SceneObject.Scene?.MoveRoot(SceneObject, value); return; }
            parent.children.Remove(this);
            // The clamp runs on the list already shortened by the removal, so moving A to 2 in A,
            // B, C gives B, C, A, and int.MaxValue lands at the end. No pose depends on sibling
            // order, so nothing is marked dirty.
            parent.children.Insert(Math.Clamp(value, 0, parent.children.Count), this);
        }
    }

    public void SetAsLastSibling() => SiblingIndex = int.MaxValue;
    public void SetAsFirstSibling() => SiblingIndex = 0;

    /// <summary>Reparents; with <paramref name="worldPositionStays"/> the world pose is kept.</summary>
    public void SetParent(Transform? newParent, bool worldPositionStays = true)
    {
        if (newParent == parent) return;
        // Climbing from the new parent also catches a transform given itself. It runs before
        // anything changes, so a refused call leaves the tree as it was.
        for (var t = newParent; t != null; t = t.parent)
            if (t == this) throw new InvalidOperationException("A transform cannot become its own descendant.");

        // The world pose must be read while the old parent is still linked, because Refresh works
        // through the parent field.
        Vector3 pos = Position;
        float rot = Rotation;
        Vector3 scale = LossyScale;

        if (parent != null) parent.children.Remove(this);
        else SceneObject.Scene?.RemoveRoot(SceneObject);

        parent = newParent;
        if (parent != null)
        {
            parent.children.Add(this);
            SceneObject.AssignScene(parent.SceneObject.Scene);
        }
        else
        {
            SceneObject.Scene?.AddRoot(SceneObject);
        }

        // Needed when the local values are kept: no setter runs then, yet the world pose follows
        // the new parent.
        MarkDirty();
        if (worldPositionStays)
        {
            Position = pos;
            Rotation = rot;
            // A root counts as having a parent of scale one. World scale 6 under a parent of scale
            // 2 gives local scale 3.
            Vector3 ps = parent?.LossyScale ?? Vector3.One;
            LocalScale = new Vector3(Div(scale.X, ps.X), Div(scale.Y, ps.Y), Div(scale.Z, ps.Z));
        }
        SceneObject.OnParentChanged();
    }

    /// <summary>
    /// An axis the parent flattens to zero gets local scale 0 instead of infinity or NaN.
    /// </summary>
    static float Div(float a, float b) => b == 0f ? 0f : a / b;

    /// <summary>Finds a descendant by a slash-separated path of names ("UI/Lives/Heart").</summary>
    public Transform? Find(string path) => Find(path.AsSpan());

    /// <summary>The descendant at a slash-separated path of names; read in place, so a lookup allocates nothing.</summary>
    public Transform? Find(ReadOnlySpan<char> path)
    {
        Transform? current = this;
        while (true)
        {
            int slash = path.IndexOf('/');
            var part = slash < 0 ? path : path[..slash];
            Transform? next = null;
            var kids = current.children;
            // The first child with a matching name is taken, active or not, and the search never
            // backs up: if it lacks the rest of the path, a later sibling of the same name is not
            // tried.
            for (int i = 0; i < kids.Count; i++)
                if (part.SequenceEqual(kids[i].SceneObject.Name)) { next = kids[i]; break; }
            if (next == null || slash < 0) return next;
            current = next;
            path = path[(slash + 1)..];
        }
    }

    /// <summary>
    /// True for the transform itself as well as for its ancestors.
    /// </summary>
    public bool IsChildOf(Transform other)
    {
        for (var t = this; t != null; t = t.parent)
            if (t == other) return true;
        return false;
    }

    /// <summary>The slash-separated names from the root down to this object.</summary>
    public string Path => parent == null ? SceneObject.Name : parent.Path + "/" + SceneObject.Name;

    /// <summary>
    /// Used at the end of a destroy: it skips the dirty marking, the parent-changed call and the
    /// scene's root list that SetParent would handle.
    /// </summary>
    internal void DetachFromParentSilently()
    {
        parent?.children.Remove(this);
        parent = null;
    }

    /// <summary>The physics sync pass that last heard of this transform's move.</summary>
    internal int physicsNoted = -1;

    void MarkDirty()
    {
        if (SceneObject.physicsParts > 0) SceneObject.World.Physics.NoteMoved(this);
        // An already dirty transform still passes the change down, so descendants' versions rise
        // and those with physics parts are noted on each move. A single set therefore costs a walk
        // of the whole subtree.
        if (worldDirty) { Version++; MarkChildrenDirty(); return; }
        worldDirty = true;
        Version++;
        MarkChildrenDirty();
    }

    void MarkChildrenDirty()
    {
        for (int i = 0; i < children.Count; i++) children[i].MarkDirty();
    }

    void Refresh()
    {
        if (!worldDirty) return;
        float r = localRotation * Mathx.Deg2Rad;
        // Vectors multiply from the left, so scale applies first, then rotation, then the offset,
        // which the object's own scale and rotation leave untouched.
        var local = Matrix3x2.CreateScale(localScale.X, localScale.Y)
                    * Matrix3x2.CreateRotation(r)
                    * Matrix3x2.CreateTranslation(localPosition.X, localPosition.Y);
        if (parent == null)
        {
            worldMatrix = local;
            worldZ = localPosition.Z;
            worldRotation = localRotation;
            lossyScale = localScale;
        }
        else
        {
            // Local comes first for the same reason: a child at (2, 0) under a parent at (10, 0)
            // turned 90 degrees ends at (10, 2).
            worldMatrix = local * parent.LocalToWorld;
            worldZ = parent.Position.Z + localPosition.Z;
            float pr = parent.Rotation;
            // A mirrored parent flips the sense of the child's rotation.
            var ps = parent.LossyScale;
            // A negative product means exactly one of x and y is mirrored. Under a parent of scale
            // (-1, 1) at 30 degrees, a local 20 gives 10.
            worldRotation = pr + (ps.X * ps.Y < 0f ? -localRotation : localRotation);
            lossyScale = new Vector3(ps.X * localScale.X, ps.Y * localScale.Y, ps.Z * localScale.Z);
        }
        worldDirty = false;
    }
}
