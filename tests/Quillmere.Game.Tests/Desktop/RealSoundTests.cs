using System.Diagnostics;
using System.Text.Json;
using Quillmere.Desktop;

namespace Quillmere.Game.Tests.Desktop;

/// <summary>
/// The built game in a window, playing through a real sound server of the test's own: what leaves the process
/// is recorded from the null sink's monitor and measured.
/// </summary>
[Collection(RealTimeSound.Name)]
public class RealSoundTests
{
    /// <summary>The pickup chime: a first note, then the second a fourth above it.</summary>
    const double ChimeLow = 988, ChimeHigh = 1319;
    /// <summary>Each astronaut already aboard raises the chime by this much of its pitch; every play jitters 4 %.</summary>
    const double PitchStep = 0.18, Jitter = 0.04;

    static string[] Rescue1(string data, int frames) =>
        new[] { "--scene", "2", "--autopilot", "--frames", frames.ToString(System.Globalization.CultureInfo.InvariantCulture), "--data-dir", data };

    /// <summary>The stars the save holds for rescue 1; 0 when the run saved nothing (the rescue was never cleared).</summary>
    static int StarsOfRescue1(string data)
    {
        string file = Path.Combine(data, "save.json");
        if (!File.Exists(file)) return 0;
        using var save = JsonDocument.Parse(File.ReadAllText(file));
        var stars = save.RootElement.GetProperty("levelStars");
        return stars.GetArrayLength() > 0 ? stars[0].GetInt32() : 0;
    }

    /// <summary>The server's environment, with the game on the wall clock: the sound plays in real time.</summary>
    static Dictionary<string, string?> RealTime(SoundServer server) =>
        new(server.Environment) { [FrameClock.SteadyVariable] = null };

    [ToolFact(true, "pulseaudio pulseaudio-utils", "pulseaudio", "pactl", "parec")]
    public void A_rescue_is_heard_through_the_sound_server_music_effects_and_the_pickup_chimes()
    {
        using var server = SoundServer.Start();
        var recording = server.Record();
        string data = BuiltProgram.TempDir();
        try
        {
            var r = BuiltProgram.Run(Rescue1(data, 1080), RealTime(server), realTime: true);
            var s = recording.Stop();
            var (first, last) = AssertHeard(r, s);

            // The autopilot cleared rescue 1 with both astronauts aboard (two stars or three).
            Assert.True(StarsOfRescue1(data) >= 2, "rescue 1 was not cleared with both astronauts");

            Assert.True(last - first > 8 * SoundServer.Rate, $"only {(last - first) / (double)SoundServer.Rate:0.0} s of sound were recorded");

            AssertNoDropOut(s, first, last);

            // The chimes, in order: a held note and at once the note a fourth above, whatever else plays.
            var chimes = RecordingProbe.Chimes(s, ChimeHigh / ChimeLow, 600, 2600);
            string heard = string.Join(", ", chimes.Select(h => $"{h:0} Hz"));
            for (int aboard = 0; aboard < 2; aboard++)
            {
                double expected = ChimeLow * (1 + PitchStep * aboard);
                int at = chimes.FindIndex(h => Math.Abs(h / expected - 1) <= Jitter + 0.005);
                Assert.True(at >= 0, $"no pickup chime at {expected:0} Hz (astronaut {aboard + 1}); chimes heard: {heard}");
                chimes.RemoveRange(0, at + 1);
            }
        }
        finally
        {
            recording.Stop();
            Directory.Delete(data, true);
        }
    }

    /// <summary>The run ended cleanly with its sound device open throughout, and its sound reached the server: from when to when.</summary>
    static (int First, int Last) AssertHeard(BuiltProgram.Outcome r, float[] s)
    {
        Assert.True(r.ExitCode == ExitCodes.Ok, r.Stderr);
        Assert.DoesNotContain("No audio device", r.Stderr);
        Assert.DoesNotContain("Audio device lost", r.Stderr);
        var span = RecordingProbe.Sounding(s, 0.002);
        Assert.True(span != null, "the recording is silent: nothing reached the sound server");
        return span!.Value;
    }

