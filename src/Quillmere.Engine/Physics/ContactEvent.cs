using System.Numerics;

namespace Quillmere.Engine.Physics;

/// <summary>A pair that began touching in the last step; A has the lower collider id.</summary>
internal readonly record struct ContactEvent(
    Collider A, Collider B, bool Solid, Vector2 Point, Vector2 NormalAToB, Vector2 VelocityA, Vector2 VelocityB)
{
    public static readonly Comparison<ContactEvent> Order = static (x, y) =>
    {
        int c = x.A.physicsId.CompareTo(y.A.physicsId);
        if (c != 0) return c;
        c = x.B.physicsId.CompareTo(y.B.physicsId);
        return c != 0 ? c : x.Solid.CompareTo(y.Solid);
    };
}
