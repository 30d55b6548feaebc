/*
 * Checks the page shown when a rescue is lost, using a LevelRig that sets up the level, opens
 * menus and reports whether a rewarded ad is ready. Opening the page writes its line from the
 * current run, and the continue button then follows the ad's readiness from frame to frame. Ad
 * requests are observed through log messages, so a LogRecorder has to be in place before the click
 * it judges. The last test leaves the menu out and checks that the other pages still work.
 */
using Quillmere.Engine;
using Quillmere.Engine.Interface;
using Quillmere.Game.Ads;
using Quillmere.Game.Interface;

namespace Quillmere.Game.Tests.Interface;

public class GameOverPageTests
{
    [Fact]
    public void Opening_writes_the_lost_signal_line_and_the_continue_follows_the_rewarded_ad_readiness()
    {
        using var rig = new LevelRig();
        var over = rig.OverMenu!;
        Assert.Equal("Signal lost.", rig.Find<Label>(over, "Title").text);
        Assert.Equal(new[] { "Keep flying +3 hull (ad)", "Start this rescue over", "Back to star chart" },
            new[] { "Continue", "Retry", "Map" }.Select(b => rig.LabelOf(over, b).text));

        // The line pads the level to two digits, so level 3 reads #03.
        rig.Run(level: 3, rescued: 1, total: 4);
        rig.Open(over);
        Assert.Equal("The rocket went dark during rescue #03.\n1 of 4 astronauts aboard.", rig.Journal.overLine!.text);

        var button = rig.Journal.continueButton!;
        var label = rig.LabelOf(over, "Continue");
        Assert.False(button.interactable); // no rewarded placement at all
        Assert.Equal(0.4f, label.color.A);

        using var log = new LogRecorder();
        // A click on the disabled button must not reach the placement, so no request appears in
        // the log.
        rig.Click(over, "Continue");
        Assert.DoesNotContain(log.Lines, l => l.Message.Contains("rewarded ad", StringComparison.OrdinalIgnoreCase));

        rig.AdReady(true);
        // Readiness is picked up during a frame, so the button is checked after a step and not
        // right after the change.
        rig.Kit.Step();
        Assert.True(button.interactable);
        Assert.Equal(1f, label.color.A);
        rig.Click(over, "Continue");
        // The page asks the placement; showing a real ad is the ads tests' business.
        Assert.Contains(log.Lines, l => l.Message.Contains("rewarded ad", StringComparison.OrdinalIgnoreCase));

        rig.AdReady(false); // the ad was used up
        rig.Kit.Step();
        Assert.False(button.interactable);
        Assert.Equal(0.4f, label.color.A);
    }

    [Fact]
    public void A_second_game_over_rewrites_the_line_and_slides_the_page_in_again()
    {
        using var rig = new LevelRig();
        var over = rig.OverMenu!;
        rig.Run(level: 9, rescued: 0, total: 2);
        rig.Open(over);
        rig.Kit.Step(30);
        over.SetActive(false); // continued
        // The count changes while the page is closed, so the line can only be right if it is
        // written anew on opening: "0 of 2" has to become "2 of 2".
        rig.Gm.AstroCount = 2;
        rig.Kit.Step();
        rig.Open(over);
        Assert.Equal("The rocket went dark during rescue #09.\n2 of 2 astronauts aboard.", rig.Journal.overLine!.text);
        // Measured before any further frame: the sheet is below its resting place again, so the
        // slide has restarted.
        Assert.True(rig.Sheet(over).AnchoredPosition.Y < JournalPages.SheetPosition.Y);
    }

    [Fact]
    public void Back_to_the_star_chart_after_a_game_over_shows_no_interstitial()
    {
        using var rig = new LevelRig();
        // The scene gets an interstitial of its own, so a silent log means none was asked for and
        // not that none existed.
        new SceneObject("Interstitial").AddComponent<InterstetialAd>();
        rig.Open(rig.OverMenu!);
        using var log = new LogRecorder();
        rig.Click(rig.OverMenu!, "Map");
        rig.Kit.Step();
        Assert.Equal("Level Select", rig.Kit.Game.World.Scenes.Active.Name);
        Assert.DoesNotContain(log.Lines, l => l.Message.Contains("Interstitial", StringComparison.OrdinalIgnoreCase));
    }

    [Fact]
    public void Without_a_game_over_menu_the_pause_and_results_pages_still_build_and_open()
    {
        using var rig = new LevelRig(new LevelRig.Layout { GameOverMenu = false });
        Assert.Null(rig.Journal.overPage);
        Assert.Null(rig.Journal.continueButton);
        rig.Run(rescued: 1, total: 1);
        rig.Open(rig.PauseMenu);
        Assert.Equal("Rescue the astronauts  (1/1)", rig.Journal.goalLines[0]!.text);
        rig.PauseMenu.SetActive(false);
        rig.Open(rig.ResultsMenu);
        rig.Journal.ShowResults(3, 30, false, true);
        // The stamps are given 80 frames to finish before their colour is compared.
        rig.Kit.Step(80);
        Assert.All(rig.Journal.stamps, s => Assert.Equal(UIKit.Ink, s!.color));
    }
}
