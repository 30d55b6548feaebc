/*
 * Checks the results page shown at the end of a level, first as plain text and then on the built
 * page. The text tests hand a JournalText.Run or bare values to JournalText and compare strings,
 * without a level. The page tests build a LevelRig, set the run, open the results menu and call
 * ShowResults, in that order, because the log is filled from the controller and the saved best
 * time. Stamp plays the star animation frame by frame and returns when each star landed and at
 * which pitch its sound played. The last test follows the two buttons that leave the page.
 */
using Quillmere.Engine;
using Quillmere.Engine.Interface;
using Quillmere.Engine.Text;
using Quillmere.Game.Ads;
using Quillmere.Game.Core;
using Quillmere.Game.Interface;
using Quillmere.Game.Presentation;

namespace Quillmere.Game.Tests.Interface;

public class ResultsPageTests
{
    /// <summary>
    /// The defaults describe a clean first level: one of one rescued, no hits, 42.34 seconds, 30
    /// earned. A row names only what differs from that.
    /// </summary>
    static JournalText.Run Run(int level = 1, int rescued = 1, int total = 1, int hits = 0, bool stealth = false,
        int spotted = 0, float time = 42.34f, int perfects = 0, int earned = 30) =>
        new(level, rescued, total, hits, stealth, spotted, time, perfects, earned);

    /// <summary>
    /// The rows cover the lines that come and go: Spotted appears only for a stealth run, Close
    /// calls only when there were some. They also cover the wording, 1 hit against 2 hits and never
    /// for zero sightings. Times from a minute up switch to minutes, so 65.3 becomes 1:05.3, and a
    /// time of 0 prints as two dashes.
    /// </summary>
    public static TheoryData<JournalText.Run, string[]> Logs => new()
    {
        { Run(), new[] { "Entry #01", "Recovered ....... 1 of 1", "Hull ............ unharmed", "Time ............ 42.3s", "Salvage ......... +30" } },
        { Run(level: 12, rescued: 2, total: 5, hits: 1, stealth: true, spotted: 1, time: 65.3f, earned: 10),
            new[] { "Entry #12", "Recovered ....... 2 of 5", "Hull ............ 1 hit", "Spotted ......... 1 time",
                "Time ............ 1:05.3", "Salvage ......... +10" } },
        { Run(level: 30, rescued: 0, total: 0, hits: 2, stealth: true, spotted: 3, time: 125.3f, perfects: 4, earned: 53),
            new[] { "Entry #30", "Recovered ....... 0 of 0", "Hull ............ 2 hits", "Spotted ......... 3 times",
                "Time ............ 2:05.3", "Close calls ..... 4", "Salvage ......... +53" } },
        { Run(stealth: true, spotted: 0, time: 0f, perfects: 1, earned: 0),
            new[] { "Entry #01", "Recovered ....... 1 of 1", "Hull ............ unharmed", "Spotted ......... never",
                "Time ............ --", "Close calls ..... 1", "Salvage ......... +0" } },
    };

    [Theory]
    [MemberData(nameof(Logs))]
    public void The_log_reads_line_by_line_from_the_run(JournalText.Run run, string[] lines)
    {
        // The suffix is left empty to keep the best time out of it. Splitting at line breaks also
        // checks the number of lines, so a surplus line fails as well as a wrong one.
        Assert.Equal(lines, JournalText.ResultsLog(run, "").Split('\n'));
    }

    /// <summary>
    /// Stealth matters only at two stars, where it decides whether the missing star is for staying
    /// unseen or unharmed. With one star the rescue comes first either way.
    /// </summary>
    [Theory]
    [InlineData(1, true, "Next star: bring every astronaut home")]
    [InlineData(1, false, "Next star: bring every astronaut home")]
    [InlineData(2, true, "Next star: get out without being seen")]
    [InlineData(2, false, "Next star: get out without a scratch")]
    [InlineData(3, true, "A perfect rescue.")]
    public void The_hint_names_the_next_star(int stars, bool stealth, string hint)
    {
        Assert.Equal(hint, JournalText.ResultsHint(stars, stealth));
    }

