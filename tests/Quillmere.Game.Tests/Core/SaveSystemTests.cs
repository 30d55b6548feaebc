/*
 * Checks the save record from file to memory and back: loading, mending, writing and updating it
 * through the static SaveSystem. A TestGame comes first in each scenario, because it supplies the
 * data folder and a SaveSystem without the last host's record or subscribers. Tests plant a
 * save.json with WriteData; the first read of SaveSystem.Data then loads it, and Load forces
 * another read. A LogRecorder sees only what is logged after it is created, so its place in a test
 * decides which messages count. Snapshot turns a record into text so that whole records can be
 * compared.
 */
using System.Collections;
using System.Globalization;
using System.Reflection;
using Quillmere.Engine;
using Quillmere.Game.Core;

namespace Quillmere.Game.Tests.Core;

public class SaveSystemTests
{
    /// <summary>
    /// The exact text expected for an untouched record, down to key order, indent, line ends and
    /// the missing final newline. The older-file test cuts this text at bestGhost, so the keys from
    /// there on must stay together at the end.
    /// </summary>
    const string NewGameFile =
        "{\n" +
        "  \"version\": 1,\n" +
        "  \"levelStars\": [],\n" +
        "  \"bestTimes\": [],\n" +
        "  \"stardust\": 0,\n" +
        "  \"upgrades\": [],\n" +
        "  \"perfectDodges\": 0,\n" +
        "  \"ownedSkins\": [\n" +
        "    \"classic\"\n" +
        "  ],\n" +
        "  \"selectedSkin\": \"classic\",\n" +
        "  \"musicVolume\": 0.7,\n" +
        "  \"sfxVolume\": 1.0,\n" +
        "  \"vibration\": true,\n" +
        "  \"leftHanded\": false,\n" +
        "  \"stickScale\": 1.0,\n" +
        "  \"reduceMotion\": false,\n" +
        "  \"onboardingDone\": false,\n" +
        "  \"seenHazards\": [],\n" +
        "  \"bestGhost\": true,\n" +
        "  \"assistSpeed\": 100,\n" +
        "  \"assistNotice\": 100,\n" +
        "  \"assistHull\": 0,\n" +
        "  \"assistedLevels\": []\n" +
        "}";

    [Fact]
    public void New_game_is_not_written_until_saved_then_writes_every_key_in_order()
    {
        using var game = new TestGame();
        using var log = new LogRecorder();
        var before = CultureInfo.CurrentCulture;
        // A comma-decimal culture must not leak into the file.
        var comma = (CultureInfo)CultureInfo.InvariantCulture.Clone();
        comma.NumberFormat.NumberDecimalSeparator = ",";
        CultureInfo.CurrentCulture = comma;
        // The culture belongs to the running thread, which later tests may share, so the finally
        // puts it back even when an assertion fails.
        try
        {
            // Reading Data makes a record in memory. With no file on disk that is a normal new
            // game, so it must neither create the file nor log anything.
            Assert.Equal(0, SaveSystem.Data.stardust);
            Assert.False(File.Exists(SaveSystem.FilePath));
            Assert.Empty(log.Lines);

            SaveSystem.Save();
            Assert.Equal(game.DataPath("save.json"), SaveSystem.FilePath);
            Assert.Equal(NewGameFile, File.ReadAllText(SaveSystem.FilePath));
            // Saving goes by way of a .tmp file beside save.json, and a save that succeeds must
            // not leave it behind.
            Assert.False(File.Exists(SaveSystem.FilePath + ".tmp"));
        }
        finally { CultureInfo.CurrentCulture = before; }
    }

