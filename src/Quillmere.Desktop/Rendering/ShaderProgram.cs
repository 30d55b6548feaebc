using System.Numerics;
using System.Runtime.CompilerServices;
using Quillmere.Engine.Rendering;
using Raylib_cs;
using Material = Quillmere.Engine.Rendering.Material;

namespace Quillmere.Desktop.Rendering;

/// <summary>
/// One loaded shader: its uniforms (types read from the source, locations cached) and the values the GL program
/// holds, so a value is sent only when it differs and two materials with the same values cost nothing to switch.
/// Extra samplers get texture units 1, 2, ... in the order the source declares them.
/// </summary>
public sealed unsafe class ShaderProgram
{
    // GL uniform types as rlgl numbers them (RL_SHADER_UNIFORM_*).
    const int UniformFloat = 0, UniformVec2 = 1, UniformVec3 = 2, UniformVec4 = 3, UniformInt = 4;

    readonly string[] names;
    readonly UniformDeclarations.Kind[] kinds;
    readonly int[] locations;
    // What the program holds, per uniform; unknown until first sent (the source's initialiser stays until then).
    readonly Vector4[] held;
    readonly bool[] known;
    readonly string[] samplers;
    readonly int[] samplerLocations;
    readonly int mvpLocation, colorLocation, textureLocation;

    // The material whose values the program was last found to hold, at those versions: a quick yes next time.
    Material? matched;
    int matchedVersion = -1, matchedGlobals = -1;
    bool prepared;
    Matrix4x4 heldMvp;

    public string Name { get; }
    public Shader Shader { get; }
    public bool IsDefault { get; }
    /// <summary>Uniform values sent since the program was loaded (each one a GL call).</summary>
    public int Uploads { get; private set; }
    public int SamplerCount => samplers.Length;

    ShaderProgram(string name, Shader shader, bool isDefault, Dictionary<string, UniformDeclarations.Kind> declared)
    {
        Name = name;
        Shader = shader;
        IsDefault = isDefault;
        var plain = new List<string>();
        var extra = new List<string>();
        foreach (var (uniform, kind) in declared)
        {
            if (kind == UniformDeclarations.Kind.Sampler) { if (uniform != "texture0") extra.Add(uniform); }
            else if (uniform is not ("mvp" or "colDiffuse")) plain.Add(uniform);
        }
        names = plain.ToArray();
        kinds = new UniformDeclarations.Kind[names.Length];
        locations = new int[names.Length];
        for (int i = 0; i < names.Length; i++)
        {
            kinds[i] = declared[names[i]];
            locations[i] = Location(names[i]);
        }
        held = new Vector4[names.Length];
        known = new bool[names.Length];
        samplers = extra.ToArray();
        samplerLocations = new int[samplers.Length];
        for (int i = 0; i < samplers.Length; i++) samplerLocations[i] = Location(samplers[i]);
        mvpLocation = Location("mvp");
        colorLocation = Location("colDiffuse");
        textureLocation = Location("texture0");
    }

    public static ShaderProgram Default(string name) =>
        new(name, new Shader { Id = Rlgl.GetShaderIdDefault(), Locs = Rlgl.GetShaderLocsDefault() }, true,
            new Dictionary<string, UniformDeclarations.Kind>());

    public static ShaderProgram Custom(string name, Shader shader, Dictionary<string, UniformDeclarations.Kind> kinds) =>
        new(name, shader, false, kinds);

    /// <summary>
    /// Makes the program current with the frame's projection. Its fixed inputs (white diffuse colour, texture
    /// unit 0, the sampler units) are set once; raylib's batch would otherwise set them on every flush.
    /// </summary>
    public void Use(in Matrix4x4 mvp)
    {
        Rlgl.EnableShader(Shader.Id);
        if (!prepared)
        {
            prepared = true;
            var white = Vector4.One;
            if (colorLocation >= 0) Rlgl.SetUniform(colorLocation, &white, UniformVec4, 1);
            int unit = 0;
            if (textureLocation >= 0) Rlgl.SetUniform(textureLocation, &unit, UniformInt, 1);
            for (int i = 0; i < samplers.Length; i++)
            {
                unit = i + 1;
                if (samplerLocations[i] >= 0) Rlgl.SetUniform(samplerLocations[i], &unit, UniformInt, 1);
            }
            heldMvp = mvp;
            if (mvpLocation >= 0) Rlgl.SetUniformMatrix(mvpLocation, mvp);
        }
        else if (heldMvp != mvp)
        {
            heldMvp = mvp;
            if (mvpLocation >= 0) Rlgl.SetUniformMatrix(mvpLocation, mvp);
        }
    }

