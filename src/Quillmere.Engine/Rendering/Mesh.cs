using System.Numerics;

namespace Quillmere.Engine.Rendering;

/// <summary>
/// Triangles built at run time: vertex positions, texture coordinates, colours and triangle indices. The setters
/// copy into buffers the mesh keeps, so refilling a mesh each frame allocates nothing once it has grown. Missing
/// texture coordinates read as (0, 0) and missing colours as white.
/// </summary>
public sealed class Mesh
{
    Vector3[] vertices = Array.Empty<Vector3>();
    Vector2[] uvs = Array.Empty<Vector2>();
    Color[] colors = Array.Empty<Color>();
    int[] triangles = Array.Empty<int>();
    int vertexCount, uvCount, colorCount, indexCount;

    public string Name { get; set; }
    /// <summary>Bumped on every change.</summary>
    public int Version { get; private set; }
    /// <summary>Bounds of the vertices in the mesh's space (x, y), as of the last <see cref="RecalculateBounds"/>.</summary>
    public RectF Bounds { get; private set; }
    public bool IsDestroyed { get; private set; }

    public Mesh(string name = "mesh") => Name = name;

    public int VertexCount => vertexCount;
    public int IndexCount => indexCount;
    public ReadOnlySpan<Vector3> Vertices => vertices.AsSpan(0, vertexCount);
    public ReadOnlySpan<Vector2> Uvs => uvs.AsSpan(0, uvCount);
    public ReadOnlySpan<Color> Colors => colors.AsSpan(0, colorCount);
    public ReadOnlySpan<int> Triangles => triangles.AsSpan(0, indexCount);

    public void SetVertices(ReadOnlySpan<Vector3> values)
    {
        Copy(values, ref vertices, ref vertexCount);
        Version++;
    }

    public void SetUVs(ReadOnlySpan<Vector2> values)
    {
        Copy(values, ref uvs, ref uvCount);
        Version++;
    }

    public void SetColors(ReadOnlySpan<Color> values)
    {
        Copy(values, ref colors, ref colorCount);
        Version++;
    }

    /// <summary>Sets the triangle list: three vertex indices per triangle, each within the current vertices.</summary>
    public void SetTriangles(ReadOnlySpan<int> values)
    {
        if (values.Length % 3 != 0)
            throw new ArgumentException($"Mesh '{Name}': {values.Length} triangle indices is not a whole number of triangles.", nameof(values));
        foreach (int i in values)
            if ((uint)i >= (uint)vertexCount)
                throw new ArgumentOutOfRangeException(nameof(values), $"Mesh '{Name}': triangle index {i} is outside its {vertexCount} vertices.");
        Copy(values, ref triangles, ref indexCount);
        Version++;
    }

    /// <summary>Empties the mesh.</summary>
    public void Clear()
    {
        vertexCount = uvCount = colorCount = indexCount = 0;
        Bounds = default;
        Version++;
    }

    public void RecalculateBounds()
    {
        if (vertexCount == 0) { Bounds = default; return; }
        float x0 = float.PositiveInfinity, y0 = float.PositiveInfinity, x1 = float.NegativeInfinity, y1 = float.NegativeInfinity;
        for (int i = 0; i < vertexCount; i++)
        {
            var v = vertices[i];
            x0 = MathF.Min(x0, v.X); y0 = MathF.Min(y0, v.Y);
            x1 = MathF.Max(x1, v.X); y1 = MathF.Max(y1, v.Y);
        }
        Bounds = new RectF(x0, y0, x1 - x0, y1 - y0);
    }

    /// <summary>True when every triangle index lies within the vertices (they may have shrunk since).</summary>
    public bool IsValid
    {
        get
        {
            for (int i = 0; i < indexCount; i++)
                if ((uint)triangles[i] >= (uint)vertexCount) return false;
            return true;
        }
    }

    public void Destroy() => IsDestroyed = true;

    static void Copy<T>(ReadOnlySpan<T> values, ref T[] into, ref int count)
    {
        if (into.Length < values.Length) into = new T[values.Length];
        values.CopyTo(into);
        count = values.Length;
    }
}
