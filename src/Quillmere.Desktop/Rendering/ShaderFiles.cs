using Quillmere.Engine;
using Quillmere.Engine.Rendering;

namespace Quillmere.Desktop.Rendering;

/// <summary>
/// Where a material's shader lives: "Quillmere/InkBoil" is Resources/Shaders/Quillmere/InkBoil.vs and .fs.
/// Either file may be missing (raylib's default stage stands in), not both.
/// </summary>
public static class ShaderFiles
{
    public const string Folder = "Shaders";
    public const string VertexExtension = ".vs";
    public const string FragmentExtension = ".fs";

    /// <summary>True for the names drawn with raylib's own default shader.</summary>
    public static bool IsDefault(string? shaderName) =>
        string.IsNullOrEmpty(shaderName) || shaderName == Material.DefaultShader;

    /// <summary>The two stage files, each null when absent.</summary>
    public static (string? Vertex, string? Fragment) Find(string shaderName)
    {
        string path = Folder + "/" + shaderName;
        return (Resources.Find(path, VertexExtension), Resources.Find(path, FragmentExtension));
    }
}
