/*
 * Checks what the preferences file contains, what a save warm-up leaves behind, and what becomes
 * of a file that cannot be read. Each test opens a TestWorld for its data folder and drives the
 * static Prefs: SetInt changes a value, Flush puts it on disk, and Reset makes the next GetInt
 * answer from the file instead of from memory. That order matters, because a read without the
 * Reset would prove nothing about the file.
 */
using System.Text.Json;

namespace Quillmere.Engine.Tests.Platform;

public sealed class PrefsFileTests
{
    [Fact]
    public void The_preferences_file_keeps_the_layout_earlier_builds_wrote_and_reads_back()
    {
        using var tw = new TestWorld();
        // Keys chosen for sorting and escaping: ordinal order is <tag>, Zed, a"quote, café,
        // unlockedLevels, and the default JSON encoder escapes the quote, the angle brackets and
        // the é.
        var values = new Dictionary<string, int>
        {
            ["unlockedLevels"] = 7, ["Zed"] = -3, ["a\"quote"] = 1, ["café"] = int.MaxValue, ["<tag>"] = 0,
        };
        foreach (var (k, v) in values) Prefs.SetInt(k, v);
        Prefs.Flush();

        // The old writer: the reflecting serializer over the keys sorted by ordinal, indented.
        string earlier = JsonSerializer.Serialize(new SortedDictionary<string, int>(values, StringComparer.Ordinal),
            new JsonSerializerOptions { WriteIndented = true });
        Assert.Equal(earlier, File.ReadAllText(Path.Combine(tw.DataDir, Prefs.FileName)));

        Prefs.Reset();
        foreach (var (k, v) in values) Assert.Equal(v, Prefs.GetInt(k));
    }

    [Fact]
    public void The_save_warm_up_leaves_the_data_folder_alone_and_cleans_up_after_itself()
    {
        using var tw = new TestWorld();
        Prefs.SetInt("kept", 1);
        Prefs.Flush();
        // Sorted, because the file system promises no order of its own.
        var before = Directory.GetFileSystemEntries(tw.DataDir, "*", SearchOption.AllDirectories).Order().ToArray();
        string temp = Path.Combine(tw.DataDir + "-temp");
        Directory.CreateDirectory(temp);
        try
        {
            Storage.WarmUp(temp);
            Assert.Empty(Directory.GetFileSystemEntries(temp));
        }
        finally { Directory.Delete(temp, true); }

        // The listing compares names alone, so the value is read back below as well.
        Assert.Equal(before, Directory.GetFileSystemEntries(tw.DataDir, "*", SearchOption.AllDirectories).Order().ToArray());
        Prefs.Reset();
        Assert.Equal(1, Prefs.GetInt("kept"));
    }

    [Theory]
    [InlineData(false, false)] // a damaged file; an older kept copy is replaced
    [InlineData(false, true)]  // a damaged file; a folder where its copy would go
    [InlineData(true, false)]  // a folder at the name; an older kept copy is replaced
    [InlineData(true, true)]   // a folder at the name and another where it would go
    public void What_could_not_be_read_is_kept_aside_at_the_next_save_and_nothing_already_there_is_lost(bool folderAtName, bool folderAside)
    {
        using var tw = new TestWorld();
        string path = Path.Combine(tw.DataDir, Prefs.FileName), aside = path + Storage.UnreadableSuffix;
        Directory.CreateDirectory(tw.DataDir);
        // The missing closing brace makes the text invalid JSON, so its 9 must not come through as
        // a value.
        if (folderAtName) File.WriteAllText(Path.Combine(Directory.CreateDirectory(path).FullName, "inside"), "mine");
        else File.WriteAllText(path, "{ \"levelsUnlocked\": 9");
        if (folderAside) File.WriteAllText(Path.Combine(Directory.CreateDirectory(aside).FullName, "older"), "also mine");
        else File.WriteAllText(aside, "an older copy");

        Prefs.Reset();
        Assert.Equal(0, Prefs.GetInt("levelsUnlocked"));
        Prefs.SetInt("levelsUnlocked", 5);
        Prefs.Flush();

        Prefs.Reset();
        Assert.Equal(5, Prefs.GetInt("levelsUnlocked"));
        // A folder at the aside name is never replaced, so the copy takes the next name, ending in
        // ".2"; a plain file there gives way.
        string kept = folderAside ? aside + ".2" : aside;
        if (folderAtName) Assert.Equal("mine", File.ReadAllText(Path.Combine(kept, "inside")));
        else Assert.Equal("{ \"levelsUnlocked\": 9", File.ReadAllText(kept));
        if (folderAside) Assert.Equal("also mine", File.ReadAllText(Path.Combine(aside, "older")));
    }
}
