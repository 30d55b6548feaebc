namespace Quillmere.Game.Tests.Desktop;

/// <summary>
/// A test that must run the program as an ordinary account: root writes anywhere, so a read-only folder proves
/// nothing run as root. As root the program is started through setpriv; as an ordinary user it runs as that
/// user where <see cref="OrAsThisUser"/> allows. Skipped, saying why, where neither works.
/// </summary>
public sealed class AsAnotherAccountFactAttribute : FactAttribute
{
    /// <summary>The unprivileged account every Linux system has.</summary>
    public const int Nobody = 65534;

    /// <summary>A uid with no entry in the user database.</summary>
    public const int NoAccount = 47113;

    public static bool IsRoot => Environment.UserName == "root";

    public AsAnotherAccountFactAttribute(bool orAsThisUser = false)
    {
        if (!OperatingSystem.IsLinux()) Skip = "switching accounts is tested on Linux only";
        else if (IsRoot && !File.Exists("/usr/bin/setpriv") && !File.Exists("/bin/setpriv")) Skip = "setpriv (util-linux) is not installed, so root cannot run the program as another account";
        else if (!IsRoot && !orAsThisUser) Skip = "needs root to run the program as an account with no entry in the user database (setpriv); .ci/run runs as root";
        else if (IsRoot && (Unreachable(AppContext.BaseDirectory) ?? Unreachable(Path.GetDirectoryName(Environment.ProcessPath) ?? "/")) is string closed)
            Skip = $"another account cannot reach '{closed}', so it cannot run the built program from there";
    }

    /// <summary>The first folder on the way to <paramref name="path"/> that others may not pass through, if any.</summary>
    static string? Unreachable(string path)
    {
        if (OperatingSystem.IsWindows()) return null;
        for (var d = new DirectoryInfo(path); d != null; d = d.Parent)
            if (d.Exists && (File.GetUnixFileMode(d.FullName) & UnixFileMode.OtherExecute) == 0) return d.FullName;
        return null;
    }
}
