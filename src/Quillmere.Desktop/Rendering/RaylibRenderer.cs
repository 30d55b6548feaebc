using System.Numerics;
using Quillmere.Engine;
using Quillmere.Engine.Rendering;
using Raylib_cs;
using Material = Quillmere.Engine.Rendering.Material;
using EngineColor = Quillmere.Engine.Color;
using EngineBlend = Quillmere.Engine.Rendering.BlendMode;

namespace Quillmere.Desktop.Rendering;

/// <summary>
/// Executes a draw list with raylib's GL layer, straight into the window's back buffer. The frame's vertices
/// are moved to window pixels on the CPU by their view's ToPixels, written once into a vertex and an index
/// buffer, and drawn as GL triangles, one draw call per run of commands that share texture, shader values,
/// blend and clip.
/// The last list is kept, so a screenshot draws it again into an offscreen target and reads that back (a
/// window's back buffer is undefined after the swap, and parts of a window off the screen have no pixels).
/// </summary>
public sealed unsafe class RaylibRenderer : IRenderBackend, IDisposable
{
    readonly GpuTextures textures = new();
    readonly ShaderLibrary shaders = new();
    readonly VertexStream stream = new();
    DrawList? lastList;
    bool warnedIndices;
    bool warnedViews;

    // Per command of the frame: its triangles in the stream, and its resolved shader (null: skipped).
    (int First, int Count)[] runs = new (int, int)[256];
    ShaderProgram?[] programs = new ShaderProgram?[256];

    // What GL holds now, so a command changes only what differs and otherwise joins the pending draw.
    ShaderProgram? currentShader;
    EngineBlend? currentBlend;
    RectI currentClip;
    uint[] boundUnits = new uint[4];
    Matrix4x4 mvp;
    int frameHeight;
    int pendingFirst, pendingCount, pendingSegment;

    public bool HasFrame => lastList != null;
    public GpuTextures Textures => textures;
    /// <summary>Draw calls of the last frame drawn.</summary>
    public int DrawCalls { get; private set; }
    /// <summary>Vertices of the last frame drawn, each once however many triangles share it.</summary>
    public int VerticesDrawn { get; private set; }
    /// <summary>Triangles of the last frame drawn.</summary>
    public int TrianglesDrawn { get; private set; }
    /// <summary>Shader values sent since start, every shader together.</summary>
    public int UniformUploads => shaders.Uploads;

    /// <summary>Loads shaders ahead of their first use (compiling one takes a good part of a frame).</summary>
    public void Preload(params string[] shaderNames)
    {
        foreach (var name in shaderNames)
        {
            if (name == Quillmere.Engine.Text.SdfTextShader.Name) Quillmere.Engine.Text.SdfTextShader.Register();
            shaders.Get(name);
        }
    }

    public void Render(DrawList list)
    {
        Raylib.BeginDrawing();
        // Minimised (zero size): keep the window's events flowing, draw nothing.
        if (list.ScreenWidth > 0 && list.ScreenHeight > 0)
        {
            Execute(list);
            lastList = list;
        }
        Raylib.EndDrawing();
        textures.EndFrame();
    }

    /// <summary>Draws the list into whatever raylib has bound: the window between Begin/EndDrawing, or a target.</summary>
    void Execute(DrawList list)
    {
        Rlgl.DrawRenderBatchActive(); // nothing of raylib's own may be left to draw over ours
        // Our geometry comes in either winding (mirrored sprites, the y flip into pixels): draw both faces.
        Rlgl.DisableBackfaceCulling();
        var clear = list.ClearColor;
        clear.A = 1f;
        Raylib.ClearBackground(ToRaylib(clear));

        Prepare(list);
        DrawCalls = 0;
        VerticesDrawn = stream.VertexCount;
        TrianglesDrawn = stream.IndexCount / 3;
        if (stream.IndexCount == 0) return;
        stream.Upload();
        mvp = Raymath.MatrixMultiply(Rlgl.GetMatrixModelview(), Rlgl.GetMatrixProjection());
        frameHeight = list.ScreenHeight;
        currentShader = null;
        currentBlend = null;
        currentClip = default;
        Array.Clear(boundUnits);
        pendingFirst = pendingCount = pendingSegment = 0;

        var commands = list.Commands;
        for (int i = 0; i < commands.Length; i++)
            if (programs[i] is ShaderProgram p)
                for (int r = runs[i].First; r < runs[i].First + runs[i].Count; r++) Draw(in commands[i], p, stream.RunAt(r));
        Flush();

        stream.Unbind();
        if (!currentClip.IsEmpty) Rlgl.DisableScissorTest();
        Rlgl.DisableShader();
        Raylib.EndBlendMode();
        for (int u = boundUnits.Length - 1; u >= 0; u--)
        {
            if (boundUnits[u] == 0) continue;
            Rlgl.ActiveTextureSlot(u);
            Rlgl.EnableTexture(0);
        }
        Rlgl.ActiveTextureSlot(0);
    }

