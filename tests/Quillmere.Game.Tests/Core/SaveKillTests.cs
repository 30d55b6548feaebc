using System.Diagnostics;
using Quillmere.Game.Core;
using Quillmere.SaveTorture;
using Xunit.Abstractions;

namespace Quillmere.Game.Tests.Core;

/// <summary>
/// A saving program killed at random moments: save.json must always read back whole, as the record that
/// was last saved or the one being saved when the kill came.
/// </summary>
[RunsLong]
public sealed class SaveKillTests(ITestOutputHelper output)
{
    const int Kills = 500;
    const int Workers = 8;
    const int Seed = 1223;

    static string TorturePath => Path.Combine(AppContext.BaseDirectory, "Quillmere.SaveTorture.dll");

    sealed class Tally
    {
        public int MidSave, NoProgress, Advanced;
    }

    [Fact]
    public async Task Killing_the_saver_at_random_leaves_the_old_record_or_the_new_one()
    {
        output.WriteLine($"seed {Seed}");
        Assert.True(File.Exists(TorturePath), $"{TorturePath} is missing; it is built with the tests");
        string root = Path.Combine(Path.GetTempPath(), "quillmere-save-kill", Guid.NewGuid().ToString("N"));
        var tally = new Tally();
        int next = 0;
        try
        {
            var failures = new List<string>();
            var workers = Enumerable.Range(0, Workers).Select(w => Task.Run(() =>
            {
                var random = new Random(Seed * 31 + w);
                string dir = Path.Combine(root, "w" + w);
                Directory.CreateDirectory(dir);
                int onDisk = 0; // record number in save.json; 0 before the first save
                while (Interlocked.Increment(ref next) <= Kills)
                {
                    string? problem = KillOnce(dir, ref onDisk, random.Next(0, 50), tally);
                    if (problem != null)
                    {
                        lock (failures) failures.Add($"worker {w}: {problem}");
                        return;
                    }
                }
            })).ToArray();
            await Task.WhenAll(workers);
            output.WriteLine($"{Kills} kills: {tally.MidSave} with a save under way, {tally.Advanced} after new records, {tally.NoProgress} before any");
            Assert.Empty(failures);
            // Kills that land before the first save prove little; the delays must reach well into the saving.
            Assert.True(tally.Advanced >= Kills / 5 && tally.MidSave > 0, "too few kills came while the saver was saving");
        }
        finally
        {
            try { Directory.Delete(root, true); } catch (IOException) { }
        }
    }

    /// <summary>Starts the saver on the folder, kills it after a delay and checks the file; null when it holds.</summary>
    static string? KillOnce(string dir, ref int onDisk, int delayMs, Tally tally)
    {
        var start = new ProcessStartInfo("dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        start.ArgumentList.Add(TorturePath);
        start.ArgumentList.Add(dir);
        start.ArgumentList.Add((onDisk + 1).ToString());
        using var p = Process.Start(start)!;
        var stderr = p.StandardError.ReadToEndAsync();
        var lines = new List<string>();
        string? first = p.StandardOutput.ReadLine();
        if (first != "ready")
        {
            p.WaitForExit(10_000);
            return $"the saver did not start: {first} {stderr.Result}";
        }
        var rest = Task.Run(() =>
        {
            string? line;
            while ((line = p.StandardOutput.ReadLine()) != null) lines.Add(line);
        });
        Thread.Sleep(delayMs);
        p.Kill();
        p.WaitForExit();
        rest.Wait();
        if (File.Exists(Path.Combine(dir, SaveSystem.FileName + ".tmp"))) Interlocked.Increment(ref tally.MidSave);
        if (stderr.Result.Contains("[error]") || stderr.Result.Contains("[warning]")) return "the saver complained: " + stderr.Result;

        // The last number printed was saved for certain; the one after it may have been under way.
        int confirmed = lines.Count == 0 ? onDisk : int.Parse(lines[^1]);
        string path = Path.Combine(dir, SaveSystem.FileName);
        if (!File.Exists(path))
        {
            if (onDisk != 0 || lines.Count != 0) return $"save.json vanished after record {confirmed}";
            Interlocked.Increment(ref tally.NoProgress);
            return null;
        }
        SaveData read;
        try { read = SaveFileFormat.Read(File.ReadAllText(path)); }
        catch (System.Text.Json.JsonException e) { return $"save.json does not parse after record {confirmed}: {e.Message}"; }
        int n = read.stardust;
        if (n != confirmed && n != confirmed + 1) return $"save.json holds record {n}; expected {confirmed} or {confirmed + 1}";
        string expected = SaveFileFormat.Write(TortureRecord.For(n));
        if (SaveFileFormat.Write(read) != expected) return $"save.json says record {n} but does not hold it whole";
        Interlocked.Increment(ref n > onDisk ? ref tally.Advanced : ref tally.NoProgress);
        onDisk = n;
        return null;
    }
}
