/*
 * Feeds mutated copies of a save, a preferences file and a consent answer to the game's readers
 * and checks what they return, log and leave on disk. EachCase gives each copy a new World and an
 * emptied folder, then runs the test's check under a log recorder. Problems gather in a shared
 * list rather than stopping the run, and AssertNoFailures turns them into one assertion at the
 * end. The last test boots the whole game over a sample of the same kinds of damage.
 */
using System.Text;
using Quillmere.Engine;
using Quillmere.Engine.Ads;
using Quillmere.Game.Core;

namespace Quillmere.Game.Tests.Flows;

/// <summary>
/// Damaged save, preference and consent files through the game's own readers: never an exception, a
/// warning that names the file, the documented fallback, and nothing already saved lost.
/// </summary>
[RunsLong]
public sealed class DataFileFuzzTests : IDisposable
{
    const int CasesPerFile = 300;
    const string SaveWarning = "Save file could not be read, starting fresh: ";

    /// <summary>
    /// The random folder name keeps concurrent runs from touching each other's files.
    /// </summary>
    readonly string dir = Path.Combine(Path.GetTempPath(), "quillmere-fuzz", Guid.NewGuid().ToString("N"));
    readonly List<string> failures = new();

    public DataFileFuzzTests() => Directory.CreateDirectory(dir);

    public void Dispose()
    {
        // Leaves the last case's world before its folder goes. A folder that can't be deleted for
        // an I/O reason stays in the temp directory and doesn't fail the test.
        World.Current?.Leave();
        try { Directory.Delete(dir, true); } catch (IOException) { }
    }

    /// <summary>A save of a player some way into the game.</summary>
    static byte[] RealSave()
    {
        var d = new SaveData
        {
            levelStars = new() { 3, 2, 3, 1 },
            bestTimes = new() { 41.25f, 63.5f, 0f, 88.125f },
            stardust = 740,
            upgrades = new() { 2, 1, 0, 1 },
            perfectDodges = 17,
            musicVolume = 0.4f,
            vibration = false,
            stickScale = 1.25f,
            onboardingDone = true,
            seenHazards = new() { "Turret", "Watcher" },
        };
        // Goes through the game's own writer, so mutations start from text in the format that the
        // reader expects.
        return Encoding.UTF8.GetBytes(SaveFileFormat.Write(d));
    }

    /// <summary>A fresh process over the folder, holding just this file.</summary>
    void Fresh(string name, byte[] bytes)
    {
        new World().MakeCurrent();
        // Copies set aside by the previous case must go too, or they would satisfy or break this
        // case's check for one.
        foreach (var f in Directory.GetFiles(dir)) File.Delete(f);
        Storage.Root = dir;
        File.WriteAllBytes(Path.Combine(dir, name), bytes);
    }

    /// <summary>
    /// The 7 differs from the default of 1 that the test asks with, so a fallback can be told from
    /// a successful read.
    /// </summary>
    static readonly byte[] RealPrefs = Encoding.UTF8.GetBytes("{\n  \"levelsUnlocked\": 7\n}");
    static readonly byte[] RealConsent = Encoding.UTF8.GetBytes("{ \"personalizedAds\": false }\n");

    /// <summary>
    /// Records and carries on, so one case may add several problems.
    /// </summary>
    void Fail(Mutations.Case c, string problem) => failures.Add($"{c}: {problem}");

    /// <summary>Each damaged copy alone in a fresh process's data folder, checked with the log it made.</summary>
    void EachCase(string name, byte[] real, int seed, Action<Mutations.Case, LogRecorder> check)
    {
        foreach (var c in Mutations.Of(real, seed, CasesPerFile))
        {
            Fresh(name, c.Bytes);
            // Recording starts once the file is in place, and the check itself triggers the read,
            // so the log belongs to this case alone.
            using var log = new LogRecorder();
            try
            {
                check(c, log);
            }
            catch (Exception e)
            {
                // An exception counts as a problem of this case, and the loop goes on to the next.
                Fail(c, "threw " + e);
            }
        }
    }

