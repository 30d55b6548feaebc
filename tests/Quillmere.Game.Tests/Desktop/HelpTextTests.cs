/*
 * Keeps the help text and the README in step by comparing what the parser returns for --help with
 * tables cut out of the Markdown. Options are compared as sets in both directions, while controls
 * are checked one way: what the README lists must be in the help, not the reverse. The README is
 * read from the source tree, so the tests must run from a build output below the repository root.
 */
using System.Text.RegularExpressions;
using Quillmere.Desktop;

namespace Quillmere.Game.Tests.Desktop;

/// <summary>--help and the README describe the same options and controls.</summary>
public partial class HelpTextTests
{
    static string Readme()
    {
        // Climbs from the test binaries until one folder holds both the README and the solution,
        // so a README in a nested folder is passed over.
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
        {
            string path = Path.Combine(dir.FullName, "README.md");
            if (File.Exists(path) && File.Exists(Path.Combine(dir.FullName, "Quillmere.sln"))) return File.ReadAllText(path);
        }
        throw new FileNotFoundException("README.md not found above the test binaries");
    }

    /// <summary>The table rows (cells trimmed) of the README section with this heading.</summary>
    static List<string[]> Table(string readme, string heading)
    {
        int start = readme.IndexOf("## " + heading + "\n", StringComparison.Ordinal);
        Assert.True(start >= 0, $"README has no '{heading}' section");
        int end = readme.IndexOf("\n## ", start + 3, StringComparison.Ordinal);
        var rows = new List<string[]>();
        foreach (var line in readme[start..(end < 0 ? readme.Length : end)].Split('\n'))
        {
            // The separator row is recognised only without a space after its first bar; "| ---"
            // would be kept as data.
            if (!line.StartsWith('|') || line.StartsWith("|---", StringComparison.Ordinal)) continue;
            rows.Add(line.Trim('|').Split('|').Select(c => c.Trim()).ToArray());
        }
        return rows.Skip(1).ToList(); // the header
    }

    [GeneratedRegex(@"--[a-z][a-z-]*")]
    private static partial Regex OptionName();

    [Fact]
    public void HelpAndReadmeListTheSameOptions()
    {
        string help = CommandLine.Parse(new[] { "--help" }).Text;
        // Cut before the controls so that only the options part is searched; "Options:" has to
        // come before "Controls:".
        string optionsPart = help[help.IndexOf("Options:", StringComparison.Ordinal)..help.IndexOf("Controls:", StringComparison.Ordinal)];
        var inHelp = OptionName().Matches(optionsPart).Select(m => m.Value).Where(o => o != "--help").ToHashSet();
        // The first cell must hold the option name alone, since only its backticks are stripped
        // before the comparison.
        var inReadme = Table(Readme(), "Command line").Select(r => r[0].Trim('`')).ToHashSet();
        Assert.Equal(inHelp.Order(), inReadme.Order());
    }

    [Fact]
    public void HelpListsEveryControlOfTheReadme()
    {
        string help = CommandLine.Parse(new[] { "--help" }).Text;
        var lines = help.Split('\n');
        foreach (var row in Table(Readme(), "Controls"))
        {
            string action = row[0];
            string? line = lines.FirstOrDefault(l => l.TrimStart().StartsWith(action, StringComparison.Ordinal));
            Assert.True(line != null, $"--help has no line for '{action}'");
            foreach (var cell in row.Skip(1).Where(c => c.Length > 0))
            {
                // A cell reading "the arrows" is satisfied by "arrows" in the help line.
                string what = cell.StartsWith("the ", StringComparison.Ordinal) ? cell[4..] : cell;
                Assert.True(line!.Contains(what, StringComparison.Ordinal), $"--help's '{action}' line lacks '{what}': {line}");
            }
        }
    }
}