    [Fact]
    public void Every_field_survives_a_save_and_load_exactly()
    {
        using var game = new TestGame();
        var d = SaveSystem.Data;
        d.levelStars = new() { 3, 0, 2 };
        d.bestTimes = new() { 12.34f, 0f, 0.1f + 0.2f };
        d.stardust = 1234;
        d.upgrades = new() { 1, 0, 3 };
        d.perfectDodges = 9;
        // The quotes inside the name make the writer escape and the reader unescape.
        d.ownedSkins = new() { "classic", "amber \"quoted\"" };
        d.selectedSkin = "amber \"quoted\"";
        d.musicVolume = 0.35f;
        d.sfxVolume = 0.7f;
        d.vibration = false;
        d.leftHanded = true;
        d.stickScale = 1.25f;
        d.reduceMotion = true;
        d.onboardingDone = true;
        d.seenHazards = new() { "Charger", "Mine" };
        d.bestGhost = false;
        d.assistSpeed = 70;
        d.assistNotice = 150;
        d.assistHull = 2;
        d.assistedLevels = new() { 1, 0, 1 };
        var expected = Snapshot(d);
        // Every field was changed away from its default, so a key missing from the writer or reader shows.
        var defaults = Snapshot(new SaveData());
        // version is the one field not changed above, so it is left out of this check. A field
        // newly added to SaveData fails here until the test gives it a value other than its
        // default.
        foreach (var (name, value) in expected)
            if (name != "version") Assert.NotEqual(defaults[name], value);

        SaveSystem.Save();
        SaveSystem.Load();

        // Load must have built a new record. If Data were still the same object, the comparison
        // below would pass without the file having been read.
        Assert.NotSame(d, SaveSystem.Data);
        Assert.Equal(expected, Snapshot(SaveSystem.Data));
    }

    /// <summary>
    /// Walks the public instance fields by reflection, so a new field is compared without any
    /// change here. A list becomes text such as [3|0|2]; a string is enumerable too and is excluded
    /// so that it stays whole.
    /// </summary>
    static Dictionary<string, string> Snapshot(SaveData d) =>
        typeof(SaveData).GetFields(BindingFlags.Public | BindingFlags.Instance).ToDictionary(
            f => f.Name,
            f => f.GetValue(d) is IEnumerable list and not string
                ? "[" + string.Join("|", list.Cast<object>().Select(Render)) + "]"
                : Render(f.GetValue(d)));

    /// <summary>
    /// The R format keeps enough digits to tell any two different finite floats apart, and the
    /// invariant culture keeps the text the same on every machine. A null list gives null and an
    /// empty one gives [], so the two do not compare equal.
    /// </summary>
    static string Render(object? v) => v switch
    {
        float f => f.ToString("R", CultureInfo.InvariantCulture),
        null => "null",
        _ => Convert.ToString(v, CultureInfo.InvariantCulture)!,
    };

    [Fact]
    public void Reading_keeps_defaults_for_missing_keys_ignores_unknown_ones_and_repairs_lists()
    {
        using var game = new TestGame();
        var cases = new (string Json, Action<SaveData> Check)[]
        {
            ("{\"stardust\": 40}", d =>
            {
                Assert.Equal(40, d.stardust);
                // Comparing with a new record that differs only in stardust proves that every
                // other field kept its default.
                Assert.Equal(Snapshot(new SaveData { stardust = 40 }), Snapshot(d));
            }),
            ("{\"ownedSkins\": []}", d => Assert.Equal(new[] { "classic" }, d.ownedSkins)),
            ("{\"ownedSkins\": null, \"levelStars\": null, \"bestTimes\": null, \"upgrades\": null, \"seenHazards\": null, \"selectedSkin\": null}", d =>
                Assert.Equal(Snapshot(new SaveData()), Snapshot(d))),
            ("{\"version\": 7, \"coins\": 5, \"nested\": {\"a\": [1, 2]}, \"perfectDodges\": 3}", d =>
            {
                // The file's version is not carried over: 7 reads as 1. The nested object has to
                // be skipped whole for the perfectDodges key after it to be found.
                Assert.Equal(1, d.version);
                Assert.Equal(3, d.perfectDodges);
            }),
            ("{\"musicVolume\": 0.7, \"bestTimes\": [61.5, 0.1]}", d =>
            {
                Assert.Equal(0.7f, d.musicVolume);
                Assert.Equal(new[] { 61.5f, 0.1f }, d.bestTimes);
            }),
            // Whole numbers however a person writes them.
            ("{\"stardust\": 40.0, \"perfectDodges\": 4e0, \"levelStars\": [3.0, 2E0]}", d =>
            {
                Assert.Equal(40, d.stardust);
                Assert.Equal(4, d.perfectDodges);
                Assert.Equal(new[] { 3, 2 }, d.levelStars);
            }),
        };
        foreach (var (json, check) in cases)
        {
            using var log = new LogRecorder();
            game.WriteData("save.json", json);
            // The record is cached after the first read, so without this call every later case
            // would check the record of the case before it.
            SaveSystem.Load();
            check(SaveSystem.Data);
            Assert.Empty(log.Lines);
        }
    }