    /// <summary>
    /// Writes every command's triangles into the stream in window pixels, and resolves its shader and textures
    /// (uploading what changed) before any drawing, so nothing binds textures behind the draw loop's back.
    /// </summary>
    void Prepare(DrawList list)
    {
        var commands = list.Commands;
        if (runs.Length < commands.Length)
        {
            int n = Math.Max(commands.Length, runs.Length * 2);
            runs = new (int, int)[n];
            programs = new ShaderProgram?[n];
        }
        int total = 0;
        var indices = list.Indices;
        for (int i = 0; i < commands.Length; i++)
        {
            ref readonly var cmd = ref commands[i];
            int first = Math.Max(cmd.FirstIndex, 0);
            int end = Math.Min(first + Math.Max(cmd.IndexCount, 0), indices.Length);
            end -= (end - first) % 3;
            programs[i] = null;
            runs[i] = default;
            if (end <= first) continue;
            if ((uint)cmd.View >= (uint)list.Views.Length)
            {
                if (!warnedViews) Log.Warning($"Draw command names view {cmd.View} but the list has {list.Views.Length}; skipped.");
                warnedViews = true;
                continue;
            }
            total += end - first;
        }
        stream.Begin(total, list.VertexCount);
        var vertices = list.Vertices;
        var views = list.Views;
        for (int i = 0; i < commands.Length; i++)
        {
            ref readonly var cmd = ref commands[i];
            if ((uint)cmd.View >= (uint)views.Length) continue;
            int first = Math.Max(cmd.FirstIndex, 0);
            int end = Math.Min(first + Math.Max(cmd.IndexCount, 0), indices.Length);
            end -= (end - first) % 3;
            if (end <= first) continue;

            var material = cmd.Material is { IsDestroyed: false } m ? m : null;
            var program = shaders.Get(material?.Shader);
            programs[i] = program;
            textures.Get(cmd.Texture);
            for (int s = 0; s < program.SamplerCount; s++)
                if (program.SamplerTexture(material, s) is Texture t) textures.Get(t);

            var tint = material?.Color ?? EngineColor.White;
            runs[i] = stream.Write(vertices, indices[first..end], views[cmd.View].ToPixels, tint, ref warnedIndices);
        }
    }

    void Draw(in DrawCommand cmd, ShaderProgram shader, VertexStream.Run run)
    {
        var material = cmd.Material is { IsDestroyed: false } m ? m : null;
        var clip = cmd.Clip.IsEmpty ? default : cmd.Clip;
        var blend = material?.Blend ?? EngineBlend.Alpha;
        uint texId = textures.Get(cmd.Texture).Id;

        bool samplersDiffer = false;
        for (int s = 0; s < shader.SamplerCount && s + 1 < boundUnits.Length; s++)
            if (shader.SamplerTexture(material, s) is Texture t && textures.Get(t).Id != boundUnits[s + 1]) samplersDiffer = true;
        bool differs = clip != currentClip || blend != currentBlend || !ReferenceEquals(shader, currentShader)
            || texId != boundUnits[0] || samplersDiffer || shader.Differs(material) || run.Segment != pendingSegment;

        if (differs)
        {
            Flush();
            SetClip(clip);
            if (SetBlend(blend))
            {
                // raylib flushes its own batch on a blend change, and that unbinds our buffer, program and textures.
                stream.Rebind();
                currentShader = null;
                Array.Clear(boundUnits);
            }
            if (!ReferenceEquals(shader, currentShader))
            {
                shader.Use(mvp);
                currentShader = shader;
            }
            shader.Apply(material);
            for (int s = 0; s < shader.SamplerCount && s + 1 < boundUnits.Length; s++)
                if (shader.SamplerTexture(material, s) is Texture t) Bind(s + 1, textures.Get(t).Id);
            Bind(0, texId);
        }
        if (pendingCount == 0)
        {
            pendingFirst = run.FirstIndex;
            pendingSegment = run.Segment;
        }
        pendingCount += run.IndexCount;
    }

