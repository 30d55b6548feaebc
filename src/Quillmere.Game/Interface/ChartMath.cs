using System.Numerics;
using Quillmere.Engine;

namespace Quillmere.Game.Interface;

/// <summary>The star chart's geometry: where the sectors and waypoints sit on the route, dots, scroll target.</summary>
public static class ChartMath
{
    public const float NodeSpacing = 250f;
    public const float SectorGap = 260f;
    public const int SectorSize = 10;
    /// <summary>Room below the first header and above the last waypoint.</summary>
    public const float RouteMargin = 300f;
    public const float FirstY = 180f;
    public const float DotStart = 100f;
    public const float DotStep = 30f;
    /// <summary>The target waypoint sits this far up the viewport.</summary>
    public const float ViewAnchor = 0.4f;

    public static int SectorCount(int levelCount) => (Math.Max(0, levelCount) + SectorSize - 1) / SectorSize;

    public static float ContentHeight(int levelCount) =>
        Math.Max(0, levelCount) * NodeSpacing + SectorCount(levelCount) * SectorGap + RouteMargin;

    /// <summary>The gentle zigzag: two sines so neighbouring sectors do not repeat the same swing.</summary>
    public static float NodeX(int index) => 250f * MathF.Sin(0.9f * index + 0.4f) + 60f * MathF.Sin(2.3f * index);

    /// <summary>
    /// Fills the waypoint centres (index = level - 1) and the y of each sector header, bottom to top.
    /// </summary>
    public static void Layout(int levelCount, Span<Vector2> nodes, Span<float> headers)
    {
        float y = FirstY;
        for (int i = 0; i < levelCount; i++)
        {
            if (i % SectorSize == 0)
            {
                headers[i / SectorSize] = y;
                y += SectorGap;
            }
            nodes[i] = new Vector2(NodeX(i), y);
            y += NodeSpacing;
        }
    }

    /// <summary>How many dots a path of this length gets: every 30 units from 100, stopping 100 short of the end.</summary>
    public static int DotCount(float length)
    {
        int n = 0;
        for (float s = DotStart; s < length - DotStart; s += DotStep) n++;
        return n;
    }

    /// <summary>Distance of dot k from the path's start.</summary>
    public static float DotOffset(int k) => DotStart + DotStep * k;

    /// <summary>Normalised vertical scroll (0 bottom, 1 top) that shows y at 40 % of the view's height.</summary>
    public static float ScrollTarget(float y, float contentHeight, float viewHeight) =>
        Mathx.Clamp01((y - ViewAnchor * viewHeight) / MathF.Max(1f, contentHeight - viewHeight));
}