    /// <summary>
    /// The new-best flag wins even when time and best are equal, as they are once the record is
    /// stored. Without it the best is shown only if it exists and really differs from this time.
    /// </summary>
    [Theory]
    [InlineData(50f, 50f, true, "  <color=#ED942E>best!</color>")]
    [InlineData(50f, 50f, false, "")]
    [InlineData(50.00001f, 50f, false, "")] // float noise is the same time
    [InlineData(50f, 42.34f, false, "  (best 42.3s)")]
    [InlineData(50f, 0f, false, "")] // no stored best to show
    public void The_time_is_marked_as_a_new_best_or_shown_against_the_best(float time, float best, bool newBest, string suffix)
    {
        // The tag's hex digits come from the colour's channels times 255, rounded: 0.93 gives 237
        // or ED, 0.58 gives 148 or 94, and 0.18 gives 46 or 2E.
        Assert.Equal(suffix, JournalText.TimeSuffix(time, best, newBest, new Color(0.93f, 0.58f, 0.18f, 1f)));
    }

    [Fact]
    public void Showing_the_results_fills_log_and_hint_from_the_controller_and_the_stored_best()
    {
        using var rig = new LevelRig();
        // Both records go in before the page is shown, since the log takes its best time from the
        // save. The slower 50 seconds must leave 42.34 standing.
        SaveSystem.RecordLevel(4, 2, 42.34f, out _);
        SaveSystem.RecordLevel(4, 2, 50f, out _); // this run: slower than the best
        rig.Run(level: 4, rescued: 2, total: 2, hits: 1, spotted: 1, stealth: true, time: 50f);
        rig.Open(rig.ResultsMenu);
        rig.Journal.ShowResults(2, 20, false, true);

        var log = rig.Journal.resultsLog!;
        Assert.Equal("Entry #04\nRecovered ....... 2 of 2\nHull ............ 1 hit\nSpotted ......... 1 time\n" +
            "Time ............ 50.0s  (best 42.3s)\nSalvage ......... +20", log.text);
        Assert.Equal((InkStyle.Type, TextAlign.TopLeft, 18f), (log.font, log.alignment, log.lineSpacing));
        // Compares the height the text wants with the height of its box, as an overlong log would
        // run into the hint below.
        Assert.True(log.PreferredSize.Y <= log.RectTransform!.Size.Y, "the log runs out of its box");
        Assert.Equal("Next star: get out without being seen", rig.Journal.resultsHint!.text);
        Assert.Equal("Rescue log", rig.Find<Label>(rig.ResultsMenu, "Title").text);
    }

    [Fact]
    public void The_longest_log_still_fits_above_the_hint()
    {
        using var rig = new LevelRig();
        // Stealth and close calls are both set so that each optional line appears, with two- and
        // three-digit numbers to make the lines long.
        rig.Run(level: 30, rescued: 10, total: 12, hits: 12, spotted: 11, stealth: true, time: 3599f, perfects: 99);
        rig.Open(rig.ResultsMenu);
        rig.Journal.ShowResults(1, 999, true, false);
        var log = rig.Journal.resultsLog!;
        // Seven is the full set: entry, recovered, hull, spotted, time, close calls and salvage.
        // An eighth laid-out line would mean that one had wrapped.
        Assert.Equal(7, log.Layout.Lines.Length);
        Assert.True(log.PreferredSize.Y <= log.RectTransform!.Size.Y, $"{log.PreferredSize.Y} tall in a box of {log.RectTransform.Size.Y}");
    }

    /// <summary>Seconds after the results opened at which each stamp began to land, with the star sounds' pitches.</summary>
    static (List<float> Times, List<float> Pitches) Stamp(LevelRig rig, int stars)
    {
        rig.Open(rig.ResultsMenu);
        // Drops sounds played while the page opened, so that the pitches collected below belong to
        // the stamps.
        rig.Kit.ClearPlays();
        rig.Journal.ShowResults(stars, 30, false, true);
        var stamps = rig.Journal.stamps;
        // No frame has run yet, so each stamp must still be faded, whatever the number of stars.
        Assert.All(stamps, s => Assert.Equal(UIKit.Faded, s!.color));

        var times = new List<float>();
        var pitches = new List<float>();
        bool[] landed = new bool[3];
        // Ninety frames at 60 a second cover 1.5 seconds, well past the last star at about 0.96.
        for (int frame = 1; frame <= 90; frame++)
        {
            rig.Kit.Step();
            // A stamp starts landing when it is drawn larger than its resting size, with 0.01 of
            // slack. The landed flag keeps the later frames of the same landing from being counted
            // again.
            for (int i = 0; i < 3; i++)
                if (!landed[i] && stamps[i]!.Transform.LocalScale.X > 1.01f)
                {
                    landed[i] = true;
                    times.Add(frame / 60f);
                }
            pitches.AddRange(rig.Kit.TakePlays());
        }
        return (times, pitches);
    }

