using Quillmere.Engine;

namespace Quillmere.Game.Tests.Flows;

/// <summary>
/// A throwaway copy of the shipped resources, so a test can damage or delete pieces of it: games given its
/// <see cref="Root"/> read it instead of the real ones, and so does the world <see cref="Fresh"/> makes.
/// </summary>
public sealed class ResourceCopy : IDisposable
{
    public string Root { get; }

    public ResourceCopy()
    {
        string shipped = Path.Combine(AppContext.BaseDirectory, "Resources");
        Root = Path.Combine(Path.GetTempPath(), "quillmere-resources", Guid.NewGuid().ToString("N"));
        foreach (var file in Directory.GetFiles(shipped, "*", SearchOption.AllDirectories))
        {
            string to = Path.Combine(Root, Path.GetRelativePath(shipped, file));
            Directory.CreateDirectory(Path.GetDirectoryName(to)!);
            File.Copy(file, to);
        }
    }

    public string PathOf(string relative) => Path.Combine(Root, relative);

    public void Delete(string relative)
    {
        string p = PathOf(relative);
        if (Directory.Exists(p)) Directory.Delete(p, true);
        else File.Delete(p);
    }

    /// <summary>Makes a new world current on this thread, reading this copy: a fresh process, as far as the loaders can tell.</summary>
    public World Fresh()
    {
        var world = new World();
        world.MakeCurrent();
        Resources.Root = Root;
        return world;
    }

    public void Dispose()
    {
        World.Current?.Leave();
        try { Directory.Delete(Root, true); } catch (IOException) { }
    }
}
