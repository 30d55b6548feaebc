using System.Numerics;

namespace Quillmere.Engine.Rendering;

/// <summary>What a renderer draws into: the frame's list, the world view and the camera looking at it.</summary>
public sealed class RenderContext
{
    internal RenderContext() { }

    public DrawList List { get; internal set; } = null!;
    /// <summary>The view index the world renderers draw in (world units).</summary>
    public int View { get; internal set; }
    public Camera Camera { get; internal set; } = null!;

    /// <summary>Shared scratch for building line strips.</summary>
    public LineBuilder Lines { get; } = new();

    /// <summary>A list to build kept geometry in before it is copied out.</summary>
    internal DrawList ScratchList { get; } = new();

    Vector2[] points = new Vector2[64];

    /// <summary>Room for <paramref name="count"/> points, valid until the next call.</summary>
    internal Span<Vector2> ScratchPoints(int count)
    {
        if (points.Length < count) points = new Vector2[Math.Max(count, points.Length * 2)];
        return points.AsSpan(0, count);
    }
}
