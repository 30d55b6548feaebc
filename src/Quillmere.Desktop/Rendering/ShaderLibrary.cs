using System.Runtime.InteropServices;
using Quillmere.Engine;
using Shaders = Quillmere.Engine.Rendering.Shaders;
using Raylib_cs;

namespace Quillmere.Desktop.Rendering;

/// <summary>
/// Shaders by material shader name, loaded from Resources/Shaders at first use. A missing or broken shader
/// logs one warning and draws with the default one from then on.
/// Shaders are GLSL 330 against raylib's names: inputs vertexPosition, vertexTexCoord, vertexColor; uniforms
/// mvp, texture0 (the command's texture), colDiffuse; varyings fragTexCoord, fragColor. Other uniforms are
/// set by name from the material, else from the shader globals.
/// </summary>
public sealed unsafe class ShaderLibrary : IDisposable
{
    readonly Dictionary<string, ShaderProgram> programs = new(StringComparer.Ordinal);
    ShaderProgram? fallback;

    public ShaderProgram Default => fallback ??= ShaderProgram.Default(Engine.Rendering.Material.DefaultShader);

    /// <summary>Shader values sent so far, every program together.</summary>
    public int Uploads
    {
        get
        {
            int n = 0;
            foreach (var p in programs.Values) n += p.Uploads;
            return n;
        }
    }

    public ShaderProgram Get(string? name)
    {
        if (Shaders.IsDefault(name)) return Default;
        if (programs.TryGetValue(name!, out var p)) return p;
        p = Load(name!);
        programs[name!] = p;
        return p;
    }

    ShaderProgram Load(string name)
    {
        var source = Shaders.Find(name);
        if (source == null)
        {
            Log.Warning($"Shader '{name}' not found (looked for {Shaders.Folder}/{name}{Shaders.VertexExtension} and {Shaders.FragmentExtension} under {Resources.Root}); drawing with the default shader.");
            return Default;
        }
        string? vs = source.Vertex, fs = source.Fragment;

        IntPtr vsText = vs == null ? IntPtr.Zero : Marshal.StringToCoTaskMemUTF8(vs);
        IntPtr fsText = fs == null ? IntPtr.Zero : Marshal.StringToCoTaskMemUTF8(fs);
        Shader shader;
        try { shader = Raylib.LoadShaderFromMemory((sbyte*)vsText, (sbyte*)fsText); }
        finally
        {
            Marshal.FreeCoTaskMem(vsText);
            Marshal.FreeCoTaskMem(fsText);
        }
        // raylib hands back its default shader when compiling or linking fails.
        if (!Raylib.IsShaderValid(shader) || shader.Id == Rlgl.GetShaderIdDefault())
        {
            Log.Warning($"Shader '{name}' failed to compile or link (see the GL log above); drawing with the default shader.");
            return Default;
        }
        var kinds = new Dictionary<string, UniformDeclarations.Kind>(StringComparer.Ordinal);
        if (vs != null) UniformDeclarations.Parse(vs, kinds);
        if (fs != null) UniformDeclarations.Parse(fs, kinds);
        return ShaderProgram.Custom(name, shader, kinds);
    }

    public void Dispose()
    {
        foreach (var p in programs.Values) p.Unload();
        programs.Clear();
    }
}
