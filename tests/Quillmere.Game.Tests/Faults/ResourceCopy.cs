using Quillmere.Engine;

namespace Quillmere.Game.Tests.Faults;

/// <summary>
/// A throwaway copy of the shipped resources that the game reads instead of the real ones while the copy is
/// alive, so a test can damage or delete pieces of it.
/// </summary>
public sealed class ResourceCopy : IDisposable
{
    readonly string previous;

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
        previous = Resources.Root;
        Resources.Root = Root;
    }

    public string PathOf(string relative) => Path.Combine(Root, relative);

    public void Delete(string relative)
    {
        string p = PathOf(relative);
        if (Directory.Exists(p)) Directory.Delete(p, true);
        else File.Delete(p);
    }

    public void Dispose()
    {
        Resources.Root = previous;
        try { Directory.Delete(Root, true); } catch (IOException) { }
    }
}
