using System.Globalization;
using System.Text.Json;
using Quillmere.Engine;

namespace Quillmere.Desktop;

/// <summary>The window's size (while not full screen) and whether it was full screen.</summary>
public readonly record struct WindowState(int Width, int Height, bool Fullscreen);

/// <summary>
/// Remembers the window between runs in "window.json" in the data folder. A file that cannot be read is
/// reported and ignored; the window then opens at the command line's size or the default.
/// </summary>
public static class WindowMemory
{
    public const string FileName = "window.json";

    /// <summary>The remembered state, or null when there is none to trust.</summary>
    public static WindowState? Read()
    {
        try
        {
            if (!Storage.Exists(FileName)) return null;
            using var doc = JsonDocument.Parse(Storage.ReadAllText(FileName));
            var root = doc.RootElement;
            if (root.ValueKind == JsonValueKind.Object
                && root.TryGetProperty("width", out var w) && w.TryGetInt32(out int width)
                && root.TryGetProperty("height", out var h) && h.TryGetInt32(out int height)
                && width > 0 && height > 0)
            {
                bool full = root.TryGetProperty("fullscreen", out var f) && f.ValueKind == JsonValueKind.True;
                return new WindowState(width, height, full);
            }
            Log.Warning($"{FileName} holds no usable window size; opening at the default size.");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or JsonException or ArgumentException or InvalidOperationException)
        {
            Log.Warning($"{FileName} could not be read ({e.Message}); opening at the default size.");
        }
        return null;
    }

    /// <summary>Keeps the state; a failure is logged and play goes on.</summary>
    public static void Write(WindowState state)
    {
        string text = string.Create(CultureInfo.InvariantCulture,
            $"{{ \"width\": {state.Width}, \"height\": {state.Height}, \"fullscreen\": {(state.Fullscreen ? "true" : "false")} }}\n");
        try
        {
            Storage.WriteAtomic(FileName, text);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException)
        {
            Log.Warning($"The window size could not be kept: {e.Message}");
        }
    }

    /// <summary>
    /// The state to open with: --size wins over the remembered size and --fullscreen over the remembered
    /// windowed state; a remembered size is kept within the sane minimum (the monitor is checked once the
    /// window is open, see <see cref="Fit"/>).
    /// </summary>
    public static WindowState Choose(HostOptions options, WindowState? remembered)
    {
        if (remembered is not WindowState r) return new WindowState(options.Width, options.Height, options.Fullscreen);
        var size = options.SizeGiven ? (options.Width, options.Height) : (Math.Max(r.Width, CommandLine.MinWindowSide), Math.Max(r.Height, CommandLine.MinWindowSide));
        return new WindowState(size.Item1, size.Item2, options.Fullscreen || r.Fullscreen);
    }

    /// <summary>A remembered size shrunk to fit the monitor (a smaller monitor than last time), never below the minimum.</summary>
    public static (int Width, int Height) Fit(int width, int height, int monitorWidth, int monitorHeight)
    {
        if (monitorWidth > 0) width = Math.Min(width, monitorWidth);
        if (monitorHeight > 0) height = Math.Min(height, monitorHeight);
        return (Math.Max(width, CommandLine.MinWindowSide), Math.Max(height, CommandLine.MinWindowSide));
    }
}
