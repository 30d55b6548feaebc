using System.Numerics;
using Quillmere.Engine;
using Quillmere.Engine.Rendering;
using EngineColor = Quillmere.Engine.Color;

namespace Quillmere.Desktop;

/// <summary>
/// A fixed picture for checking the window backend before the game's scenes exist (--scene "Test Pattern").
/// Regions are laid out on a 1080 x 1920 canvas (y up) so a screenshot can be checked at known places:
/// orientation (red top-left), texture rows (yellow over green), a missing shader falling back (magenta),
/// additive blending (yellow between red and green), a scissor clip, a texture re-uploaded after a change
/// (cyan), and a custom shader fed by material and global values (blue and white stripes, dimmed in their lower half by a second texture).
/// </summary>
public sealed class TestPattern
{
    public const string SceneName = "Test Pattern";
    public const float CanvasWidth = 1080f, CanvasHeight = 1920f;
    public const string StripeShader = "Desktop/TestStripes";
    public const string MissingShader = "Desktop/NoSuchShader";
    public const int Stripes = 8;

    public static readonly EngineColor Background = new(0.1f, 0.1f, 0.12f);
    public static readonly EngineColor Cyan = new(0f, 1f, 1f);
    public static readonly EngineColor Magenta = new(1f, 0f, 1f);
    public static readonly EngineColor Yellow = new(1f, 1f, 0f);

    // Regions in canvas units: (x0, y0, x1, y1).
    public static readonly RectF Orientation = new(0, 1560, 360, 360);
    public static readonly RectF Fallback = new(360, 1560, 360, 360);
    public static readonly RectF TextureRows = new(720, 1560, 360, 360);
    public static readonly RectF AdditiveRed = new(0, 800, 300, 300);
    public static readonly RectF AdditiveGreen = new(150, 800, 300, 300);
    public static readonly RectF Clipped = new(600, 800, 480, 300);
    /// <summary>The part of <see cref="Clipped"/> that the scissor lets through.</summary>
    public static readonly RectF ClipWindow = new(840, 800, 240, 300);
    public static readonly RectF Reupload = new(720, 400, 360, 300);
    public static readonly RectF StripesBand = new(0, 0, 1080, 300);

    readonly Texture rows;
    readonly Texture changing;
    readonly Material stripes;
    readonly Material missing;
    readonly Material additive;
    int frames;

    public TestPattern()
    {
        rows = new Texture(1, 2, "test rows") { Filter = FilterMode.Point };
        rows.SetPixel(0, 0, EngineColor.Green); // bottom row
        rows.SetPixel(0, 1, Yellow);            // top row
        changing = new Texture(4, 4, "test re-upload") { Filter = FilterMode.Point };
        changing.Fill(EngineColor.Black);
        stripes = new Material(StripeShader, "test stripes");
        stripes.SetFloat("stripes", Stripes);
        // A second texture through a material sampler: full strength on top, half below.
        var mask = new Texture(1, 2, "test stripe mask") { Filter = FilterMode.Point };
        mask.SetPixel(0, 0, new EngineColor(0.5f, 0.5f, 0.5f));
        mask.SetPixel(0, 1, EngineColor.White);
        stripes.SetTexture("stripeMask", mask);
        // The fallback also shows the material colour tinting white vertices.
        missing = new Material(MissingShader, "test missing") { Color = Magenta };
        additive = new Material(Material.DefaultShader, "test additive") { Blend = BlendMode.Additive };
    }

    /// <summary>Registers an empty scene under <see cref="SceneName"/> so the host can boot into it.</summary>
    public static void Register(World world) => world.Scenes.Register(SceneName, static _ => { });

    /// <summary>Appends the pattern to a list already holding the world's drawing.</summary>
    public void Draw(DrawList list)
    {
        frames++;
        // Black on the first upload, cyan from then on: only a re-upload shows cyan.
        if (frames == 2) { changing.Fill(Cyan); changing.Apply(); }
        ShaderGlobals.SetColor("stripeColor", EngineColor.Blue);
        list.ClearColor = Background;

        float w = list.ScreenWidth, h = list.ScreenHeight;
        int world = list.AddView(new DrawView
        {
            // 10 world units tall, origin at the centre, y up.
            ToPixels = Matrix3x2.CreateScale(h / 10f, -h / 10f) * Matrix3x2.CreateTranslation(w / 2f, h / 2f),
            IsWorld = true,
        });
        int ui = list.AddView(new DrawView { ToPixels = CanvasToPixels(w, h) });

        // A slowly turning square in the empty band above the middle, to show frames are moving.
        float angle = frames * 0.02f;
        var rot = Matrix3x2.CreateRotation(angle) * Matrix3x2.CreateTranslation(0f, 1.8f);
        var white = EngineColor.White;
        list.AddQuad(world, Texture.White, null,
            V(Vector2.Transform(new Vector2(-0.6f, -0.6f), rot), 0, 0, white),
            V(Vector2.Transform(new Vector2(0.6f, -0.6f), rot), 1, 0, new EngineColor(1f, 0.6f, 0.2f)),
            V(Vector2.Transform(new Vector2(0.6f, 0.6f), rot), 1, 1, white),
            V(Vector2.Transform(new Vector2(-0.6f, 0.6f), rot), 0, 1, new EngineColor(0.2f, 0.6f, 1f)));

        Quad(list, ui, Texture.White, null, Orientation, EngineColor.Red);
        Quad(list, ui, Texture.White, missing, Fallback, EngineColor.White);
        Quad(list, ui, rows, null, TextureRows, EngineColor.White);
        Quad(list, ui, Texture.White, null, AdditiveRed, EngineColor.Red);
        Quad(list, ui, Texture.White, additive, AdditiveGreen, EngineColor.Green);
        Quad(list, ui, Texture.White, null, Clipped, EngineColor.White, PixelRect(ClipWindow, w, h));
        Quad(list, ui, changing, null, Reupload, EngineColor.White);
        Quad(list, ui, Texture.White, stripes, StripesBand, EngineColor.White);
    }

    /// <summary>Canvas units (1080 x 1920, origin bottom-left, y up) to window pixels, stretched to fill.</summary>
    public static Matrix3x2 CanvasToPixels(float w, float h) =>
        Matrix3x2.CreateScale(w / CanvasWidth, -h / CanvasHeight) * Matrix3x2.CreateTranslation(0, h);

    /// <summary>A canvas rectangle as a window-pixel rectangle (top-left origin).</summary>
    public static RectI PixelRect(RectF r, float w, float h)
    {
        var m = CanvasToPixels(w, h);
        var a = Vector2.Transform(new Vector2(r.X, r.YMax), m);
        var b = Vector2.Transform(new Vector2(r.XMax, r.Y), m);
        int x0 = (int)MathF.Round(a.X), y0 = (int)MathF.Round(a.Y);
        return new RectI(x0, y0, (int)MathF.Round(b.X) - x0, (int)MathF.Round(b.Y) - y0);
    }

    static void Quad(DrawList list, int view, Texture texture, Material? material, RectF r, EngineColor c, RectI clip = default) =>
        list.AddQuad(view, texture, material,
            V(new Vector2(r.X, r.Y), 0, 0, c), V(new Vector2(r.XMax, r.Y), 1, 0, c),
            V(new Vector2(r.XMax, r.YMax), 1, 1, c), V(new Vector2(r.X, r.YMax), 0, 1, c), clip);

    static DrawVertex V(Vector2 p, float u, float v, EngineColor c) => new(p, new Vector2(u, v), c);
}
