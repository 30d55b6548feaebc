/*
 * Covers how a level ends: astronauts are rescued, the portal completes the level, and GameManager
 * turns the run into stars, salvage, a best time and an unlock. Most tests play a real level
 * through LevelRun, moving the rocket onto objects and then reading the manager, the static
 * SaveSystem and Prefs, and the files they write. The star, salvage, best-mark and time-format
 * rules are also called directly as static functions, with tables of cases. Pause and time scale
 * are static too, so the tests check that they are right both after completion and after the next
 * scene loads.
 */
using Quillmere.Engine;
using Quillmere.Engine.Interface;
using Quillmere.Game.Core;

namespace Quillmere.Game.Tests.Level;

public class CompletionTests
{
    [Fact]
    public void Rescuing_astronauts_counts_each_once_and_updates_the_label()
    {
        using var run = new LevelRun();
        var gm = run.Gm;
        var label = LevelRun.Find("UI/Astro").GetComponent<Label>()!;

        run.PutPlayerAt("Astronauts/Astro 1");
        Assert.Equal(1, gm.AstroCount);
        Assert.Equal("  1/3", label.text);
        Assert.False(LevelRun.Find("Astronauts/Astro 1").ActiveSelf);

        // Leaving and coming back over the same spot finds nothing left to rescue.
        run.PutPlayerAt(new System.Numerics.Vector2(0, -13));
        run.PutPlayerAt("Astronauts/Astro 1");
        Assert.Equal(1, gm.AstroCount);

        run.PutPlayerAt("Astronauts/Astro 2");
        run.PutPlayerAt("Astronauts/Astro 3");
        Assert.Equal("  3/3", label.text);
    }

    /// <summary>
    /// Guards against double counting when two bodies overlap an astronaut before it is removed.
    /// Both are moved there before any step runs, so both touches land in the same step; a count
    /// raised per touch would give 2.
    /// </summary>
    [Fact]
    public void Two_touches_of_one_astronaut_in_the_same_step_count_once()
    {
        using var run = new LevelRun();
        var player = run.Player;
        var second = SceneObject.Instantiate(player);
        second.Name = "Wingman";
        var at = LevelRun.Find("Astronauts/Astro 2").Transform.Position;
        second.Transform.Position = at;
        player.Transform.Position = at;
        run.Step(4);
        Assert.Equal(1, run.Gm.AstroCount);
    }

    [Fact]
    public void All_three_then_the_portal_gives_three_stars_salvage_the_unlock_and_a_written_save()
    {
        using var run = new LevelRun();
        var gm = run.Gm;
        run.RescueAll();
        // Set directly instead of being earned in flight. It adds 4 * 2 = 8 to the salvage, next
        // to 3 * 10 for the stars and 15 for the first clear: 53 in all.
        gm.PerfectDodges = 4;
        run.EnterPortal();

        Assert.True(gm.LevelComplete);
        Assert.True(GameManager.isPaused);
        Assert.Equal(0f, Time.TimeScale);
        Assert.True(gm.NextLevelPanel!.ActiveSelf);
        Assert.False(gm.PauseMenu!.ActiveSelf);

        Assert.Equal(3, SaveSystem.GetStars(1));
        Assert.Equal(30 + 4 * 2 + 15, SaveSystem.Data.stardust);
        Assert.Equal(4, SaveSystem.Data.perfectDodges);
        Assert.Equal(2, Prefs.GetInt("levelsUnlocked"));
        // The field keeps the count as it was read, 1, while the stored preference has already
        // moved on to 2.
        Assert.Equal(1, gm.numberofUnlockedLevels);
        Assert.Contains("\"levelsUnlocked\": 2", File.ReadAllText(run.Game.DataPath("prefs.json")));

        var file = run.SaveFile();
        // Rescue numbers start at 1 and the saved arrays at 0, so GetStars(1) and levelStars[0]
        // are the same entry.
        Assert.Equal(3, file.GetProperty("levelStars")[0].GetInt32());
        Assert.Equal(gm.LevelTime, file.GetProperty("bestTimes")[0].GetSingle(), 4);
        Assert.True(gm.LevelTime > 0f);
        Assert.Equal(53, file.GetProperty("stardust").GetInt32());

        // The clock stopped with the level; the completion happens once.
        float time = gm.LevelTime;
        run.Step(30);
        // Calls the completion directly a second time. Without a guard it would pay out again and
        // take the salvage past 53.
        gm.NextLevel();
        Assert.Equal(time, gm.LevelTime);
        Assert.Equal(53, SaveSystem.Data.stardust);
    }

    [Fact]
    public void Leaving_early_gives_one_star()
    {
        using var run = new LevelRun();
        run.PutPlayerAt("Astronauts/Astro 3");
        run.EnterPortal();
        Assert.True(run.Gm.LevelComplete);
        Assert.Equal(1, SaveSystem.GetStars(1));
        Assert.Equal(10 + 15, SaveSystem.Data.stardust);
    }

