using System.Numerics;

namespace Quillmere.Engine.Rendering;

/// <summary>
/// A line renderer's triangle strip, built once and copied into each frame while its points, shape and style
/// hold. A line in local space is built in its object's scale and shear, then turned and moved each frame, so a
/// spinning or drifting outline is never rebuilt; a new colour gradient only recolours the kept vertices, and a
/// crawling texture offset is added as the strip is copied.
/// </summary>
internal sealed class LineStrip
{
    DrawVertex[] vertices = [];
    int[] indices = [];
    int vertexCount, indexCount;
    // Per point: where it sits along the line and its first vertex (one past the last point: the vertex count).
    float[] along = [];
    int[] pointStart = [];
    int points;

    // What the strip was built from.
    Vector3[] from = [];
    int fromCount;
    bool built, builtWorld, builtLoop;
    float k11, k21, k22;
    float width;
    Curve? curve;
    int curveVersion;
    int corners, caps;
    LineTextureMode textureMode;
    Vector2 textureScale, materialScale;
    Gradient? gradient;
    int gradientVersion;

    /// <summary>Times the strip was built; a still line builds once.</summary>
    internal int Builds { get; private set; }

    /// <summary>
    /// Appends the line through <paramref name="positions"/> (world units, or local ones mapped by
    /// <paramref name="localToWorld"/>) to the frame.
    /// </summary>
    public void Draw(RenderContext context, ReadOnlySpan<Vector3> positions, bool worldSpace, in Matrix3x2 localToWorld, in LineStyle style)
    {
        // The transform as a shape (scale and shear, baked into the strip) followed by a turn and a move.
        float c = 1f, s = 0f, tx = 0f, ty = 0f, a = 1f, b = 0f, d = 1f;
        if (!worldSpace)
        {
            var m = localToWorld;
            float len = MathF.Sqrt(m.M11 * m.M11 + m.M12 * m.M12);
            if (len > 0f) { c = m.M11 / len; s = m.M12 / len; }
            a = len;
            b = m.M21 * c + m.M22 * s;
            d = m.M22 * c - m.M21 * s;
            tx = m.M31;
            ty = m.M32;
        }

        if (!Holds(positions, worldSpace, a, b, d, style)) Build(context, positions, worldSpace, a, b, d, style);
        else if (!ReferenceEquals(gradient, style.Gradient) || (gradient?.Version ?? 0) != gradientVersion) Recolour(style.Gradient);
        if (indexCount == 0) return;

        var list = context.List;
        var dest = list.AllocVertices(vertexCount, out int baseVertex);
        var offset = style.Material?.TextureOffset ?? Vector2.Zero;
        if (worldSpace)
        {
            vertices.AsSpan(0, vertexCount).CopyTo(dest);
            if (offset != Vector2.Zero)
                for (int i = 0; i < dest.Length; i++) dest[i].Uv += offset;
        }
        else
        {
            for (int i = 0; i < dest.Length; i++)
            {
                ref readonly var v = ref vertices[i];
                var p = v.Position;
                dest[i] = new DrawVertex(new Vector2(p.X * c - p.Y * s + tx, p.X * s + p.Y * c + ty), v.Uv + offset, v.Color);
            }
        }
        list.AddTriangles(context.View, style.Texture, style.Material, indices.AsSpan(0, indexCount), baseVertex);
    }

    bool Holds(ReadOnlySpan<Vector3> positions, bool worldSpace, float a, float b, float d, in LineStyle style)
    {
        if (!built || worldSpace != builtWorld || style.Loop != builtLoop || positions.Length != fromCount) return false;
        if (!positions.SequenceEqual(from.AsSpan(0, fromCount))) return false;
        // A spinning object's shape comes out a little different every frame from rounding alone.
        float tolerance = 1e-5f * MathF.Max(1f, MathF.Max(MathF.Abs(a), MathF.Max(MathF.Abs(b), MathF.Abs(d))));
        if (MathF.Abs(a - k11) > tolerance || MathF.Abs(b - k21) > tolerance || MathF.Abs(d - k22) > tolerance) return false;
        var ms = style.Material?.TextureScale ?? Vector2.One;
        return style.WidthMultiplier == width && ReferenceEquals(style.WidthCurve, curve) && (curve?.Version ?? 0) == curveVersion
            && style.CornerVertices == corners && style.CapVertices == caps && style.TextureMode == textureMode
            && style.TextureScale == textureScale && ms == materialScale;
    }

