/*
 * Replays a recorded frame through raylib with as few state changes as the record allows. Prepare
 * walks the items once and notes which shader values differ from those the program already holds;
 * Draw then walks them in order, changing clip, blend, shader and values where needed, and
 * DrawItem issues the geometry. Shader programs and GPU textures are made on first use, cached,
 * and released by Dispose. The raylib window must be open during all of this, as loading, drawing
 * and unloading need its graphics context.
 */
using System.Numerics;
using System.Runtime.InteropServices;
using Quillmere.Desktop.Rendering;
using Quillmere.Engine.Rendering;
using Raylib_cs;
using EngineColor = Quillmere.Engine.Color;
using EngineTexture = Quillmere.Engine.Rendering.Texture;
using Material = Quillmere.Engine.Rendering.Material;
using BlendMode = Quillmere.Engine.Rendering.BlendMode;
using FilterMode = Quillmere.Engine.Rendering.FilterMode;
using WrapMode = Quillmere.Engine.Rendering.WrapMode;

namespace Quillmere.Bench.Window;

/// <summary>
/// A plain raylib program drawing a recorded frame the way one would by hand: DrawTexturePro for each sprite
/// and glyph quad, DrawSplineLinear for each polyline, rlgl triangles for each mesh, the same shaders with
/// their values set (after a flush) only where they change, the same blend modes, clips and texture sizes.
/// Its own textures and shader programs, so nothing it sets leaks into the game's renderer.
/// </summary>
public sealed unsafe class BareReplay : IDisposable
{
    const int Triangles = 0x0004; // RL_TRIANGLES

    /// <summary>
    /// A cached shader with what its source declares. Locations fills as names are looked up, while
    /// Samplers lists the textures that must be bound by hand.
    /// </summary>
    sealed class Program
    {
        public Shader Shader;
        public bool IsDefault;
        public Dictionary<string, UniformDeclarations.Kind> Kinds = new();
        public Dictionary<string, int> Locations = new();
        public List<string> Samplers = new();
    }

    /// <summary>
    /// Value holds any uniform type, with unused components ignored: a Float or Int sits in X, a
    /// Vec2 in X and Y.
    /// </summary>
    readonly record struct Upload(int Location, ShaderUniformDataType Type, Vector4 Value);

    /// <summary>
    /// Keyed by reference, and uploaded once: pixels changed after the first draw do not reach the
    /// GPU copy.
    /// </summary>
    readonly Dictionary<EngineTexture, Texture2D> textures = new(ReferenceEqualityComparer.Instance);
    readonly Dictionary<string, Program> programs = new();
    // Per recorded item: what to set before drawing it (null: nothing changes).
    readonly Dictionary<RecordedItem, Upload[]> uploads = new(ReferenceEqualityComparer.Instance);
    FrameRecord? prepared;

    /// <summary>Works out, once per record, where the shader values change along the frame.</summary>
    void Prepare(FrameRecord rec)
    {
        // Compared by identity, so a record must not be altered once it has been prepared.
        if (ReferenceEquals(prepared, rec)) return;
        prepared = rec;
        uploads.Clear();
        // Keyed by program id because uniform values belong to the GPU program and survive a
        // switch to another shader and back. It starts empty, so a program's first item in the
        // record sets all its values again, undoing what the end of the previous replay left.
        var held = new Dictionary<string, Dictionary<string, Vector4>>();
        foreach (var item in rec.Items)
        {
            var p = ProgramFor(item.Material);
            if (p.IsDefault) continue;
            if (!held.TryGetValue(p.Shader.Id.ToString(), out var state)) held[p.Shader.Id.ToString()] = state = new();
            var list = new List<Upload>();
            foreach (var (name, kind) in p.Kinds)
            {
                if (kind == UniformDeclarations.Kind.Sampler) continue;
                if (!TryValue(item.Material, name, out var v)) continue;
                // Values 0.2, 0.2, 0.5 on three successive items of one program give uploads at
                // the first and third only.
                if (state.TryGetValue(name, out var old) && old == v) continue;
                state[name] = v;
                int loc = Location(p, name);
                // A negative location means the linked program has no such active uniform, for
                // instance one declared but never used.
                if (loc < 0) continue;
                var type = kind switch
                {
                    UniformDeclarations.Kind.Int => ShaderUniformDataType.Int,
                    UniformDeclarations.Kind.Vec2 => ShaderUniformDataType.Vec2,
                    UniformDeclarations.Kind.Vec3 => ShaderUniformDataType.Vec3,
                    UniformDeclarations.Kind.Vec4 => ShaderUniformDataType.Vec4,
                    _ => ShaderUniformDataType.Float,
                };
                list.Add(new Upload(loc, type, v));
            }
            // Items that change nothing get no entry, so UploadPoints counts items, not single
            // values.
            if (list.Count > 0) uploads[item] = list.ToArray();
        }
    }

