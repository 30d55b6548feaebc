/*
 * Checks how controls.json is read at start and written back. Some tests boot a rescue on a
 * prepared data folder through Start and try keys with Dashes; others call ControlsFile directly.
 * A file that cannot be read must cost nothing but its bindings: it is copied aside, one warning
 * is logged, and the defaults take over. A readable file changes only the lines it names.
 */
using Quillmere.Engine;
using Quillmere.Engine.Controls;
using Quillmere.Game.Core;
using Quillmere.Game.Ship;

namespace Quillmere.Game.Tests.Core;

/// <summary>controls.json as the next start finds it: kept lines, lines left out, and files that cannot be read.</summary>
public class ControlsFileTests
{
    /// <summary>Rescue 1 on a data folder holding this controls file; true when the key dashed.</summary>
    static bool Dashes(TestGame game, Key key)
    {
        // The cooldown outlasts the tap, so within one game a key expected to do nothing must be
        // tried before one that dashes.
        var devices = (VirtualInputDevices)game.World.Input.Devices;
        devices.SetKey(key, true);
        game.Step();
        devices.SetKey(key, false);
        game.Step();
        return Ghost.Instance!.isDashOnCooldown;
    }

    /// <summary>
    /// Both files are written before Boot, because the bindings are read while the game starts.
    /// </summary>
    static TestGame Start(string controls)
    {
        var game = new TestGame(scene: "Level 01");
        game.WriteData("save.json", "{\"onboardingDone\": true}");
        game.WriteData(ControlsFile.FileName, controls);
        Assert.True(game.Boot());
        game.Step(3);
        return game;
    }

    /// <summary>
    /// One bad entry rejects the whole file. The cases run from empty or cut-off text through wrong
    /// JSON types to unknown names; the lists of a line are called "keys" and "pad", so "buttons"
    /// is unknown too. The number 11 and the joined "K, D" are forms that plain .NET enum parsing
    /// would accept.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("{ \"Dodge\": { \"keys\": [\"K\"] ")]
    [InlineData("[\"K\"]")]
    [InlineData("{ \"Dodge\": \"K\" }")]
    [InlineData("{ \"Warp\": { \"keys\": [\"K\"] } }")]
    [InlineData("{ \"Dodge\": { \"keys\": [\"Banana\"] } }")]
    [InlineData("{ \"Dodge\": { \"keys\": [11] } }")]
    [InlineData("{ \"Dodge\": { \"keys\": [\"K, D\"] } }")]
    [InlineData("{ \"Dodge\": { \"keys\": [\"None\"] } }")]
    [InlineData("{ \"Dodge\": { \"buttons\": [\"South\"] } }")]
    public void A_broken_file_is_reported_kept_aside_and_the_defaults_fly(string broken)
    {
        // Recording starts before the game does, since the warning is logged during boot.
        using var log = new LogRecorder();
        using var game = Start(broken);
        Assert.Contains(log.Of(LogLevel.Warning), m => m.Contains(game.DataPath(ControlsFile.FileName)) && m.Contains("default keys"));
        Assert.Equal(broken, File.ReadAllText(game.DataPath(ControlsFile.UnreadableCopyName)));
        // The defaults take its place at once, so the next start is quiet.
        Assert.True(ControlsFile.Parse(File.ReadAllText(game.DataPath(ControlsFile.FileName))).SameAs(ControlBindings.Defaults()));
        Assert.True(ControlMap.Bindings.SameAs(ControlBindings.Defaults()));
        Assert.True(Dashes(game, Key.Space));
    }

    [Fact]
    public void Lines_the_file_leaves_out_keep_their_defaults_and_nothing_is_reported()
    {
        using var log = new LogRecorder();
        // Three kinds of gap: Dodge names keys but no pad list, so its buttons stay at their
        // defaults; Ping gives an empty pad list, which clears its buttons; Cloak is absent and
        // keeps its key.
        using var game = Start("{ \"Dodge\": { \"keys\": [\"K\"] }, \"Ping\": { \"pad\": [] } }");
        Assert.DoesNotContain(log.Of(LogLevel.Warning), m => m.Contains(ControlsFile.FileName));
        Assert.Equal(new[] { GamepadButton.South, GamepadButton.DpadUp }, ControlMap.Bindings.ButtonsOf(ControlMap.Dodge));
        Assert.Empty(ControlMap.Bindings.ButtonsOf(ControlMap.Ping));
        Assert.Equal(new[] { Key.C }, ControlMap.Bindings.KeysOf(ControlMap.Cloak));
        Assert.False(Dashes(game, Key.Space));
        Assert.True(Dashes(game, Key.K));
    }

