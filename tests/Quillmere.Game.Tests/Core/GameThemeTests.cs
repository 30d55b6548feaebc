/*
 * Checks how GameTheme.I is resolved from GameTheme.json among the host's resources. The theme is
 * loaded on first use and kept for that host, so each test writes its resources before it reads
 * GameTheme.I. The shipped-asset test uses the real resources; the others ask for a resource
 * folder of their own. A malformed asset gives up the whole theme for the defaults, while a
 * reference to a missing resource costs only its own slot.
 */
using Quillmere.Engine;
using Quillmere.Engine.Audio;
using Quillmere.Engine.Text;
using Quillmere.Game.Audio;
using Quillmere.Game.Core;

namespace Quillmere.Game.Tests.Core;

public class GameThemeTests
{
    /// <summary>
    /// The expected default ink, written out here so that the checks do not compare the theme with
    /// itself.
    /// </summary>
    static readonly Color Ink = new(0.1f, 0.08f, 0.08f, 1f);

    static void AssertDefaults(GameTheme t)
    {
        AssertDefaultPalette(t);
        Assert.Null(t.ghost);
        Assert.Null(t.heart);
        AssertNoClips(t);
    }

    /// <summary>
    /// Kept apart from AssertDefaults because the shipped asset has this palette too, but fills the
    /// picture and music slots.
    /// </summary>
    static void AssertDefaultPalette(GameTheme t)
    {
        Assert.Equal(Ink, t.ink);
        Assert.Equal(new Color(0.95f, 0.93f, 0.86f, 1f), t.paper);
        Assert.Equal(new Color(0.93f, 0.58f, 0.18f, 1f), t.accent);
        Assert.Equal(t.ink, t.danger);
        Assert.Same(FontAtlas.Default, t.font);
    }

    static void AssertNoClips(GameTheme t)
    {
        Assert.Null(t.musicLevel);
        Assert.Null(t.musicHunted);
        // Goes through the enum, so a newly added effect is covered without a change here.
        foreach (var id in Enum.GetValues<SfxId>()) Assert.Null(t.ClipFor(id));
    }

    [Fact]
    public void Without_an_asset_the_default_theme_is_made_once_and_nothing_is_reported()
    {
        using var game = new TestGame(ownResources: true);
        // Recording begins once the game exists, so only what loading the theme logs is counted.
        using var log = new LogRecorder();
        var first = GameTheme.I;
        Assert.Same(first, GameTheme.I);
        AssertDefaults(first);
        Assert.Empty(log.Lines);
    }

    [Fact]
    public void Shipped_asset_loads_cleanly_with_the_default_palette_and_its_pictures()
    {
        using var game = new TestGame();
        using var log = new LogRecorder();
        // A missing asset would give the same default palette, so its presence is checked first.
        Assert.NotNull(Resources.Find(GameTheme.ResourcePath, ".json"));
        var t = GameTheme.I;
        AssertDefaultPalette(t);
        // The cover's rocket is a tall drawing; the heart a square one.
        Assert.True(t.ghost!.Texture.Height > t.ghost.Texture.Width, "the cover rocket should stand upright");
        Assert.Equal(t.heart!.Texture.Width, t.heart.Texture.Height);
        Assert.Equal("MusicLevel", t.musicLevel?.Name);
        Assert.Equal("MusicHunted", t.musicHunted?.Name);
        Assert.Empty(log.Lines);
    }

    /// <summary>
    /// Each case has one fault: cut-off text, a wrong root type, a colour that is not a list, too
    /// few or out-of-range components, or a slot value that is no usable path. Even where the rest
    /// of the file could be read, nothing of it is used.
    /// </summary>
    [Theory]
    [InlineData("{\"ink\": [0, 0, 0, 1]")]
    [InlineData("[]")]
    [InlineData("{\"ink\": \"red\"}")]
    [InlineData("{\"ink\": [0.5, 0.5]}")]
    [InlineData("{\"paper\": [255, 240, 220]}")]
    [InlineData("{\"ghost\": 5}")]
    [InlineData("{\"hit\": \"\"}")]
    public void Malformed_asset_gives_the_default_theme_and_one_warning_naming_the_file(string json)
    {
        using var game = new TestGame(ownResources: true);
        game.WriteResource("GameTheme.json", json);
        using var log = new LogRecorder();

        var first = GameTheme.I;
        // The second read must return the kept theme; loading again would log a second warning and
        // fail the single-line check below.
        Assert.Same(first, GameTheme.I);

        AssertDefaults(first);
        var warning = Assert.Single(log.Lines);
        Assert.Equal(LogLevel.Warning, warning.Level);
        Assert.Contains(Path.Combine(game.ResourcesDir!, "GameTheme.json"), warning.Message);
    }

    // A 1x1 opaque PNG.
    const string OnePixelPng = "iVBORw0KGgoAAAANSUhEUgAAAAEAAAABCAYAAAAfFcSJAAAADUlEQVR42mNk+M9QDwADhgGAWjR9awAAAABJRU5ErkJggg==";

