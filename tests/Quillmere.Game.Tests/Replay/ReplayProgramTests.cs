/*
 * Runs the built game as a separate process, so the command line, exit codes and printed text are
 * tested along with playback. Each test records a run into a temporary data folder, reads the
 * recording kept there, then starts a second process with --headless --replay and judges its exit
 * code. One test records headless with the autopilot and also replays altered and unreadable
 * files; the other two record in a window, with Xdo sending keys until the game reaches its frame
 * limit. A finally block deletes the folder, pass or fail.
 */
using System.Diagnostics;
using System.Numerics;
using Quillmere.Desktop;
using Quillmere.Game.Core;
using Quillmere.Game.Replay;
using Quillmere.Game.Tests.Desktop;

namespace Quillmere.Game.Tests.Replay;

/// <summary>--replay through the built program: its exit codes, and a run recorded in a real window played back headless.</summary>
[RunsLong]
public class ReplayProgramTests
{
    [Fact]
    public void Replay_exits_0_when_the_run_matched_1_when_it_diverged_and_2_when_the_file_cannot_be_read()
    {
        string dir = BuiltProgram.TempDir();
        try
        {
            // The 900 frames must be enough for the pilot to clear rescue 4: the matching replay
            // below is expected to say "through the portal", which a run cut off earlier would
            // not.
            var rec = BuiltProgram.Run(new[] { "--headless", "--scene", SceneBuildList.RescueIndex(4).ToString(), "--autopilot", "--frames", "900", "--data-dir", dir });
            Assert.True(rec.ExitCode == ExitCodes.Ok, rec.Stderr);
            string file = Path.Combine(dir, ReplayShelf.LastName(4));
            var run = ReplayFile.Read(file, out string? problem) ?? throw new Xunit.Sdk.XunitException(problem);

            var ok = BuiltProgram.Run(new[] { "--headless", "--replay", file });
            Assert.True(ok.ExitCode == ExitCodes.Ok, ok.Stdout + ok.Stderr);
            Assert.Contains("matched: through the portal", ok.Stdout);

            int move = Recordings.ActionIndex(run, ControlMap.Move);
            string changed = Path.Combine(dir, "changed.qmr");
            // Frames 200 to 260, counted from 1, get the stick held straight down. Header,
            // checkpoints and track stay those of the real run, so the file still reads as whole
            // but its frames no longer lead to the recorded states.
            File.WriteAllBytes(changed, Recordings.Changed(run, 200, 260, f => f.Actions[move] = new Vector2(0f, -1f)).ToBytes());
            var off = BuiltProgram.Run(new[] { "--headless", "--replay", changed });
            Assert.True(off.ExitCode == ExitCodes.Failure, off.Stdout + off.Stderr);
            // Accepts 200 to 329: never before the first changed frame, with room after the last
            // one because a difference shows only at a checkpoint. The word boundary turns away
            // longer numbers such as 2000.
            Assert.Matches(@"diverged: first at frame (2[0-9][0-9]|3[0-2][0-9])\b", off.Stdout);

            string broken = Path.Combine(dir, "broken.qmr");
            File.WriteAllBytes(broken, File.ReadAllBytes(file)[..^10]);
            // All three failures share one exit code, so the reason on stderr is what tells them
            // apart. The last case passes the data folder itself, a path that exists but is no
            // file.
            foreach (var (bad, says) in new[] { (broken, "cut short"), (Path.Combine(dir, "none.qmr"), "no such file"), (dir, "folder") })
            {
                var r = BuiltProgram.Run(new[] { "--headless", "--replay", bad });
                Assert.True(r.ExitCode == ExitCodes.Usage, r.Stdout + r.Stderr);
                Assert.Contains("cannot be played", r.Stderr);
                Assert.Contains(says, r.Stderr);
            }
            // The recording here is the good one, so only the pairing with --scene can cause the
            // refusal.
            var mixed = BuiltProgram.Run(new[] { "--headless", "--replay", file, "--scene", "3" });
            Assert.Equal(ExitCodes.Usage, mixed.ExitCode);
            Assert.Contains("--replay: --scene cannot be used with it", mixed.Stderr);
        }
        finally { Directory.Delete(dir, true); }
    }

