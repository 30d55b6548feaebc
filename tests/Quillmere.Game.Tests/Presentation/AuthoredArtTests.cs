using System.Text.RegularExpressions;
using Quillmere.ArtGen;
using Quillmere.Engine;
using Quillmere.Engine.Rendering;
using Quillmere.Game.Core;
using Quillmere.Game.Ship;

namespace Quillmere.Game.Tests.Presentation;

/// <summary>The shipped pictures, the generator that draws them, and the scene data that names them.</summary>
public class AuthoredArtTests
{
    static string SourceResources => Path.Combine(RepoRoot(), "src", "Quillmere.Game", "Resources");
    static string SourceSprites => Path.Combine(SourceResources, "Sprites");

    /// <summary>
    /// Climbs from the folder of the test binaries until a parent holds the solution file, and
    /// throws at the drive's root, where Parent is null.
    /// </summary>
    static string RepoRoot()
    {
        for (var d = new DirectoryInfo(AppContext.BaseDirectory); d != null; d = d.Parent)
            if (File.Exists(Path.Combine(d.FullName, "Quillmere.sln"))) return d.FullName;
        throw new DirectoryNotFoundException("repository root not found");
    }

    [Fact]
    public void Every_shipped_picture_is_what_the_generator_draws_now()
    {
        // Drawn in this process, compared with files drawn by an earlier run: the drawing is repeatable, and
        // nobody changed the generator without redrawing (or touched a file by hand).
        foreach (var p in ArtBook.All)
        {
            string file = Path.Combine(SourceResources, p.Folder, p.Name + ".png");
            Assert.True(File.Exists(file), $"{p.ResourcePath}.png is missing; run dotnet run --project tools/Quillmere.ArtGen");
            // The comparison is byte for byte on the whole PNG, so a change in how the file is
            // encoded fails just like a change in the drawing.
            Assert.True(File.ReadAllBytes(file).AsSpan().SequenceEqual(p.Render()), $"{p.ResourcePath}.png differs from a fresh drawing; redraw it");
        }
    }

    [Fact]
    public void Each_picture_loads_with_ink_in_it_and_clear_corners()
    {
        using var game = new TestGame();
        foreach (var p in ArtBook.All)
        {
            var tex = TextureLoader.LoadResource(p.ResourcePath);
            Assert.NotNull(tex);
            Assert.Equal((p.Width, p.Height), (tex!.Width, tex.Height));
            int opaque = 0, dark = 0;
            // Pixels take four bytes each with alpha last. Those below alpha 200 are skipped, so
            // soft edges count neither as drawing nor as ink.
            for (int i = 0; i < tex.Pixels.Length; i += 4)
            {
                if (tex.Pixels[i + 3] < 200) continue;
                opaque++;
                if (tex.Pixels[i] < 80 && tex.Pixels[i + 1] < 80 && tex.Pixels[i + 2] < 80) dark++;
            }
            // More than a twentieth of the area must be solid, for example over 18,900 of the
            // 378,000 pixels in a 450 by 840 picture.
            Assert.True(opaque > tex.Width * tex.Height / 20, $"{p.Name} is nearly empty");
            Assert.True(dark > 0, $"{p.Name} has no ink");
            // The index is row times width plus column, times 4, plus 3 for alpha. At width 450
            // the corner (449, 0) is byte 1799.
            foreach (var (x, y) in new[] { (0, 0), (tex.Width - 1, 0), (0, tex.Height - 1), (tex.Width - 1, tex.Height - 1) })
                Assert.True(tex.Pixels[(y * tex.Width + x) * 4 + 3] == 0, $"{p.Name} corner ({x}, {y}) is not clear");
        }
    }

