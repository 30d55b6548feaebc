/*
 * Boots two numbered test scenes and checks that each holds three sentries, none hunting yet. The
 * number in the scene name decides the tools: 1 unlocks neither ping nor cloak, 6 unlocks both.
 */
using Quillmere.Engine;
using Quillmere.Game.Core;
using Quillmere.Game.Stealth;

namespace Quillmere.Game.Tests.Stealth;

public class TestRescueTests
{
    [Theory]
    [InlineData("Test Rescue 1", false, false)]
    [InlineData("Test Rescue 6", true, true)]
    public void The_test_rescue_puts_a_sentry_on_each_turret_and_unlocks_the_tools_of_its_number(string scene, bool ping, bool cloak)
    {
        using var game = new TestGame(scene: scene);
        Assert.True(game.Boot());
        game.Step(2);
        Assert.Equal(3, Watcher.All.Count);
        var tools = GameManager.InScene()!.GetComponent<Abilities>()!;
        Assert.Equal((ping, cloak), (tools.PingUnlocked, tools.CloakUnlocked));
        // Under the start grace nobody has noticed the rocket yet.
        Assert.All(Watcher.All, w => Assert.False(w.IsHunting));
    }
}
