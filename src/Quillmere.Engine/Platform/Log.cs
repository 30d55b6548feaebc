namespace Quillmere.Engine;

/// <summary>
/// The platform log: three levels, written to standard error. Listeners (tests, overlays) hear the lines
/// written on the thread that added them, and those of work done for that thread on others (see
/// <see cref="EngineContext"/>), so two games running side by side each hear only their own.
/// </summary>
public static class Log
{
    static readonly object ConsoleGate = new();

    /// <summary>The listeners of one thread; work handed to another thread takes them along.</summary>
    internal sealed class Listeners
    {
        public Action<LogLevel, string>[] all = Array.Empty<Action<LogLevel, string>>();
    }

    [ThreadStatic] static Listeners? local;

    /// <summary>Lines below this level are not written to standard error (listeners still get them).</summary>
    public static LogLevel ConsoleLevel { get; set; } = LogLevel.Info;

    public static void Info(string message) => Write(LogLevel.Info, message);
    public static void Warning(string message) => Write(LogLevel.Warning, message);
    public static void Error(string message) => Write(LogLevel.Error, message);

    public static void Write(LogLevel level, string message)
    {
        if (level >= ConsoleLevel)
        {
            lock (ConsoleGate)
                Console.Error.WriteLine(level switch
                {
                    LogLevel.Warning => "[warning] ",
                    LogLevel.Error => "[error] ",
                    _ => "[info] ",
                } + message);
        }
        var listeners = local;
        if (listeners == null) return;
        // The array is replaced, never changed, so a listener may remove itself while it hears a line.
        foreach (var l in Volatile.Read(ref listeners.all)) l(level, message);
    }

    /// <summary>From now on <paramref name="listener"/> hears every line written on this thread (and for it).</summary>
    public static void AddListener(Action<LogLevel, string> listener)
    {
        var listeners = local ??= new Listeners();
        lock (listeners) listeners.all = [.. listeners.all, listener];
    }

    public static void RemoveListener(Action<LogLevel, string> listener)
    {
        var listeners = local;
        if (listeners == null) return;
        lock (listeners)
        {
            int i = Array.IndexOf(listeners.all, listener);
            if (i < 0) return;
            listeners.all = [.. listeners.all[..i], .. listeners.all[(i + 1)..]];
        }
    }

    internal static Listeners? CurrentListeners
    {
        get => local;
        set => local = value;
    }
}
