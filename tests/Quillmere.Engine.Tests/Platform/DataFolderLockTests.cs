namespace Quillmere.Engine.Tests.Platform;

/// <summary>Hosts in one process meet the same lock two copies of the program do.</summary>
public sealed class DataFolderLockTests : IDisposable
{
    readonly string dir = Path.Combine(Path.GetTempPath(), "quillmere-tests", Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        try { Directory.Delete(dir, true); } catch (IOException) { }
    }

    HeadlessHost Host(bool share = false) => new(new HostOptions { Headless = true, DataDir = dir, ShareDataFolder = share });

    [Fact]
    public void A_second_host_on_a_folder_in_use_is_refused_before_it_touches_the_first_unless_it_says_so_on_purpose()
    {
        using (var first = Host())
        {
            Prefs.SetInt("levelsUnlocked", 4);
            var refused = Assert.Throws<DataFolderInUseException>(() => Host());
            Assert.Equal(dir, refused.Folder);
            Assert.Contains(dir, refused.Message);
            // The refused host reset nothing of the running one's.
            Assert.Same(first.World, World.Active);
            Assert.Equal(4, Prefs.GetInt("levelsUnlocked"));

            using var alongside = Host(share: true);
            Assert.Equal(dir, Storage.Root);
            Assert.Null(Storage.NotSavingReason);
        }
        // Gone with the first host.
        using var next = Host();
    }
}
