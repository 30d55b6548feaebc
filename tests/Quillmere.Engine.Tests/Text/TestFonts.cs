using Quillmere.Engine.Text;

namespace Quillmere.Engine.Tests.Text;

/// <summary>The shipped fonts as copied next to the tests.</summary>
internal static class TestFonts
{
    public static string ResourceRoot => Path.Combine(AppContext.BaseDirectory, "TestResources");

    public static byte[] Bytes(string name) => File.ReadAllBytes(Path.Combine(ResourceRoot, "Fonts", name + ".ttf"));

    public static Font Load(string name) => Font.FromBytes(Bytes(name), name) ?? throw new InvalidOperationException(name);

    /// <summary>Small pages and glyphs so atlas tests stay quick.</summary>
    public static FontAtlasSettings Small(int page = 256, bool multiPage = true) =>
        new() { SamplingPointSize = 24f, Padding = 3, PageWidth = page, PageHeight = page, MultiPage = multiPage };

    /// <summary>Points the resource folder elsewhere until disposed.</summary>
    public static IDisposable ResourceRootAt(string root)
    {
        string saved = Resources.Root;
        Resources.Root = root;
        return new Restore(() => Resources.Root = saved);
    }

    sealed class Restore(Action undo) : IDisposable
    {
        public void Dispose() => undo();
    }
}
