using System.Reflection;
using Quillmere.Engine;

namespace Quillmere.Desktop;

/// <summary>The assemblies whose start-up hooks run at boot.</summary>
public static class GameAssemblies
{
    // The game assembly joins here as typeof(<any Quillmere.Game type>).Assembly once it has types;
    // until then only the engine boots.
    public static IReadOnlyList<Assembly> All { get; } = new[]
    {
        typeof(World).Assembly,
    };
}