    [Fact]
    public void Every_authored_picture_the_prefabs_canvas_and_theme_name_exists()
    {
        string res = Path.Combine(RepoRoot(), "src", "Quillmere.Game", "Resources");
        var files = Directory.GetFiles(Path.Combine(res, "Prefabs"), "*.json").Append(Path.Combine(res, "GameTheme.json"));
        var named = new HashSet<string>();
        // The files are searched as text, so a name is found in whatever field it stands. Only
        // quoted names of plain letters and digits directly under Sprites match; one with a hyphen
        // or a subfolder would go unchecked.
        foreach (var f in files)
            foreach (Match m in Regex.Matches(File.ReadAllText(f), "\"Sprites/([A-Za-z0-9]+)\""))
                named.Add(m.Groups[1].Value);
        // These two known names prove that the search found something; an empty set would let the
        // loop below pass without checking a file.
        Assert.Contains("Ghost", named);
        Assert.Contains("JoystickKnob", named);
        foreach (var name in named) Assert.True(File.Exists(Path.Combine(SourceSprites, name + ".png")), $"Sprites/{name} is named but not shipped");
    }

    [Fact]
    public void A_missing_picture_is_reported_by_name_and_a_stand_in_keeps_the_scene_playing()
    {
        using var game = new TestGame(ownResources: true);
        using var log = new LogRecorder();
        // A path under Sprites without a file gets the shared placeholder and a warning, while a
        // path in an unknown folder gives null, which a scene load treats as an error.
        Assert.Same(SceneFileSetup.MissingPicture, SceneFileSetup.ResolveSprite("Sprites/NoSuchPicture"));
        Assert.Contains(log.Of(LogLevel.Warning), m => m.Contains("Sprites/NoSuchPicture", StringComparison.Ordinal));
        Assert.Null(SceneFileSetup.ResolveSprite("Elsewhere/Rocket"));

        // The cover's drawing is several units tall at the theme's scale; on the rocket it must be the rocket's height.
        var cover = Sprite.Create(new Texture(450, 840));
        var standIn = Ghost.StandInPicture(cover)!;
        Assert.Same(cover.Texture, standIn.Texture);
        Assert.Equal(Ghost.PictureHeight, standIn.Size.Y, 3);
        // A second call for the same cover must return the same sprite instead of building
        // another.
        Assert.Same(standIn, Ghost.StandInPicture(cover));
        Assert.Null(Ghost.StandInPicture(null));
    }

    [Fact]
    public void A_level_whose_pictures_are_missing_still_loads_and_the_rocket_wears_the_theme_drawing()
    {
        string shipped = Resources.DefaultRoot;
        using var game = new TestGame(ownResources: true, scene: "Level 01");
        // Everything but the pictures; of those only the theme's cover drawing.
        foreach (var file in Directory.EnumerateFiles(shipped, "*", SearchOption.AllDirectories))
        {
            string rel = Path.GetRelativePath(shipped, file);
            // Skips what lies under Sprites except Ghost.png. The separator in the prefix keeps
            // other entries whose names merely begin with "Sprites" from being left out.
            if (rel.StartsWith("Sprites" + Path.DirectorySeparatorChar, StringComparison.Ordinal) && rel != Path.Combine("Sprites", "Ghost.png")) continue;
            game.WriteResource(rel, File.ReadAllBytes(file));
        }
        using var log = new LogRecorder();

        // The files must be in place and the recorder running before this, since the level loads,
        // and warns about its pictures, while booting.
        Assert.True(game.Boot());
        game.Host.RunSeconds(0.5f);

        var sr = Ghost.FindSprite(Ghost.Instance!.SceneObject)!;
        // Textures are compared, not sprites, because the rocket wears a resized sprite cut from
        // the theme's texture.
        Assert.Same(GameTheme.I.ghost!.Texture, sr.sprite!.Texture);
        Assert.Equal(Ghost.PictureHeight, sr.sprite.Size.Y, 3);
        var astro = SceneObject.Find("Astro 1", includeInactive: true)?.GetComponent<SpriteRenderer>();
        // If the astronaut or its renderer is not found, the value is null and the assert fails,
        // so the null checks hide nothing.
        Assert.Same(SceneFileSetup.MissingPicture, astro?.sprite);
        Assert.Contains(log.Of(LogLevel.Warning), m => m.Contains("Sprites/Astronaut", StringComparison.Ordinal));
        Assert.DoesNotContain(log.Lines, l => l.Level == LogLevel.Error);
    }
}
