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

    /// <summary>
    /// The remembered state, or null when there is none to trust. A size outside the --size range is reported
    /// and not used (the window opens at the default and the file is written sound at exit): a window of
    /// 2147483647 pixels does not open, it crashes the window system's client.
    /// </summary>
    public static WindowState? Read()
    {
        string? text = Storage.Read(FileName, out string? problem);
        if (problem != null)
        {
            Log.Warning($"{FileName} could not be read ({problem}); opening at the default size.");
            return null;
        }
        if (text == null) return null;
        try
        {
            using var doc = JsonDocument.Parse(text);
            var root = doc.RootElement;
            if (root.ValueKind == JsonValueKind.Object
                && root.TryGetProperty("width", out var w) && Prefs.WholeNumber(w) is int width
                && root.TryGetProperty("height", out var h) && Prefs.WholeNumber(h) is int height)
            {
                if (InRange(width) && InRange(height))
                {
                    bool full = root.TryGetProperty("fullscreen", out var f) && f.ValueKind == JsonValueKind.True;
                    return new WindowState(width, height, full);
                }
                Log.Warning($"{FileName} holds a window of {width} x {height}, outside {CommandLine.MinWindowSide} to {CommandLine.MaxWindowSide} pixels a side; opening at the default size.");
            }
            else Log.Warning($"{FileName} holds no usable window size; opening at the default size.");
        }
        catch (Exception e) when (e is JsonException or ArgumentException or InvalidOperationException)
        {
            Log.Warning($"{FileName} could not be read ({Storage.Words(e)}); opening at the default size.");
        }
        Storage.MarkUnreadable(FileName);
        return null;
    }

    static bool InRange(int side) => side >= CommandLine.MinWindowSide && side <= CommandLine.MaxWindowSide;

    /// <summary>Keeps the state; a failure is logged (once, by the storage) and play goes on.</summary>
    public static void Write(WindowState state)
    {
        string text = string.Create(CultureInfo.InvariantCulture,
            $"{{ \"width\": {state.Width}, \"height\": {state.Height}, \"fullscreen\": {(state.Fullscreen ? "true" : "false")} }}\n");
        Storage.Write(FileName, text, "The window size could not be kept");
    }

    /// <summary>
    /// The state to open with: --size wins over the remembered size and --fullscreen over the remembered
    /// windowed state; a remembered size is kept within the sane minimum (the monitor is checked once the
    /// window is open, see <see cref="Fit"/>).
    /// </summary>
    public static WindowState Choose(HostOptions options, WindowState? remembered)
    {
        if (remembered is not WindowState r) return new WindowState(options.Width, options.Height, options.Fullscreen);
        var size = options.SizeGiven ? (options.Width, options.Height) : (Side(r.Width), Side(r.Height));
        return new WindowState(size.Item1, size.Item2, options.Fullscreen || r.Fullscreen);
    }

    static int Side(int v) => Math.Clamp(v, CommandLine.MinWindowSide, CommandLine.MaxWindowSide);

    /// <summary>A remembered size shrunk to fit the monitor (a smaller monitor than last time), never below the minimum.</summary>
    public static (int Width, int Height) Fit(int width, int height, int monitorWidth, int monitorHeight)
    {
        if (monitorWidth > 0) width = Math.Min(width, monitorWidth);
        if (monitorHeight > 0) height = Math.Min(height, monitorHeight);
        return (Math.Max(width, CommandLine.MinWindowSide), Math.Max(height, CommandLine.MinWindowSide));
    }
}