    /// <summary>After the first second the music never drops out: no gap longer than 50 ms, and nearly every tenth of a second carries sound.</summary>
    static void AssertNoDropOut(float[] s, int first, int last)
    {
        int settled = first + SoundServer.Rate;
        var gap = RecordingProbe.LongestSilence(s, settled, last, 1e-4f);
        Assert.True(gap.Seconds <= 0.05, $"a silence of {gap.Seconds * 1000:0} ms at {gap.At:0.00} s of the recording");
        var rms = RecordingProbe.WindowRms(s, settled, last, 0.1);
        double loud = rms.Count(x => x > 0.002) / (double)rms.Length;
        Assert.True(loud >= 0.9, $"only {loud:P0} of the tenths of a second carry sound (RMS above 0.002)");
    }

    [ToolFact(true, "pulseaudio pulseaudio-utils", "pulseaudio", "pactl", "parec")]
    public void A_frame_that_holds_the_main_loop_for_a_fifth_of_a_second_does_not_cut_the_sound()
    {
        using var server = SoundServer.Start();
        var recording = server.Record();
        string data = BuiltProgram.TempDir();
        try
        {
            // Mid-rescue, well after the sound settled: longer than the stream ever kept queued when the main
            // loop refilled it.
            var env = new Dictionary<string, string?>(server.Environment) { [FrameStall.EnvironmentVariable] = "420:200" };
            var r = BuiltProgram.Run(Rescue1(data, 600), env);
            var s = recording.Stop();
            var (first, last) = AssertHeard(r, s);
            AssertNoDropOut(s, first, last);
        }
        finally
        {
            recording.Stop();
            Directory.Delete(data, true);
        }
    }

    [ToolFact(true, "pulseaudio pulseaudio-utils", "pulseaudio", "pactl", "parec")]
    public void When_the_sound_server_stops_mid_game_the_game_says_so_once_and_plays_on_silent()
    {
        using var server = SoundServer.Start();
        var recording = server.Record();
        string data = BuiltProgram.TempDir();
        try
        {
            // Stop the server two seconds after the game's sound first reaches it.
            var stopped = Task.Run(() =>
            {
                var clock = Stopwatch.StartNew();
                while (!recording.HeardAnything() && clock.Elapsed < TimeSpan.FromSeconds(60)) Thread.Sleep(100);
                Thread.Sleep(2000);
                server.Stop();
                return clock.Elapsed;
            });
            var env = RealTime(server);
            env["QUILLMERE_FRAME_STATS"] = "1";
            var r = BuiltProgram.Run(Rescue1(data, 1200), env, realTime: true);
            Assert.True(stopped.Wait(TimeSpan.FromSeconds(10)), "the server was never stopped");
            Assert.False(server.Running);

            Assert.True(r.ExitCode == ExitCodes.Ok, r.Stderr);
            Assert.DoesNotContain("No audio device", r.Stderr);
            var lines = r.Stderr.Split('\n', StringSplitOptions.RemoveEmptyEntries);
            Assert.Single(lines, l => l.Contains("Audio device lost", StringComparison.Ordinal));
            // No flood from the sound library either: the run says little else after it.
            int after = lines.Length - 1 - Array.FindIndex(lines, l => l.Contains("Audio device lost", StringComparison.Ordinal));
            Assert.True(after <= 3, $"{after} lines after the loss:\n{r.Stderr}");
            // It played on to a clean exit: the rescue, still ahead when the sound went, was cleared.
            Assert.Matches(@"frame stats: \d+ frames drawn", r.Stdout);
            Assert.True(StarsOfRescue1(data) >= 1, "rescue 1 was not cleared after the sound went");
        }
        finally
        {
            recording.Stop();
            Directory.Delete(data, true);
        }
    }
}