    void Build(RenderContext context, ReadOnlySpan<Vector3> positions, bool worldSpace, float a, float b, float d, in LineStyle style)
    {
        Builds++;
        built = true;
        builtWorld = worldSpace;
        builtLoop = style.Loop;
        k11 = a; k21 = b; k22 = d;
        width = style.WidthMultiplier;
        curve = style.WidthCurve;
        curveVersion = curve?.Version ?? 0;
        corners = style.CornerVertices;
        caps = style.CapVertices;
        textureMode = style.TextureMode;
        textureScale = style.TextureScale;
        materialScale = style.Material?.TextureScale ?? Vector2.One;
        gradient = style.Gradient;
        gradientVersion = gradient?.Version ?? 0;
        fromCount = positions.Length;
        if (from.Length < fromCount) from = new Vector3[Room(fromCount, from.Length)];
        positions.CopyTo(from);

        var shaped = context.ScratchPoints(positions.Length);
        for (int i = 0; i < positions.Length; i++)
        {
            var p = positions[i];
            shaped[i] = worldSpace ? new Vector2(p.X, p.Y) : new Vector2(p.X * a + p.Y * b, p.Y * d);
        }
        var scratch = context.ScratchList;
        scratch.Clear();
        var lines = context.Lines;
        lines.Build(scratch, 0, shaped, style, bakeOffset: false);

        vertexCount = scratch.VertexCount;
        indexCount = scratch.IndexCount;
        if (vertices.Length < vertexCount) vertices = new DrawVertex[Room(vertexCount, vertices.Length)];
        if (indices.Length < indexCount) indices = new int[Room(indexCount, indices.Length)];
        scratch.Vertices.CopyTo(vertices);
        scratch.Indices.CopyTo(indices);
        points = lines.LastPointCount;
        if (along.Length < points) along = new float[Room(points, along.Length)];
        if (pointStart.Length < points + 1) pointStart = new int[Room(points + 1, pointStart.Length)];
        for (int i = 0; i < points; i++)
        {
            along[i] = lines.LastAlong(i);
            pointStart[i] = lines.LastPointVertices(i).First;
        }
        pointStart[points] = vertexCount;
        scratch.Clear();
    }

    /// <summary>
    /// Makes room for a line of <paramref name="count"/> points in this style at its largest (every joint
    /// rounded), here and in the shared scratch, so building it later allocates nothing.
    /// </summary>
    public void Reserve(RenderContext context, int count, in LineStyle style)
    {
        if (count < 2) return;
        bool loop = style.Loop;
        int m = loop ? count + 1 : count;
        int corner = Math.Clamp(style.CornerVertices, 0, 32);
        int cap = loop ? 0 : Math.Clamp(style.CapVertices, 0, 32);
        int maxVertices = m * (corner > 0 ? corner + 3 : 2) + (cap > 0 ? 2 * (cap + 1) : 0);
        int maxIndices = 6 * (m - 1) + (corner > 0 ? m * 3 * (corner + 1) : 0) + (cap > 0 ? 6 * (cap + 1) : 0);
        if (from.Length < count) from = new Vector3[count];
        if (vertices.Length < maxVertices) vertices = new DrawVertex[maxVertices];
        if (indices.Length < maxIndices) indices = new int[maxIndices];
        if (along.Length < m) along = new float[m];
        if (pointStart.Length < m + 1) pointStart = new int[m + 1];
        context.Lines.Ensure(count + 2);
        context.ScratchPoints(count);
        context.ScratchList.Reserve(maxVertices, maxIndices);
    }

    // A line whose shape keeps changing (a sweeping cone's outline) grows its buffers a few times, not every frame.
    static int Room(int needed, int had) => Math.Max(needed, had * 2);

    void Recolour(Gradient? g)
    {
        gradient = g;
        gradientVersion = g?.Version ?? 0;
        for (int i = 0; i < points; i++)
        {
            var color = g?.Evaluate(along[i]) ?? Color.White;
            for (int v = pointStart[i]; v < pointStart[i + 1]; v++) vertices[v].Color = color;
        }
    }
}
