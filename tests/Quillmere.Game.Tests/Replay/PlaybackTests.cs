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

    [Fact]
    public void A_run_shot_down_and_continued_through_the_rewarded_ad_then_restarted_plays_back_exactly()
    {
        using var g = new RecordedGame(SceneBuildList.RescueIndex(2).ToString(), ads: "test");
        g.GetShotDown();
        Assert.True(g.Until(() => g.Gm.GameOverMenu!.ActiveSelf && g.Gm.ContinueReady, 5f), "no continue on offer");
        g.Seconds(1f);                       // the page settles in
        g.Click("Keep flying +3 hull (ad)");
        Assert.True(g.Until(() => g.Ads.Top != null, 1f), "no rewarded ad");
        g.Seconds(5.2f);                     // watched to the end
        g.ClickSheet("Close");
        Assert.True(g.Until(() => !g.Gm.isGameOver, 1f), "the continue did not revive the rocket");
        int lives = g.Gm.Lives;
        g.Hold(Key.Down, 1f);
        g.Tap(Key.R);
        g.Step(2);
        g.Hold(Key.Up, 0.5f);
        var runs = g.Close();

        Assert.Equal(2, runs.Count);
        var first = runs[0].Header;
        Assert.True(first.Result.Hits >= 3, $"{first.Result.Hits} hits");
        Assert.Equal(lives, first.Result.Lives);
        Assert.False(first.AdsReady);        // booted straight into the rescue: the network starts during it
        Assert.True(runs[1].Header.AdsReady); // the restart begins with the network up, which playback brings about first
        foreach (var run in runs) AssertMatches(run);
    }

    [Fact]
    public void A_changed_frame_is_caught_at_the_first_checkpoint_after_it_and_at_the_end()
    {
        using var g = new RecordedGame(SceneBuildList.RescueIndex(4).ToString(), pilot: true);
        Assert.True(g.Until(() => g.Runs.Count > 0, 60f), "the pilot did not finish rescue 4");
        var run = g.Close()[0];
        int move = Recordings.ActionIndex(run, ControlMap.Move);
        // Half a second of the stick held the other way, from frame 300 on.
        var changed = Recordings.Changed(run, 300, 330, f => f.Actions[move] = -f.Actions[move] + new System.Numerics.Vector2(0f, -1f));

        var v = Play(changed);
        Assert.False(v.Matched);
        Assert.InRange(v.DivergedAt!.Value, 300, 360);
        Assert.Equal(240, v.LastMatched);
        Assert.Contains("first at frame " + v.DivergedAt, v.Summary);
        Assert.NotNull(v.Difference);
    }
}