    [DisplayFact]
    public void A_run_flown_with_real_keys_in_the_window_plays_back_headless_to_the_same_end()
    {
        string dir = BuiltProgram.TempDir();
        try
        {
            // Rescue 6: the arrows, a dash, a ping, a cloak, a pause and its resume, all as X key events.
            File.WriteAllText(Path.Combine(dir, "save.json"), "{\"onboardingDone\": true}");
            // The keys go to the display's focus: nothing else may open a window there meanwhile.
            using var display = TestDisplay.Open();
            // The frame limit has to outlast the keys: 720 frames are 12 seconds at 60 a second,
            // against about 4.4 seconds of holds and gaps below, plus the time xdotool takes to
            // start.
            using var program = new DrawingProgram(display, "--scene", SceneBuildList.RescueIndex(6).ToString(), "--frames", "720", "--ads", "off", "--size", "540x960", "--data-dir", dir);
            var (game, stderr) = (program.Process, program.Stderr);
            string window = program.WaitForFirstFrame(display);
            Xdo(display, "windowfocus", "--sync", window);
            // Order matters: the first Escape pauses and the second resumes, so the closing Down
            // is flown in play. The 250 ms after each release keeps one press apart from the next.
            foreach (var (key, hold) in new[] { ("Up", 0.6), ("p", 0.05), ("Right", 0.4), ("space", 0.05), ("c", 0.05), ("Left", 0.5), ("Escape", 0.05), ("Escape", 0.05), ("Down", 0.4) })
            {
                Xdo(display, "keydown", "--window", window, key);
                Thread.Sleep(TimeSpan.FromSeconds(hold));
                Xdo(display, "keyup", "--window", window, key);
                Thread.Sleep(250);
            }
            Assert.True(game.WaitForExit(60_000), "the game did not stop after its frames");
            // Result blocks until stderr has been read to its end, and it is evaluated even when
            // the assertion holds, so this has to come after the wait for exit.
            Assert.True(game.ExitCode == 0, stderr.Result);

            string file = Path.Combine(dir, ReplayShelf.LastName(6));
            var run = ReplayFile.Read(file, out string? problem) ?? throw new Xunit.Sdk.XunitException(problem + "; " + stderr.Result);
            var frames = Recordings.Frames(run);
            int move = Recordings.ActionIndex(run, ControlMap.Move), ping = Recordings.ActionIndex(run, ControlMap.Ping);
            Assert.Contains(frames, f => f.Actions[move] != Vector2.Zero);
            Assert.Contains(frames, f => f.Actions[ping] != Vector2.Zero);
            // Guards the point of recording in a window: with uneven frame lengths, the replay
            // below can match only by using each frame's own recorded length.
            Assert.True(frames.Select(f => f.Delta).Distinct().Count() > 1, "a window's frames are not all one length");

            var back = BuiltProgram.Run(new[] { "--headless", "--replay", file });
            Assert.True(back.ExitCode == ExitCodes.Ok, back.Stdout + back.Stderr);
        }
        finally { Directory.Delete(dir, true); }
    }

    [DisplayFact]
    public void T_pressed_in_the_window_takes_the_rocket_from_the_pilot_and_the_run_plays_back_headless_with_the_hand_over()
    {
        string dir = BuiltProgram.TempDir();
        try
        {
            File.WriteAllText(Path.Combine(dir, "save.json"), "{\"onboardingDone\": true}");
            using var display = TestDisplay.Open();
            // The demo scene puts the pilot at the controls of rescue 2, as "Watch a way through" does.
            using var program = new DrawingProgram(display, "--scene", "Way Through Watch", "--frames", "420", "--ads", "off", "--size", "540x960", "--data-dir", dir);
            var (game, stderr) = (program.Process, program.Stderr);
            string window = program.WaitForFirstFrame(display);
            Xdo(display, "windowfocus", "--sync", window);
            // Leaves the pilot a stretch of its own before T is pressed: 2.5 seconds are about 150
            // of the 420 frames at 60 a second, so both sides of the hand-over get flown.
            Thread.Sleep(2500);
            Xdo(display, "keydown", "--window", window, "t");
            Thread.Sleep(60);
            Xdo(display, "keyup", "--window", window, "t");
            Assert.True(game.WaitForExit(60_000), "the game did not stop after its frames");
            Assert.True(game.ExitCode == 0, stderr.Result);

            var run = ReplayFile.Read(Path.Combine(dir, ReplayShelf.LastName(2)), out string? problem)
                ?? throw new Xunit.Sdk.XunitException(problem + "; " + stderr.Result);
            Assert.True(run.Header.WayThrough);
            // Both the pilot and the keys must have had at least 10 frames; a T that never arrived
            // would leave PilotFrames equal to the whole run and fail here.
            Assert.InRange(run.Header.PilotFrames, 10, run.Header.Result.Frames - 10);
            // The data folder started without a best run, so a file here could only be this one,
            // which the pilot partly flew.
            Assert.False(File.Exists(Path.Combine(dir, ReplayShelf.BestName(2))));

            var back = BuiltProgram.Run(new[] { "--headless", "--replay", Path.Combine(dir, ReplayShelf.LastName(2)) });
            Assert.True(back.ExitCode == ExitCodes.Ok, back.Stdout + back.Stderr);
        }
        finally { Directory.Delete(dir, true); }
    }

    // Unlike Tool.Run, a key that cannot be sent does not fail the test: on a loaded machine the game may reach
    // its frame limit before the last keys.
    static string Xdo(TestDisplay display, params string[] args)
    {
        // A missing xdotool still fails the test, because Process.Start throws; only what the tool
        // itself reports goes unchecked.
        var p = new ProcessStartInfo("xdotool") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in args) p.ArgumentList.Add(a);
        display.Apply(p);
        using var x = Process.Start(p)!;
        string output = x.StandardOutput.ReadToEnd();
        x.WaitForExit(10_000);
        return output;
    }
}
