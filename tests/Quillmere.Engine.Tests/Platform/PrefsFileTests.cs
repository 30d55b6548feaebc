using System.Text.Json;

namespace Quillmere.Engine.Tests.Platform;

public sealed class PrefsFileTests
{
    [Fact]
    public void The_preferences_file_keeps_the_layout_earlier_builds_wrote_and_reads_back()
    {
        using var tw = new TestWorld();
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
        var before = Directory.GetFileSystemEntries(tw.DataDir, "*", SearchOption.AllDirectories).Order().ToArray();
        string temp = Path.Combine(tw.DataDir + "-temp");
        Directory.CreateDirectory(temp);
        try
        {
            Storage.WarmUp(temp);
            Assert.Empty(Directory.GetFileSystemEntries(temp));
        }
        finally { Directory.Delete(temp, true); }

        Assert.Equal(before, Directory.GetFileSystemEntries(tw.DataDir, "*", SearchOption.AllDirectories).Order().ToArray());
        Prefs.Reset();
        Assert.Equal(1, Prefs.GetInt("kept"));
    }
}
