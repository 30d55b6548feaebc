using System.Numerics;
using Quillmere.Engine;
using Quillmere.Engine.Rendering;

namespace Quillmere.Game.Hazards;

/// <summary>Stand-in for the barrier: its inner rectangle and a record of the ripples bursting bullets asked for.</summary>
public sealed class BoundaryField : Component
{
    static BoundaryField? instance;

    public static BoundaryField? Instance => instance != null && instance.IsAlive ? instance : null;

    internal RectF inner;
    internal bool hasArea;
    internal readonly List<(Vector2 at, Vector2 normal)> ripples = new();

    protected override void OnEnable() => instance = this;

    protected override void OnDisable()
    {
        if (instance == this) instance = null;
    }

    public static void TrySpark(Vector2 p)
    {
        var b = Instance;
        if (b == null || !b.hasArea) return;
        var r = b.inner;
        float dL = MathF.Abs(p.X - r.X), dR = MathF.Abs(p.X - r.XMax);
        float dB = MathF.Abs(p.Y - r.Y), dT = MathF.Abs(p.Y - r.YMax);
        float h = MathF.Min(dL, dR), v = MathF.Min(dB, dT);
        if (MathF.Min(h, v) > 0.8f) return;
        Vector2 n = h < v ? new Vector2(dL < dR ? 1f : -1f, 0f) : new Vector2(0f, dB < dT ? 1f : -1f);
        b.ripples.Add((p, n));
    }
}