    [Fact]
    public void A_file_from_before_the_assists_loads_as_it_was_and_is_written_back_with_its_keys_in_order_and_the_new_ones_last()
    {
        using var game = new TestGame();
        // Written by the game before the ghost and the assists existed, with some progress in it.
        string older = NewGameFile[..NewGameFile.IndexOf(",\n  \"bestGhost\"", StringComparison.Ordinal)] + "\n}";
        // The stars are laid out one to a line, as the writer does it, because this text is
        // compared with the written file character by character below.
        older = older.Replace("\"stardust\": 0", "\"stardust\": 75").Replace("\"levelStars\": []", "\"levelStars\": [\n    3,\n    2\n  ]");
        game.WriteData("save.json", older);
        using var log = new LogRecorder();

        var d = SaveSystem.Data;

        Assert.Empty(log.Lines);
        Assert.Equal(75, d.stardust);
        Assert.Equal(new[] { 3, 2 }, d.levelStars);
        // Keys missing from the older file take their defaults: the ghost is on, no assist is set
        // and no level counts as assisted.
        Assert.True(d.bestGhost);
        Assert.Equal(RunAssistsNone(), Assists.FromSave(d));
        Assert.False(SaveSystem.IsAssisted(1));

        SaveSystem.Save();
        string written = File.ReadAllText(game.DataPath("save.json"));
        // Dropping the last two characters removes the closing line break and brace, which leaves
        // the part that must open the new file unchanged. The next check covers the tail, from the
        // comma before bestGhost to the end.
        Assert.StartsWith(older[..^2], written);
        Assert.EndsWith(NewGameFile[NewGameFile.IndexOf(",\n  \"bestGhost\"", StringComparison.Ordinal)..], written);
    }

    static Quillmere.Game.Replay.RunAssists RunAssistsNone() => Quillmere.Game.Replay.RunAssists.None;

    [Fact]
    public void Assist_values_between_the_offered_steps_are_taken_to_the_nearest_one()
    {
        using var game = new TestGame();
        using var log = new LogRecorder();
        game.WriteData("save.json", "{\"assistSpeed\": 90, \"assistNotice\": 170, \"assistHull\": 1}");
        var d = SaveSystem.Data;
        // 90 is 5 away from 85 and 10 from 100, so it becomes 85; 170 is nearer to 150 than to
        // 200; a hull of 1, midway between 0 and 2, goes down to 0. This rounding is silent, while
        // values outside the range, such as a speed of 20, are logged as mended.
        Assert.Equal((85, 150, 0), (d.assistSpeed, d.assistNotice, d.assistHull));
        Assert.Empty(log.Lines);
    }

    /// <summary>
    /// The first two inputs are not complete JSON. The last two are valid JSON, but an array and a
    /// string rather than an object, and must be treated the same way.
    /// </summary>
    [Theory]
    [InlineData("{\"stardust\": 40")]
    [InlineData("")]
    [InlineData("[1, 2]")]
    [InlineData("\"stardust\"")]
    public void Unreadable_file_starts_fresh_and_is_kept_until_the_next_save(string broken)
    {
        using var game = new TestGame();
        using var log = new LogRecorder();
        game.WriteData("save.json", broken);
        // Taken before the first read of Data, so it can show both that loading leaves the file
        // alone and that the copy set aside by the save is exact.
        byte[] brokenBytes = File.ReadAllBytes(game.DataPath("save.json"));

        var d = SaveSystem.Data;

        var warning = Assert.Single(log.Of(LogLevel.Warning));
        Assert.StartsWith("Save file could not be read, starting fresh: ", warning);
        Assert.True(warning.Length > "Save file could not be read, starting fresh: ".Length);
        Assert.Equal(Snapshot(new SaveData()), Snapshot(d));
        Assert.Equal(brokenBytes, File.ReadAllBytes(game.DataPath("save.json")));

        d.stardust = 10;
        SaveSystem.Save();
        Assert.Contains("\"stardust\": 10", File.ReadAllText(game.DataPath("save.json")));
        // The broken file is set aside rather than destroyed; it may still hold progress.
        Assert.Equal(brokenBytes, File.ReadAllBytes(game.DataPath(SaveSystem.UnreadableCopyName)));
    }