    [Fact]
    public void Asset_sets_the_palette_sprites_and_font_and_leaves_unset_slots_empty()
    {
        using var game = new TestGame(ownResources: true);
        game.WriteResource("Sprites/Rocket.png", Convert.FromBase64String(OnePixelPng));
        // A real font file is borrowed from the test output, because the theme has to build an
        // atlas from it.
        game.WriteResource("Fonts/Hand.ttf", File.ReadAllBytes(Path.Combine(AppContext.BaseDirectory, "Resources", "Fonts", "PatrickHand-Regular.ttf")));
        // Comments, a trailing comma, a null slot and an unknown entry are all accepted without a
        // log line. Ink has three components and gets an alpha of 1, while accent brings its own
        // 0.5.
        game.WriteResource("GameTheme.json", """
            {
              // notes are allowed
              "ink": [0.2, 0.1, 0.0],
              "accent": [0.1, 0.2, 0.3, 0.5],
              "ghost": "Sprites/Rocket",
              "heart": null,
              "font": "Fonts/Hand",
              "dash": "Audio/dash",
              "author": "ignored",
            }
            """);
        using var log = new LogRecorder();

        var t = GameTheme.I;

        Assert.Empty(log.Lines);
        Assert.Equal(new Color(0.2f, 0.1f, 0f, 1f), t.ink);
        Assert.Equal(new Color(0.1f, 0.2f, 0.3f, 0.5f), t.accent);
        Assert.Equal(new Color(0.95f, 0.93f, 0.86f, 1f), t.paper);
        // The asset changes ink but not danger, and danger stays at the default ink colour instead
        // of following the new one.
        Assert.Equal(Ink, t.danger);
        Assert.NotNull(t.ghost);
        Assert.Equal(1, t.ghost!.Texture.Width);
        Assert.Null(t.heart);
        Assert.NotSame(FontAtlas.Default, t.font);
        Assert.EndsWith(" (runtime)", t.font!.Name);
        // Clip loading is not in yet; the slot stays empty and the sound is synthesized.
        Assert.Null(t.ClipFor(SfxId.Dash));
    }

    [Fact]
    public void Missing_resources_named_by_the_asset_are_reported_and_fall_back()
    {
        using var game = new TestGame(ownResources: true);
        // This file exists but is no valid sound, so it tests a failed decode, where the other
        // three names test a failed lookup.
        game.WriteResource("Audio/Broken.wav", "RIFF, but not really");
        game.WriteResource("GameTheme.json",
            "{\"ghost\": \"Sprites/Nope\", \"font\": \"Fonts/Nope\", \"musicLevel\": \"Audio/Nope\", \"musicHunted\": \"Audio/Broken\", \"ink\": [0, 0, 0, 1]}");
        using var log = new LogRecorder();

        var t = GameTheme.I;

        Assert.Null(t.ghost);
        Assert.Same(FontAtlas.Default, t.font);
        // The colour still comes from the asset: bad references do not discard the rest of the
        // file.
        Assert.Equal(new Color(0, 0, 0, 1), t.ink);
        Assert.Null(t.musicLevel);
        Assert.Null(t.musicHunted);
        // Each name must appear in a warning, so one failed resource cannot hide another.
        foreach (var named in new[] { "Sprites/Nope", "Fonts/Nope", "Audio/Nope", "Audio/Broken" })
            Assert.Contains(log.Of(LogLevel.Warning), m => m.Contains(named, StringComparison.Ordinal));
    }

    [Fact]
    public void Each_new_host_resolves_the_theme_again()
    {
        GameTheme first;
        // The first host has no asset and is disposed before the second starts. A theme kept
        // across hosts would come back here with the default ink instead of black.
        using (var a = new TestGame(ownResources: true)) first = GameTheme.I;
        using var b = new TestGame(ownResources: true);
        b.WriteResource("GameTheme.json", "{\"ink\": [0, 0, 0, 1]}");
        Assert.NotSame(first, GameTheme.I);
        Assert.Equal(new Color(0, 0, 0, 1), GameTheme.I.ink);
    }

    [Fact]
    public void Every_sound_effect_has_its_own_slot_named_after_it()
    {
        using var game = new TestGame(ownResources: true);
        var ids = Enum.GetValues<SfxId>();
        // Fails when an effect is added or removed, as a reminder that the slot names and the
        // theme's fields must change with it.
        Assert.Equal(14, ids.Length);
        foreach (var id in ids)
        {
            // The slot is the enum name with its first letter lowered, so Dash becomes dash.
            string slot = char.ToLowerInvariant(id.ToString()[0]) + id.ToString()[1..];
            // SfxSlots is indexed by the enum's numeric value, so its order must match the order
            // of SfxId.
            Assert.Equal(slot, GameThemeFile.SfxSlots[(int)id]);

            // A fresh theme for each effect, since clips set in earlier rounds would break the
            // check that the other slots are empty.
            var theme = new GameTheme();
            var clip = new AudioClip(slot, new float[1]);
            theme.SetClip(id, clip);
            // Reflection ties the slot name to the public field that SetClip fills, so renaming
            // either one alone fails here.
            Assert.Same(clip, typeof(GameTheme).GetField(slot)!.GetValue(theme));
            // Reading all effects back catches two of them sharing a slot: the clip must appear
            // under its own id and nowhere else.
            foreach (var other in ids) Assert.Equal(other == id ? clip : null, theme.ClipFor(other));
        }
    }
}
