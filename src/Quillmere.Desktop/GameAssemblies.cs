using System.Reflection;
using Quillmere.Engine;

namespace Quillmere.Desktop;

/// <summary>The assemblies whose start-up hooks run at boot.</summary>
public static class GameAssemblies
{
    public static IReadOnlyList<Assembly> All { get; } = new[]
    {
        typeof(World).Assembly,
        typeof(Quillmere.Game.Core.AppStartup).Assembly,
    };
}