    [Fact]
    public void A_field_out_of_range_or_of_the_wrong_kind_is_mended_and_named_and_the_rest_of_the_progress_kept()
    {
        // The rest of every file: three rescues flown and 40 salvage, which must all survive the bad field.
        var rest = new Dictionary<string, string> { ["levelStars"] = "[3, 2, 3]", ["stardust"] = "40", ["upgrades"] = "[1]" };
        // Each case holds one bad field and the value it should be mended to. Numbers out of range
        // go to the nearest limit, so 1e39, too large for a float, becomes float.MaxValue, and 1.5
        // is cut to 1. A null in levelStars becomes 0, which keeps the later levels at their own
        // index, while a number among ownedSkins is dropped.
        var cases = new (string Bad, string Field, Action<SaveData> Check)[]
        {
            ("\"stardust\": 99999999999", "stardust", d => Assert.Equal(int.MaxValue, d.stardust)),
            ("\"stardust\": -50", "stardust", d => Assert.Equal(0, d.stardust)),
            ("\"stardust\": 1.5", "stardust", d => Assert.Equal(1, d.stardust)),
            ("\"stardust\": \"lots\"", "stardust", d => Assert.Equal(0, d.stardust)),
            ("\"levelStars\": [3, 2147483647, -1, 2]", "levelStars", d => Assert.Equal(new[] { 3, 3, 0, 2 }, d.levelStars)),
            ("\"levelStars\": [3, null, 3]", "levelStars", d => Assert.Equal(new[] { 3, 0, 3 }, d.levelStars)),
            ("\"bestTimes\": [12.5, 1e39, -4, 1e400]", "bestTimes", d => Assert.Equal(new[] { 12.5f, float.MaxValue, 0f, float.MaxValue }, d.bestTimes)),
            ("\"perfectDodges\": -1e400", "perfectDodges", d => Assert.Equal(0, d.perfectDodges)),
            ("\"musicVolume\": 7", "musicVolume", d => Assert.Equal(1f, d.musicVolume)),
            ("\"vibration\": 1", "vibration", d => Assert.True(d.vibration)),
            ("\"ownedSkins\": [\"classic\", 5, \"amber\"]", "ownedSkins", d => Assert.Equal(new[] { "classic", "amber" }, d.ownedSkins)),
            ("\"seenHazards\": {\"Mine\": true}", "seenHazards", d => Assert.Empty(d.seenHazards)),
            ("\"assistSpeed\": 20", "assistSpeed", d => Assert.Equal(70, d.assistSpeed)),
            ("\"assistNotice\": 1000", "assistNotice", d => Assert.Equal(200, d.assistNotice)),
            ("\"assistHull\": -3", "assistHull", d => Assert.Equal(0, d.assistHull)),
            ("\"assistedLevels\": [1, 5, 0]", "assistedLevels", d => Assert.Equal(new[] { 1, 1, 0 }, d.assistedLevels)),
        };
        foreach (var (bad, field, check) in cases)
        {
            // A new host for each case keeps the cached record of one case out of the next.
            using var game = new TestGame();
            // The sound value of the field under test is left out, so no key appears twice. For a
            // bad stardust the file holds levelStars, upgrades and then the bad entry.
            var fields = rest.Where(f => f.Key != field).Select(f => $"\"{f.Key}\": {f.Value}").Append(bad);
            game.WriteData("save.json", "{" + string.Join(", ", fields) + "}");
            byte[] original = File.ReadAllBytes(game.DataPath("save.json"));
            using var log = new LogRecorder();

            var d = SaveSystem.Data;

            var warning = Assert.Single(log.Of(LogLevel.Warning));
            Assert.StartsWith($"Save file {SaveSystem.FilePath}: '{field}' ", warning);
            check(d);
            // The field under test has already been judged by check, so it is skipped here. No
            // case spoils upgrades, so that one is compared every time.
            if (field != "levelStars") Assert.Equal(new[] { 3, 2, 3 }, d.levelStars);
            if (field != "stardust") Assert.Equal(40, d.stardust);
            Assert.Equal(new[] { 1 }, d.upgrades);

            // Saved sound; the file as it was is kept beside it.
            SaveSystem.Save();
            Assert.Equal(original, File.ReadAllBytes(game.DataPath(SaveSystem.UnreadableCopyName)));
            // Created after the save, so it hears only the reload. Silence shows that the mended
            // record was written in a form that needs no further mending.
            using var again = new LogRecorder();
            SaveSystem.Load();
            Assert.Empty(again.Lines);
        }
    }

