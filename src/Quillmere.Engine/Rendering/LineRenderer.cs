using System.Numerics;

namespace Quillmere.Engine.Rendering;

/// <summary>
/// Draws a polyline through its positions: width along the length (multiplier times curve), a colour gradient,
/// optional loop, round corners and caps, and a texture stretched over the line or tiled by world length.
/// </summary>
public sealed class LineRenderer : StrokeRenderer
{
    /// <summary>The points; in world units when <see cref="useWorldSpace"/>, else in this object's local space.</summary>
    public Vector3[] positions = Array.Empty<Vector3>();
    public bool useWorldSpace = true;
    /// <summary>Joins the last point back to the first.</summary>
    public bool loop;

    readonly LineStrip strip = new();

    public int PositionCount
    {
        get => positions.Length;
        set
        {
            value = Math.Max(0, value);
            if (value != positions.Length) Array.Resize(ref positions, value);
        }
    }

    public Vector3 GetPosition(int index) => positions[index];

    public void SetPosition(int index, Vector3 position) => positions[index] = position;

    /// <summary>Replaces every position; the count follows the span's length.</summary>
    public void SetPositions(ReadOnlySpan<Vector3> points)
    {
        PositionCount = points.Length;
        points.CopyTo(positions);
    }

    public void SetPositions(ReadOnlySpan<Vector2> points)
    {
        PositionCount = points.Length;
        for (int i = 0; i < points.Length; i++) positions[i] = new Vector3(points[i], 0f);
    }


    /// <summary>Width at the first point (times the multiplier); setting it makes the width curve linear.</summary>
    public float StartWidth
    {
        get => widthMultiplier * widthCurve.Evaluate(0f);
        set => SetWidths(value, EndWidth);
    }

    public float EndWidth
    {
        get => widthMultiplier * widthCurve.Evaluate(1f);
        set => SetWidths(StartWidth, value);
    }

    void SetWidths(float start, float end)
    {
        widthMultiplier = 1f;
        if (widthCurve.owner != this)
        {
            widthCurve = new Curve { owner = this };
        }
        widthCurve.Mode = CurveMode.Linear;
        Span<CurveKey> keys = stackalloc CurveKey[] { new(0f, start), new(1f, end) };
        widthCurve.SetKeys(keys);
    }


    protected internal override void Draw(RenderContext context)
    {
        if (positions.Length < 2) return;
        strip.Draw(context, positions, useWorldSpace, useWorldSpace ? Matrix3x2.Identity : Transform.LocalToWorld, StyleFor(loop));
    }

    internal override void Reserve(RenderContext context) => strip.Reserve(context, positions.Length, StyleFor(loop));

    /// <summary>Times this line's strip has been built (it is kept while points, shape and style hold).</summary>
    internal int StripBuilds => strip.Builds;
}
