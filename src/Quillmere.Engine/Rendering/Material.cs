using System.Numerics;

namespace Quillmere.Engine.Rendering;

/// <summary>A named shader plus per-material values. Missing values fall back to the global registry.</summary>
public sealed class Material
{
    /// <summary>Shader used when none is named: textured, tinted, alpha-blended.</summary>
    public const string DefaultShader = "Sprites/Default";

    readonly Dictionary<string, float> floats = new(StringComparer.Ordinal);
    readonly Dictionary<string, Vector4> vectors = new(StringComparer.Ordinal);
    readonly Dictionary<string, Texture> textures = new(StringComparer.Ordinal);

    public string Name { get; set; }
    public string Shader { get; set; }
    public BlendMode Blend { get; set; } = BlendMode.Alpha;
    public Color Color { get; set; } = Color.White;
    public Texture? MainTexture { get; set; }

    Vector2 textureScale = Vector2.One;
    Vector2 textureOffset;

    /// <summary>
    /// Repeats of the main texture per unit of texture coordinate. Lines, trails, meshes and particles bake scale
    /// and offset into their texture coordinates when they are collected, so a backend does not apply them again.
    /// </summary>
    public Vector2 TextureScale
    {
        get => textureScale;
        set { textureScale = value; Version++; }
    }

    /// <summary>Shift of the main texture, in texture coordinates (a crawling dash pattern moves this).</summary>
    public Vector2 TextureOffset
    {
        get => textureOffset;
        set { textureOffset = value; Version++; }
    }

    /// <summary>A texture coordinate with this material's scale and offset applied.</summary>
    public Vector2 TransformUv(Vector2 uv) => uv * textureScale + textureOffset;
    /// <summary>Bumped on every change, so a backend can cache uniform uploads.</summary>
    public int Version { get; private set; }
    public bool IsDestroyed { get; private set; }

    public Material(string shader, string? name = null)
    {
        Shader = shader;
        Name = name ?? shader;
    }

    public Material(Material source)
    {
        Shader = source.Shader;
        Name = source.Name;
        Blend = source.Blend;
        Color = source.Color;
        MainTexture = source.MainTexture;
        textureScale = source.textureScale;
        textureOffset = source.textureOffset;
        foreach (var kv in source.floats) floats[kv.Key] = kv.Value;
        foreach (var kv in source.vectors) vectors[kv.Key] = kv.Value;
        foreach (var kv in source.textures) textures[kv.Key] = kv.Value;
    }

    public void SetFloat(string name, float v) { floats[name] = v; Version++; }
    public void SetVector(string name, Vector4 v) { vectors[name] = v; Version++; }
    public void SetColor(string name, Color c) => SetVector(name, c.ToVector4());
    public void SetTexture(string name, Texture? t)
    {
        if (t == null) textures.Remove(name); else textures[name] = t;
        Version++;
    }

    public bool HasFloat(string name) => floats.ContainsKey(name);
    public float GetFloat(string name) => floats.TryGetValue(name, out var v) ? v : ShaderGlobals.GetFloat(name);
    public Vector4 GetVector(string name) => vectors.TryGetValue(name, out var v) ? v : ShaderGlobals.GetVector(name);
    public Texture? GetTexture(string name) => textures.TryGetValue(name, out var t) ? t : ShaderGlobals.GetTexture(name);

    public IReadOnlyDictionary<string, float> Floats => floats;
    public IReadOnlyDictionary<string, Vector4> Vectors => vectors;
    public IReadOnlyDictionary<string, Texture> Textures => textures;

    public void Destroy() => IsDestroyed = true;
}
