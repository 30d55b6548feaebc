using System.Numerics;
using System.Runtime.InteropServices;
using Quillmere.Engine;
using Quillmere.Engine.Rendering;
using Raylib_cs;
using EngineColor = Quillmere.Engine.Color;

namespace Quillmere.Desktop.Rendering;

/// <summary>
/// A frame's triangles as one GL vertex buffer and one index buffer: each vertex a command uses goes in once
/// (position in window pixels, texture coordinate, colour as four bytes), however many triangles share it.
/// Indices are 16-bit, so the vertices come in segments of at most 65,536 that a draw call reaches from its
/// segment's start. A few buffers are used in turn, so writing this frame's does not wait on the GPU still
/// reading the last one's.
/// </summary>
public sealed unsafe class VertexStream : IDisposable
{
    [StructLayout(LayoutKind.Sequential, Pack = 1)]
    public struct GpuVertex
    {
        public float X, Y, U, V;
        public uint Rgba;
    }

    /// <summary>Where a command's triangles landed: its indices, and the segment they count from.</summary>
    public readonly record struct Run(int FirstIndex, int IndexCount, int Segment);

    const int Stride = 20;
    const int Slots = 3;
    const int SegmentVertices = 65536;
    const int GlFloat = 0x1406, GlUnsignedByte = 0x1401;
    // Attribute locations raylib binds its shaders' inputs to (vertexPosition, vertexTexCoord, vertexColor).
    const uint PositionAttribute = 0, TexCoordAttribute = 1, ColorAttribute = 3;

    readonly uint[] vaos = new uint[Slots];
    readonly uint[] vbos = new uint[Slots];
    readonly uint[] ebos = new uint[Slots];
    readonly int[] vertexCapacity = new int[Slots];
    readonly int[] indexCapacity = new int[Slots];
    int slot;

    GpuVertex* vertices;
    ushort* indices;
    int vertexRoom, indexRoom;
    int vertexCount, indexCount;
    int[] segmentStarts = new int[4];
    int segments;
    int boundSegment = -1;

    // Which stream vertex a list vertex became, for the command now being written.
    int[] slotOf = new int[4096];
    int[] slotFor = new int[4096];
    int stamp;

    /// <summary>Starts a frame of at most <paramref name="indexCount"/> indices into a list of <paramref name="sourceVertices"/>.</summary>
    public void Begin(int indexCount, int sourceVertices)
    {
        // A command uses each list vertex once at most, and has at least one index per vertex it uses.
        EnsureRoom(ref vertices, ref vertexRoom, indexCount, sizeof(GpuVertex));
        EnsureRoom(ref indices, ref indexRoom, indexCount, sizeof(ushort));
        if (sourceVertices > slotOf.Length)
        {
            int n = Math.Max(sourceVertices, slotOf.Length * 2);
            slotOf = new int[n];
            slotFor = new int[n];
            stamp = 0;
        }
        vertexCount = this.indexCount = runCount = 0;
        segments = 1;
        segmentStarts[0] = 0;
        boundSegment = -1;
    }

    static void EnsureRoom<T>(ref T* buffer, ref int room, int needed, int size) where T : unmanaged
    {
        if (needed <= room) return;
        int n = Math.Max(needed, Math.Max(4096, room * 2));
        buffer = (T*)NativeMemory.Realloc(buffer, (nuint)(n * size));
        room = n;
    }

    public int VertexCount => vertexCount;
    public int IndexCount => indexCount;

    // Triangles taken at a time: a chunk's new vertices always fit a segment.
    const int ChunkIndices = 3 * 8192;

    Run[] runs = new Run[256];
    int runCount;

    public Run RunAt(int i) => runs[i];

    /// <summary>Appends one command's triangles; returns its runs (more than one only where a segment ends inside it).</summary>
    public (int FirstRun, int RunCount) Write(ReadOnlySpan<DrawVertex> source, ReadOnlySpan<int> triangles, in Matrix3x2 toPixels, EngineColor tint, ref bool warned)
    {
        NewStamp();
        bool tinted = tint != EngineColor.White;
        int firstRun = runCount;
        for (int at = 0; at < triangles.Length; at += ChunkIndices)
        {
            var chunk = triangles.Slice(at, Math.Min(ChunkIndices, triangles.Length - at));
            // A chunk that could run past its segment's 16-bit reach starts a new one; vertices packed for the
            // old segment cannot be reached from the new, so they are packed again there.
            int start = segmentStarts[segments - 1];
            if (vertexCount - start + chunk.Length > SegmentVertices)
            {
                if (segments == segmentStarts.Length) Array.Resize(ref segmentStarts, segments * 2);
                segmentStarts[segments++] = start = vertexCount;
                NewStamp();
            }
            int first = indexCount;
            for (int k = 0; k < chunk.Length; k++)
            {
                int vi = chunk[k];
                if ((uint)vi >= (uint)source.Length)
                {
                    if (!warned) Log.Warning($"Draw list index {vi} is outside its {source.Length} vertices; drawing vertex 0 there.");
                    warned = true;
                    if (source.Length == 0)
                    {
                        indices[indexCount++] = (ushort)(vertexCount - start);
                        vertices[vertexCount++] = default;
                        continue;
                    }
                    vi = 0;
                }
                if (slotFor[vi] != stamp)
                {
                    slotFor[vi] = stamp;
                    slotOf[vi] = vertexCount;
                    vertices[vertexCount++] = Pack(source[vi], toPixels, tinted, tint);
                }
                indices[indexCount++] = (ushort)(slotOf[vi] - start);
            }
            int segment = segments - 1;
            if (runCount > firstRun && runs[runCount - 1].Segment == segment)
                runs[runCount - 1] = runs[runCount - 1] with { IndexCount = runs[runCount - 1].IndexCount + (indexCount - first) };
            else
            {
                if (runCount == runs.Length) Array.Resize(ref runs, runs.Length * 2);
                runs[runCount++] = new Run(first, indexCount - first, segment);
            }
        }
        return (firstRun, runCount - firstRun);
    }

