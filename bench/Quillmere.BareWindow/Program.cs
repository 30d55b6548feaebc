using System.Numerics;
using Raylib_cs;

// The start-up benchmark's other side: a plain raylib program showing a title page, that is a window of the
// game's size, the two ink fonts loaded, one frame of text drawn, and out.
int width = 540, height = 960;
if (args.Length > 0 && args[0].Split('x') is [var w, var h]) { width = int.Parse(w); height = int.Parse(h); }
Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.VSyncHint);
Raylib.InitWindow(width, height, "bare window");
string fonts = Path.Combine(AppContext.BaseDirectory, "Fonts");
var title = Raylib.LoadFontEx(Path.Combine(fonts, "SpecialElite-Regular.ttf"), 64, null, 95);
var body = Raylib.LoadFontEx(Path.Combine(fonts, "PatrickHand-Regular.ttf"), 48, null, 95);
Raylib.BeginDrawing();
Raylib.ClearBackground(new Color(242, 237, 219, 255));
Raylib.DrawTextEx(title, "QUILLMERE", new Vector2(60, 200), 64, 2, Color.Black);
Raylib.DrawTextEx(body, "Tap to play", new Vector2(60, 400), 48, 1, Color.DarkGray);
Raylib.EndDrawing();
Raylib.UnloadFont(title);
Raylib.UnloadFont(body);
Raylib.CloseWindow();
