namespace Quillmere.Engine;

/// <summary>A scene or prefab file that cannot be loaded; names the file, the object path and the field.</summary>
public sealed class SceneLoadException : Exception
{
    public string File { get; }
    public string? ObjectPath { get; }
    public string? Field { get; }

    public SceneLoadException(string file, string? objectPath, string? field, string problem, Exception? inner = null)
        : base(Compose(file, objectPath, field, problem), inner)
    {
        File = file;
        ObjectPath = objectPath;
        Field = field;
    }

    static string Compose(string file, string? objectPath, string? field, string problem)
    {
        var where = file;
        if (!string.IsNullOrEmpty(objectPath)) where += $", object '{objectPath}'";
        if (!string.IsNullOrEmpty(field)) where += $", field '{field}'";
        return $"{where}: {problem}";
    }
}