    [Fact]
    public void The_cover_counts_the_stars_of_a_save_holding_an_impossible_number()
    {
        using var game = new TestGame();
        game.WriteData("save.json", "{\"levelStars\": [2147483647, 3], \"stardust\": 12}");
        Assert.True(game.Boot());
        game.Step(2);
        // The impossible 2147483647 is brought down to 3, which with the other 3 gives 6; added as
        // it stood, the sum would not fit an int. The 90 is 30 levels with 3 stars each.
        Assert.Equal("Stars 6/90    Salvage 12", SceneObject.Find("Canvas/Cover/Tally")!.GetComponent<Quillmere.Engine.Interface.Label>()!.text);
    }

    [Fact]
    public void Reloading_an_unreadable_file_keeps_the_record_in_memory()
    {
        using var game = new TestGame();
        game.WriteData("save.json", "{\"stardust\": 40}");
        Assert.Equal(40, SaveSystem.Data.stardust);
        game.WriteData("save.json", "{broken");
        using var log = new LogRecorder();
        // Unlike a first load, which starts fresh when the file is unreadable, this one has a
        // record in memory to fall back on, and the 40 must stay.
        SaveSystem.Load();
        Assert.Single(log.Of(LogLevel.Warning));
        Assert.Equal(40, SaveSystem.Data.stardust);
    }

    [Fact]
    public void Failed_write_logs_keeps_the_old_file_and_still_raises_changed()
    {
        using var game = new TestGame();
        SaveSystem.Data.stardust = 5;
        SaveSystem.Save();
        byte[] old = File.ReadAllBytes(SaveSystem.FilePath);
        int changed = 0;
        // Subscribed after the first save, so the count covers only the failed save and the retry.
        SaveSystem.Changed += () => changed++;
        // A directory where the temporary file goes makes the write fail even for root.
        Directory.CreateDirectory(SaveSystem.FilePath + ".tmp");
        using var log = new LogRecorder();

        SaveSystem.Data.stardust = 99;
        SaveSystem.Save();

        var error = Assert.Single(log.Of(LogLevel.Error));
        Assert.StartsWith("Failed to save game: ", error);
        Assert.Equal(1, changed);
        // The failure came at the temporary file, before save.json was touched, so the old bytes
        // must still be there while memory keeps the 99.
        Assert.Equal(old, File.ReadAllBytes(SaveSystem.FilePath));
        Assert.Equal(99, SaveSystem.Data.stardust);

        Directory.Delete(SaveSystem.FilePath + ".tmp");
        // With the directory gone, the same record can be saved without being set again, and the
        // event is raised a second time.
        SaveSystem.Save();
        Assert.Equal(2, changed);
        Assert.Contains("\"stardust\": 99", File.ReadAllText(SaveSystem.FilePath));
    }

    [Fact]
    public void Leftover_temporary_file_is_ignored_on_load_and_replaced_by_the_next_save()
    {
        using var game = new TestGame();
        game.WriteData("save.json", "{\"stardust\": 5}");
        // Looks like a save cut off halfway. Its 999 must not win over the 5 in save.json, and its
        // presence must not block the next save.
        game.WriteData("save.json.tmp", "{\"stardust\": 999, \"half written");

        Assert.Equal(5, SaveSystem.Data.stardust);

        SaveSystem.AddStardust(1);
        SaveSystem.Save();
        Assert.False(File.Exists(game.DataPath("save.json.tmp")));
        SaveSystem.Load();
        Assert.Equal(6, SaveSystem.Data.stardust);
    }

    [Fact]
    public void Non_finite_floats_are_written_as_zero_so_the_file_stays_readable()
    {
        using var game = new TestGame();
        SaveSystem.Data.musicVolume = float.NaN;
        SaveSystem.Data.bestTimes.Add(float.PositiveInfinity);
        SaveSystem.Save();
        // JSON has no number for NaN or infinity. The recorder starts after the save, so the check
        // is that the zeros written in their place load without a complaint.
        using var log = new LogRecorder();
        SaveSystem.Load();
        Assert.Empty(log.Lines);
        Assert.Equal(0f, SaveSystem.Data.musicVolume);
        Assert.Equal(new[] { 0f }, SaveSystem.Data.bestTimes);
    }

    [Fact]
    public void A_new_host_starts_with_no_cached_record_or_subscribers()
    {
        int changed = 0;
        // The block disposes the first host before the second is made. The 77 is never saved, so
        // it could reach the second host only through a cached record.
        using (var first = new TestGame())
        {
            SaveSystem.Data.stardust = 77;
            SaveSystem.Changed += () => changed++;
        }
        using var second = new TestGame();
        Assert.Equal(0, SaveSystem.Data.stardust);
        SaveSystem.Save();
        Assert.Equal(0, changed);
    }

