using System.Numerics;

namespace Quillmere.Engine.Rendering;

/// <summary>One vertex of the frame's geometry: position in its view's space, texture coordinate, colour.</summary>
public struct DrawVertex
{
    public Vector2 Position;
    public Vector2 Uv;
    public Color Color;

    public DrawVertex(Vector2 position, Vector2 uv, Color color) { Position = position; Uv = uv; Color = color; }
}

/// <summary>A space that draw commands are placed in, and how it maps to the window's pixels.</summary>
public struct DrawView
{
    /// <summary>View space to window pixels (origin top-left, +y down).</summary>
    public Matrix3x2 ToPixels;
    /// <summary>True for a world camera (its background clears the frame), false for an interface canvas.</summary>
    public bool IsWorld;
}

/// <summary>A run of triangles drawn with one texture, material and clip.</summary>
public struct DrawCommand
{
    public int View;
    public Texture Texture;
    public Material? Material;
    public int FirstIndex;
    public int IndexCount;
    /// <summary>Scissor rectangle in window pixels; width 0 means no clipping.</summary>
    public RectI Clip;
}

public readonly record struct RectI(int X, int Y, int Width, int Height)
{
    public bool IsEmpty => Width <= 0 || Height <= 0;
}

/// <summary>
/// Everything a frame draws, in order. Buffers are reused from frame to frame so steady drawing allocates nothing.
/// Triangles come in either winding (mirrored sprites, the world's +y up turned into +y down pixels), so they are
/// drawn without face culling. A command with no material uses <see cref="Material.DefaultShader"/>.
/// </summary>
public sealed class DrawList
{
    DrawVertex[] vertices = new DrawVertex[4096];
    int[] indices = new int[8192];
    DrawCommand[] commands = new DrawCommand[256];
    DrawView[] views = new DrawView[8];

    public int VertexCount { get; private set; }
    public int IndexCount { get; private set; }
    public int CommandCount { get; private set; }
    public int ViewCount { get; private set; }
    public Color ClearColor { get; set; } = Color.Black;
    public int ScreenWidth { get; set; } = 540;
    public int ScreenHeight { get; set; } = 960;

    public ReadOnlySpan<DrawVertex> Vertices => vertices.AsSpan(0, VertexCount);
    public ReadOnlySpan<int> Indices => indices.AsSpan(0, IndexCount);
    public ReadOnlySpan<DrawCommand> Commands => commands.AsSpan(0, CommandCount);
    public ReadOnlySpan<DrawView> Views => views.AsSpan(0, ViewCount);

    public void Clear()
    {
        VertexCount = IndexCount = CommandCount = ViewCount = 0;
    }

    public int AddView(DrawView view)
    {
        if (ViewCount == views.Length) Array.Resize(ref views, views.Length * 2);
        views[ViewCount] = view;
        return ViewCount++;
    }

    /// <summary>Makes room for this many vertices and indices in all, so filling up to them allocates nothing.</summary>
    internal void Reserve(int vertexCount, int indexCount)
    {
        if (vertices.Length < vertexCount) Array.Resize(ref vertices, vertexCount);
        if (indices.Length < indexCount) Array.Resize(ref indices, indexCount);
    }

    /// <summary>Reserves vertices and returns the span to fill plus the index of its first vertex.</summary>
    public Span<DrawVertex> AllocVertices(int count, out int baseVertex)
    {
        if (VertexCount + count > vertices.Length) Array.Resize(ref vertices, Math.Max(vertices.Length * 2, VertexCount + count));
        baseVertex = VertexCount;
        VertexCount += count;
        return vertices.AsSpan(baseVertex, count);
    }

    /// <summary>Appends triangle indices (relative to <paramref name="baseVertex"/>) under one texture, material and clip.</summary>
    public void AddTriangles(int view, Texture texture, Material? material, ReadOnlySpan<int> tris, int baseVertex, RectI clip = default)
    {
        if (IndexCount + tris.Length > indices.Length) Array.Resize(ref indices, Math.Max(indices.Length * 2, IndexCount + tris.Length));
        int first = IndexCount;
        for (int i = 0; i < tris.Length; i++) indices[first + i] = baseVertex + tris[i];
        IndexCount += tris.Length;

        // Merge with the previous command when nothing changes, so a backend issues fewer draws.
        if (CommandCount > 0)
        {
            ref var last = ref commands[CommandCount - 1];
            if (last.View == view && last.Texture == texture && last.Material == material && last.Clip == clip
                && last.FirstIndex + last.IndexCount == first)
            {
                last.IndexCount += tris.Length;
                return;
            }
        }
        if (CommandCount == commands.Length) Array.Resize(ref commands, commands.Length * 2);
        commands[CommandCount++] = new DrawCommand
        {
            View = view, Texture = texture, Material = material, FirstIndex = first, IndexCount = tris.Length, Clip = clip,
        };
    }

    /// <summary>
    /// Reserves <paramref name="indexCount"/> triangle indices under one texture, material and clip and returns
    /// them to fill with absolute vertex indices (from <see cref="AllocVertices"/>).
    /// </summary>
    public Span<int> AllocTriangles(int view, Texture texture, Material? material, int indexCount, RectI clip = default)
    {
        if (IndexCount + indexCount > indices.Length) Array.Resize(ref indices, Math.Max(indices.Length * 2, IndexCount + indexCount));
        int first = IndexCount;
        IndexCount += indexCount;
        if (CommandCount > 0)
        {
            ref var last = ref commands[CommandCount - 1];
            if (last.View == view && last.Texture == texture && last.Material == material && last.Clip == clip
                && last.FirstIndex + last.IndexCount == first)
            {
                last.IndexCount += indexCount;
                return indices.AsSpan(first, indexCount);
            }
        }
        if (CommandCount == commands.Length) Array.Resize(ref commands, commands.Length * 2);
        commands[CommandCount++] = new DrawCommand
        {
            View = view, Texture = texture, Material = material, FirstIndex = first, IndexCount = indexCount, Clip = clip,
        };
        return indices.AsSpan(first, indexCount);
    }

    /// <summary>A point in the list to go back to (see <see cref="Rewind"/>).</summary>
    public readonly record struct Mark(int VertexCount, int IndexCount, int CommandCount, int LastCommandIndexCount);

    public Mark GetMark() => new(VertexCount, IndexCount, CommandCount, CommandCount > 0 ? commands[CommandCount - 1].IndexCount : 0);

    /// <summary>Drops everything added since the mark (a drawer that failed half-way leaves nothing behind).</summary>
    public void Rewind(Mark mark)
    {
        if (mark.VertexCount > VertexCount || mark.IndexCount > IndexCount || mark.CommandCount > CommandCount) return;
        VertexCount = mark.VertexCount;
        IndexCount = mark.IndexCount;
        CommandCount = mark.CommandCount;
        if (CommandCount > 0) commands[CommandCount - 1].IndexCount = mark.LastCommandIndexCount;
    }

    static readonly int[] QuadTris = { 0, 1, 2, 0, 2, 3 };

    /// <summary>A quad from four corners in order (bottom-left, bottom-right, top-right, top-left).</summary>
    public void AddQuad(int view, Texture texture, Material? material, in DrawVertex a, in DrawVertex b, in DrawVertex c, in DrawVertex d, RectI clip = default)
    {
        var v = AllocVertices(4, out int bv);
        v[0] = a; v[1] = b; v[2] = c; v[3] = d;
        AddTriangles(view, texture, material, QuadTris, bv, clip);
    }
}
