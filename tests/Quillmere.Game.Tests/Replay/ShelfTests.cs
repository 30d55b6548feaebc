/*
 * Checks which runs the replays folder keeps, how two results are ranked, how large a recording
 * grows and which damaged bytes are refused. The first and third tests let the pilot fly a real
 * headless game through RecordedGame and wait for its first ended run; the others work on values
 * built in memory. The folder test needs its order: the broken best is planted before the pilot
 * finishes, then checked as untouched, then replaced through Keep.
 */
using Quillmere.Engine;
using Quillmere.Game.Core;
using Quillmere.Game.Replay;

namespace Quillmere.Game.Tests.Replay;

/// <summary>The replays folder: the last and the best run of each rescue, small, and a broken file passed over.</summary>
public class ShelfTests
{
    [Fact]
    public void A_cleared_run_is_kept_as_last_a_pilot_run_never_as_best_and_a_broken_best_is_passed_over_then_replaced()
    {
        using var g = new RecordedGame(SceneBuildList.RescueIndex(3).ToString(), pilot: true);
        using var log = new LogRecorder();
        Directory.CreateDirectory(g.Game.DataPath(ReplayShelf.Folder));
        string best = g.Game.DataPath(ReplayShelf.BestName(3));
        File.WriteAllText(best, "not a recording at all");
        Assert.True(g.Until(() => g.Runs.Count > 0, 60f), "the pilot did not finish rescue 3");

        var last = ReplayFile.Read(g.Game.DataPath(ReplayShelf.LastName(3)), out string? problem);
        Assert.True(last != null, problem);
        Assert.Equal(RunOutcome.Cleared, last!.Header.Result.Outcome);
        Assert.Equal("not a recording at all", File.ReadAllText(best)); // the pilot's clear is not the player's best

        // The same clear flown by the player: the broken best is reported, passed over and replaced.
        var own = new ReplayFile { Header = last.Header, Frames = last.Frames, Checkpoints = last.Checkpoints, Track = last.Track };
        // With no pilot frames the run counts as the player's own. Nothing else about it changes,
        // so this alone decides that Keep now writes a best.
        own.Header.PilotFrames = 0;
        ReplayShelf.Keep(own);
        Assert.Contains(log.Lines, l => l.Level == LogLevel.Warning && l.Message.Contains("rescue-03-best.qmr passed over: it is not a Quillmere recording"));
        Assert.Equal(last.Header.Result, ReplayFile.Read(best, out _)!.Header.Result);
        // No temporary file may stay behind once the best has been replaced.
        Assert.Empty(Directory.GetFiles(g.Game.DataPath(ReplayShelf.Folder), "*.tmp"));
    }

    [Fact]
    public void The_players_best_is_most_stars_then_the_shorter_time()
    {
        // Stars outrank time: 3 stars in 50 s beat 2 stars in 20 s, and time decides only between
        // equal stars, 40 s over 50 s. A lost run does not count even against no best at all,
        // however short its 5 s.
        var slow3 = new RunResult { Outcome = RunOutcome.Cleared, Stars = 3, Time = 50f };
        var fast3 = slow3 with { Time = 40f };
        var fast2 = slow3 with { Stars = 2, Time = 20f };
        var lost = new RunResult { Outcome = RunOutcome.Lost, Time = 5f };
        Assert.True(fast3.BetterThan(slow3));
        Assert.False(slow3.BetterThan(fast3));
        Assert.True(slow3.BetterThan(fast2));
        Assert.True(fast2.BetterThan(null));
        Assert.True(fast2.BetterThan(lost));
        Assert.False(lost.BetterThan(null));
    }

    [Fact]
    public void A_minute_of_play_takes_a_few_kilobytes()
    {
        // The pilot steers a new stick value nearly every frame: the heaviest kind of run there is.
        using var g = new RecordedGame(SceneBuildList.RescueIndex(6).ToString(), pilot: true);
        Assert.True(g.Until(() => g.Runs.Count > 0, 90f), "the pilot did not finish rescue 6");
        var run = g.Close()[0];
        // At 60 frames a second a minute is 3600 frames, so a run of 1800 frames taking 3 KB
        // counts as 6 KB a minute. The float divisor keeps part minutes from being cut to zero.
        float minutes = run.Header.Result.Frames / 3600f;
        float perMinute = run.ToBytes().Length / minutes;
        Assert.True(perMinute < 8 * 1024, $"{perMinute / 1024f:0.0} KB a minute");
    }

    static byte[] Bytes(ReplayFile f) => f.ToBytes();

    [Fact]
    public void A_file_that_is_not_a_whole_recording_of_this_format_is_refused_with_the_reason()
    {
        var good = new ReplayFile
        {
            Header = new ReplayHeader { Scene = "Level 03", Actions = { "Move:vector" }, StartActions = { new[] { 0f, 0f } },
                Clock = new ClockState(0, 0, 0, 0, 0, 0, 1f, 0.02f, 1f / 3f) },
        };
        byte[] bytes = Bytes(good);
        // The undamaged bytes must read back first; otherwise the refusals below would prove
        // nothing about the damage.
        Assert.NotNull(ReplayFile.FromBytes(bytes, out _));

        // Three of the cases spoil the same good bytes in one place each, so each reason can be
        // tied to its own kind of damage.
        var cases = new (string Why, byte[] Bytes, string Says)[]
        {
            ("text", "hello"u8.ToArray(), "not a Quillmere recording"),
            ("cut short", bytes[..^3], "cut short"),
            ("a flipped bit", Flip(bytes, bytes.Length - 2), "damaged"),
            ("a newer format", Patch(bytes, 4, 2), "newer than this game reads"),
        };
        foreach (var (why, b, says) in cases)
        {
            Assert.True(ReplayFile.FromBytes(b, out string? problem) == null, why);
            Assert.Contains(says, problem);
        }
    }

    /// <summary>
    /// Flip and Patch work on a clone because the cases share one array; changing it in place would
    /// carry one case's damage into the next.
    /// </summary>
    static byte[] Flip(byte[] b, int at) { var c = (byte[])b.Clone(); c[at] ^= 0x10; return c; }
    static byte[] Patch(byte[] b, int at, byte v) { var c = (byte[])b.Clone(); c[at] = v; return c; }
}
