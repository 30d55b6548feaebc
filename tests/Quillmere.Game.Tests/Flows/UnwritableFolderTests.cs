using Quillmere.Engine;
using Quillmere.Game.Core;
using Quillmere.Game.Interface;

namespace Quillmere.Game.Tests.Flows;

/// <summary>
/// A data folder that cannot be written, and a disk that fills during play: the game says so once, plays on
/// with its progress in memory, and every rescue completes as usual.
/// </summary>
public sealed class UnwritableFolderTests
{
    const string NotSavingLine = "Canvas/Cover/NotSaving";

    // With ads off the results page's interstitial is "not ready", an error of its own.
    static IEnumerable<string> StorageErrors(FlowPlayer game) => game.Log.Of(LogLevel.Error).Where(e => !e.StartsWith("Interstitial", StringComparison.Ordinal));

    [Fact]
    public void A_rescue_completes_with_a_data_folder_that_cannot_be_made_and_the_cover_says_progress_is_not_saved()
    {
        using var data = new FlowData();
        // A file where the folder's parent should be: not even root can make the folder.
        string blocker = Path.GetDirectoryName(data.DataDir)!;
        File.WriteAllText(blocker, "");
        try
        {
            using var game = new FlowPlayer(data);
            string said = Assert.Single(game.Log.Of(LogLevel.Warning));
            Assert.StartsWith($"Progress is not being saved: the data folder '{data.DataDir}' cannot be created (", said);
            Assert.StartsWith("Progress is not being saved: the data folder", game.Text(NotSavingLine).text);

            game.Click("Begin rescue");
            game.Click("1");
            game.RescueAll();
            game.LeaveThroughPortal();
            Assert.True(game.Gm.NextLevelPanel!.ActiveSelf, "no results page");
            int salvage = SaveSystem.Data.stardust;
            Assert.True(salvage > 0);

            // Progress lives on in memory: rescue 2 is open on the chart and the salvage is on the cover.
            game.Click("Back to star chart");
            Assert.Equal("next", game.Text("Canvas/ChartPage/Viewport/Route/Rescue2/Here").text);
            game.Click("Journal");
            Assert.Equal(MainMenuUI.Tally(SaveSystem.TotalStars(), salvage), game.Text("Canvas/Cover/Tally").text);

            // One message for the whole run, however many saves were skipped.
            Assert.Single(game.Log.Of(LogLevel.Warning));
            Assert.Empty(StorageErrors(game));
            Assert.False(File.Exists(Path.Combine(data.DataDir, SaveSystem.FileName)));
        }
        finally
        {
            File.Delete(blocker);
        }
    }

    [Fact]
    public void A_disk_that_fills_during_play_is_one_message_the_old_files_stay_whole_and_saving_resumes_when_there_is_room()
    {
        using var data = new FlowData();
        using var game = new FlowPlayer(data);
        game.Click("Begin rescue");
        game.Click("1");
        game.RescueAll();
        game.LeaveThroughPortal();
        byte[] saved = File.ReadAllBytes(data.PathOf(SaveSystem.FileName));
        Assert.Empty(StorageErrors(game));

        // The disk is full: every temporary file lands on /dev/full.
        void Fill() => File.CreateSymbolicLink(data.PathOf(SaveSystem.FileName + ".tmp"), "/dev/full");
        for (int flight = 0; flight < 2; flight++)
        {
            Fill();
            game.Click("Fly it again");
            game.RescueAll();
            game.LeaveThroughPortal();
            Assert.True(game.Gm.NextLevelPanel!.ActiveSelf, "the rescue did not complete on a full disk");
        }
        string error = Assert.Single(StorageErrors(game));
        Assert.StartsWith("Failed to save game: No space left on device", error);
        Assert.Equal(saved, File.ReadAllBytes(data.PathOf(SaveSystem.FileName)));
        Assert.False(File.Exists(data.PathOf(SaveSystem.FileName + ".tmp")), "the failed temporary file was left behind");
        int salvage = SaveSystem.Data.stardust;

        game.Click("Back to star chart");
        game.Click("Journal");
        Assert.Equal("Progress is not being saved: save.json could not be written (no space left on device).", game.Text(NotSavingLine).text);

        // Room again: the next save writes everything kept in memory, and the cover's warning goes.
        SaveSystem.Save();
        Assert.Contains($"\"stardust\": {salvage},", data.Read(SaveSystem.FileName));
        game.Step();
        Assert.Equal("", game.Text(NotSavingLine).text);
    }
}
