/*
 * Measures the rectangle enclosed by four wall colliders each time the component is enabled, and
 * registers the component as the current instance. TrySpark works through that instance: it
 * compares a point with the measured edges and leaves a rotated marker when one is near. Walls
 * moved afterwards are not noticed until the next enable.
 */
using System.Numerics;
using Quillmere.Engine;
using Quillmere.Engine.Physics;
using Quillmere.Engine.Rendering;

namespace Quillmere.Game.Hazards;

/// <summary>
/// Stand-in for the barrier: the area between its walls named Left, Right, Bottom and Top, and a bare
/// "BarrierRipple" marker, turned along the inward normal, where a burst near the edge asks for a ripple.
/// </summary>
public sealed class BoundaryField : Component
{
    static BoundaryField? instance;
    RectF inner;
    bool hasArea;

    public static BoundaryField? Instance => instance != null && instance.IsAlive ? instance : null;

    public RectF Inner => inner;
    public bool HasArea => hasArea;

    protected override void OnEnable()
    {
        instance = this;
        // An edge whose wall is not found stays NaN, which spreads through the sum below and
        // leaves hasArea false.
        float x0 = float.NaN, x1 = float.NaN, y0 = float.NaN, y1 = float.NaN;
        foreach (var box in SceneObject.GetComponentsInChildren<BoxCollider>(true))
        {
            var b = box.Bounds;
            switch (box.SceneObject.Name)
            {
                case "Left": x0 = b.Max.X; break;
                case "Right": x1 = b.Min.X; break;
                case "Bottom": y0 = b.Max.Y; break;
                case "Top": y1 = b.Min.Y; break;
            }
        }
        inner = new RectF(x0, y0, x1 - x0, y1 - y0);
        hasArea = float.IsFinite(x0 + x1 + y0 + y1);
    }

    protected override void OnDisable()
    {
        // A field enabled later has already replaced this one and must stay registered.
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
        // The nearer axis wins and a tie goes to the vertical one. With X edges 0 and 10, a point
        // 0.5 from the left and 3 from the bottom gives normal (1, 0), angle 0.
        Vector2 n = h < v ? new Vector2(dL < dR ? 1f : -1f, 0f) : new Vector2(0f, dB < dT ? 1f : -1f);
        var mark = new SceneObject("BarrierRipple");
        mark.Transform.Position = new Vector3(p, 0f);
        mark.Transform.Rotation = MathF.Atan2(n.Y, n.X) * Mathx.Rad2Deg;
    }
}
