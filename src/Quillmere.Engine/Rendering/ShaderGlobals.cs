using System.Numerics;

namespace Quillmere.Engine.Rendering;

/// <summary>Shader values shared by every material (paper tint, fog inputs, time).</summary>
public static class ShaderGlobals
{
    static readonly Dictionary<string, float> floats = new(StringComparer.Ordinal);
    static readonly Dictionary<string, Vector4> vectors = new(StringComparer.Ordinal);
    static readonly Dictionary<string, Texture> textures = new(StringComparer.Ordinal);

    /// <summary>Bumped on every change.</summary>
    public static int Version { get; private set; }

    public static void SetFloat(string name, float v) { floats[name] = v; Version++; }
    public static void SetVector(string name, Vector4 v) { vectors[name] = v; Version++; }
    public static void SetColor(string name, Color c) => SetVector(name, c.ToVector4());
    public static void SetTexture(string name, Texture? t)
    {
        if (t == null) textures.Remove(name); else textures[name] = t;
        Version++;
    }

    public static float GetFloat(string name) => floats.TryGetValue(name, out var v) ? v : 0f;
    public static Vector4 GetVector(string name) => vectors.TryGetValue(name, out var v) ? v : Vector4.Zero;
    public static Texture? GetTexture(string name) => textures.TryGetValue(name, out var t) ? t : null;

    public static IReadOnlyDictionary<string, float> Floats => floats;
    public static IReadOnlyDictionary<string, Vector4> Vectors => vectors;
    public static IReadOnlyDictionary<string, Texture> Textures => textures;

    public static void Clear()
    {
        floats.Clear(); vectors.Clear(); textures.Clear();
        Version++;
    }
}