    [Fact]
    public void First_clear_of_level_5_grows_both_lists_and_returns_no_previous_stars()
    {
        using var game = new TestGame();
        int previous = SaveSystem.RecordLevel(5, 2, 48.5f, out bool newBest);
        Assert.Equal(0, previous);
        Assert.True(newBest);
        // Levels count from 1, so level 5 is index 4, and levels 1 to 4 are filled with 0, which
        // stands for no stars and no time.
        Assert.Equal(new[] { 0, 0, 0, 0, 2 }, SaveSystem.Data.levelStars);
        Assert.Equal(new[] { 0f, 0f, 0f, 0f, 48.5f }, SaveSystem.Data.bestTimes);
        Assert.Equal(2, SaveSystem.GetStars(5));
        Assert.Equal(48.5f, SaveSystem.GetBestTime(5));
        // Recording is in memory only; the caller saves.
        Assert.False(File.Exists(SaveSystem.FilePath));
    }

    [Fact]
    public void Recording_again_keeps_the_better_stars_and_the_faster_time()
    {
        using var game = new TestGame();
        SaveSystem.RecordLevel(1, 3, 30f, out _);

        // The return value is the star count held before the call, and the out flag tells whether
        // the time was beaten. Here 2 stars in 35 s lose on both counts to 3 stars in 30 s.
        Assert.Equal(3, SaveSystem.RecordLevel(1, 2, 35f, out bool slower));
        Assert.False(slower);
        Assert.Equal(3, SaveSystem.GetStars(1));
        Assert.Equal(30f, SaveSystem.GetBestTime(1));

        // Stars and time are judged apart: 1 star in 25 s leaves the 3 stars but replaces the 30
        // s.
        Assert.Equal(3, SaveSystem.RecordLevel(1, 1, 25f, out bool faster));
        Assert.True(faster);
        Assert.Equal(25f, SaveSystem.GetBestTime(1));
        Assert.Equal(3, SaveSystem.GetStars(1));

        // A level recorded with no time yet (0) takes any time.
        SaveSystem.Data.bestTimes[0] = 0f;
        SaveSystem.RecordLevel(1, 0, 90f, out bool first);
        Assert.True(first);
        Assert.Equal(90f, SaveSystem.GetBestTime(1));
    }

    [Fact]
    public void Lookups_out_of_range_give_zero_and_bad_level_numbers_record_nothing()
    {
        using var game = new TestGame();
        SaveSystem.RecordLevel(1, 3, 20f, out _);
        SaveSystem.RecordLevel(2, 1, 20f, out _);
        // Only levels 1 and 2 are recorded, so 3 is the first number past the end of the lists,
        // while 0 and -1 lie before their start.
        foreach (int level in new[] { 0, -1, 3, 99 })
        {
            Assert.Equal(0, SaveSystem.GetStars(level));
            Assert.Equal(0f, SaveSystem.GetBestTime(level));
        }
        Assert.Equal(4, SaveSystem.TotalStars());

        using var log = new LogRecorder();
        // Level 0 has no place in the lists, so the call logs one warning, reports no best time
        // and leaves both levels as they were.
        Assert.Equal(0, SaveSystem.RecordLevel(0, 3, 10f, out bool newBest));
        Assert.False(newBest);
        Assert.Single(log.Of(LogLevel.Warning));
        Assert.Equal(new[] { 3, 1 }, SaveSystem.Data.levelStars);
    }

    /// <summary>
    /// 300 - 500 would be -200 and stops at 0. In the last row the sum would pass int.MaxValue by
    /// 90 and stops there instead of turning negative.
    /// </summary>
    [Theory]
    [InlineData(300, -500, 0)]
    [InlineData(300, -300, 0)]
    [InlineData(300, 50, 350)]
    [InlineData(0, -1, 0)]
    [InlineData(int.MaxValue - 10, 100, int.MaxValue)]
    public void Salvage_never_goes_below_zero_or_wraps(int balance, int amount, int expected)
    {
        using var game = new TestGame();
        SaveSystem.Data.stardust = balance;
        SaveSystem.AddStardust(amount);
        Assert.Equal(expected, SaveSystem.Data.stardust);
    }
}
