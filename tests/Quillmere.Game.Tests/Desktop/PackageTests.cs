/*
 * Checks that the Linux desktop entry is valid and that the install script can add it to a menu
 * and remove it again. The install test builds a make-believe unpacked folder, runs the script
 * with sh against a data directory of its own, then reads back what was written and validates it
 * with the same tool used on the shipped entry. Both tests run external programs through Run, and
 * Unquote turns the written Exec value back into a plain path for comparison.
 */
using System.Text;
using Quillmere.ArtGen;

namespace Quillmere.Game.Tests.Desktop;

/// <summary>The Linux package's desktop entry and the script that adds it to a player's application menu.</summary>
public class PackageTests
{
    static string Packaging => Path.Combine(BuiltProgram.RepoRoot(), "src", "Quillmere.Desktop", "Packaging");

    static (int Code, string Output) Run(string file, IEnumerable<string> args, IDictionary<string, string>? env = null)
    {
        var (code, output, errors) = ToolFactAttribute.Run(file, args, env);
        // Both streams are joined, so a check for empty output also catches what a tool prints
        // only to standard error.
        return (code, output + errors);
    }

    [ToolFact("desktop-file-utils", "desktop-file-validate")]
    public void The_desktop_entry_passes_the_freedesktop_check()
    {
        var (code, output) = Run("desktop-file-validate", new[] { Path.Combine(Packaging, "quillmere.desktop") });
        // A zero exit code is not enough: any printed remark fails the test too, and becomes its
        // message.
        Assert.True(code == 0 && output.Trim().Length == 0, output);
    }

    /// <summary>Undoes a desktop entry's quoting of one Exec argument.</summary>
    static string Unquote(string exec)
    {
        Assert.True(exec.Length >= 2 && exec[0] == '"' && exec[^1] == '"', $"Exec is not one quoted path: {exec}");
        var s = new StringBuilder();
        for (int i = 1; i < exec.Length - 1; i++)
        {
            // A backslash is dropped and the character after it kept, so \$ gives $. A percent
            // sign must come doubled, so 100%% gives 100%, and a lone one fails the test.
            if (exec[i] == '\\') i++;
            else if (exec[i] == '%') { Assert.Equal('%', exec[i + 1]); i++; }
            s.Append(exec[i]);
        }
        return s.ToString();
    }

    [ToolFact("desktop-file-utils", "desktop-file-validate")]
    public void The_installer_points_the_menu_at_the_unpacked_program_wherever_it_lies_and_takes_it_away_again()
    {
        string root = BuiltProgram.TempDir();
        try
        {
            // Unpacked where a player might: spaces, quotes, a dollar, a percent sign.
            string folder = Path.Combine(root, "My Games", "quill \"mere\" $HOME `x` 100%");
            Directory.CreateDirectory(folder);
            foreach (var f in new[] { "quillmere.desktop", "install-desktop-entry.sh" })
                File.Copy(Path.Combine(Packaging, f), Path.Combine(folder, f));
            // Folders are named from the width alone, so each icon needs a width of its own or it
            // would overwrite another.
            foreach (var icon in ArtBook.Icons)
            {
                string dir = Path.Combine(folder, "icons", "hicolor", $"{icon.Width}x{icon.Width}", "apps");
                Directory.CreateDirectory(dir);
                File.WriteAllBytes(Path.Combine(dir, "quillmere.png"), icon.Render());
            }
            string data = Path.Combine(root, "data");
            // Keeps the script's writes under the temporary root, away from the menu of whoever
            // runs the tests.
            var env = new Dictionary<string, string> { ["XDG_DATA_HOME"] = data };

            var (code, output) = Run("sh", new[] { Path.Combine(folder, "install-desktop-entry.sh") }, env);
            Assert.True(code == 0, output);
            string entry = Path.Combine(data, "applications", "quillmere.desktop");
            var lines = File.ReadAllLines(entry);
            // Single fails on a missing or repeated Exec line, and [5..] cuts off "Exec=". No
            // program file is put in the folder, so only the written path is tested.
            Assert.Equal(Path.Combine(folder, "quillmere"), Unquote(lines.Single(l => l.StartsWith("Exec=", StringComparison.Ordinal))[5..]));
            Assert.Contains("Icon=quillmere", lines);
            var check = Run("desktop-file-validate", new[] { entry });
            Assert.True(check.Code == 0 && check.Output.Trim().Length == 0, check.Output);
            // Icons are rendered a second time and compared byte for byte, so Render must give the
            // same bytes on each call.
            foreach (var icon in ArtBook.Icons)
                Assert.Equal(icon.Render(), File.ReadAllBytes(Path.Combine(data, "icons", "hicolor", $"{icon.Width}x{icon.Width}", "apps", "quillmere.png")));

            (code, output) = Run("sh", new[] { Path.Combine(folder, "install-desktop-entry.sh"), "--remove" }, env);
            Assert.True(code == 0, output);
            Assert.False(File.Exists(entry));
            // GetFiles throws if the directory is gone, so removal has to leave the icons folder
            // itself in place.
            Assert.Empty(Directory.GetFiles(Path.Combine(data, "icons"), "*.png", SearchOption.AllDirectories));
        }
        finally { Directory.Delete(root, true); }
    }
}