    /// <summary>
    /// The first match wins: the material's floats, its vectors, then the global floats and
    /// vectors. False means nobody sets the name, and the shader keeps what it has.
    /// </summary>
    static bool TryValue(Material? m, string name, out Vector4 v)
    {
        if (m != null && m.Floats.TryGetValue(name, out float f)) { v = new Vector4(f, 0, 0, 0); return true; }
        if (m != null && m.Vectors.TryGetValue(name, out v)) return true;
        if (ShaderGlobals.Floats.TryGetValue(name, out f)) { v = new Vector4(f, 0, 0, 0); return true; }
        return ShaderGlobals.Vectors.TryGetValue(name, out v);
    }

    public int UploadPoints(FrameRecord rec) { Prepare(rec); return uploads.Count; }

    public void Draw(FrameRecord rec)
    {
        Prepare(rec);
        Raylib.BeginDrawing();
        // raylib culls back faces by default; recorded triangles may wind either way, as a
        // mirrored shape does.
        Rlgl.DisableBackfaceCulling();
        var clear = rec.ClearColor;
        Raylib.ClearBackground(new Color(B(clear.R), B(clear.G), B(clear.B), (byte)255));
        // Null shader and blend force the first item to set both, while the default clip stands
        // for no scissor.
        Program? shader = null;
        BlendMode? blend = null;
        RectI clip = default;
        foreach (var item in rec.Items)
        {
            // Empty clips all become the default value, so two with different origins do not count
            // as a change.
            var c = item.Clip.IsEmpty ? default : item.Clip;
            if (c != clip)
            {
                if (c.IsEmpty) Raylib.EndScissorMode(); else Raylib.BeginScissorMode(c.X, c.Y, c.Width, c.Height);
                clip = c;
            }
            var b = item.Material?.Blend ?? BlendMode.Alpha;
            if (b != blend)
            {
                // The factors must come first, because BeginBlendMode applies the custom ones set
                // at that moment.
                var f = BlendFactors.For(b);
                Rlgl.SetBlendFactorsSeparate(f.SrcRgb, f.DstRgb, f.SrcAlpha, f.DstAlpha, BlendFactors.FuncAdd, BlendFactors.FuncAdd);
                Raylib.BeginBlendMode(Raylib_cs.BlendMode.CustomSeparate);
                blend = b;
            }
            var p = ProgramFor(item.Material);
            bool flushed = false;
            if (!ReferenceEquals(p, shader))
            {
                if (p.IsDefault) Raylib.EndShaderMode(); else Raylib.BeginShaderMode(p.Shader);
                shader = p;
                flushed = true;
            }
            if (uploads.TryGetValue(item, out var ups))
            {
                // rlgl draws batched vertices with the uniform values current at the flush, so
                // earlier items must go out before a value changes. A shader switch has already
                // flushed them.
                if (!flushed) Rlgl.DrawRenderBatchActive();
                flushed = true;
                foreach (var u in ups)
                {
                    var v = u.Value;
                    // raylib reads the pointer as an int, so the float must be converted; rounding
                    // turns 2.9999 into 3, where a cast would give 2.
                    if (u.Type == ShaderUniformDataType.Int) { int i = (int)MathF.Round(v.X); Raylib.SetShaderValue(p.Shader, u.Location, &i, u.Type); }
                    else Raylib.SetShaderValue(p.Shader, u.Location, &v, u.Type);
                }
            }
            // Bound again for each item, since rlgl forgets the extra texture units when it draws
            // a batch. The material's texture goes before the global one.
            foreach (var s in p.Samplers)
            {
                var t = item.Material?.GetTexture(s) ?? ShaderGlobals.GetTexture(s);
                if (t != null) Raylib.SetShaderValueTexture(p.Shader, Location(p, s), TextureFor(t));
            }
            DrawItem(item);
        }
        // The last batch must be drawn while its clip, shader and blend are still in force.
        Rlgl.DrawRenderBatchActive();
        if (!clip.IsEmpty) Raylib.EndScissorMode();
        if (shader is { IsDefault: false }) Raylib.EndShaderMode();
        Raylib.EndBlendMode();
        Raylib.EndDrawing();
    }

