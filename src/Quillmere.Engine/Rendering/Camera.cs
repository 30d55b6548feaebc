using System.Numerics;

namespace Quillmere.Engine.Rendering;

/// <summary>
/// An orthographic camera: it shows <see cref="orthographicSize"/> world units above and below its centre, as wide
/// as the window's aspect allows, and clears to its background colour. The main camera is the one tagged
/// "MainCamera", else the first active camera.
/// </summary>
public sealed class Camera : Component
{
    public const string MainCameraTag = "MainCamera";

    /// <summary>Half the view's height in world units.</summary>
    public float orthographicSize = 5f;
    public Color backgroundColor = Color.Black;
    /// <summary>How strongly shake impulses move this camera.</summary>
    public float impulseGain = 1f;

    internal long sequence;

    /// <summary>The running world's main camera, or none.</summary>
    public static Camera? Main => World.Current?.Rendering.MainCamera;

    /// <summary>The shake offset of this frame, in world units; added to the position when drawing.</summary>
    public Vector2 ShakeOffset { get; internal set; }

    /// <summary>Where the view is centred this frame: the camera's position plus any shake.</summary>
    public Vector2 ViewCenter => Transform.Position2 + ShakeOffset;

    /// <summary>The window size of the last frame drawn (the host's size before the first).</summary>
    public int PixelWidth { get; internal set; } = 540;
    public int PixelHeight { get; internal set; } = 960;

    public float Aspect => PixelHeight > 0 ? PixelWidth / (float)PixelHeight : 1f;

    /// <summary>The world rectangle in view (ignoring rotation), shake included.</summary>
    public RectF ViewRect
    {
        get
        {
            float h = SafeSize(orthographicSize), w = h * Aspect;
            var c = ViewCenter;
            return new RectF(c.X - w, c.Y - h, 2f * w, 2f * h);
        }
    }

    /// <summary>World to window pixels (origin top-left, +y down) for a window of the given size.</summary>
    public Matrix3x2 WorldToPixels(int width, int height) =>
        ViewMatrix(ViewCenter, Transform.Rotation, orthographicSize, width, height);

    public Vector2 WorldToScreen(Vector2 world) => WorldToScreen(world, PixelWidth, PixelHeight);
    public Vector2 WorldToScreen(Vector2 world, int width, int height) => Vector2.Transform(world, WorldToPixels(width, height));

    public Vector2 ScreenToWorld(Vector2 pixel) => ScreenToWorld(pixel, PixelWidth, PixelHeight);
    public Vector2 ScreenToWorld(Vector2 pixel, int width, int height)
    {
        Matrix3x2.Invert(WorldToPixels(width, height), out var inv);
        return Vector2.Transform(pixel, inv);
    }

    /// <summary>
    /// The orthographic view: world point minus the centre, turned against the camera's rotation, scaled so that
    /// 2 x size world units span the height, with +y flipped to point down the window.
    /// </summary>
    public static Matrix3x2 ViewMatrix(Vector2 center, float rotationDegrees, float orthographicSize, int width, int height)
    {
        width = Math.Max(1, width);
        height = Math.Max(1, height);
        float k = height / (2f * SafeSize(orthographicSize));
        return Matrix3x2.CreateTranslation(-center)
               * Matrix3x2.CreateRotation(-rotationDegrees * Mathx.Deg2Rad)
               * Matrix3x2.CreateScale(k, -k)
               * Matrix3x2.CreateTranslation(width * 0.5f, height * 0.5f);
    }

    /// <summary>A size that can divide: broken or non-positive sizes fall back to 5.</summary>
    public static float SafeSize(float size) => float.IsFinite(size) && size > 1e-4f ? size : 5f;
}
