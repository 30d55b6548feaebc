using System.Reflection;
using System.Runtime.InteropServices;

namespace Quillmere.Desktop;

/// <summary>The game's version as the build stamped it (Directory.Build.props), and the line that names this build.</summary>
public static class BuildInfo
{
    public static string Version { get; } =
        typeof(BuildInfo).Assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion ?? "unknown";

    /// <summary>What --version prints and the log starts with.</summary>
    public static string Banner => $"Quillmere {Version}";

    /// <summary>The log's first line: the version, and where it runs, which a bug report needs.</summary>
    public static string LogLine => $"{Banner} ({RuntimeInformation.RuntimeIdentifier}, .NET {Environment.Version})";
}
