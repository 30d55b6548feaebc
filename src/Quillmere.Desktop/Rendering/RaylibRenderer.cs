using System.Numerics;
using Quillmere.Engine;
using Quillmere.Engine.Rendering;
using Raylib_cs;
using Material = Quillmere.Engine.Rendering.Material;
using EngineColor = Quillmere.Engine.Color;
using EngineBlend = Quillmere.Engine.Rendering.BlendMode;

namespace Quillmere.Desktop.Rendering;

/// <summary>
/// Executes a draw list with raylib. Vertices are moved to window pixels on the CPU by their view's ToPixels
/// and fed to rlgl's batch as triangles. The frame is drawn into an offscreen target first and then copied
/// to the window, so the last drawn frame can always be read back (a window's back buffer is undefined after
/// the swap, and parts of a window off the screen have no pixels at all).
/// </summary>
public sealed unsafe class RaylibRenderer : IRenderBackend, IDisposable
{
    // rlgl's batch keeps its texture only for quad runs (beginning a triangle run resets it to white), so each
    // triangle goes in as a quad with its last corner doubled, as raylib itself draws textured polygons.
    const int Quads = 0x0007; // RL_QUADS
    // Triangles per rlgl run; well inside the default batch so a flush never splits one.
    const int ChunkTriangles = 1024;

    readonly GpuTextures textures = new();
    readonly ShaderLibrary shaders = new();
    RenderTexture2D target;
    bool hasTarget;
    bool warnedIndices;
    bool warnedViews;

    // Per-frame state, so changes flush the batch only when they must.
    ShaderProgram? currentShader;
    EngineBlend? currentBlend;
    RectI currentClip;

    public bool HasFrame { get; private set; }
    public int FrameWidth => hasTarget ? target.Texture.Width : 0;
    public int FrameHeight => hasTarget ? target.Texture.Height : 0;
    public GpuTextures Textures => textures;

    public void Render(DrawList list)
    {
        int w = list.ScreenWidth, h = list.ScreenHeight;
        if (!EnsureTarget(w, h))
        {
            // Minimised (zero size): keep the window's events flowing, draw nothing.
            Raylib.BeginDrawing();
            Raylib.EndDrawing();
            return;
        }

        Raylib.BeginTextureMode(target);
        // Our geometry comes in either winding (mirrored sprites, the y flip into pixels): draw both faces.
        Rlgl.DisableBackfaceCulling();
        var clear = list.ClearColor;
        clear.A = 1f;
        Raylib.ClearBackground(ToRaylib(clear));
        currentShader = null;
        currentBlend = null;
        currentClip = default;

        var commands = list.Commands;
        for (int i = 0; i < commands.Length; i++) Draw(list, in commands[i]);

        Rlgl.DrawRenderBatchActive();
        if (!currentClip.IsEmpty) Raylib.EndScissorMode();
        if (currentShader != null && !currentShader.IsDefault) Raylib.EndShaderMode();
        Raylib.EndBlendMode();
        Raylib.EndTextureMode();
        HasFrame = true;

        Raylib.BeginDrawing();
        Raylib.ClearBackground(Raylib_cs.Color.Black);
        SetBlendFactors(BlendFactors.Copy);
        Raylib.BeginBlendMode(Raylib_cs.BlendMode.CustomSeparate);
        // Render targets are stored bottom-up; a negative source height puts them the right way round.
        Raylib.DrawTexturePro(target.Texture, new Rectangle(0, 0, w, -h),
            new Rectangle(0, 0, Raylib.GetScreenWidth(), Raylib.GetScreenHeight()), Vector2.Zero, 0f, Raylib_cs.Color.White);
        Raylib.EndBlendMode();
        Raylib.EndDrawing();

        textures.EndFrame();
    }

    void Draw(DrawList list, in DrawCommand cmd)
    {
        var views = list.Views;
        if ((uint)cmd.View >= (uint)views.Length)
        {
            if (!warnedViews) Log.Warning($"Draw command names view {cmd.View} but the list has {views.Length}; skipped.");
            warnedViews = true;
            return;
        }
        var indices = list.Indices;
        int first = Math.Max(cmd.FirstIndex, 0);
        int end = Math.Min(first + Math.Max(cmd.IndexCount, 0), indices.Length);
        end -= (end - first) % 3;
        if (end <= first) return;

        var material = cmd.Material is { IsDestroyed: false } m ? m : null;
        var shader = shaders.Get(material?.Shader);
        SetClip(cmd.Clip);
        SetBlend(material?.Blend ?? EngineBlend.Alpha);
        SetShader(shader);
        shader.Apply(material);

        uint texId = textures.Get(cmd.Texture).Id;
        var tint = material?.Color ?? EngineColor.White;
        bool tinted = tint != EngineColor.White;
        var toPixels = views[cmd.View].ToPixels;
        var vertices = list.Vertices;

        for (int start = first; start < end; start += ChunkTriangles * 3)
        {
            int stop = Math.Min(start + ChunkTriangles * 3, end);
            Rlgl.CheckRenderBatchLimit((stop - start) / 3 * 4);
            Rlgl.SetTexture(texId);
            shader.BindTextures(material, textures);
            Rlgl.Begin(Quads);
            for (int k = start; k < stop; k += 3)
            {
                Emit(vertices, indices[k], toPixels, tinted, tint);
                Emit(vertices, indices[k + 1], toPixels, tinted, tint);
                Emit(vertices, indices[k + 2], toPixels, tinted, tint);
                Emit(vertices, indices[k + 2], toPixels, tinted, tint);
            }
            Rlgl.End();
        }
        Rlgl.SetTexture(0);
    }

