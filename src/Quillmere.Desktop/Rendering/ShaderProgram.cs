using System.Numerics;
using Quillmere.Engine.Rendering;
using Raylib_cs;
using Material = Quillmere.Engine.Rendering.Material;

namespace Quillmere.Desktop.Rendering;

/// <summary>
/// One loaded shader: its uniform types (read from the source), cached locations, and the material whose
/// values were last set on it, so uniforms are only sent again when something changed.
/// </summary>
public sealed unsafe class ShaderProgram
{
    readonly Dictionary<string, UniformDeclarations.Kind> kinds;
    readonly Dictionary<string, int> locations = new(StringComparer.Ordinal);
    Material? appliedMaterial;
    int appliedMaterialVersion = -1;
    int appliedGlobalsVersion = -1;
    readonly bool hasExtraSamplers;

    public string Name { get; }
    public Shader Shader { get; }
    public bool IsDefault { get; }

    ShaderProgram(string name, Shader shader, bool isDefault, Dictionary<string, UniformDeclarations.Kind> kinds)
    {
        Name = name;
        Shader = shader;
        IsDefault = isDefault;
        this.kinds = kinds;
        foreach (var (uniform, kind) in kinds)
            if (kind == UniformDeclarations.Kind.Sampler && uniform != "texture0") hasExtraSamplers = true;
    }

    public static ShaderProgram Default(string name) =>
        new(name, new Shader { Id = Rlgl.GetShaderIdDefault(), Locs = Rlgl.GetShaderLocsDefault() }, true,
            new Dictionary<string, UniformDeclarations.Kind>());

    public static ShaderProgram Custom(string name, Shader shader, Dictionary<string, UniformDeclarations.Kind> kinds) =>
        new(name, shader, false, kinds);

    /// <summary>Sends the material's and the globals' values if they differ from what the shader holds.</summary>
    public void Apply(Material? material)
    {
        if (IsDefault) return;
        if (ReferenceEquals(material, appliedMaterial) && (material?.Version ?? 0) == appliedMaterialVersion
            && ShaderGlobals.Version == appliedGlobalsVersion) return;

        // Uniforms take effect at once; what is already batched must be drawn with the old values.
        Rlgl.DrawRenderBatchActive();
        appliedMaterial = material;
        appliedMaterialVersion = material?.Version ?? 0;
        appliedGlobalsVersion = ShaderGlobals.Version;

        // Globals first; a material's own value of the same name wins.
        SetAll(ShaderGlobals.Floats, ShaderGlobals.Vectors);
        if (material != null) SetAll(material.Floats, material.Vectors);
    }

    /// <summary>
    /// Binds the extra sampler uniforms. rlgl forgets them after every batch flush, so this is called before
    /// each run of vertices.
    /// </summary>
    public void BindTextures(Material? material, GpuTextures textures)
    {
        if (IsDefault || !hasExtraSamplers) return;
        foreach (var (uniform, kind) in kinds)
        {
            if (kind != UniformDeclarations.Kind.Sampler || uniform == "texture0") continue;
            var t = material != null ? material.GetTexture(uniform) : ShaderGlobals.GetTexture(uniform);
            if (t == null) continue;
            int loc = Location(uniform);
            if (loc >= 0) Raylib.SetShaderValueTexture(Shader, loc, textures.Get(t));
        }
    }

    void SetAll(IReadOnlyDictionary<string, float> floats, IReadOnlyDictionary<string, Vector4> vectors)
    {
        // The registries are dictionaries; enumerating them as such allocates nothing.
        if (floats is Dictionary<string, float> fd) foreach (var (k, v) in fd) SetFloat(k, v);
        else foreach (var (k, v) in floats) SetFloat(k, v);
        if (vectors is Dictionary<string, Vector4> vd) foreach (var (k, v) in vd) SetVector(k, v);
        else foreach (var (k, v) in vectors) SetVector(k, v);
    }

    void SetFloat(string name, float v)
    {
        if (!kinds.TryGetValue(name, out var kind)) return;
        int loc = Location(name);
        if (loc < 0) return;
        if (kind == UniformDeclarations.Kind.Int)
        {
            int i = (int)MathF.Round(v);
            Raylib.SetShaderValue(Shader, loc, &i, ShaderUniformDataType.Int);
        }
        else if (kind == UniformDeclarations.Kind.Float)
            Raylib.SetShaderValue(Shader, loc, &v, ShaderUniformDataType.Float);
    }

    void SetVector(string name, Vector4 v)
    {
        if (!kinds.TryGetValue(name, out var kind)) return;
        int loc = Location(name);
        if (loc < 0) return;
        var type = kind switch
        {
            UniformDeclarations.Kind.Vec2 => ShaderUniformDataType.Vec2,
            UniformDeclarations.Kind.Vec3 => ShaderUniformDataType.Vec3,
            UniformDeclarations.Kind.Vec4 => ShaderUniformDataType.Vec4,
            UniformDeclarations.Kind.Float => ShaderUniformDataType.Float,
            _ => (ShaderUniformDataType)(-1),
        };
        if ((int)type < 0) return;
        Raylib.SetShaderValue(Shader, loc, &v, type);
    }

    int Location(string name)
    {
        if (!locations.TryGetValue(name, out int loc))
        {
            loc = Raylib.GetShaderLocation(Shader, name);
            locations[name] = loc;
        }
        return loc;
    }

    public void Unload()
    {
        if (!IsDefault) Raylib.UnloadShader(Shader);
    }
}