    [Fact]
    public void What_is_written_reads_back_the_same()
    {
        var b = ControlBindings.Defaults();
        // D is a default key of Dodge and Select a default button of Restart, so the file must
        // also carry whatever these rebinds do to those other lines.
        b.Rebind(ControlMap.Ping, Key.D);
        b.Rebind(ControlMap.Back, GamepadButton.Select);
        b.Rebind(ControlMap.MoveLeft, Key.A);
        var read = ControlsFile.Parse(ControlsFile.Write(b));
        Assert.True(read.SameAs(b));
        // Proves the rebinds changed something; otherwise the round trip could pass on plain
        // defaults.
        Assert.False(read.SameAs(ControlBindings.Defaults()));
    }

    [Fact]
    public void Damaged_copies_of_a_real_file_give_the_defaults_with_one_warning_or_a_map_that_writes_back_the_same()
    {
        // The source map differs from the defaults, so falling back to them can be told apart from
        // reading the file.
        var real = ControlBindings.Defaults();
        real.Rebind(ControlMap.Dodge, Key.K);
        real.Rebind(ControlMap.Cloak, GamepadButton.LeftShoulder);
        byte[] bytes = System.Text.Encoding.UTF8.GetBytes(ControlsFile.Write(real));
        string dir = Path.Combine(Path.GetTempPath(), "quillmere-controls-fuzz", Guid.NewGuid().ToString("N"));
        var failures = new List<string>();
        try
        {
            // Two outcomes are accepted for each damaged copy. With one warning, the defaults are
            // in use and the copy is kept aside; with none, the damage left a readable file, and
            // its map must survive being written and parsed again.
            foreach (var c in Flows.Mutations.Of(bytes, 5104, 300))
            {
                // Each copy as a fresh process finds it.
                new World().MakeCurrent();
                Directory.CreateDirectory(dir);
                // Clears what the previous case left, such as its copy kept aside, which could
                // otherwise pass for this one's.
                foreach (var f in Directory.GetFiles(dir)) File.Delete(f);
                Storage.Root = dir;
                File.WriteAllBytes(Path.Combine(dir, ControlsFile.FileName), c.Bytes);
                using var log = new LogRecorder();
                // An exception is recorded as a failure of its case, so the remaining copies are
                // still tried.
                try
                {
                    var b = ControlsFile.Load();
                    var warnings = log.Of(LogLevel.Warning).Where(m => m.Contains(ControlsFile.FileName)).ToList();
                    if (warnings.Count > 1) failures.Add($"{c}: {warnings.Count} warnings");
                    else if (warnings.Count == 1)
                    {
                        if (!b.SameAs(ControlBindings.Defaults())) failures.Add($"{c}: warned but did not use the defaults");
                        // Compared as bytes, since damaged text may not be valid UTF-8 and
                        // decoding it would hide differences.
                        if (!File.ReadAllBytes(Path.Combine(dir, ControlsFile.UnreadableCopyName)).AsSpan().SequenceEqual(c.Bytes))
                            failures.Add($"{c}: not kept aside whole");
                    }
                    else if (!ControlsFile.Parse(ControlsFile.Write(b)).SameAs(b)) failures.Add($"{c}: read but does not write back the same");
                }
                catch (Exception e) { failures.Add($"{c}: threw {e.GetType().Name}: {e.Message}"); }
            }
        }
        finally
        {
            World.Current?.Leave();
            // A folder that cannot be deleted is ignored, so cleanup does not replace the test's
            // own result.
            try { Directory.Delete(dir, true); } catch (IOException) { }
        }
        Assert.True(failures.Count == 0, $"{failures.Count} cases failed:\n" + string.Join("\n", failures.Take(10)));
    }
}
