using System.Numerics;
using System.Runtime.InteropServices;
using Quillmere.Engine;
using Quillmere.Engine.Rendering;
using Raylib_cs;
using EngineColor = Quillmere.Engine.Color;

namespace Quillmere.Desktop.Rendering;

/// <summary>
/// A frame's triangles as one GL vertex buffer: position in window pixels, texture coordinate, colour as four
/// bytes. A few buffers are used in turn, so writing this frame's does not wait on the GPU still reading
/// the last one's.
/// </summary>
public sealed unsafe class VertexStream : IDisposable
{
    [StructLayout(LayoutKind.Sequential, Pack = 1)]
    public struct GpuVertex
    {
        public float X, Y, U, V;
        public uint Rgba;
    }

    const int Stride = 20;
    const int Slots = 3;
    const int GlFloat = 0x1406, GlUnsignedByte = 0x1401;
    // Attribute locations raylib binds its shaders' inputs to (vertexPosition, vertexTexCoord, vertexColor).
    const uint PositionAttribute = 0, TexCoordAttribute = 1, ColorAttribute = 3;

    readonly uint[] vaos = new uint[Slots];
    readonly uint[] vbos = new uint[Slots];
    readonly int[] capacity = new int[Slots];
    int slot;

    GpuVertex* data;
    int dataCapacity;
    // A source vertex is packed once per command that uses it, however many triangles share it.
    GpuVertex[] packed = new GpuVertex[4096];
    int[] packedFor = new int[4096];
    int stamp;

    /// <summary>Room for <paramref name="count"/> vertices drawn from a list of <paramref name="sourceVertices"/>.</summary>
    public GpuVertex* Reserve(int count, int sourceVertices)
    {
        if (count > dataCapacity)
        {
            int n = Math.Max(count, Math.Max(4096, dataCapacity * 2));
            data = (GpuVertex*)NativeMemory.Realloc(data, (nuint)(n * Stride));
            dataCapacity = n;
        }
        if (sourceVertices > packed.Length)
        {
            int n = Math.Max(sourceVertices, packed.Length * 2);
            packed = new GpuVertex[n];
            packedFor = new int[n];
            stamp = 0;
        }
        return data;
    }

    /// <summary>Appends one command's triangles at <paramref name="at"/>; returns the end.</summary>
    public int Write(GpuVertex* dest, int at, ReadOnlySpan<DrawVertex> vertices, ReadOnlySpan<int> indices,
        in Matrix3x2 toPixels, EngineColor tint, ref bool warned)
    {
        if (++stamp == int.MaxValue)
        {
            Array.Clear(packedFor);
            stamp = 1;
        }
        bool tinted = tint != EngineColor.White;
        for (int k = 0; k < indices.Length; k++)
        {
            int vi = indices[k];
            if ((uint)vi >= (uint)vertices.Length)
            {
                if (!warned) Log.Warning($"Draw list index {vi} is outside its {vertices.Length} vertices; drawing vertex 0 there.");
                warned = true;
                if (vertices.Length == 0) { dest[at++] = default; continue; }
                vi = 0;
            }
            if (packedFor[vi] != stamp)
            {
                packed[vi] = Pack(vertices[vi], toPixels, tinted, tint);
                packedFor[vi] = stamp;
            }
            dest[at++] = packed[vi];
        }
        return at;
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

    /// <summary>Sends the first <paramref name="count"/> vertices to the next buffer and binds it for drawing.</summary>
    public void Bind(int count)
    {
        slot = (slot + 1) % Slots;
        if (capacity[slot] < count) Grow(slot, Math.Max(count, Math.Max(4096, capacity[slot] * 2)));
        Rlgl.UpdateVertexBuffer(vbos[slot], data, count * Stride, 0);
        Rlgl.EnableVertexArray(vaos[slot]);
    }

    /// <summary>Binds the buffer last sent again (after something else unbound it).</summary>
    public void Rebind() => Rlgl.EnableVertexArray(vaos[slot]);

    public void Unbind() => Rlgl.DisableVertexArray();

    void Grow(int s, int vertices)
    {
        Free(s);
        vaos[s] = Rlgl.LoadVertexArray();
        Rlgl.EnableVertexArray(vaos[s]);
        vbos[s] = Rlgl.LoadVertexBuffer(null, vertices * Stride, true);
        Rlgl.SetVertexAttribute(PositionAttribute, 2, GlFloat, false, Stride, 0);
        Rlgl.EnableVertexAttribute(PositionAttribute);
        Rlgl.SetVertexAttribute(TexCoordAttribute, 2, GlFloat, false, Stride, 8);
        Rlgl.EnableVertexAttribute(TexCoordAttribute);
        Rlgl.SetVertexAttribute(ColorAttribute, 4, GlUnsignedByte, true, Stride, 16);
        Rlgl.EnableVertexAttribute(ColorAttribute);
        Rlgl.DisableVertexArray();
        capacity[s] = vertices;
    }

    void Free(int s)
    {
        if (vbos[s] != 0) Rlgl.UnloadVertexBuffer(vbos[s]);
        if (vaos[s] != 0) Rlgl.UnloadVertexArray(vaos[s]);
        vbos[s] = vaos[s] = 0;
        capacity[s] = 0;
    }

    public void Dispose()
    {
        for (int s = 0; s < Slots; s++) Free(s);
        NativeMemory.Free(data);
        data = null;
        dataCapacity = 0;
    }
}
