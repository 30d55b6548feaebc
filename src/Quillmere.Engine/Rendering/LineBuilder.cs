using System.Numerics;

namespace Quillmere.Engine.Rendering;

/// <summary>
/// Turns a polyline into a triangle strip: two vertices per point (left and right of the line, joined by mitres),
/// or with corner vertices a rounded outer side at each bend; round caps on open ends with cap vertices.
/// The scratch buffers are reused, so building lines allocates nothing once they have grown.
/// </summary>
public sealed class LineBuilder
{
    /// <summary>Mitres are cut at this multiple of the half width so sharp bends do not spike.</summary>
    public const float MitreLimit = 4f;

    Vector2[] pts = new Vector2[64];
    float[] dist = new float[64];
    bool[] round = new bool[64];
    int[] leftStart = new int[64], rightStart = new int[64], leftEnd = new int[64], rightEnd = new int[64];
    // First vertex of each point of the last line built (and its vertex count after the last), for recolouring.
    int[] pointStart = new int[64];
    int lastPoints;
    float lastTotal;

    internal LineBuilder() { }

    /// <summary>Points of the last line built (a loop repeats its first at the end).</summary>
    internal int LastPointCount => lastPoints;

    /// <summary>Where point i of the last line sits along it, 0 to 1 (what its width and colour were read at).</summary>
    internal float LastAlong(int i) => dist[i] / lastTotal;

    /// <summary>The vertices of point i of the last line: every one of them carries that point's colour.</summary>
    internal (int First, int End) LastPointVertices(int i) => (pointStart[i], pointStart[i + 1]);

    /// <summary>
    /// Appends the line through <paramref name="points"/> (world units). Repeated points are skipped; fewer than
    /// two distinct points draw nothing. Returns the number of vertices written.
    /// </summary>
    public int Build(DrawList list, int view, ReadOnlySpan<Vector2> points, in LineStyle style) =>
        Build(list, view, points, style, bakeOffset: true);

    /// <summary>
    /// As <see cref="Build(DrawList, int, ReadOnlySpan{Vector2}, in LineStyle)"/>; without
    /// <paramref name="bakeOffset"/> the material's texture offset is left out of the coordinates (a kept strip
    /// adds it when drawn, so a crawling texture does not rebuild it).
    /// </summary>
    internal int Build(DrawList list, int view, ReadOnlySpan<Vector2> points, in LineStyle style, bool bakeOffset)
    {
        lastPoints = 0;
        int n = Prepare(points, style.Loop, out bool loop);
        if (n < 2) return 0;
        int m = loop ? n + 1 : n; // a loop repeats its first point at the end
        float total = dist[m - 1];
        if (!(total > 1e-6f)) return 0;
        lastPoints = m;
        lastTotal = total;

        int corner = Math.Clamp(style.CornerVertices, 0, 32);
        int cap = loop ? 0 : Math.Clamp(style.CapVertices, 0, 32);

        // First pass: which joints are rounded, and how much room they take.
        int vertexCount = 0, indexCount = 6 * (m - 1);
        for (int i = 0; i < m; i++)
        {
            bool isEnd = !loop && (i == 0 || i == m - 1);
            bool r = false;
            if (corner > 0 && !isEnd)
            {
                Directions(i, m, loop, out var din, out var dout);
                r = Vector2.Dot(din, dout) < 0.9999f;
            }
            round[i] = r;
            vertexCount += r ? corner + 3 : 2;
            // The loop's closing joint repeats the first; only the first draws its fan.
            if (r && !(loop && i == m - 1)) indexCount += 3 * (corner + 1);
        }
        if (cap > 0)
        {
            vertexCount += 2 * (cap + 1);
            indexCount += 2 * 3 * (cap + 1);
        }

        var verts = list.AllocVertices(vertexCount, out int baseVertex);
        var tris = list.AllocTriangles(view, style.Texture, style.Material, indexCount);
        var matScale = style.Material?.TextureScale ?? Vector2.One;
        var matOffset = bakeOffset ? style.Material?.TextureOffset ?? Vector2.Zero : Vector2.Zero;
        float vAcross = style.TextureScale.Y;

        int v = 0, t = 0;
        for (int i = 0; i < m; i++)
        {
            pointStart[i] = v;
            float along = dist[i] / total;
            float hw = 0.5f * style.WidthMultiplier * (style.WidthCurve?.Evaluate(along) ?? 1f);
            if (!float.IsFinite(hw)) hw = 0f;
            var color = style.Gradient?.Evaluate(along) ?? Color.White;
            float u = style.TextureMode == LineTextureMode.Tile ? dist[i] * style.TextureScale.X : along * style.TextureScale.X;
            var uvL = new Vector2(u, vAcross) * matScale + matOffset;
            var uvR = new Vector2(u, 0f) * matScale + matOffset;
            var uvMid = new Vector2(u, 0.5f * vAcross) * matScale + matOffset;

            Directions(i, m, loop, out var din, out var dout);
            var nin = VectorMath.Perpendicular(din);
            var nout = VectorMath.Perpendicular(dout);
            var p = pts[i];
            var mitre = Mitre(nin, nout, out float mitreScale);

            if (!round[i])
            {
                int l = baseVertex + v, r = l + 1;
                verts[v++] = new DrawVertex(p + mitre * (hw * mitreScale), uvL, color);
                verts[v++] = new DrawVertex(p - mitre * (hw * mitreScale), uvR, color);
                leftStart[i] = leftEnd[i] = l;
                rightStart[i] = rightEnd[i] = r;
            }
            else
            {
                // Turning left puts the outside of the bend on the right.
                float outer = VectorMath.Cross(din, dout) > 0f ? -1f : 1f;
                int inner = baseVertex + v;
                verts[v++] = new DrawVertex(p - outer * mitre * (hw * mitreScale), outer > 0f ? uvR : uvL, color);
                var outerUv = outer > 0f ? uvL : uvR;
                float a0 = VectorMath.Angle(outer * nin), a1 = a0 + Mathx.DeltaAngle(a0, VectorMath.Angle(outer * nout));
                int first = baseVertex + v;
                for (int k = 0; k <= corner + 1; k++)
                {
                    float a = a0 + (a1 - a0) * k / (corner + 1);
                    verts[v++] = new DrawVertex(p + VectorMath.FromAngle(a) * hw, outerUv, color);
                }
                int last = first + corner + 1;
                if (outer > 0f) { leftEnd[i] = first; leftStart[i] = last; rightEnd[i] = rightStart[i] = inner; }
                else { rightEnd[i] = first; rightStart[i] = last; leftEnd[i] = leftStart[i] = inner; }
                if (!(loop && i == m - 1))
                    for (int k = 0; k <= corner; k++)
                    {
                        tris[t++] = inner; tris[t++] = first + k; tris[t++] = first + k + 1;
                    }
            }

            if (cap > 0 && (i == 0 || i == m - 1))
            {
                // A half disc around the end: from left round the back to right at the start, the other way at the end.
                var d = i == 0 ? -din : dout;
                int centre = baseVertex + v;
                verts[v++] = new DrawVertex(p, uvMid, color);
                float from = VectorMath.Angle(i == 0 ? nin : -nout);
                int firstArc = baseVertex + v;
                for (int k = 1; k <= cap; k++)
                {
                    float a = from + 180f * k / (cap + 1) * (VectorMath.Cross(VectorMath.FromAngle(from), d) >= 0f ? 1f : -1f);
                    verts[v++] = new DrawVertex(p + VectorMath.FromAngle(a) * hw, uvMid, color);
                }
                int startEdge = i == 0 ? leftStart[0] : rightEnd[i];
                int endEdge = i == 0 ? rightStart[0] : leftEnd[i];
                int prev = startEdge;
                for (int k = 0; k < cap; k++)
                {
                    tris[t++] = centre; tris[t++] = prev; tris[t++] = firstArc + k;
                    prev = firstArc + k;
                }
                tris[t++] = centre; tris[t++] = prev; tris[t++] = endEdge;
            }
        }

        pointStart[m] = v;
        for (int i = 0; i + 1 < m; i++)
        {
            int ls = leftStart[i], rs = rightStart[i], le = leftEnd[i + 1], re = rightEnd[i + 1];
            tris[t++] = rs; tris[t++] = re; tris[t++] = le;
            tris[t++] = rs; tris[t++] = le; tris[t++] = ls;
        }
        return vertexCount;
    }