    void DrawItem(RecordedItem item)
    {
        var tex = TextureFor(item.Texture);
        var color = ToRaylib(item.Color);
        var pts = item.Points;
        switch (item.Kind)
        {
            case ItemKind.Quad:
            {
                // Corners run bottom left, bottom right, top right, top left. Three suffice, as
                // the quad is drawn as a rotated rectangle.
                Vector2 bl = pts[0], tr = pts[2], tl = pts[3];
                var top = tr - tl;
                var uv = item.Uvs;
                float w = tex.Width, h = tex.Height;
                // The origin is the smaller coordinate and the size keeps its sign, which
                // DrawTexturePro takes as a flip. With left 0.75 and right 0.25 on a texture 64
                // wide, x is 16 and the width -32.
                var src = new Rectangle(MathF.Min(uv[2].X, uv[3].X) * w, MathF.Min(uv[0].Y, uv[3].Y) * h, (uv[2].X - uv[3].X) * w, (uv[0].Y - uv[3].Y) * h);
                var dest = new Rectangle(tl.X, tl.Y, top.Length(), (bl - tl).Length());
                // With a zero origin the rectangle turns about its top left corner, by the angle
                // of the top edge: an edge along (0, 10) gives 90 degrees.
                Raylib.DrawTexturePro(tex, src, dest, Vector2.Zero, MathF.Atan2(top.Y, top.X) * (180f / MathF.PI), color);
                break;
            }
            case ItemKind.Polyline:
                fixed (Vector2* p = pts) Raylib.DrawSplineLinear(p, pts.Length, item.Width, color);
                break;
            default:
            {
                var uv = item.Uvs;
                // Flushes beforehand if the vertices would not fit in the current batch. Points
                // are unindexed, three to a triangle.
                Rlgl.CheckRenderBatchLimit(pts.Length);
                Rlgl.Begin(Triangles);
                Rlgl.SetTexture(tex.Id);
                Rlgl.Color4ub(color.R, color.G, color.B, color.A);
                for (int i = 0; i < pts.Length; i++)
                {
                    Rlgl.TexCoord2f(uv[i].X, uv[i].Y);
                    Rlgl.Vertex2f(pts[i].X, pts[i].Y);
                }
                Rlgl.End();
                Rlgl.SetTexture(0);
                break;
            }
        }
    }

    /// <summary>
    /// A null or destroyed material gets the default shader. A shader that is missing or fails to
    /// compile is cached as the default too, so it is not tried again for each item.
    /// </summary>
    Program ProgramFor(Material? m)
    {
        string name = m is { IsDestroyed: false } ? m.Shader : Material.DefaultShader;
        if (programs.TryGetValue(name, out var p)) return p;
        p = new Program { Shader = new Shader { Id = Rlgl.GetShaderIdDefault(), Locs = Rlgl.GetShaderLocsDefault() }, IsDefault = true };
        var source = Shaders.IsDefault(name) ? null : Shaders.Find(name);
        if (source != null)
        {
            // A null pointer makes raylib use its own default for that stage.
            IntPtr vs = source.Vertex == null ? IntPtr.Zero : Marshal.StringToCoTaskMemUTF8(source.Vertex);
            IntPtr fs = source.Fragment == null ? IntPtr.Zero : Marshal.StringToCoTaskMemUTF8(source.Fragment);
            var shader = Raylib.LoadShaderFromMemory((sbyte*)vs, (sbyte*)fs);
            Marshal.FreeCoTaskMem(vs);
            Marshal.FreeCoTaskMem(fs);
            // raylib hands back its default shader when compiling fails, so validity alone does
            // not show success. Taking that id as our own would make Dispose treat it as one to
            // unload.
            if (Raylib.IsShaderValid(shader) && shader.Id != Rlgl.GetShaderIdDefault())
            {
                p = new Program { Shader = shader };
                if (source.Vertex != null) UniformDeclarations.Parse(source.Vertex, p.Kinds);
                if (source.Fragment != null) UniformDeclarations.Parse(source.Fragment, p.Kinds);
                // texture0 is left out because raylib binds it itself from the texture being
                // drawn.
                foreach (var (u, k) in p.Kinds)
                    if (k == UniformDeclarations.Kind.Sampler && u != "texture0") p.Samplers.Add(u);
            }
        }
        programs[name] = p;
        return p;
    }

    static int Location(Program p, string name)
    {
        if (!p.Locations.TryGetValue(name, out int loc)) p.Locations[name] = loc = Raylib.GetShaderLocation(p.Shader, name);
        return loc;
    }

    Texture2D TextureFor(EngineTexture t)
    {
        if (t.IsDestroyed) t = EngineTexture.White;
        if (textures.TryGetValue(t, out var gpu)) return gpu;
        // The image only borrows the pinned pixels during the upload, so there is no raylib image
        // to unload.
        fixed (byte* px = t.Pixels)
            gpu = Raylib.LoadTextureFromImage(new Image { Data = px, Width = t.Width, Height = t.Height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 });
        Raylib.SetTextureFilter(gpu, t.Filter == FilterMode.Point ? TextureFilter.Point : TextureFilter.Bilinear);
        Raylib.SetTextureWrap(gpu, t.Wrap == WrapMode.Repeat ? TextureWrap.Repeat : TextureWrap.Clamp);
        textures[t] = gpu;
        return gpu;
    }

    /// <summary>
    /// Clamps, then rounds to the nearest step: 0.5 gives 128, and 1 gives 255.5, cut to 255.
    /// </summary>
    static byte B(float v) => (byte)(Math.Clamp(v, 0f, 1f) * 255f + 0.5f);
    static Color ToRaylib(EngineColor c) => new(B(c.R), B(c.G), B(c.B), B(c.A));

    public void Dispose()
    {
        foreach (var t in textures.Values) Raylib.UnloadTexture(t);
        // The default shader belongs to raylib and must not be unloaded here.
        foreach (var p in programs.Values) if (!p.IsDefault) Raylib.UnloadShader(p.Shader);
        textures.Clear();
        programs.Clear();
    }
}
