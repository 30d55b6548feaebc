using System.Numerics;

namespace Quillmere.Engine;

/// <summary>Makes instances of prefab files at run time. Each file is read and validated once, then cached.</summary>
public static class Prefabs
{
    /// <summary>
    /// A new instance of the prefab under <paramref name="parent"/> (a root of the active scene if null), its
    /// components already woken. Throws <see cref="SceneLoadException"/> if the prefab is missing or broken.
    /// </summary>
    public static SceneObject Instantiate(string name, Transform? parent = null) => Make(name, parent, null);

    /// <summary>As <see cref="Instantiate(string, Transform?)"/>, placed at a world position and rotation before it wakes.</summary>
    public static SceneObject Instantiate(string name, Vector3 position, float rotation, Transform? parent = null) =>
        Make(name, parent, (position, rotation));

    /// <summary>Like <see cref="Instantiate(string, Transform?)"/>, but a missing or broken prefab is logged and gives null.</summary>
    public static SceneObject? TryInstantiate(string name, Transform? parent = null)
    {
        try { return Make(name, parent, null); }
        catch (SceneLoadException e)
        {
            Log.Error($"Prefab '{name}' not instantiated: {e.Message}");
            return null;
        }
    }

    static SceneObject Make(string name, Transform? parent, (Vector3 Position, float Rotation)? pose)
    {
        var doc = SceneFiles.LoadPrefab(name);
        var world = parent?.SceneObject.World ?? World.Active;
        world.BeginDeferredActivation();
        try
        {
            var root = doc.Instantiate(world, parent)[0];
            if (pose is var (position, rotation)) root.Transform.SetPositionAndRotation(position, rotation);
            return root;
        }
        finally
        {
            world.EndDeferredActivation();
        }
    }
}