    [Fact]
    public void Three_stars_ink_at_about_0_4_0_68_and_0_96_seconds_with_rising_star_sounds_while_the_game_is_frozen()
    {
        using var rig = new LevelRig();
        var (times, pitches) = Stamp(rig, 3);
        Assert.Equal(3, times.Count);
        float[] expected = { 0.4f, 0.68f, 0.96f };
        // The tolerance of 0.035 seconds is about two frames at 60 a second.
        for (int i = 0; i < 3; i++) Assert.InRange(times[i], expected[i] - 0.035f, expected[i] + 0.035f);
        Assert.Equal(3, pitches.Count);
        float[] rising = { 1f, 1.12f, 1.24f };
        // Each pitch may stray 4 percent. The bands do not meet, 1.04 against 1.075 and 1.165
        // against 1.190, so passing also proves that the pitches rise.
        for (int i = 0; i < 3; i++) Assert.InRange(pitches[i], rising[i] * 0.96f, rising[i] * 1.04f);
        Assert.All(rig.Journal.stamps, s => Assert.Equal(UIKit.Ink, s!.color));
        Assert.Equal(JournalPages.SheetPosition, rig.Sheet(rig.ResultsMenu).AnchoredPosition);
        // Scaled time is still stopped at the end, so the slide and the stamps cannot have been
        // running on it.
        Assert.Equal(0f, Time.TimeScale);
    }

    [Fact]
    public void One_star_inks_only_the_left_stamp()
    {
        using var rig = new LevelRig();
        var (times, pitches) = Stamp(rig, 1);
        Assert.Single(times);
        Assert.Single(pitches);
        var s = rig.Journal.stamps;
        Assert.Equal(UIKit.Ink, s[0]!.color);
        Assert.Equal(UIKit.Faded, s[1]!.color);
        Assert.Equal(UIKit.Faded, s[2]!.color);
        // Ties index 0 to the left of the page, which the colour checks alone would not show.
        Assert.True(s[0]!.RectTransform!.AnchoredPosition.X < s[1]!.RectTransform!.AnchoredPosition.X);
    }

    [Fact]
    public void Back_to_the_star_chart_from_the_results_shows_the_interstitial_and_replay_flies_the_level_again()
    {
        // Each half has its own rig in its own block, so the first world is disposed before the
        // second is built.
        using (var rig = new LevelRig())
        {
            new SceneObject("Interstitial").AddComponent<InterstetialAd>();
            rig.Open(rig.ResultsMenu);
            using var log = new LogRecorder();
            rig.Click(rig.ResultsMenu, "Map");
            rig.Kit.Step();
            // Accepts either case of the first letter but is otherwise exact.
            Assert.Contains(log.Lines, l => l.Message.Contains("Interstitial ad", StringComparison.Ordinal) ||
                                           l.Message.Contains("interstitial ad", StringComparison.Ordinal));
            Assert.Equal("Level Select", rig.Kit.Game.World.Scenes.Active.Name);
            Assert.Equal(1f, Time.TimeScale);
        }
        using (var rig = new LevelRig())
        {
            // The level number is set first because Replay must load that level's scene, here
            // Level 01.
            rig.Run(level: 1);
            rig.Open(rig.ResultsMenu);
            rig.Click(rig.ResultsMenu, "Replay");
            rig.Kit.Step();
            Assert.Equal("Level 01", rig.Kit.Game.World.Scenes.Active.Name);
            Assert.False(GameManager.isPaused);
        }
    }
}
