/*
 * Hears Log's lines from construction until Dispose, which belongs on the constructing thread
 * because Log keeps listeners per thread.
 */
namespace Quillmere.Engine;

/// <summary>Collects log lines while alive; for tests and diagnostics.</summary>
public sealed class LogRecorder : IDisposable
{
    readonly object gate = new();
    readonly List<(LogLevel Level, string Message)> lines = new();

    public LogRecorder() => Log.AddListener(OnLine);

    void OnLine(LogLevel level, string message) { lock (gate) lines.Add((level, message)); }

    /// <summary>
    /// Copied under the lock, so callers can enumerate while lines still arrive.
    /// </summary>
    public IReadOnlyList<(LogLevel Level, string Message)> Lines { get { lock (gate) return lines.ToArray(); } }

    public IEnumerable<string> Of(LogLevel level) => Lines.Where(l => l.Level == level).Select(l => l.Message);

    /// <summary>
    /// This new delegate equals the one added, so Log finds it.
    /// </summary>
    public void Dispose() => Log.RemoveListener(OnLine);
}
