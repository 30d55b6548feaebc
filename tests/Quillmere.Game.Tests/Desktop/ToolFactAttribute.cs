namespace Quillmere.Game.Tests.Desktop;

/// <summary>A test that runs outside programs: skipped, naming what to install, when one is not on the PATH.</summary>
public sealed class ToolFactAttribute : FactAttribute
{
    public ToolFactAttribute(string package, params string[] tools)
    {
        if (tools.FirstOrDefault(t => OnPath(t) == null) is string missing)
            Skip = $"{missing} is not installed (apt-get install {package})";
    }

    public static string? OnPath(string tool) =>
        (Environment.GetEnvironmentVariable("PATH") ?? "").Split(':', StringSplitOptions.RemoveEmptyEntries)
            .Select(d => Path.Combine(d, tool)).FirstOrDefault(File.Exists);
}