    /// <summary>
    /// Lists the first ten problems to keep the message readable; the count covers the whole list.
    /// </summary>
    void AssertNoFailures(string what) =>
        Assert.True(failures.Count == 0, $"{failures.Count} {what} cases failed:\n" + string.Join("\n", failures.Take(10)));

    /// <summary>
    /// Each copy must end in one of three ways: read without a warning, mended with warnings that
    /// name the file, or replaced by a fresh record with a single warning.
    /// </summary>
    [Fact]
    public void Damaged_save_files_start_fresh_or_are_mended_field_by_field_and_keep_the_original_aside()
    {
        // Records are compared as written text, so equality covers whatever the format stores
        // without comparing field by field.
        string fresh = SaveFileFormat.Write(new SaveData());
        EachCase(SaveSystem.FileName, RealSave(), 5101, (c, log) =>
        {
            var d = SaveSystem.Data;
            // Taken as a list before Save runs, so the later conditions judge the warnings of
            // loading and not those of saving.
            var warnings = log.Of(LogLevel.Warning).ToList();
            string loaded = SaveFileFormat.Write(d);
            bool startedFresh = warnings.Any(w => w.StartsWith(SaveWarning, StringComparison.Ordinal));
            if (startedFresh)
            {
                string named = SaveWarning + SaveSystem.FilePath + ": ";
                // The count is tested first, which keeps the index in range. The length test
                // demands a reason after the path: a warning that ends at the colon fails.
                if (warnings.Count != 1 || !warnings[0].StartsWith(named, StringComparison.Ordinal) || warnings[0].Length == named.Length)
                    Fail(c, "warnings: " + string.Join(" | ", warnings));
                else if (loaded != fresh) Fail(c, "an unreadable file did not give a fresh record");
            }
            else if (warnings.Any(w => !w.StartsWith($"Save file {SaveSystem.FilePath}: '", StringComparison.Ordinal)))
                Fail(c, "a mended field was not named: " + string.Join(" | ", warnings));

            // What was read, fresh or mended, goes back to disk sound: a loaded save is never a dead end.
            SaveSystem.Save();
            if (log.Of(LogLevel.Error).Any()) Fail(c, "the record could not be saved: " + string.Join(" | ", log.Of(LogLevel.Error)));
            else if (SaveFileFormat.Write(SaveFileFormat.Read(File.ReadAllText(SaveSystem.FilePath))) != loaded)
                Fail(c, "the record saved back does not read back the same");
            if (d.stardust < 0 || d.ownedSkins.Count == 0) Fail(c, "the loaded record was not repaired");
            string aside = Storage.PathOf(SaveSystem.UnreadableCopyName);
            // Checked after Save has rewritten the main file, so the aside copy must hold the
            // damaged bytes exactly. This applies to mended files as well as unreadable ones.
            if (warnings.Count > 0 && (!File.Exists(aside) || !File.ReadAllBytes(aside).AsSpan().SequenceEqual(c.Bytes)))
                Fail(c, "the file as it was is not kept aside");
            if (warnings.Count == 0 && File.Exists(aside)) Fail(c, "a sound file was set aside");
        });
        AssertNoFailures("save");
    }

