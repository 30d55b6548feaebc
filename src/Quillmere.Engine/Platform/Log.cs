namespace Quillmere.Engine;

/// <summary>The platform log: three levels, written to standard error. Listeners see every line (tests, overlays).</summary>
public static class Log
{
    static readonly object Gate = new();
    static readonly List<Action<LogLevel, string>> listeners = new();

    /// <summary>Lines below this level are not written to standard error (listeners still get them).</summary>
    public static LogLevel ConsoleLevel { get; set; } = LogLevel.Info;

    public static void Info(string message) => Write(LogLevel.Info, message);
    public static void Warning(string message) => Write(LogLevel.Warning, message);
    public static void Error(string message) => Write(LogLevel.Error, message);

    public static void Write(LogLevel level, string message)
    {
        Action<LogLevel, string>[] snapshot;
        lock (Gate)
        {
            if (level >= ConsoleLevel)
                Console.Error.WriteLine(level switch
                {
                    LogLevel.Warning => "[warning] ",
                    LogLevel.Error => "[error] ",
                    _ => "[info] ",
                } + message);
            if (listeners.Count == 0) return;
            snapshot = listeners.ToArray();
        }
        foreach (var l in snapshot) l(level, message);
    }

    public static void AddListener(Action<LogLevel, string> listener) { lock (Gate) listeners.Add(listener); }
    public static void RemoveListener(Action<LogLevel, string> listener) { lock (Gate) listeners.Remove(listener); }
}
