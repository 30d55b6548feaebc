using System.Numerics;
using Quillmere.Engine.Rendering;

namespace Quillmere.Engine.Text;

/// <summary>
/// What an interface label and a world label share: the text, its look, and a mesh rebuilt only when one of
/// them changes. Owners copy their public fields in once a frame; unchanged values cost nothing.
/// </summary>
public sealed class TextStyle
{
    readonly TextMesh mesh = new();
    Material? material;
    float materialOutline = -1f;
    Color materialOutlineColor;

    public TextLayout Layout => mesh.Layout;
    public TextMesh Mesh => mesh;

    public void Apply(string? text, FontAtlas? font, float fontSize, Color color, TextAlign align, bool wordWrap,
        bool richText, float lineSpacing, bool bold, RectF box)
    {
        var l = mesh.Layout;
        l.Atlas = font ?? FontAtlas.Default;
        l.Text = text ?? "";
        l.Bold = bold;
        // Whole-label bold has always read the markup too.
        l.RichText = richText || bold;
        l.FontSize = fontSize;
        l.Color = color;
        l.Alignment = align;
        l.WordWrap = wordWrap;
        l.LineSpacing = lineSpacing;
        l.Box = box;
    }

    /// <summary>The distance-field material for the outline asked; remade only when the outline changes.</summary>
    public Material MaterialFor(float outlineWidth, Color outlineColor, Material? custom)
    {
        if (custom != null) return custom;
        if (material == null || outlineWidth != materialOutline || outlineColor != materialOutlineColor)
        {
            material = SdfTextShader.CreateMaterial("SdfText (runtime)", outlineWidth, outlineColor);
            materialOutline = outlineWidth;
            materialOutlineColor = outlineColor;
        }
        return material;
    }

    /// <summary>Makes now what the first draw would: the layout, the text material and its bold twin.</summary>
    public void Prepare(float outlineWidth, Color outlineColor, Material? custom)
    {
        var m = MaterialFor(outlineWidth, outlineColor, custom);
        mesh.Rebuild();
        mesh.Reserve(64);
        if (mesh.Layout.Bold) mesh.BoldMaterialFor(m);
    }

    public void Draw(DrawList list, int view, in Matrix3x2 toView, Material material, Color tint, RectI clip) =>
        mesh.AddTo(list, view, toView, material, tint, clip);
}
