using System.Collections.Concurrent;

namespace Quillmere.Engine.Rendering;

/// <summary>
/// Shaders by name: built into the engine (registered in code) or authored as GLSL files, "Quillmere/InkBoil"
/// being Resources/Shaders/Quillmere/InkBoil.vs and .fs (either stage may be missing, not both).
/// Whether a shader compiles is the backend's business; here a shader exists when its source does.
/// </summary>
public static class Shaders
{
    public const string Folder = "Shaders";
    public const string VertexExtension = ".vs";
    public const string FragmentExtension = ".fs";

    static readonly ConcurrentDictionary<string, ShaderSource> builtIn = new(StringComparer.Ordinal);
    static readonly ConcurrentDictionary<string, ShaderSource?> found = new(StringComparer.Ordinal);

    static Shaders() => EngineServices.Resetting += () => found.Clear();

    /// <summary>True for the names drawn with the backend's own default sprite shader.</summary>
    public static bool IsDefault(string? name) => string.IsNullOrEmpty(name) || name == Material.DefaultShader;

    public static void Register(ShaderSource source) => builtIn[source.Name] = source;

    /// <summary>The shader's source, or null when neither stage exists. Files are read once.</summary>
    public static ShaderSource? Find(string name)
    {
        if (IsDefault(name)) return null;
        if (builtIn.TryGetValue(name, out var b)) return b;
        return found.GetOrAdd(name, static n => ReadFiles(n));
    }

    public static bool Exists(string name) => Find(name) != null;

    static ShaderSource? ReadFiles(string name)
    {
        if (name.Contains("..", StringComparison.Ordinal)) return null;
        string path = Folder + "/" + name;
        string? vs = Resources.Find(path, VertexExtension), fs = Resources.Find(path, FragmentExtension);
        if (vs == null && fs == null) return null;
        try
        {
            return new ShaderSource(name, vs == null ? null : BoundedFile.ReadText(vs, Resources.MaxTextBytes), fs == null ? null : BoundedFile.ReadText(fs, Resources.MaxTextBytes));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"Shader '{name}' could not be read: {Storage.Words(e)}");
            return null;
        }
    }
}
