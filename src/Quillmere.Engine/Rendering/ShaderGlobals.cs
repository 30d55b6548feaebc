/*
 * Keeps named floats, vectors and textures in a State held by a world's services; the static
 * methods look up the active world's State through S on each call. RenderWorld writes to its own
 * world's State directly, whichever world is active. Writes also raise version, so a reader can
 * spot a change by comparing numbers.
 */
using System.Numerics;

namespace Quillmere.Engine.Rendering;

/// <summary>Shader values the running world shares across every material (paper tint, fog inputs, time).</summary>
public static class ShaderGlobals
{
    internal sealed class State
    {
        public readonly Dictionary<string, float> floats = new(StringComparer.Ordinal);
        public readonly Dictionary<string, Vector4> vectors = new(StringComparer.Ordinal);
        public readonly Dictionary<string, Texture> textures = new(StringComparer.Ordinal);
        /// <summary>
        /// Rises even when the value written equals the old one, so the time set in
        /// RenderWorld.Collect changes it every collected frame.
        /// </summary>
        public int version;

        public void SetFloat(string name, float v) { floats[name] = v; version++; }
        public void SetVector(string name, Vector4 v) { vectors[name] = v; version++; }
    }

    static State S => World.Active.Services.ShaderGlobals;

    /// <summary>Bumped on every change.</summary>
    public static int Version => S.version;

    public static void SetFloat(string name, float v) => S.SetFloat(name, v);
    public static void SetVector(string name, Vector4 v) => S.SetVector(name, v);
    public static void SetColor(string name, Color c) => SetVector(name, c.ToVector4());
    public static void SetTexture(string name, Texture? t)
    {
        var s = S;
        // Null removes the entry, so Textures holds no null values.
        if (t == null) s.textures.Remove(name); else s.textures[name] = t;
        s.version++;
    }

    /// <summary>
    /// An unset name reads as 0, just like a stored 0; Floats tells them apart.
    /// </summary>
    public static float GetFloat(string name) => S.floats.TryGetValue(name, out var v) ? v : 0f;
    public static Vector4 GetVector(string name) => S.vectors.TryGetValue(name, out var v) ? v : Vector4.Zero;
    public static Texture? GetTexture(string name) => S.textures.TryGetValue(name, out var t) ? t : null;

    /// <summary>
    /// A live view, not a copy: later writes show through it.
    /// </summary>
    public static IReadOnlyDictionary<string, float> Floats => S.floats;
    public static IReadOnlyDictionary<string, Vector4> Vectors => S.vectors;
    public static IReadOnlyDictionary<string, Texture> Textures => S.textures;

    public static void Clear()
    {
        var s = S;
        s.floats.Clear(); s.vectors.Clear(); s.textures.Clear();
        // Counts on instead of restarting at 0, so a remembered number cannot match after
        // clearing.
        s.version++;
    }
}
