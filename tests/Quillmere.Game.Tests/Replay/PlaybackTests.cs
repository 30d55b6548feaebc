using Quillmere.Engine.Controls;
using Quillmere.Game.Core;
using Quillmere.Game.Replay;

namespace Quillmere.Game.Tests.Replay;

/// <summary>Runs recorded as they were played come back the same, frame for frame, in a fresh headless game.</summary>
public class PlaybackTests
{
    static PlaybackVerdict Play(ReplayFile run) => ReplayPlayer.PlayHeadless(run);

    static void AssertMatches(ReplayFile run)
    {
        var v = Play(run);
        Assert.True(v.Matched, v.Summary);
        Assert.Equal(run.Header.Result, v.Played);
    }

    [Fact]
    public void Pilot_runs_of_rescues_one_after_another_play_back_exactly_each_from_its_own_start()
    {
        // Rescue 3 brings the ping, rescue 6 the cloak; the later runs start well into a process that played others.
        using var g = new RecordedGame("4", pilot: true);
        Assert.True(g.Until(() => g.Runs.Count(r => r.Header.Result.Outcome == RunOutcome.Cleared) >= 4, 240f), "the pilot did not clear four rescues");
        var runs = g.Close().Where(r => r.Header.Result.Outcome == RunOutcome.Cleared).ToList();
        Assert.Equal(new[] { 3, 4, 5, 6 }, runs.Select(r => r.Header.Rescue));
        Assert.Contains(runs, r => r.Header.Result.Spotted == 0 && r.Header.Result.Stars == 3);
        Assert.All(runs, r => Assert.True(r.Header.FlownByPilot));
        foreach (var run in runs) AssertMatches(run);
    }

    [Fact]
    public void A_run_with_tools_a_pause_and_a_dash_flown_on_keys_and_the_pointer_plays_back_exactly()
    {
        using var g = new RecordedGame(SceneBuildList.RescueIndex(6).ToString());
        g.Seconds(0.5f);
        g.Hold(Key.Up, 0.6f);
        g.Tap(Key.P);                        // ping
        g.Hold(Key.Right, 0.4f);
        g.Tap(Key.Space);                    // dash
        g.Seconds(0.3f);
        g.Tap(Key.C);                        // cloak
        g.Hold(Key.Left, 0.5f);
        g.Tap(Key.Escape);                   // pause, then resume on the page
        Assert.True(GameManager.isPaused);
        g.Seconds(0.5f);
        g.Click("Resume");
        Assert.False(GameManager.isPaused);
        g.Hold(Key.Down, 0.4f);
        g.Tap(Key.R);                        // restart: the run ends, a new one begins
        g.Step(2);
        g.Hold(Key.Up, 0.5f);
        var runs = g.Close();

        Assert.Equal(2, runs.Count);
        Assert.Equal(RunOutcome.Left, runs[0].Header.Result.Outcome);
        Assert.Equal(RunOutcome.Unfinished, runs[1].Header.Result.Outcome);
        Assert.Equal(0, runs[0].Header.PilotFrames);
        foreach (var run in runs) AssertMatches(run);
    }
}
