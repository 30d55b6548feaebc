namespace Quillmere.Engine;

/// <summary>Reads scene and prefab files. (Stand-in until the scene loader lands.)</summary>
public static class SceneFiles
{
    public static SceneDocument LoadScene(string name) =>
        throw new SceneLoadException($"Scenes/{name}.json", null, null, "scene files are not supported yet");
}
