using System.Numerics;
using Quillmere.Engine.Rendering;

namespace Quillmere.Engine.Text;

/// <summary>
/// Turns a <see cref="TextLayout"/> into draw-list geometry. Quads are built once per layout change, grouped
/// by atlas page and weight, and only transformed and copied when drawn, so steady text allocates nothing.
/// Bold glyphs draw with a bold twin of the given material (<see cref="SdfTextShader.CreateBold"/>), kept
/// until that material changes.
/// </summary>
public sealed class TextMesh
{
    struct Group
    {
        public int Page;
        public bool Bold;
        public int FirstQuad;
        public int QuadCount;
    }

    DrawVertex[] vertices = new DrawVertex[256];
    int[] indices = Array.Empty<int>();
    Group[] groups = new Group[4];
    int[] keyCounts = new int[4], groupOfKey = new int[4];
    int groupCount, quadCount;
    int builtVersion = -1;
    TextLayout? builtFor;

    Material? boldSource, boldMaterial;
    int boldSourceVersion;

    public TextMesh(TextLayout? layout = null) => Layout = layout ?? new TextLayout();

    public TextLayout Layout { get; }

    /// <summary>Glyph and strike quads the text draws, after the layout is brought up to date.</summary>
    public int QuadCount { get { Rebuild(); return quadCount; } }

    /// <summary>
    /// Appends the text to a draw list. <paramref name="toView"/> maps layout space into the view's space;
    /// <paramref name="tint"/> multiplies every colour (group opacity, fades).
    /// </summary>
    public void AddTo(DrawList list, int view, in Matrix3x2 toView, Material material, Color tint, RectI clip = default)
    {
        Rebuild();
        if (quadCount == 0) return;
        var pages = Layout.Atlas.Pages;
        bool identity = toView.IsIdentity, tinted = tint != Color.White;
        for (int gi = 0; gi < groupCount; gi++)
        {
            var g = groups[gi];
            var dst = list.AllocVertices(g.QuadCount * 4, out int baseVertex);
            var src = vertices.AsSpan(g.FirstQuad * 4, g.QuadCount * 4);
            if (identity && !tinted) src.CopyTo(dst);
            else
                for (int i = 0; i < src.Length; i++)
                {
                    var v = src[i];
                    if (!identity) v.Position = Vector2.Transform(v.Position, toView);
                    if (tinted) v.Color *= tint;
                    dst[i] = v;
                }
            var m = g.Bold ? BoldMaterialFor(material) : material;
            list.AddTriangles(view, pages[g.Page], m, indices.AsSpan(0, g.QuadCount * 6), baseVertex, clip);
        }
    }

    public void AddTo(DrawList list, int view, in Matrix3x2 toView, Material material) =>
        AddTo(list, view, toView, material, Color.White);

    /// <summary>The bold twin of a text material, made on first need and again when the material changes.</summary>
    public Material BoldMaterialFor(Material regular)
    {
        if (boldMaterial == null || boldSource != regular || boldSourceVersion != regular.Version)
        {
            boldMaterial = SdfTextShader.CreateBold(regular);
            boldSource = regular;
            boldSourceVersion = regular.Version;
        }
        return boldMaterial;
    }

    /// <summary>Rebuilds the cached quads when the layout has changed since; true when it did.</summary>
    public bool Rebuild()
    {
        Layout.Update();
        if (builtFor == Layout && builtVersion == Layout.Version) return false;
        builtFor = Layout;
        builtVersion = Layout.Version;

        var glyphs = Layout.Glyphs;
        var strikes = Layout.StrikeLines;
        var atlas = Layout.Atlas;
        AtlasGlyph bar = strikes.Length > 0 ? atlas.StrikeBar : default;
        if (strikes.Length > 0 && !bar.HasQuad) strikes = default;
        quadCount = glyphs.Length + strikes.Length;

        // Counting sort by (page, weight): one draw per group instead of one per glyph.
        int keys = atlas.Pages.Count * 2;
        if (keyCounts.Length < keys) keyCounts = new int[keys];
        Array.Clear(keyCounts, 0, keys);
        foreach (ref readonly var q in glyphs) keyCounts[Key(q.Page, q.Bold)]++;
        foreach (ref readonly var s in strikes) keyCounts[Key(bar.Page, s.Bold)]++;

        if (groupOfKey.Length < keys) groupOfKey = new int[keys];
        groupCount = 0;
        int first = 0;
        for (int k = 0; k < keys; k++)
        {
            if (keyCounts[k] == 0) continue;
            if (groupCount == groups.Length) Array.Resize(ref groups, groups.Length * 2);
            groups[groupCount] = new Group { Page = k >> 1, Bold = (k & 1) != 0, FirstQuad = first };
            groupOfKey[k] = groupCount++;
            first += keyCounts[k];
        }

        if (vertices.Length < quadCount * 4) vertices = new DrawVertex[Math.Max(quadCount * 4, vertices.Length * 2)];
        foreach (ref readonly var q in glyphs)
            Put(groupOfKey[Key(q.Page, q.Bold)], q.Min, q.Max, q.UvMin, q.UvMax, q.Color);
        if (strikes.Length > 0)
        {
            float u = bar.Uv.X + bar.Uv.Width * 0.5f;
            float em = atlas.StrikeThickness;
            foreach (ref readonly var s in strikes)
            {
                float size = s.Thickness / em;
                var min = new Vector2(s.XMin, s.Y + bar.Plane.Y * size);
                var max = new Vector2(s.XMax, s.Y + bar.Plane.YMax * size);
                Put(groupOfKey[Key(bar.Page, s.Bold)], min, max, new Vector2(u, bar.Uv.Y), new Vector2(u, bar.Uv.YMax), s.Color);
            }
        }

        int largest = 0;
        for (int gi = 0; gi < groupCount; gi++) largest = Math.Max(largest, groups[gi].QuadCount);
        EnsureIndices(largest);
        return true;
    }

    /// <summary>Makes room for a text of this many quads now, so a label made ahead of play draws its first text without allocating.</summary>
    public void Reserve(int quads)
    {
        if (vertices.Length < quads * 4) vertices = new DrawVertex[quads * 4];
        EnsureIndices(Math.Max(quads, 1));
    }

    void EnsureIndices(int quads)
    {
        if (indices.Length >= quads * 6) return;
        indices = new int[Math.Max(quads, 64) * 6];
        for (int i = 0, v = 0; i < indices.Length; i += 6, v += 4)
        {
            indices[i] = v; indices[i + 1] = v + 1; indices[i + 2] = v + 2;
            indices[i + 3] = v; indices[i + 4] = v + 2; indices[i + 5] = v + 3;
        }
    }

    static int Key(int page, bool bold) => page * 2 + (bold ? 1 : 0);

    void Put(int group, Vector2 min, Vector2 max, Vector2 uvMin, Vector2 uvMax, Color c)
    {
        ref var g = ref groups[group];
        int i = (g.FirstQuad + g.QuadCount++) * 4;
        vertices[i] = new DrawVertex(min, uvMin, c);
        vertices[i + 1] = new DrawVertex(new Vector2(max.X, min.Y), new Vector2(uvMax.X, uvMin.Y), c);
        vertices[i + 2] = new DrawVertex(max, uvMax, c);
        vertices[i + 3] = new DrawVertex(new Vector2(min.X, max.Y), new Vector2(uvMin.X, uvMax.Y), c);
    }
}
