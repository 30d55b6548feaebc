using Quillmere.Engine;

namespace Quillmere.Desktop;

/// <summary>
/// What the command line asked for: options to run with, or a text to print and an exit code
/// (usage for --help, a message for a bad value).
/// </summary>
public sealed class CommandLineResult
{
    CommandLineResult(HostOptions? options, string text, int exitCode)
    {
        Options = options;
        Text = text;
        ExitCode = exitCode;
    }

    /// <summary>Null unless the program should run.</summary>
    public HostOptions? Options { get; }
    /// <summary>Usage or the version when asked for, the error lines when the command line was bad, else empty.</summary>
    public string Text { get; }
    /// <summary>The code to exit with when <see cref="Options"/> is null.</summary>
    public int ExitCode { get; }

    public bool ShouldRun => Options != null;
    public bool IsHelp => Options == null && ExitCode == ExitCodes.Ok;
    public bool IsError => ExitCode == ExitCodes.Usage;

    public static CommandLineResult Run(HostOptions options) => new(options, "", ExitCodes.Ok);
    public static CommandLineResult Help(string usage) => new(null, usage, ExitCodes.Ok);
    public static CommandLineResult Error(string message) => new(null, message, ExitCodes.Usage);
}
