/*
 * Flies one run with three assists set in the save, closes the recording and plays it back without
 * a window. The untouched run must match its recorded result; then three altered copies, each with
 * one assist back at its normal value, must drift.
 */
using Quillmere.Game.Core;
using Quillmere.Game.Replay;

namespace Quillmere.Game.Tests.Replay;

/// <summary>A run flown with assists keeps them in its recording and plays back with them, and only with them.</summary>
public class AssistReplayTests
{
    [Fact]
    public void A_run_shot_down_with_every_assist_on_plays_back_with_them_and_drifts_without_any_one_of_them()
    {
        const string save = "{\"assistSpeed\": 70, \"assistNotice\": 200, \"assistHull\": 2}";
        using var g = new RecordedGame(SceneBuildList.RescueIndex(2).ToString(), save: save);
        g.Step();
        Assert.Equal(5, g.Gm.Lives);
        g.GetShotDown(120f);
        g.Seconds(1f);
        var run = g.Close().Single();

        var h = run.Header;
        Assert.Equal(new RunAssists { SpeedPercent = 70, NoticePercent = 200, ExtraHull = 2 }, h.Assists);
        // The run has to feel the assists, or taking one out might change nothing: being spotted
        // brings the notice setting into play, and five hits use up the two extra hull points.
        Assert.True(h.Result.Spotted >= 1 && h.Result.Hits >= 5, $"spotted {h.Result.Spotted}, {h.Result.Hits} hits");

        var v = ReplayPlayer.PlayHeadless(run);
        Assert.True(v.Matched, v.Summary);
        Assert.Equal(h.Result, v.Played);

        // The save inside the recording says the same, so each assist is taken out of both.
        foreach (var (without, key, normal) in new[]
        {
            (h.Assists with { SpeedPercent = 100 }, "assistSpeed", "100"),
            (h.Assists with { NoticePercent = 100 }, "assistNotice", "100"),
            (h.Assists with { ExtraHull = 0 }, "assistHull", "0"),
        })
        {
            var changed = Copy(run, without, SetField(h.Save, key, normal));
            var drifted = ReplayPlayer.PlayHeadless(changed);
            Assert.False(drifted.Matched, $"played back the same without {key}: {drifted.Summary}");
        }
    }

    /// <summary>
    /// Expects a whole number after the colon and one space, as in the save above. A key that is
    /// not found leaves the text as it was.
    /// </summary>
    static string SetField(string saveText, string key, string value) =>
        System.Text.RegularExpressions.Regex.Replace(saveText, $"\"{key}\": [0-9]+", $"\"{key}\": {value}");

    static ReplayFile Copy(ReplayFile run, RunAssists assists, string save)
    {
        // The trip through JSON gives a header of its own, so editing it leaves the run intact for
        // the next case. Frames, checkpoints and track are shared, as they are not edited here.
        var json = System.Text.Json.JsonSerializer.Serialize(run.Header);
        var header = System.Text.Json.JsonSerializer.Deserialize<ReplayHeader>(json)!;
        header.Assists = assists;
        header.Save = save;
        return new ReplayFile { Header = header, Frames = run.Frames, Checkpoints = run.Checkpoints, Track = run.Track };
    }
}