    /// <summary>Draws what has gathered since the last change of state.</summary>
    void Flush()
    {
        if (pendingCount == 0) return;
        stream.Draw(pendingFirst, pendingCount, pendingSegment);
        DrawCalls++;
        pendingCount = 0;
    }

    void Bind(int unit, uint id)
    {
        if (boundUnits[unit] == id) return;
        Rlgl.ActiveTextureSlot(unit);
        Rlgl.EnableTexture(id);
        if (unit != 0) Rlgl.ActiveTextureSlot(0);
        boundUnits[unit] = id;
    }

    // GL's scissor directly: raylib's scissor mode would flush its batch (and unbind us) first.
    void SetClip(RectI clip)
    {
        if (clip == currentClip) return;
        if (clip.IsEmpty) Rlgl.DisableScissorTest();
        else
        {
            Rlgl.EnableScissorTest();
            // GL counts rows from the bottom of the framebuffer, which is the list's size (window or target).
            Rlgl.Scissor(clip.X, frameHeight - (clip.Y + clip.Height), clip.Width, clip.Height);
        }
        currentClip = clip;
    }

    /// <summary>True when the blend changed (raylib has flushed its batch).</summary>
    bool SetBlend(EngineBlend blend)
    {
        if (currentBlend == blend) return false;
        var f = BlendFactors.For(blend);
        Rlgl.SetBlendFactorsSeparate(f.SrcRgb, f.DstRgb, f.SrcAlpha, f.DstAlpha, BlendFactors.FuncAdd, BlendFactors.FuncAdd);
        Raylib.BeginBlendMode(Raylib_cs.BlendMode.CustomSeparate);
        currentBlend = blend;
        return true;
    }

    /// <summary>Writes the last drawn frame as PNG; returns null on success, else what went wrong.</summary>
    public string? SaveScreenshot(string path)
    {
        if (lastList is not DrawList list) return "no frame has been drawn yet";
        var target = Raylib.LoadRenderTexture(list.ScreenWidth, list.ScreenHeight);
        if (target.Id == 0) return $"could not make a {list.ScreenWidth}x{list.ScreenHeight} target to read the frame from";
        Image image = default;
        try
        {
            Raylib.BeginTextureMode(target);
            Execute(list);
            Raylib.EndTextureMode();
            image = Raylib.LoadImageFromTexture(target.Texture);
            if (image.Data == null) return "the frame could not be read back";
            // Render targets are stored bottom-up.
            Raylib.ImageFlipVertical(ref image);
            Raylib.ImageFormat(ref image, PixelFormat.UncompressedR8G8B8);
            string tmp = path + ".tmp.png";
            if (!Raylib.ExportImage(image, tmp)) return $"could not write '{tmp}'";
            File.Move(tmp, path, overwrite: true);
            return null;
        }
        catch (IOException e) { return e.Message; }
        catch (UnauthorizedAccessException e) { return e.Message; }
        finally
        {
            if (image.Data != null) Raylib.UnloadImage(image);
            Raylib.UnloadRenderTexture(target);
        }
    }

    static byte ToByte(float v) => (byte)(Math.Clamp(v, 0f, 1f) * 255f + 0.5f);

    static Raylib_cs.Color ToRaylib(EngineColor c) => new(ToByte(c.R), ToByte(c.G), ToByte(c.B), ToByte(c.A));

    public void Dispose()
    {
        textures.Dispose();
        shaders.Dispose();
        stream.Dispose();
        lastList = null;
    }
}