    void NewStamp()
    {
        if (++stamp != int.MaxValue) return;
        Array.Clear(slotFor);
        stamp = 1;
    }

    static GpuVertex Pack(in DrawVertex v, in Matrix3x2 toPixels, bool tinted, EngineColor tint)
    {
        var p = Vector2.Transform(v.Position, toPixels);
        var c = tinted ? v.Color * tint : v.Color;
        return new GpuVertex
        {
            X = p.X, Y = p.Y, U = v.Uv.X, V = v.Uv.Y,
            Rgba = ToByte(c.R) | (uint)ToByte(c.G) << 8 | (uint)ToByte(c.B) << 16 | (uint)ToByte(c.A) << 24,
        };
    }

    static byte ToByte(float v) => (byte)(Math.Clamp(v, 0f, 1f) * 255f + 0.5f);

    /// <summary>Sends the frame to the next buffers and binds them for drawing.</summary>
    public void Upload()
    {
        slot = (slot + 1) % Slots;
        if (vertexCapacity[slot] < vertexCount || indexCapacity[slot] < indexCount)
            Grow(slot, Math.Max(vertexCount, vertexCapacity[slot]), Math.Max(indexCount, indexCapacity[slot]));
        Rlgl.EnableVertexArray(vaos[slot]);
        Rlgl.UpdateVertexBuffer(vbos[slot], vertices, vertexCount * Stride, 0);
        Rlgl.UpdateVertexBufferElements(ebos[slot], indices, indexCount * sizeof(ushort), 0);
        boundSegment = -1;
    }

    /// <summary>Binds the buffers sent last again (after something else unbound them).</summary>
    public void Rebind()
    {
        Rlgl.EnableVertexArray(vaos[slot]);
        boundSegment = -1;
    }

    /// <summary>Draws a run of indices of one segment.</summary>
    public void Draw(int firstIndex, int count, int segment)
    {
        if (segment != boundSegment)
        {
            // Point the attributes at the segment's first vertex: its indices count from there.
            Rlgl.EnableVertexBuffer(vbos[slot]);
            Attributes(segmentStarts[segment] * Stride);
            boundSegment = segment;
        }
        Rlgl.DrawVertexArrayElements(firstIndex, count, null);
    }

    public void Unbind() => Rlgl.DisableVertexArray();

    static void Attributes(int offset)
    {
        Rlgl.SetVertexAttribute(PositionAttribute, 2, GlFloat, false, Stride, offset);
        Rlgl.SetVertexAttribute(TexCoordAttribute, 2, GlFloat, false, Stride, offset + 8);
        Rlgl.SetVertexAttribute(ColorAttribute, 4, GlUnsignedByte, true, Stride, offset + 16);
    }

    void Grow(int s, int vertexNeed, int indexNeed)
    {
        Free(s);
        int v = Math.Max(4096, vertexNeed * 3 / 2), i = Math.Max(8192, indexNeed * 3 / 2);
        vaos[s] = Rlgl.LoadVertexArray();
        Rlgl.EnableVertexArray(vaos[s]);
        vbos[s] = Rlgl.LoadVertexBuffer(null, v * Stride, true);
        Attributes(0);
        Rlgl.EnableVertexAttribute(PositionAttribute);
        Rlgl.EnableVertexAttribute(TexCoordAttribute);
        Rlgl.EnableVertexAttribute(ColorAttribute);
        ebos[s] = Rlgl.LoadVertexBufferElement(null, i * sizeof(ushort), true);
        Rlgl.DisableVertexArray();
        vertexCapacity[s] = v;
        indexCapacity[s] = i;
    }

    void Free(int s)
    {
        if (vbos[s] != 0) Rlgl.UnloadVertexBuffer(vbos[s]);
        if (ebos[s] != 0) Rlgl.UnloadVertexBuffer(ebos[s]);
        if (vaos[s] != 0) Rlgl.UnloadVertexArray(vaos[s]);
        vbos[s] = ebos[s] = vaos[s] = 0;
        vertexCapacity[s] = indexCapacity[s] = 0;
    }

    public void Dispose()
    {
        for (int s = 0; s < Slots; s++) Free(s);
        NativeMemory.Free(vertices);
        NativeMemory.Free(indices);
        vertices = null;
        indices = null;
        vertexRoom = indexRoom = 0;
    }
}
