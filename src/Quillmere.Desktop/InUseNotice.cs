using System.Diagnostics;
using System.Numerics;
using Quillmere.Engine;
using Raylib_cs;
using Color = Raylib_cs.Color;
using Font = Raylib_cs.Font;

namespace Quillmere.Desktop;

/// <summary>
/// What a second copy on a data folder in use shows before it leaves: the reason, in ink on the paper, for a
/// moment. Drawn with bare raylib: the game itself must not start, it would touch what the first copy owns.
/// </summary>
public static class InUseNotice
{
    /// <summary>How long the message stays (a key, a click or closing the window ends it sooner).</summary>
    public const double Seconds = 4;

    const string Title = "Quillmere is already running";
    const int TitleSize = 44, BodySize = 30, Margin = 40;
    // The default theme's paper and ink; the theme file belongs to the copy that is running.
    static readonly Color Paper = new(242, 237, 219, 255), Ink = new(26, 20, 20, 255);

    /// <summary>Shows the message in a window of its own when a display is there; quietly nothing otherwise.</summary>
    public static void Show(string message, HostOptions options)
    {
        if (DisplayProbe.WhyNoDisplay() != null) return;
        // The display can go between the check and the window, as for the game's own window.
        DisplayLoss.Install();
        NoWindowGl.Install();
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(ConfigFlags.VSyncHint);
        Raylib.InitWindow(options.Width, options.Height, RaylibHost.WindowTitle);
        if (!Raylib.IsWindowReady()) return;
        Raylib.SetExitKey(KeyboardKey.Null);
        Raylib.SetTargetFPS(60);
        var font = LoadFont();
        try
        {
            var clock = Stopwatch.StartNew();
            int frames = 0;
            while (!Raylib.WindowShouldClose() && clock.Elapsed.TotalSeconds < Seconds && (options.Frames is not int max || frames < max))
            {
                if (frames > 10 && (Raylib.GetKeyPressed() != 0 || Raylib.IsMouseButtonPressed(MouseButton.Left))) break;
                Raylib.BeginDrawing();
                Raylib.ClearBackground(Paper);
                Draw(font, Sentence(message), Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
                Raylib.EndDrawing();
                frames++;
            }
            if (options.ScreenshotPath is string shot)
            {
                // Read back before the buffers swap, once the batched text has gone to the screen.
                Raylib.BeginDrawing();
                Raylib.ClearBackground(Paper);
                Draw(font, Sentence(message), Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
                Rlgl.DrawRenderBatchActive();
                Screenshot(shot);
                Raylib.EndDrawing();
            }
        }
        finally
        {
            if (font.Texture.Id != 0 && font.Texture.Id != Raylib.GetFontDefault().Texture.Id) Raylib.UnloadFont(font);
            Raylib.CloseWindow();
        }
    }

    static Font LoadFont()
    {
        try
        {
            string? file = Resources.Find("Fonts/PatrickHand-Regular", ".ttf");
            if (file != null)
            {
                byte[] bytes = BoundedFile.ReadBytes(file, Resources.MaxFontBytes);
                var font = Raylib.LoadFontFromMemory(".ttf", bytes, TitleSize * 2, null!, 0);
                if (font.Texture.Id != 0)
                {
                    Raylib.SetTextureFilter(font.Texture, TextureFilter.Bilinear);
                    return font;
                }
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        return Raylib.GetFontDefault();
    }

    static void Draw(Font font, string message, int width, int height)
    {
        // A line across a wide window is hard to read.
        float wrap = Math.Min(width - 2 * Margin, 860);
        var title = Wrap(font, Title, TitleSize, wrap);
        var body = Wrap(font, message, BodySize, wrap);
        float block = title.Count * TitleSize * 1.2f + TitleSize + body.Count * BodySize * 1.3f;
        float y = Math.Max(Margin, (height - block) / 2);
        foreach (var line in title)
        {
            DrawCentred(font, line, TitleSize, width, y);
            y += TitleSize * 1.2f;
        }
        y += TitleSize;
        foreach (var line in body)
        {
            DrawCentred(font, line, BodySize, width, y);
            y += BodySize * 1.3f;
        }
    }

    static void DrawCentred(Font font, string line, int size, int width, float y)
    {
        float w = Raylib.MeasureTextEx(font, line, size, 1).X;
        Raylib.DrawTextEx(font, line, new Vector2((width - w) / 2, y), size, 1, Ink);
    }

    /// <summary>Words to lines no wider than the window; a word longer than a line (a path) is broken where it must be.</summary>
    static List<string> Wrap(Font font, string text, int size, float wrap)
    {
        var lines = new List<string>();
        string line = "";
        foreach (var word in text.Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            string tried = line.Length == 0 ? word : line + " " + word;
            if (Raylib.MeasureTextEx(font, tried, size, 1).X <= wrap) { line = tried; continue; }
            if (line.Length > 0) lines.Add(line);
            line = word;
            while (line.Length > 1 && Raylib.MeasureTextEx(font, line, size, 1).X > wrap)
            {
                int cut = line.Length - 1;
                while (cut > 1 && Raylib.MeasureTextEx(font, line[..cut], size, 1).X > wrap) cut--;
                lines.Add(line[..cut]);
                line = line[cut..];
            }
        }
        if (line.Length > 0) lines.Add(line);
        return lines;
    }

    static string Sentence(string s) => s.Length == 0 ? s : char.ToUpperInvariant(s[0]) + s[1..] + (s.EndsWith('.') ? "" : ".");

    static void Screenshot(string path)
    {
        var image = Raylib.LoadImageFromScreen();
        try { Raylib.ExportImage(image, path); }
        finally { Raylib.UnloadImage(image); }
    }
}
