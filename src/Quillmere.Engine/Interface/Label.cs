using System.Numerics;
using Quillmere.Engine.Rendering;
using Quillmere.Engine.Text;

namespace Quillmere.Engine.Interface;

/// <summary>
/// Text in an interface rectangle: distance-field glyphs in canvas units, wrapped to the rectangle's width,
/// with rich-text markup. Labels catch no pointer input unless asked.
/// </summary>
public sealed class Label : Graphic
{
    public string text = "";
    /// <summary>None uses the text renderer's default font.</summary>
    public FontAtlas? font;
    /// <summary>Em size in canvas units.</summary>
    public float fontSize = 36f;
    public TextAlign alignment = TextAlign.Center;
    public bool wordWrap = true;
    public bool richText = true;
    /// <summary>Extra line gap in hundredths of the font size.</summary>
    public float lineSpacing;
    public bool bold;
    /// <summary>Outline width in distance-field units (0 none, 1 the field's whole reach).</summary>
    public float outlineWidth;
    public Color outlineColor = Color.Black;

    readonly TextStyle style = new();

    public Label() => raycastTarget = false;

    public TextLayout Layout
    {
        get
        {
            Sync(RectTransform?.Rect ?? default);
            return style.Layout;
        }
    }

    /// <summary>Width and height the text wants at the current rectangle width.</summary>
    public Vector2 PreferredSize => new(Layout.PreferredWidth, Layout.PreferredHeight);

    public override Texture MainTexture => (font ?? FontAtlas.Default).Pages[0];

    void Sync(RectF rect) =>
        style.Apply(text, font, fontSize, color, alignment, wordWrap, richText, lineSpacing, bold, rect);

    /// <summary>Builds what the first draw needs (layout, text material, its bold twin), for a label on a page that opens later.</summary>
    public void Prepare()
    {
        Sync(RectTransform?.Rect ?? default);
        style.Prepare(outlineWidth, outlineColor, material);
    }

    protected internal override void PopulateMesh(UIMesh mesh, RectF rect) { } // drawn directly: glyphs span atlas pages

    protected internal override bool DrawDirect(DrawList list, int view, in Matrix3x2 localToView, float alpha, RectI scissor, RectF rect)
    {
        Sync(rect);
        var m = style.MaterialFor(outlineWidth, outlineColor, material);
        style.Draw(list, view, localToView, m, new Color(1, 1, 1, alpha), scissor);
        return true;
    }
}
