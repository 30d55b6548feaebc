using System.Numerics;
using Quillmere.Engine;
using Quillmere.Engine.Rendering;

namespace Quillmere.Game.Presentation;

// The dark under a fog: one sheet below everything the world draws, which the ink shader paints from the
// fog inputs (clear in the lamp, graphite where the lamp is not).
public static partial class InkStyle
{
    public const string DarkSheetName = "__Dark";
    /// <summary>The ink shader built for the dark alone (see <see cref="DarkShader"/>).</summary>
    public const string InkDarkShader = "Quillmere/InkDark";
    const string DarkDefine = "#define INK_DARK\n";
    /// <summary>Below every sprite, line and mesh the game draws.</summary>
    public const int DarkSortingOrder = -1000;
    /// <summary>How far past the mapped area the sheet reaches, so no window shape ever sees its edge.</summary>
    public const float DarkMargin = 100f;

    /// <summary>
    /// The ink shader's source with only the dark's code in it, registered as <see cref="InkDarkShader"/>;
    /// null without the ink shader. The dark covers the window, and a software renderer pays for every
    /// branch of a shader at every pixel: the sprites' code would cost the dark more than its own.
    /// </summary>
    public static ShaderSource? DarkShader()
    {
        if (Shaders.Find(InkDarkShader) is { } made) return made;
        var ink = Shaders.Find(InkShader);
        if (ink?.Fragment is not string fs) return null;
        // The define goes after the version line, which must stay first.
        int line = 0;
        if (fs.StartsWith("#version", StringComparison.Ordinal))
        {
            if (!fs.Contains('\n')) fs += "\n";
            line = fs.IndexOf('\n') + 1;
        }
        var dark = new ShaderSource(InkDarkShader, ink.Vertex, fs.Insert(line, DarkDefine));
        Shaders.Register(dark);
        return dark;
    }

    /// <summary>
    /// Lays the sheet under a fogged area, as a child of <paramref name="parent"/> (it dies with it); none
    /// without the ink shader, whose absence leaves plain paper.
    /// </summary>
    public static MeshRenderer? SpreadDark(Transform parent, RectF area)
    {
        var material = Dark;
        if (ReferenceEquals(material, Plain)) return null;
        var obj = new SceneObject(DarkSheetName);
        obj.Transform.SetParent(parent, false);
        obj.Transform.Position = Vector3.Zero;
        float x0 = area.X - DarkMargin, y0 = area.Y - DarkMargin, x1 = area.XMax + DarkMargin, y1 = area.YMax + DarkMargin;
        var mesh = new Mesh("DarkSheet");
        mesh.SetVertices(new[] { new Vector3(x0, y0, 0f), new Vector3(x1, y0, 0f), new Vector3(x1, y1, 0f), new Vector3(x0, y1, 0f) });
        mesh.SetTriangles(new[] { 0, 2, 1, 0, 3, 2 });
        mesh.RecalculateBounds();
        var mr = obj.AddComponent<MeshRenderer>();
        mr.mesh = mesh;
        mr.material = material;
        mr.sortingOrder = DarkSortingOrder;
        return mr;
    }
}