    [Fact]
    public void Damaged_preferences_fall_back_to_defaults_and_the_broken_file_is_kept_aside()
    {
        EachCase(Prefs.FileName, RealPrefs, 5102, (c, log) =>
        {
            int unlocked = Prefs.GetInt("levelsUnlocked", 1);
            var warnings = log.Of(LogLevel.Warning).ToList();
            bool unreadable = warnings.Count > 0;
            if (unreadable && (warnings.Count != 1 || !warnings[0].Contains(Prefs.FileName, StringComparison.Ordinal)))
                Fail(c, "warnings: " + string.Join(" | ", warnings));
            // Damage that still parses may give some other number, which is accepted; the default
            // is demanded only where a warning was logged.
            if (unreadable && unlocked != 1) Fail(c, $"an unreadable file gave {unlocked}, not the default");
            // Writes a value different from the one read: 8 after an intact 7, or 2 after the
            // fallback to 1. Reading it back therefore proves that the write took effect.
            Prefs.SetInt("levelsUnlocked", unlocked + 1);
            Prefs.Flush();
            if (log.Of(LogLevel.Error).Any()) Fail(c, "the preferences could not be written: " + string.Join(" | ", log.Of(LogLevel.Error)));
            string aside = Storage.PathOf(Prefs.UnreadableCopyName);
            if (unreadable && !(File.Exists(aside) && File.ReadAllBytes(aside).AsSpan().SequenceEqual(c.Bytes)))
                Fail(c, "the unreadable file was not kept aside");
            if (!unreadable && File.Exists(aside)) Fail(c, "a readable file was set aside");
            // Reset comes before the last read so that the number has to come from the file. The
            // default of -1 then exposes a lost value.
            Prefs.Reset();
            if (Prefs.GetInt("levelsUnlocked", -1) != unlocked + 1) Fail(c, "the written preferences do not read back");
        });
        AssertNoFailures("preferences");
    }

    [Fact]
    public void Damaged_consent_answers_are_asked_again_with_a_warning_naming_the_file()
    {
        EachCase("consent.json", RealConsent, 5103, (c, log) =>
        {
            // The ad network has to start before the answer is looked at, with the case's file
            // already in the folder.
            AdNetwork.Start(World.Active, "test");
            bool? answer = Consent.PersonalizedAds;
            var warnings = log.Of(LogLevel.Warning).ToList();
            // No answer requires both a status that asks again and one warning naming the file. If
            // an answer was read, either true or false passes, but without warnings.
            if (answer == null)
            {
                if (Consent.Status != ConsentStatus.Required) Fail(c, $"no answer but status {Consent.Status}");
                if (warnings.Count != 1 || !warnings[0].Contains("consent.json", StringComparison.Ordinal))
                    Fail(c, "warnings: " + string.Join(" | ", warnings));
            }
            else if (warnings.Count > 0) Fail(c, "an answer was read yet warned: " + string.Join(" | ", warnings));
        });
        AssertNoFailures("consent");
    }

    [Fact]
    public void The_whole_game_boots_to_the_menu_over_a_few_damaged_data_folders()
    {
        // Uses the same contents and seeds as the single-file tests above.
        var files = new (string Name, byte[] Real, int Seed)[]
        {
            (SaveSystem.FileName, RealSave(), 5101),
            (Prefs.FileName, RealPrefs, 5102),
            ("consent.json", RealConsent, 5103),
        };
        foreach (var (name, real, seed) in files)
            foreach (var c in Mutations.Of(real, seed, CasesPerFile).Where(c => c.Index % 25 == 0))
            {
                try
                {
                    // Test ads, so the consent answer is read as on a player's first start.
                    using var game = new TestGame(ads: "test");
                    Directory.CreateDirectory(game.DataDir);
                    // The damaged file must be there before Boot, which is when the game starts up
                    // over the folder.
                    File.WriteAllBytes(game.DataPath(name), c.Bytes);
                    using var log = new LogRecorder();
                    if (!game.Boot()) Fail(c, $"{name}: the menu did not load");
                    game.Step(120);
                    if (game.World.Scenes.Active.Name != SceneBuildList.Menu) Fail(c, $"{name}: {game.World.Scenes.Active.Name} is showing, not the menu");
                    // Warnings are expected from damaged files and pass here; an error logged
                    // during the boot or the frames after it does not.
                    if (log.Of(LogLevel.Error).Any()) Fail(c, $"{name}: errors: " + string.Join(" | ", log.Of(LogLevel.Error)));
                }
                catch (Exception e)
                {
                    Fail(c, $"{name}: threw " + e);
                }
            }
        AssertNoFailures("boot");
    }
}
