/*
 * Swaps files in a private copy of the resources for things a loader must refuse, then checks the
 * words of each refusal. The first test crosses every entry of Loaders with every entry of
 * Damages, loading on a separate thread under a time limit, and gathers the failures so that one
 * run reports all bad pairs. The second overwrites one picture with broken bytes and loads it
 * directly. Both put the damage on disk before the load and read the message through Logged,
 * except for scenes, whose message comes from an exception.
 */
using System.Diagnostics;
using Quillmere.Engine;
using Quillmere.Engine.Audio;
using Quillmere.Engine.Rendering;
using Quillmere.Engine.Text;
using Quillmere.Game.Core;

namespace Quillmere.Game.Tests.Flows;

/// <summary>
/// A changed copy of the resources holding what no file should be: each loader refuses it at once with a
/// message that names the file and says what is wrong in words, and the game's fallback takes over.
/// </summary>
public sealed class SpecialResourceFileTests : IDisposable
{
    readonly ResourceCopy resources = new();

    public void Dispose() => resources.Dispose();

    /// <summary>Loads the resource through its own loader and says what the log got; the loader's result must be its fallback.</summary>
    sealed record Loader(string File, Func<string> Load);

    /// <summary>
    /// Records the log only while the load runs, and joins the messages of warning level and above
    /// with " | ". A load that did not give its fallback fails here, before its words are looked
    /// at.
    /// </summary>
    static string Logged(Func<bool> fellBack)
    {
        using var log = new LogRecorder();
        Assert.True(fellBack(), "the loader did not fall back");
        return string.Join(" | ", log.Lines.Where(l => l.Level >= LogLevel.Warning).Select(l => l.Message));
    }

    /// <summary>
    /// Scenes have no fallback value: their loader must throw, so its entry returns the exception's
    /// message in place of logged lines.
    /// </summary>
    static readonly Loader[] Loaders =
    {
        new("Sprites/Ghost.png", () => Logged(() => TextureLoader.LoadResource("Sprites/Ghost") == null)),
        new("Fonts/PatrickHand-Regular.ttf", () => Logged(() => Font.LoadResource("Fonts/PatrickHand-Regular") == null)),
        new("Audio/MusicMenu.wav", () => Logged(() => AudioClip.LoadResource("MusicMenu") == null)),
        new("GameTheme.json", () => Logged(() => GameTheme.I.ghost == null)),
        new("Scenes/Level 01.json", () =>
        {
            var e = Assert.Throws<SceneLoadException>(() => SceneFiles.LoadScene("Level 01"));
            return e.Message;
        }),
    };

    static readonly (string Label, Action<string> Make, string Words)[] Damages =
    {
        ("link to /dev/zero", p => File.CreateSymbolicLink(p, "/dev/zero"), "is a device, not a file"),
        ("pipe", MakePipe, "is a pipe (FIFO), not a file"),
        ("folder", p => Directory.CreateDirectory(p), "is a folder, not a file"),
    };

    [Fact]
    public void Devices_pipes_and_folders_among_the_resources_are_refused_by_name_in_words()
    {
        var failures = new List<string>();
        foreach (var loader in Loaders)
            foreach (var (label, make, words) in Damages)
            {
                var world = resources.Fresh();
                string path = resources.PathOf(loader.File);
                // The bytes are kept in memory because the file has to go before a link, pipe or
                // folder can take its path; the finally block writes them back for the next pair.
                byte[] original = File.ReadAllBytes(path);
                File.Delete(path);
                make(path);
                try
                {
                    string said = "";
                    Exception? thrown = null;
                    // Reading /dev/zero never ends, and opening a pipe with no writer blocks, so a
                    // loader that tries either would hang the test. It gets its own thread, a
                    // background one so that a stuck load cannot keep the process alive.
                    var t = new Thread(() =>
                    {
                        using var _ = world.Enter();
                        // An exception that escaped a thread would end the whole test run, so it
                        // is carried out and reported after the join.
                        try { said = loader.Load(); } catch (Exception e) { thrown = e; }
                    }) { IsBackground = true };
                    t.Start();
                    // A hang stops the test at once, unlike the other failures, which are
                    // collected.
                    if (!t.Join(TimeSpan.FromSeconds(20))) throw new Xunit.Sdk.XunitException($"{loader.File} as a {label}: the loader hung");
                    if (thrown != null) failures.Add($"{loader.File} as a {label}: {thrown.Message}");
                    else if (!said.Contains(Path.GetFileName(loader.File)) || !said.Contains(words)) failures.Add($"{loader.File} as a {label}: said \"{said}\"");
                }
                finally
                {
                    // File.Delete removes the link itself, not the device it points to.
                    if (Directory.Exists(path)) Directory.Delete(path);
                    else File.Delete(path);
                    File.WriteAllBytes(path, original);
                }
            }
        Assert.True(failures.Count == 0, string.Join("\n", failures));
    }

    [Fact]
    public void A_cut_short_picture_and_one_too_big_for_a_texture_are_refused_in_words()
    {
        resources.Fresh();
        string path = resources.PathOf("Sprites/Ghost.png");
        byte[] png = File.ReadAllBytes(path);
        byte[] huge = (byte[])png.Clone();
        // The header's width, big-endian at byte 16: 40000 pixels.
        huge[16] = 0; huge[17] = 0; huge[18] = 0x9C; huge[19] = 0x40;
        var cases = new (byte[] Bytes, string Words)[]
        {
            (png[..1000], "the image data is damaged or cut short"),
            (png[..(png.Length - 20)], "the image data is damaged or cut short"),
            (huge, $"is 40000 x 840 pixels; a texture may be at most {Texture.MaxSide} x {Texture.MaxSide}"),
            ("not a picture"u8.ToArray(), "not an image the game can read"),
        };
        foreach (var (bytes, words) in cases)
        {
            File.WriteAllBytes(path, bytes);
            string said = Logged(() => TextureLoader.LoadResource("Sprites/Ghost") == null);
            Assert.Contains(path, said);
            Assert.Contains(words, said);
            // Raw bytes of a broken file must not leak into the message.
            Assert.DoesNotContain(said, char.IsControl);
        }
    }

    /// <summary>
    /// Runs the Unix mkfifo command. The path goes in as one argument, so spaces need no quoting,
    /// and the exit code is checked so that a pipe that was not made is not blamed on a loader.
    /// </summary>
    static void MakePipe(string path)
    {
        using var p = Process.Start(new ProcessStartInfo("mkfifo") { ArgumentList = { path }, UseShellExecute = false })!;
        p.WaitForExit();
        Assert.Equal(0, p.ExitCode);
    }
}
