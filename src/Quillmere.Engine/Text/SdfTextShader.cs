using Quillmere.Engine.Rendering;

namespace Quillmere.Engine.Text;

/// <summary>
/// The distance-field text shader: its name, its inputs and its GLSL 330 source for the desktop backend.
/// Attribute and uniform names follow raylib's defaults (vertexPosition, vertexTexCoord, vertexColor, mvp,
/// texture0, colDiffuse), so a raylib backend can load it as it is and set the material floats by name.
/// </summary>
public static class SdfTextShader
{
    public const string Name = "Engine/SdfText";

    /// <summary>Distance value of the glyph outline, 0..1 (0.5 is the outline as sampled; lower is bolder).</summary>
    public const string ThresholdProperty = "_Threshold";
    /// <summary>Extra blur of the edge, in distance units (0 = as crisp as the screen allows).</summary>
    public const string SoftnessProperty = "_Softness";
    /// <summary>Outline thickness in distance units, straddling the glyph edge (0 = none, 1 = the field's whole reach).</summary>
    public const string OutlineWidthProperty = "_OutlineWidth";
    public const string OutlineColorProperty = "_OutlineColor";

    public const float DefaultThreshold = 0.5f;
    /// <summary>How much lower the threshold of bold glyphs is.</summary>
    public const float BoldDilation = 0.08f;

    /// <summary>A material for text drawn with this shader; each label with its own outline gets its own.</summary>
    /// <summary>Makes the shader known to <see cref="Shaders"/>, so backends find it like an authored one.</summary>
    public static void Register() => Shaders.Register(new ShaderSource(Name, VertexSource, FragmentSource));

    public static Material CreateMaterial(string name = "SdfText", float outlineWidth = 0f, Color? outlineColor = null, float softness = 0f)
    {
        Register();
        var m = new Material(Name, name);
        m.SetFloat(ThresholdProperty, DefaultThreshold);
        m.SetFloat(SoftnessProperty, Math.Max(0f, softness));
        m.SetFloat(OutlineWidthProperty, Math.Clamp(outlineWidth, 0f, 1f));
        m.SetColor(OutlineColorProperty, outlineColor ?? Color.Black);
        return m;
    }

    /// <summary>A copy of a text material that draws its glyphs bold.</summary>
    public static Material CreateBold(Material regular)
    {
        var bold = new Material(regular) { Name = regular.Name + " Bold" };
        float threshold = regular.HasFloat(ThresholdProperty) ? regular.GetFloat(ThresholdProperty) : DefaultThreshold;
        bold.SetFloat(ThresholdProperty, threshold - BoldDilation);
        return bold;
    }

    public const string VertexSource = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec4 vertexColor;
        uniform mat4 mvp;
        out vec2 fragTexCoord;
        out vec4 fragColor;
        void main()
        {
            fragTexCoord = vertexTexCoord;
            fragColor = vertexColor;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    public const string FragmentSource = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        uniform float _Threshold;
        uniform float _Softness;
        uniform float _OutlineWidth;
        uniform vec4 _OutlineColor;
        out vec4 finalColor;
        void main()
        {
            float d = texture(texture0, fragTexCoord).a;
            // Half a screen pixel of distance either side of an edge gives crisp coverage at any scale.
            float aa = max(fwidth(d) * 0.5, 1e-4) + _Softness * 0.5;
            float halfOutline = _OutlineWidth * 0.5;
            float face = smoothstep(_Threshold + halfOutline - aa, _Threshold + halfOutline + aa, d);
            vec4 faceColor = fragColor * colDiffuse;
            if (_OutlineWidth <= 0.0)
            {
                finalColor = vec4(faceColor.rgb, faceColor.a * face);
                return;
            }
            float outer = smoothstep(_Threshold - halfOutline - aa, _Threshold - halfOutline + aa, d);
            vec4 outline = vec4(_OutlineColor.rgb, _OutlineColor.a * fragColor.a * colDiffuse.a);
            vec4 c = mix(outline, faceColor, face);
            finalColor = vec4(c.rgb, c.a * outer);
        }
        """;
}
