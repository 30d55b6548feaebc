/*
 * Turns a sprite or plain colour into interface geometry whenever the drawer asks for a mesh.
 * PopulateMesh finds the sprite's texture coordinates, then leaves sliced and radial shapes to
 * ImageGeometry or adds one quad itself. The drawer reads MainTexture separately, so both go
 * through Usable to agree on whether there is a sprite.
 */
using System.Numerics;
using Quillmere.Engine.Rendering;

namespace Quillmere.Engine.Interface;

/// <summary>A sprite (or a plain colour when there is none) drawn simple, nine-sliced or radially filled.</summary>
public sealed class Image : Graphic
{
    public Sprite? sprite;
    public ImageType type = ImageType.Simple;
    /// <summary>Simple and filled drawing keep the sprite's aspect inside the rectangle.</summary>
    public bool preserveAspect;
    /// <summary>0 to 1, for <see cref="ImageType.Filled"/>.</summary>
    public float fillAmount = 1f;
    public FillOrigin fillOrigin = FillOrigin.Top;
    public bool fillClockwise = true;
    /// <summary>Sliced drawing draws the middle cell too.</summary>
    public bool fillCenter = true;
    /// <summary>Sliced borders shrink as this grows.</summary>
    public float pixelsPerUnitMultiplier = 1f;

    Sprite? Usable => sprite != null && sprite.IsUsable ? sprite : null;

    public override Texture MainTexture => Usable?.Texture ?? Texture.White;

    protected internal override void PopulateMesh(UIMesh mesh, RectF rect)
    {
        var s = Usable;
        Vector2 uvMin = Vector2.Zero, uvMax = Vector2.One;
        if (s != null)
        {
            var tex = new Vector2(s.Texture.Width, s.Texture.Height);
            // Pixels become fractions of the whole texture: x 64 to 128 of 256 gives 0.25 to 0.5.
            uvMin = s.Rect.Min / tex;
            uvMax = s.Rect.Max / tex;
        }

        switch (type)
        {
            // With no usable sprite or no border, Sliced drops to the default case.
            case ImageType.Sliced when s != null && s.Border != Vector4.Zero:
            {
                // A 20 pixel border at 100 pixels per unit and multiplier 2 becomes 10 canvas
                // units.
                float unitsPerPixel = ImageGeometry.ReferencePixelsPerUnit / (s.PixelsPerUnit * Positive(pixelsPerUnitMultiplier));
                var tex = new Vector4(s.Texture.Width, s.Texture.Height, s.Texture.Width, s.Texture.Height);
                ImageGeometry.Sliced(mesh, rect, s.Border * unitsPerPixel, uvMin, uvMax, s.Border / tex, color, fillCenter);
                break;
            }
            case ImageType.Filled:
                ImageGeometry.Radial(mesh, Fit(rect, s), uvMin, uvMax, fillAmount, fillOrigin, fillClockwise, color);
                break;
            default:
                // A Sliced image landing here fills the whole rectangle, whatever preserveAspect
                // says.
                var r = type == ImageType.Sliced ? rect : Fit(rect, s);
                mesh.AddQuad(r.Min, r.Max, uvMin, uvMax, color);
                break;
        }
    }

    RectF Fit(RectF rect, Sprite? s)
    {
        if (!preserveAspect || s == null) return rect;
        // The pivot splits the spare room: a square sprite in 200 by 100, pivot 0.5, starts 50 in.
        var pivot = RectTransform?.Pivot ?? new Vector2(0.5f);
        return ImageGeometry.PreserveAspect(rect, new Vector2(s.Rect.Width, s.Rect.Height), pivot);
    }

    /// <summary>
    /// Zero, negative and NaN become 1, keeping the multiplier from zeroing the divisor.
    /// </summary>
    static float Positive(float v) => v > 0f ? v : 1f;
}
