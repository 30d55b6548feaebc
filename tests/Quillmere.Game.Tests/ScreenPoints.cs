using System.Numerics;
using Quillmere.Engine.Interface;

namespace Quillmere.Game.Tests;

/// <summary>Where an interface rectangle sits on the screen, for tests that press it through the pointer.</summary>
public static class ScreenPoints
{
    /// <summary>The pixel at <paramref name="acrossX"/> of the rectangle's width, halfway up it.</summary>
    public static Vector2 PixelOf(RectTransform rt, float acrossX = 0.5f)
    {
        var r = rt.Rect;
        var local = new Vector2(r.X + r.Width * acrossX, r.Y + r.Height * 0.5f);
        var canvas = Canvas.RootOf(rt) ?? throw new InvalidOperationException(rt.Path + " is on no canvas");
        return Vector2.Transform(Vector2.Transform(local, rt.LocalToWorld), canvas.WorldToPixels);
    }
}
