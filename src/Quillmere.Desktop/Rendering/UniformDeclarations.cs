using System.Text.RegularExpressions;

namespace Quillmere.Desktop.Rendering;

/// <summary>
/// The uniforms a GLSL source declares, by name and type. GL wants a value of the declared size, and raylib
/// cannot tell us the type, so we read it from the source when the shader loads.
/// </summary>
public static partial class UniformDeclarations
{
    public enum Kind { Float, Int, Vec2, Vec3, Vec4, Sampler }

    [GeneratedRegex(@"\buniform\s+(?:(?:lowp|mediump|highp)\s+)?(\w+)\s+([^;]+);")]
    private static partial Regex UniformPattern();

    [GeneratedRegex(@"//[^\n]*|/\*.*?\*/", RegexOptions.Singleline)]
    private static partial Regex CommentPattern();

    /// <summary>Adds every recognised uniform of the source to the map (arrays and structs are skipped).</summary>
    public static void Parse(string source, Dictionary<string, Kind> into)
    {
        string code = CommentPattern().Replace(source, " ");
        foreach (Match m in UniformPattern().Matches(code))
        {
            Kind? kind = m.Groups[1].Value switch
            {
                "float" => Kind.Float,
                "int" or "bool" => Kind.Int,
                "vec2" => Kind.Vec2,
                "vec3" => Kind.Vec3,
                "vec4" => Kind.Vec4,
                "sampler2D" => Kind.Sampler,
                _ => null,
            };
            if (kind == null) continue;
            foreach (var part in m.Groups[2].Value.Split(','))
            {
                string name = part.Trim();
                int eq = name.IndexOf('=');
                if (eq >= 0) name = name[..eq].Trim();
                if (name.Length == 0 || name.Contains('[')) continue;
                into[name] = kind.Value;
            }
        }
    }

    public static Dictionary<string, Kind> Parse(string source)
    {
        var map = new Dictionary<string, Kind>(StringComparer.Ordinal);
        Parse(source, map);
        return map;
    }
}
