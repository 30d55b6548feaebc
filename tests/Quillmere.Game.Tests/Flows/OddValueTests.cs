/*
 * Feeds JSON holding half a surrogate pair to the save, preferences, theme and scene readers, and
 * an extreme side to BarrierGeometry. The first test shares one log among its steps, so after the
 * save step it searches the warnings instead of expecting a single one. The scene reader has no
 * fallback: it throws an exception carrying the file's name.
 */
using System.Numerics;
using Quillmere.Engine;
using Quillmere.Game.Core;
using Quillmere.Game.Hazards;

namespace Quillmere.Game.Tests.Flows;

/// <summary>Values that parse as JSON yet break whoever reads them on: each file gets its fallback instead.</summary>
public sealed class OddValueTests
{
    // A string or key escaping half a surrogate pair: the parser accepts it, reading it out throws.
    const string Lone = "\"\\ud800\"";

    [Fact]
    public void Half_a_surrogate_pair_is_a_broken_file_for_every_reader()
    {
        using var resources = new ResourceCopy();
        using var game = new TestGame(resources: resources.Root);
        using var log = new LogRecorder();

        // The 40 is valid and comes before the bad value, so reading 0 shows that the whole file
        // is dropped.
        game.WriteData(SaveSystem.FileName, "{\"stardust\": 40, \"selectedSkin\": " + Lone + "}");
        Assert.Equal(0, SaveSystem.Data.stardust);
        Assert.StartsWith("Save file could not be read, starting fresh: ", Assert.Single(log.Of(LogLevel.Warning)));

        game.WriteData(Prefs.FileName, "{" + Lone + ": 3, \"levelsUnlocked\": 9}");
        Assert.Equal(1, Prefs.GetInt("levelsUnlocked", 1));
        Assert.Contains(log.Of(LogLevel.Warning), w => w.StartsWith($"Preferences file '{game.DataPath(Prefs.FileName)}' could not be read", StringComparison.Ordinal));

        File.WriteAllText(resources.PathOf("GameTheme.json"), "{\"ink\": [0, 0, 0, 1], " + Lone + ": 1}");
        Assert.Equal(new GameTheme().ink, GameTheme.I.ink);
        Assert.Contains(log.Of(LogLevel.Warning), w => w.StartsWith($"Theme asset '{resources.PathOf("GameTheme.json")}' is malformed", StringComparison.Ordinal));

        File.WriteAllText(resources.PathOf("Scenes/Odd.json"), "{\"objects\": [{\"name\": " + Lone + "}]}");
        var e = Assert.Throws<SceneLoadException>(() => SceneFiles.LoadScene("Odd"));
        Assert.Equal("Scenes/Odd.json", e.File);
    }

    [Fact]
    public void An_absurdly_large_arena_gets_a_coarse_barrier_instead_of_an_overflow()
    {
        // The ends lie 2e23 apart; squared that is 4e46, beyond a float's maximum of about 3.4e38.
        var a = new Vector2(-1e23f, 0f);
        var b = new Vector2(1e23f, 0f);
        var points = BarrierGeometry.SidePoints(a, b);
        // 4096 steps have 4097 points. Likewise the 41 points below are 40 steps over 10 units,
        // 0.25 each when evenly spaced.
        Assert.InRange(points.Length, 2, 4097);
        Assert.Equal(b, points[^1]);
        Assert.InRange(BarrierGeometry.ChevronCount(a, b), 1, 4096);
        // An ordinary side keeps its fine steps.
        Assert.Equal(41, BarrierGeometry.SidePoints(Vector2.Zero, new Vector2(10f, 0f)).Length);
    }
}