    /// <summary>
    /// The two runs must not share a save: the better star count is kept, so a 3 left over from the
    /// first run would hide the 2 expected from the second.
    /// </summary>
    [Fact]
    public void Being_spotted_costs_the_third_star_and_hits_do_not()
    {
        using (var hit = new LevelRun())
        {
            hit.RescueAll();
            hit.Gm.OnPlayerHit();
            hit.Gm.OnPlayerHit();
            hit.EnterPortal();
            Assert.Equal((2, 3), (hit.Gm.HitsTaken, SaveSystem.GetStars(1)));
        }
        using (var seen = new LevelRun())
        {
            seen.RescueAll();
            seen.Gm.OnSpotted();
            seen.EnterPortal();
            Assert.Equal((1, 2), (seen.Gm.TimesSpotted, SaveSystem.GetStars(1)));
        }
    }

    /// <summary>
    /// Missing anyone gives 1 star, whatever the counter says. With everyone rescued, a counter of
    /// 0 gives 3 and anything above it gives 2. A total of 0 counts as everyone rescued, so 0 of 0
    /// can still earn 3.
    /// </summary>
    [Theory]
    [InlineData(3, 3, 0, 3)]
    [InlineData(3, 3, 1, 2)]
    [InlineData(2, 3, 0, 1)]
    [InlineData(0, 3, 5, 1)]
    [InlineData(0, 0, 0, 3)]
    [InlineData(0, 0, 2, 2)]
    public void Stars_rule(int rescued, int total, int cleanRunCounter, int stars) =>
        Assert.Equal(stars, GameManager.StarsFor(rescued, total, cleanRunCounter));

    [Fact]
    public void A_level_without_astronauts_shows_a_plain_count_and_still_earns_stars()
    {
        // The astronauts go before the level starts, so the total comes out as 0 and the label
        // drops its "/total" part.
        using var run = new LevelRun(beforeStart: _ => SceneObject.DestroyImmediate(LevelRun.Find("Astronauts")));
        Assert.Equal(0, run.Gm.TotalAstros);
        Assert.Equal(": 0", LevelRun.Find("UI/Astro").GetComponent<Label>()!.text);
        run.Gm.OnSpotted();
        run.EnterPortal();
        Assert.Equal(2, SaveSystem.GetStars(1));
    }

    /// <summary>
    /// 9999 seconds is sure to be beaten and 0.01 is sure not to be, so the two cases cover a
    /// replaced and a kept time. The replay itself earns one star, worth 10 salvage, while the
    /// stored 3 stars and 5 unlocked levels stay.
    /// </summary>
    [Theory]
    [InlineData(9999f, true)]
    [InlineData(0.01f, false)]
    public void A_replay_keeps_the_better_stars_and_time_and_earns_no_first_clear_bonus(float storedTime, bool faster)
    {
        // The invariant culture keeps the decimal point: a locale that writes 0,01 would make the
        // JSON invalid.
        using var run = new LevelRun(
            save: $$"""{ "levelStars": [3], "bestTimes": [{{storedTime.ToString(System.Globalization.CultureInfo.InvariantCulture)}}], "stardust": 100 }""",
            prefs: """{ "levelsUnlocked": 5 }""");
        run.PutPlayerAt("Astronauts/Astro 1");
        run.EnterPortal();

        Assert.Equal(3, SaveSystem.GetStars(1));
        Assert.Equal(faster ? run.Gm.LevelTime : storedTime, SaveSystem.GetBestTime(1));
        Assert.Equal(100 + 10, SaveSystem.Data.stardust);
        Assert.Equal(5, Prefs.GetInt("levelsUnlocked"));
        Assert.Equal(3, run.SaveFile().GetProperty("levelStars")[0].GetInt32());
    }

    /// <summary>
    /// Both conditions are needed. A first clear also sets a new best time, but with no earlier
    /// stars there was nothing to beat, so no mark is shown.
    /// </summary>
    [Theory]
    [InlineData(true, 0, false)]
    [InlineData(true, 2, true)]
    [InlineData(false, 3, false)]
    public void The_best_mark_is_for_beating_a_recorded_time(bool newBestTime, int previousStars, bool shown) =>
        Assert.Equal(shown, GameManager.ShowsNewBest(newBestTime, previousStars));

    /// <summary>
    /// Stars times perStar, plus 2 per perfect dodge, plus 15 on a first clear: 3 * 10 + 4 * 2 + 15
    /// = 53, or 38 on a replay.
    /// </summary>
    [Theory]
    [InlineData(1, 10, 0, true, 25)]
    [InlineData(3, 10, 4, true, 53)]
    [InlineData(3, 10, 4, false, 38)]
    [InlineData(2, 5, 1, false, 12)]
    public void Salvage_rule(int stars, int perStar, int perfects, bool firstClear, int earned) =>
        Assert.Equal(earned, GameManager.Salvage(stars, perfects, firstClear, perStar, 2, 15));