    /// <summary>Copies the points without repeats and measures the distance along; returns the distinct count.</summary>
    int Prepare(ReadOnlySpan<Vector2> points, bool wantLoop, out bool loop)
    {
        Ensure(points.Length + 2);
        int n = 0;
        for (int i = 0; i < points.Length; i++)
        {
            var p = points[i];
            if (!float.IsFinite(p.X) || !float.IsFinite(p.Y)) continue;
            if (n > 0 && Vector2.DistanceSquared(p, pts[n - 1]) < 1e-12f) continue;
            pts[n++] = p;
        }
        if (wantLoop && n > 2 && Vector2.DistanceSquared(pts[n - 1], pts[0]) < 1e-12f) n--;
        loop = wantLoop && n > 2;
        if (loop) pts[n] = pts[0];
        int m = loop ? n + 1 : n;
        if (m > 0) dist[0] = 0f;
        for (int i = 1; i < m; i++) dist[i] = dist[i - 1] + Vector2.Distance(pts[i - 1], pts[i]);
        return n;
    }

    /// <summary>Unit directions of the segments into and out of point i (the same one at an open end).</summary>
    void Directions(int i, int m, bool loop, out Vector2 din, out Vector2 dout)
    {
        int segIn = i - 1, segOut = i;
        if (i == 0) segIn = loop ? m - 2 : 0;
        if (i == m - 1) segOut = loop ? 0 : m - 2;
        din = VectorMath.NormalizedOrZero(pts[segIn + 1] - pts[segIn]);
        dout = VectorMath.NormalizedOrZero(pts[segOut + 1] - pts[segOut]);
    }

    /// <summary>The mitre direction between two left normals and how far along it the edge lies, in half widths.</summary>
    public static Vector2 Mitre(Vector2 nin, Vector2 nout, out float scale)
    {
        var sum = nin + nout;
        if (sum.LengthSquared() < 1e-8f)
        {
            // The line doubles back on itself: square it off.
            scale = 1f;
            return nin;
        }
        var dir = Vector2.Normalize(sum);
        float cos = Vector2.Dot(dir, nin);
        scale = cos > 1f / MitreLimit ? 1f / cos : MitreLimit;
        return dir;
    }

    internal void Ensure(int n)
    {
        if (pts.Length >= n) return;
        int size = Math.Max(n, pts.Length * 2);
        pts = new Vector2[size];
        dist = new float[size];
        round = new bool[size];
        leftStart = new int[size]; rightStart = new int[size]; leftEnd = new int[size]; rightEnd = new int[size];
        pointStart = new int[size];
    }
}
