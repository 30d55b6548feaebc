using System.Diagnostics;
using Quillmere.Desktop;
using Quillmere.Engine;
using Quillmere.Engine.Ads;
using Quillmere.Game.Core;

namespace Quillmere.Game.Tests.Flows;

/// <summary>
/// Something other than a sound file where a data file should be (a link to a device, a pipe, a folder, a
/// huge file): each reader names it and falls back at once, and the next write keeps it aside as it was.
/// </summary>
public sealed class SpecialDataFileTests
{
    /// <summary>How one data file is read and written through the game's own code.</summary>
    sealed record DataFile(string Name, Func<bool> ReadFellBack, Action<TestGame> Write);

    static readonly DataFile[] Files =
    {
        new(SaveSystem.FileName, () => { SaveSystem.Load(); return SaveSystem.Data.stardust == 0; }, _ => SaveSystem.Save()),
        new(Prefs.FileName, () => { Prefs.Load(); return !Prefs.HasKey("levelsUnlocked"); }, _ => { Prefs.SetInt("levelsUnlocked", 3); Prefs.Flush(); }),
        new("consent.json", () => Consent.PersonalizedAds == null, game =>
        {
            Consent.Gather(_ => { });
            game.Step();
            Assert.True(AdNetwork.Screen.Press("Accept"));
            game.Step();
        }),
        new(WindowMemory.FileName, () => WindowMemory.Read() == null, _ => WindowMemory.Write(new WindowState(600, 900, false))),
    };

    /// <summary>What is put where the file should be, and the words the warning must use for it.</summary>
    sealed record Damage(string Label, Action<string> Make, string Words);

    static readonly Damage[] Damages =
    {
        new("link to /dev/zero", p => File.CreateSymbolicLink(p, "/dev/zero"), "is a device, not a file"),
        new("link to /dev/urandom", p => File.CreateSymbolicLink(p, "/dev/urandom"), "is a device, not a file"),
        new("pipe", MakePipe, "is a pipe (FIFO), not a file"),
        new("folder", p => Directory.CreateDirectory(p), "is a folder, not a file"),
        new("5 MB file", p => { using var f = File.Create(p); f.SetLength(5L << 20); }, "is 5 MB; it may be at most 4 MB"),
    };

    [Fact]
    public void Every_data_file_names_a_device_a_pipe_a_folder_or_a_huge_file_falls_back_and_keeps_it_aside()
    {
        var failures = new List<string>();
        foreach (var file in Files)
            foreach (var damage in Damages)
            {
                string what = $"{file.Name} as a {damage.Label}";
                using var game = new TestGame(ads: "test");
                string path = game.DataPath(file.Name);
                damage.Make(path);
                using var log = new LogRecorder();

                // A reader that opened the pipe would wait for ever, one that read the device would never end.
                bool fellBack = false;
                Exception? thrown = null;
                var context = EngineContext.Capture();
                var reader = new Thread(() =>
                {
                    using var _ = context.Enter();
                    try { fellBack = file.ReadFellBack(); }
                    catch (Exception e) { thrown = e; }
                }) { IsBackground = true };
                reader.Start();
                if (!reader.Join(TimeSpan.FromSeconds(20))) throw new Xunit.Sdk.XunitException($"{what}: the reader hung");
                if (thrown != null) failures.Add($"{what}: the reader threw {thrown}");
                else if (!fellBack) failures.Add($"{what}: the reader did not fall back");
                var warnings = log.Of(LogLevel.Warning).ToList();
                if (warnings.Count != 1 || !warnings[0].Contains(file.Name) || !warnings[0].Contains(damage.Words))
                    failures.Add($"{what}: warnings {string.Join(" | ", warnings)}");

                file.Write(game);
                if (FileProbe.KindOf(path, out _) != FileKind.Regular || IsLink(path)) failures.Add($"{what}: not replaced by a file");
                string aside = path + Storage.UnreadableSuffix;
                bool keptAsItWas = damage.Label switch
                {
                    "folder" => Directory.Exists(aside),
                    "pipe" => FileProbe.KindOf(aside, out _) == FileKind.Pipe,
                    "5 MB file" => new FileInfo(aside).Length == 5L << 20,
                    _ => new FileInfo(aside).LinkTarget is string target && damage.Label.EndsWith(target),
                };
                if (!keptAsItWas) failures.Add($"{what}: not kept aside as it was");
                if (log.Of(LogLevel.Error).Any()) failures.Add($"{what}: errors {string.Join(" | ", log.Of(LogLevel.Error))}");
            }
        Assert.True(failures.Count == 0, string.Join("\n", failures));
    }

    static bool IsLink(string path) => new FileInfo(path).LinkTarget != null;

    static void MakePipe(string path)
    {
        using var p = Process.Start(new ProcessStartInfo("mkfifo") { ArgumentList = { path }, UseShellExecute = false })!;
        p.WaitForExit();
        Assert.Equal(0, p.ExitCode);
    }
}
