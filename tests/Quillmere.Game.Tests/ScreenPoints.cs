using System.Numerics;
using Quillmere.Engine;
using Quillmere.Engine.Interface;
using Quillmere.Engine.Rendering;

namespace Quillmere.Game.Tests;

/// <summary>Where an interface rectangle sits on the screen, for tests that press it or measure it.</summary>
public static class ScreenPoints
{
    /// <summary>The pixel at <paramref name="acrossX"/> of the rectangle's width, halfway up it.</summary>
    public static Vector2 PixelOf(RectTransform rt, float acrossX = 0.5f)
    {
        var r = rt.Rect;
        var local = new Vector2(r.X + r.Width * acrossX, r.Y + r.Height * 0.5f);
        return ToPixels(rt, local);
    }

    /// <summary>The window pixels the rectangle covers (its scale and rotation included), +y down.</summary>
    public static RectF PixelRect(RectTransform rt)
    {
        var r = rt.Rect;
        Span<Vector2> corners = stackalloc Vector2[4];
        corners[0] = ToPixels(rt, new Vector2(r.X, r.Y));
        corners[1] = ToPixels(rt, new Vector2(r.XMax, r.Y));
        corners[2] = ToPixels(rt, new Vector2(r.XMax, r.YMax));
        corners[3] = ToPixels(rt, new Vector2(r.X, r.YMax));
        Vector2 min = corners[0], max = corners[0];
        foreach (var c in corners)
        {
            min = Vector2.Min(min, c);
            max = Vector2.Max(max, c);
        }
        return new RectF(min.X, min.Y, max.X - min.X, max.Y - min.Y);
    }

    /// <summary>Lays every canvas out for a window of this size, as drawing a frame of it does.</summary>
    public static void LayOut(World world, int width, int height) =>
        world.Rendering.Collect(new DrawList { ScreenWidth = width, ScreenHeight = height });

    static Vector2 ToPixels(RectTransform rt, Vector2 local)
    {
        var canvas = Canvas.RootOf(rt) ?? throw new InvalidOperationException(rt.Path + " is on no canvas");
        return Vector2.Transform(Vector2.Transform(local, rt.LocalToWorld), canvas.WorldToPixels);
    }
}
