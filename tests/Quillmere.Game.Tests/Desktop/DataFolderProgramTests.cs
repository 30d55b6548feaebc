using System.Diagnostics;
using Quillmere.Desktop;
using Quillmere.Engine;
using StbImageSharp;

namespace Quillmere.Game.Tests.Desktop;

/// <summary>
/// The data folder as the built program meets it: a second copy on it, a killed copy, links to devices where
/// the files should be, a folder the player cannot write, an account with no home.
/// </summary>
public sealed class DataFolderProgramTests : IDisposable
{
    readonly string dir = BuiltProgram.TempDir();
    string Data => Path.Combine(dir, "data");

    public void Dispose()
    {
        try { Directory.Delete(dir, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }

    /// <summary>A copy left running on the folder until killed; returns once it holds the folder.</summary>
    Process StartFirstCopy()
    {
        var start = new ProcessStartInfo("dotnet") { RedirectStandardError = true, RedirectStandardOutput = true, UseShellExecute = false };
        foreach (var a in new[] { BuiltProgram.Path, "--headless", "--data-dir", Data, "--ads", "off" }) start.ArgumentList.Add(a);
        var p = Process.Start(start)!;
        // The consent line comes once the host stands, and the host takes the lock before anything else.
        string? line;
        while ((line = p.StandardError.ReadLine()) != null && !line.Contains("Gathering ads consent")) { }
        Assert.True(line != null, "the first copy ended before it started");
        _ = p.StandardError.ReadToEndAsync();
        _ = p.StandardOutput.ReadToEndAsync();
        return p;
    }

    static string[] Listing(string folder) =>
        Directory.GetFileSystemEntries(folder).Select(f => Path.GetFileName(f) + ":" + new FileInfo(f).Length).Order().ToArray();

    [Fact]
    public void A_second_copy_on_a_folder_in_use_names_it_and_exits_one_and_a_killed_copy_leaves_no_lock()
    {
        using var first = StartFirstCopy();
        try
        {
            var before = Listing(Data);
            var second = BuiltProgram.Run(new[] { "--headless", "--frames", "3", "--data-dir", Data });
            Assert.Equal(ExitCodes.Failure, second.ExitCode);
            Assert.Contains($"the data folder '{Data}' is in use by another copy", second.Stderr);
            Assert.Equal(before, Listing(Data));
        }
        finally
        {
            first.Kill(); // SIGKILL: nothing of ours runs on the way out
            first.WaitForExit();
        }
        var after = BuiltProgram.Run(new[] { "--headless", "--frames", "3", "--data-dir", Data });
        Assert.True(after.ExitCode == ExitCodes.Ok, after.Stderr);
    }

    [DisplayFact]
    public void In_a_window_the_second_copy_shows_why_on_the_paper_before_it_leaves()
    {
        using var first = StartFirstCopy();
        string shot = Path.Combine(dir, "in-use.png");
        try
        {
            var second = BuiltProgram.Run(new[] { "--frames", "20", "--data-dir", Data, "--screenshot", shot });
            Assert.Equal(ExitCodes.Failure, second.ExitCode);
            Assert.Contains("is in use by another copy", second.Stderr);
        }
        finally
        {
            first.Kill();
            first.WaitForExit();
        }
        var image = ImageResult.FromMemory(File.ReadAllBytes(shot), ColorComponents.RedGreenBlueAlpha);
        // Paper at the corner, ink somewhere in the middle band where the message is.
        Assert.Equal(new byte[] { 242, 237, 219 }, image.Data[..3]);
        bool inked = false;
        for (int i = image.Width * image.Height / 3 * 4; i < image.Width * image.Height * 2 / 3 * 4 && !inked; i += 4)
            inked = image.Data[i] < 80 && image.Data[i + 1] < 80 && image.Data[i + 2] < 80;
        Assert.True(inked, "no message drawn");
    }

    [Fact]
    public void Links_to_devices_and_a_pipe_where_the_data_files_should_be_are_named_at_start_and_cost_no_memory()
    {
        Directory.CreateDirectory(Data);
        File.CreateSymbolicLink(Path.Combine(Data, "save.json"), "/dev/zero");
        File.CreateSymbolicLink(Path.Combine(Data, "consent.json"), "/dev/urandom");
        using (var p = Process.Start(new ProcessStartInfo("mkfifo") { ArgumentList = { Path.Combine(Data, "prefs.json") } })!) p.WaitForExit();

        var r = BuiltProgram.Run(new[] { "--headless", "--frames", "60", "--data-dir", Data, "--ads", "test" });

        Assert.True(r.ExitCode == ExitCodes.Ok, r.Stderr);
        Assert.Contains("save.json: is a device, not a file", r.Stderr);
        Assert.Contains("consent.json could not be read (is a device, not a file)", r.Stderr);
        Assert.Contains("prefs.json' could not be read, using defaults: is a pipe (FIFO), not a file", r.Stderr);
        Assert.DoesNotContain("[error]", r.Stderr);
    }

    /// <summary>Runs the program as an ordinary account: this one, or (as root, who may write anywhere) another.</summary>
    static BuiltProgram.Outcome RunAs(int uid, IEnumerable<string> args, bool withoutHome = false)
    {
        bool root = AsAnotherAccountFactAttribute.IsRoot;
        var start = new ProcessStartInfo(root ? "setpriv" : "dotnet") { RedirectStandardError = true, RedirectStandardOutput = true, UseShellExecute = false };
        var prefix = root ? new[] { $"--reuid={uid}", $"--regid={uid}", "--clear-groups", "dotnet" } : Array.Empty<string>();
        foreach (var a in prefix.Append(BuiltProgram.Path).Concat(args)) start.ArgumentList.Add(a);
        foreach (var v in new[] { "QUILLMERE_DATA_DIR", "XDG_DATA_HOME" }) start.Environment.Remove(v);
        if (withoutHome) start.Environment.Remove("HOME");
        // The account cannot write the test's own temporary folders; the runtime needs none of them.
        start.Environment["DOTNET_CLI_TELEMETRY_OPTOUT"] = "1";
        using var p = Process.Start(start)!;
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(120_000))
        {
            p.Kill(entireProcessTree: true);
            throw new TimeoutException("the program did not finish");
        }
        return new BuiltProgram.Outcome(p.ExitCode, stdout.Result, stderr.Result);
    }

    [AsAnotherAccountFact(orAsThisUser: true)]
    [System.Runtime.Versioning.SupportedOSPlatform("linux")]
    public void A_folder_the_player_cannot_write_is_said_once_and_the_game_plays_on_with_the_save_untouched()
    {
        Directory.CreateDirectory(Data);
        string save = Path.Combine(Data, "save.json");
        File.WriteAllText(save, "{\"levelStars\": [3, 3], \"stardust\": 120}");
        // Root's folder is not the other account's to write; for this user it is made read-only.
        File.SetUnixFileMode(Data, UnixFileMode.UserRead | UnixFileMode.UserExecute | UnixFileMode.GroupRead | UnixFileMode.GroupExecute | UnixFileMode.OtherRead | UnixFileMode.OtherExecute);
        var before = Listing(Data);

        var r = RunAs(AsAnotherAccountFactAttribute.Nobody, new[] { "--headless", "--frames", "600", "--data-dir", Data, "--ads", "off", "--scene", "Level 01" });

        Assert.True(r.ExitCode == ExitCodes.Ok, r.Stderr);
        var lines = r.Stderr.Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.Equal($"[warning] Progress is not being saved: the data folder '{Data}' cannot be written (permission denied).",
            Assert.Single(lines, l => l.StartsWith("[warning]") || l.StartsWith("[error]")));
        Assert.Equal(before, Listing(Data));
        File.SetUnixFileMode(Data, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
    }

    [AsAnotherAccountFact]
    public void With_no_home_and_no_data_folder_given_the_game_plays_without_saving_rather_than_in_a_shared_folder()
    {
        // A uid with no entry in the user database, and no HOME: no folder of its own anywhere.
        string shared = Path.Combine(Path.GetTempPath(), ".local", "share", "Quillmere");
        bool sharedBefore = Directory.Exists(shared);

        var r = RunAs(AsAnotherAccountFactAttribute.NoAccount, new[] { "--headless", "--frames", "60", "--ads", "off" }, withoutHome: true);

        Assert.True(r.ExitCode == ExitCodes.Ok, r.Stderr);
        Assert.Contains("[warning] Progress is not being saved: no home folder was found", r.Stderr);
        Assert.Contains("--data-dir", r.Stderr);
        Assert.Equal(sharedBefore, Directory.Exists(shared));
    }
}
