/*
 * Plays the journal demo on its own timer, with no input, and checks which page shows at three
 * moments. The waits add up, so each check depends on the time run before it.
 */
using Quillmere.Engine;
using Quillmere.Game.Interface;
using Quillmere.Game.Demos;

namespace Quillmere.Game.Tests.Demos;

public class JournalDemoTests
{
    [Fact]
    public void The_demo_opens_pause_results_and_game_over_in_turn_over_a_dressed_hud()
    {
        using var game = new TestGame(scene: "Journal Demo");
        Assert.True(game.Boot());
        game.Step();
        var demo = Assert.IsType<JournalDemo>(SceneObject.FindObjectOfType<JournalDemo>());
        var gm = demo.Level!;

        game.Host.RunSeconds(1f);
        Assert.Equal(JournalDemo.Page.Pause, demo.Showing);
        Assert.True(gm.PauseMenu!.ActiveSelf);
        Assert.Equal("Rescue the astronauts  (3/3)", demo.Journal!.goalLines[0]!.text);
        Assert.NotNull(demo.Hud!.dashRing);

        // One second has already run, so this ends beyond the pause page with time to spare. The
        // next wait is exactly one results page long and keeps that margin.
        game.Host.RunSeconds(JournalDemo.PauseSeconds + 2f);
        Assert.Equal(JournalDemo.Page.Results, demo.Showing);
        Assert.False(gm.PauseMenu.ActiveSelf);
        Assert.StartsWith("Entry #07\n", demo.Journal.resultsLog!.text);
        Assert.All(demo.Journal.stamps, s => Assert.Equal(UIKit.Ink, s!.color));

        game.Host.RunSeconds(JournalDemo.ResultsSeconds);
        Assert.Equal(JournalDemo.Page.Over, demo.Showing);
        Assert.StartsWith("The rocket went dark during rescue #07.", demo.Journal.overLine!.text);
        Assert.Equal(0f, Time.TimeScale);
    }
}