    /// <summary>True when drawing with this material needs a value the program does not hold.</summary>
    public bool Differs(Material? material)
    {
        if (IsMatched(material)) return false;
        var r = Resolve(material);
        for (int i = 0; i < names.Length; i++)
            if (r.Has[i] && (!known[i] || held[i] != r.Values[i])) return true;
        Match(material);
        return false;
    }

    /// <summary>Sends the material's (else the globals') values that the program does not hold; the program must be current.</summary>
    public void Apply(Material? material)
    {
        if (IsMatched(material)) return;
        var r = Resolve(material);
        for (int i = 0; i < names.Length; i++)
        {
            if (!r.Has[i] || (known[i] && held[i] == r.Values[i])) continue;
            held[i] = r.Values[i];
            known[i] = true;
            Send(i, r.Values[i]);
        }
        Match(material);
    }

    bool IsMatched(Material? material) =>
        ReferenceEquals(material, matched) && (material?.Version ?? 0) == matchedVersion && ShaderGlobals.Version == matchedGlobals;

    void Match(Material? material)
    {
        matched = material;
        matchedVersion = material?.Version ?? 0;
        matchedGlobals = ShaderGlobals.Version;
    }

    // A material's values for this program's uniforms, worked out again only when it or the globals change.
    sealed class Resolved
    {
        public int Version = -1, Globals = -1;
        public required Vector4[] Values;
        public required bool[] Has;
    }

    readonly ConditionalWeakTable<Material, Resolved> resolved = new();
    Resolved? unmaterialled;

    Resolved Resolve(Material? material)
    {
        Resolved? r;
        if (material == null) r = unmaterialled ??= NewResolved();
        else if (!resolved.TryGetValue(material, out r))
        {
            r = NewResolved();
            resolved.Add(material, r);
        }
        int version = material?.Version ?? 0;
        if (r.Version != version || r.Globals != ShaderGlobals.Version)
        {
            for (int i = 0; i < names.Length; i++) r.Has[i] = Value(material, i, out r.Values[i]);
            r.Version = version;
            r.Globals = ShaderGlobals.Version;
        }
        return r;
    }

    Resolved NewResolved() => new() { Values = new Vector4[names.Length], Has = new bool[names.Length] };

    /// <summary>The value a uniform takes for this material: its own before the globals', a vector before a float.</summary>
    bool Value(Material? material, int i, out Vector4 v)
    {
        string name = names[i];
        bool scalar = kinds[i] is UniformDeclarations.Kind.Float or UniformDeclarations.Kind.Int;
        bool vectorOk = kinds[i] != UniformDeclarations.Kind.Int;
        if (material != null)
        {
            if (vectorOk && material.Vectors.TryGetValue(name, out v)) return true;
            if (scalar && material.Floats.TryGetValue(name, out float f)) { v = new Vector4(f, 0f, 0f, 0f); return true; }
        }
        if (vectorOk && ShaderGlobals.Vectors.TryGetValue(name, out v)) return true;
        if (scalar && ShaderGlobals.Floats.TryGetValue(name, out float g)) { v = new Vector4(g, 0f, 0f, 0f); return true; }
        v = default;
        return false;
    }

    void Send(int i, Vector4 v)
    {
        int loc = locations[i];
        if (loc < 0) return;
        Uploads++;
        switch (kinds[i])
        {
            case UniformDeclarations.Kind.Int:
                int n = (int)MathF.Round(v.X);
                Rlgl.SetUniform(loc, &n, UniformInt, 1);
                break;
            case UniformDeclarations.Kind.Float: Rlgl.SetUniform(loc, &v, UniformFloat, 1); break;
            case UniformDeclarations.Kind.Vec2: Rlgl.SetUniform(loc, &v, UniformVec2, 1); break;
            case UniformDeclarations.Kind.Vec3: Rlgl.SetUniform(loc, &v, UniformVec3, 1); break;
            case UniformDeclarations.Kind.Vec4: Rlgl.SetUniform(loc, &v, UniformVec4, 1); break;
        }
    }

    /// <summary>The texture the i-th extra sampler reads for this material (its own, else the global one).</summary>
    public Texture? SamplerTexture(Material? material, int i) =>
        material != null ? material.GetTexture(samplers[i]) : ShaderGlobals.GetTexture(samplers[i]);

    int Location(string name) => Raylib.GetShaderLocation(Shader, name);

    public void Unload()
    {
        if (!IsDefault) Raylib.UnloadShader(Shader);
    }
}