    /// <summary>
    /// The count grows by one only when it is not already above levelToUnlock: 3 against 3 becomes
    /// 4, while 3 against 1 stays 3.
    /// </summary>
    [Theory]
    [InlineData(0, 1, 1, 2)]   // nothing stored yet: the chart's own start value counts as one unlocked
    [InlineData(1, 1, 1, 2)]
    [InlineData(3, 1, 3, 3)]   // an earlier level replayed unlocks nothing more
    [InlineData(3, 3, 3, 4)]
    public void Unlock_rule(int stored, int levelToUnlock, int readAs, int after)
    {
        using var run = new LevelRun(prefs: stored > 0 ? $$"""{ "levelsUnlocked": {{stored}} }""" : null,
            beforeStart: r => r.Gm.levelToUnlock = levelToUnlock);
        run.EnterPortal();
        Assert.Equal(readAs, run.Gm.numberofUnlockedLevels);
        Assert.Equal(after, Prefs.GetInt("levelsUnlocked"));
    }

    /// <summary>
    /// 4.0 and 4e0 are whole numbers in another spelling and read as 4. A quoted number, one beyond
    /// the int range and a fraction are refused; the count then falls back to 1 and the portal
    /// stores 2, even with levelToUnlock at 4, because the count moves one step at a time.
    /// </summary>
    [Theory]
    [InlineData("4.0", 4)]
    [InlineData("4e0", 4)]
    [InlineData("\"4\"", null)]
    [InlineData("99999999999", null)]
    [InlineData("4.5", null)]
    public void A_stored_unlock_count_is_read_as_a_person_wrote_it_or_warned_about_and_kept_aside(string stored, int? readAs)
    {
        string prefs = $$"""{ "levelsUnlocked": {{stored}} }""";
        // The recorder is created before the run so that warnings raised while the preferences
        // load are caught as well.
        using var log = new LogRecorder();
        using var run = new LevelRun(prefs: prefs, beforeStart: r => r.Gm.levelToUnlock = 4);
        run.EnterPortal();

        string file = run.Game.DataPath(Prefs.FileName), aside = run.Game.DataPath(Prefs.UnreadableCopyName);
        var warnings = log.Of(LogLevel.Warning).Where(w => w.Contains(Prefs.FileName)).ToList();
        if (readAs is int n)
        {
            Assert.Equal(n, run.Gm.numberofUnlockedLevels);
            Assert.Empty(warnings);
            Assert.False(File.Exists(aside));
        }
        else
        {
            // Never silently written over: the warning names the file and the key, and the file is kept.
            Assert.Contains("'levelsUnlocked' should be a whole number", Assert.Single(warnings));
            Assert.Equal(1, run.Gm.numberofUnlockedLevels);
            Assert.Equal(prefs, File.ReadAllText(aside));
        }
        Assert.Contains($"\"levelsUnlocked\": {run.Gm.numberofUnlockedLevels + 1}", File.ReadAllText(file));
    }

    [Fact]
    public void Replay_and_next_leave_unpaused_at_full_speed()
    {
        using var run = new LevelRun();
        // A bare scene is enough here: only the name, the build index and the pause state are
        // checked after the change.
        run.World.Scenes.Register("Level 02", _ => new SceneObject("Next"));
        run.Gm.pauseGame();
        // The reload takes effect during the following step. run.Gm must be read again after it,
        // since the new scene has its own manager with a fresh clock.
        run.Gm.resetLvl();
        run.Step();
        Assert.Equal((2, false, 1f), (run.World.Scenes.Active.BuildIndex, GameManager.isPaused, Time.TimeScale));
        Assert.InRange(run.Gm.LevelTime, 0f, 0.05f);

        run.RescueAll();
        run.EnterPortal();
        run.Gm.NextLvL();
        run.Step();
        Assert.Equal(("Level 02", 3, false, 1f), (run.World.Scenes.Active.Name, run.World.Scenes.Active.BuildIndex, GameManager.isPaused, Time.TimeScale));
    }

    /// <summary>
    /// Zero, negative and NaN times show as "--". Rounding to tenths comes before the split into
    /// minutes, so 59.97 becomes 1:00.0 and not 60.0s, and 119.96 becomes 2:00.0 and not 1:60.0.
    /// </summary>
    [Theory]
    [InlineData(0f, "--")]
    [InlineData(-3f, "--")]
    [InlineData(float.NaN, "--")]
    [InlineData(5f, "5.0s")]
    [InlineData(42.34f, "42.3s")]
    [InlineData(65.3f, "1:05.3")]
    [InlineData(125.3f, "2:05.3")]
    [InlineData(59.97f, "1:00.0")]
    [InlineData(119.96f, "2:00.0")]
    public void FormatTime_cases(float seconds, string text) => Assert.Equal(text, GameManager.FormatTime(seconds));
}