    void Emit(ReadOnlySpan<DrawVertex> vertices, int vi, in Matrix3x2 toPixels, bool tinted, EngineColor tint)
    {
        if ((uint)vi >= (uint)vertices.Length)
        {
            if (!warnedIndices) Log.Warning($"Draw list index {vi} is outside its {vertices.Length} vertices; drawing vertex 0 there.");
            warnedIndices = true;
            vi = 0;
        }
        ref readonly var v = ref vertices[vi];
        var c = tinted ? v.Color * tint : v.Color;
        Rlgl.Color4ub(ToByte(c.R), ToByte(c.G), ToByte(c.B), ToByte(c.A));
        Rlgl.TexCoord2f(v.Uv.X, v.Uv.Y);
        var p = Vector2.Transform(v.Position, toPixels);
        Rlgl.Vertex2f(p.X, p.Y);
    }

    void SetClip(RectI clip)
    {
        if (clip.IsEmpty) clip = default;
        if (clip == currentClip) return;
        if (clip.IsEmpty) Raylib.EndScissorMode();
        else Raylib.BeginScissorMode(clip.X, clip.Y, clip.Width, clip.Height);
        currentClip = clip;
    }

    void SetBlend(EngineBlend blend)
    {
        if (currentBlend == blend) return;
        Rlgl.DrawRenderBatchActive();
        SetBlendFactors(BlendFactors.For(blend));
        Raylib.BeginBlendMode(Raylib_cs.BlendMode.CustomSeparate);
        currentBlend = blend;
    }

    static void SetBlendFactors(BlendFactors f) =>
        Rlgl.SetBlendFactorsSeparate(f.SrcRgb, f.DstRgb, f.SrcAlpha, f.DstAlpha, BlendFactors.FuncAdd, BlendFactors.FuncAdd);

    void SetShader(ShaderProgram shader)
    {
        if (ReferenceEquals(shader, currentShader)) return;
        if (shader.IsDefault) Raylib.EndShaderMode();
        else Raylib.BeginShaderMode(shader.Shader);
        currentShader = shader;
    }

    bool EnsureTarget(int w, int h)
    {
        if (w <= 0 || h <= 0) return false;
        if (hasTarget && target.Texture.Width == w && target.Texture.Height == h) return true;
        if (hasTarget) Raylib.UnloadRenderTexture(target);
        target = Raylib.LoadRenderTexture(w, h);
        hasTarget = target.Id != 0;
        HasFrame = false;
        if (!hasTarget) Log.Error($"Could not make a {w}x{h} frame target; nothing will be drawn.");
        return hasTarget;
    }

    /// <summary>Writes the last drawn frame as PNG; returns null on success, else what went wrong.</summary>
    public string? SaveScreenshot(string path)
    {
        if (!HasFrame) return "no frame has been drawn yet";
        var image = Raylib.LoadImageFromTexture(target.Texture);
        try
        {
            if (image.Data == null) return "the frame could not be read back";
            Raylib.ImageFlipVertical(ref image);
            Raylib.ImageFormat(ref image, PixelFormat.UncompressedR8G8B8);
            string tmp = path + ".tmp.png";
            if (!Raylib.ExportImage(image, tmp)) return $"could not write '{tmp}'";
            File.Move(tmp, path, overwrite: true);
            return null;
        }
        catch (IOException e) { return e.Message; }
        catch (UnauthorizedAccessException e) { return e.Message; }
        finally { Raylib.UnloadImage(image); }
    }

    static byte ToByte(float v) => (byte)(Math.Clamp(v, 0f, 1f) * 255f + 0.5f);

    static Raylib_cs.Color ToRaylib(EngineColor c) => new(ToByte(c.R), ToByte(c.G), ToByte(c.B), ToByte(c.A));

    public void Dispose()
    {
        textures.Dispose();
        shaders.Dispose();
        if (hasTarget) Raylib.UnloadRenderTexture(target);
        hasTarget = false;
    }
}
