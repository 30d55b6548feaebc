using System.Numerics;
using Quillmere.Engine.Text;

namespace Quillmere.Engine.Rendering;

/// <summary>
/// Text placed in the world: a distance-field label centred on its object, drawn among the sprites by
/// sorting order. Font size is in points of a tenth of a world unit, so 10 reads about one unit tall.
/// </summary>
public sealed class WorldText : Renderer
{
    public const float UnitsPerPoint = 0.1f;

    public string text = "";
    public FontAtlas? font;
    public float fontSize = 10f;
    public Color color = Color.White;
    public TextAlign alignment = TextAlign.Center;
    public bool richText = true;
    public bool bold;
    public float outlineWidth;
    public Color outlineColor = Color.Black;
    /// <summary>Wrapping width in world units; 0 never wraps.</summary>
    public float width;

    readonly TextStyle style = new();

    public TextLayout Layout
    {
        get { Sync(); return style.Layout; }
    }

    void Sync()
    {
        // Laid out in points so glyph metrics stay in a comfortable range, then scaled into world units.
        float w = width > 0f ? width / UnitsPerPoint : 0f;
        style.Apply(text, font, fontSize, color, alignment, w > 0f, richText, 0f, bold, new RectF(-w / 2f, 0f, w, 0f));
    }

    /// <summary>Builds what the first draw needs, for a label made ahead of the moment it shows.</summary>
    public void Prepare()
    {
        Sync();
        style.Prepare(outlineWidth, outlineColor, material);
    }

    protected internal override void Draw(RenderContext context)
    {
        Sync();
        var toWorld = Matrix3x2.CreateScale(UnitsPerPoint) * Transform.LocalToWorld;
        var m = style.MaterialFor(outlineWidth, outlineColor, material);
        style.Draw(context.List, context.View, toWorld, m, Color.White, default);
    }
}
