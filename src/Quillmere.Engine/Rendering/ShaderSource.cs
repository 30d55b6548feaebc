using System.Globalization;
using System.Text.RegularExpressions;

namespace Quillmere.Engine.Rendering;

/// <summary>
/// The GLSL of one named shader (either stage may be absent) and the defaults its float uniforms declare
/// with initialisers ("uniform float _BoilPixels = 1.5;"), which new materials on it start from.
/// </summary>
public sealed partial class ShaderSource
{
    public string Name { get; }
    public string? Vertex { get; }
    public string? Fragment { get; }
    public IReadOnlyDictionary<string, float> FloatDefaults { get; }

    public ShaderSource(string name, string? vertex, string? fragment)
    {
        Name = name;
        Vertex = vertex;
        Fragment = fragment;
        var defaults = new Dictionary<string, float>(StringComparer.Ordinal);
        ReadDefaults(vertex, defaults);
        ReadDefaults(fragment, defaults);
        FloatDefaults = defaults;
    }

    [GeneratedRegex(@"uniform\s+float\s+(\w+)\s*=\s*([-+]?[0-9]*\.?[0-9]+(?:[eE][-+]?[0-9]+)?)\s*;")]
    private static partial Regex FloatInitialiser();

    static void ReadDefaults(string? src, Dictionary<string, float> into)
    {
        if (src == null) return;
        foreach (Match m in FloatInitialiser().Matches(src))
            if (float.TryParse(m.Groups[2].Value, NumberStyles.Float, CultureInfo.InvariantCulture, out float v))
                into[m.Groups[1].Value] = v;
    }

    /// <summary>A material on this shader with its declared defaults.</summary>
    public Material CreateMaterial(string? name = null)
    {
        var m = new Material(Name, name);
        foreach (var kv in FloatDefaults) m.SetFloat(kv.Key, kv.Value);
        return m;
    }
}
