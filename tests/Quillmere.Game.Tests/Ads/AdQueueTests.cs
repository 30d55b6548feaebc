/*
 * Reloads one rescue level while the SDK cannot start and checks that the queue of ad loads stays
 * at the size of a single level.
 */
using Quillmere.Game.Ads;
using Quillmere.Game.Core;

namespace Quillmere.Game.Tests.Ads;

public sealed class AdQueueTests
{
    [Theory]
    [InlineData("off")]
    [InlineData("slow")]
    public void Ad_loads_queued_by_left_levels_do_not_pile_up_while_the_sdk_is_not_ready(string ads)
    {
        // Each queued load holds its component, and with it the whole scene it came from.
        using var game = new TestGame(scene: SceneBuildList.RescueIndex(1).ToString(), ads: ads);
        game.WriteData(SaveSystem.FileName, "{\"onboardingDone\": true}");
        Assert.True(game.Boot());
        game.Step(2);
        Assert.False(AdManager.IsInitialized);
        // The count after the first boot is the yardstick, so the test does not depend on how many
        // placements a level holds.
        int oneLevel = AdManager.PendingCount;
        for (int i = 0; i < 5; i++)
        {
            game.World.Scenes.Load(SceneBuildList.Rescue(1));
            game.Step(2);
        }
        Assert.Equal(oneLevel, AdManager.PendingCount);
    }
}
