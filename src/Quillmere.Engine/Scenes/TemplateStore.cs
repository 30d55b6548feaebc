namespace Quillmere.Engine;

/// <summary>
/// Prefab templates of the scene being built: one inactive instance per prefab under a root object named
/// "__Prefabs", shared by every field that names that prefab.
/// </summary>
internal sealed class TemplateStore(World world)
{
    public SceneObject? Get(string prefab)
    {
        var root = FindOrCreateRoot();
        foreach (var child in root.Transform.Children)
            if (child.SceneObject.Name == prefab && child.SceneObject.IsAlive) return child.SceneObject;

        SceneDocument doc;
        try { doc = SceneFiles.LoadPrefab(prefab); }
        catch (SceneLoadException e)
        {
            Log.Error($"Prefab template '{prefab}' not made: {e.Message}");
            return null;
        }
        // The root is registered under its prefab name before its fields bind, so a prefab naming
        // itself as a template finds this instance instead of building another.
        return doc.Build(world, root.Transform, this, prefab)[0];
    }

    SceneObject FindOrCreateRoot()
    {
        var scene = world.Scenes.CreationScene;
        foreach (var r in scene.RootObjects)
            if (r.Name == SceneFiles.TemplateRootName && r.IsAlive && r.Transform.Parent == null) return r;
        var made = new SceneObject(SceneFiles.TemplateRootName, world, null);
        made.SetActive(false);
        return made;
    }
}
