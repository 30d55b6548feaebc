/*
 * Checks the pause page of a level as the player meets it: its sheet and controls, the three goal
 * lines with their ticks, the slide into place, and what Resume, Repair and Leave do. Tests build
 * a LevelRig, which owns the level and is disposed at the end, set the run's numbers where they
 * matter, open the page and read the journal's labels. Opening is the moment the goals are
 * written, so the numbers must be in place before Open. Pause state sits in the statics
 * GameManager.isPaused and Time.TimeScale, which the closing tests read back.
 */
using System.Numerics;
using Quillmere.Engine;
using Quillmere.Engine.Interface;
using Quillmere.Game.Core;
using Quillmere.Game.Interface;
using Quillmere.Game.Presentation;

namespace Quillmere.Game.Tests.Interface;

public class PausePageTests
{
    /// <summary>
    /// Index 0 is the rescue count, 1 the portal and 2 the clean-run goal. The label keeps its text
    /// while the page is closed, so it can be read then too.
    /// </summary>
    static string Goal(LevelRig rig, int i) => rig.Journal.goalLines[i]!.text;
    /// <summary>
    /// Reads the tick object's own flag rather than its visibility on screen, so a closed page does
    /// not turn the answer false.
    /// </summary>
    static bool Ticked(LevelRig rig, int i) => rig.Journal.goalTicks[i]!.SceneObject.ActiveSelf;

    [Fact]
    public void The_page_hides_what_the_scene_put_in_the_menu_and_shows_a_titled_sheet_with_its_controls()
    {
        using var rig = new LevelRig();
        var menu = rig.PauseMenu;
        Assert.False(menu.FindChild("Old")!.ActiveSelf);
        Assert.Equal("Paused", rig.Find<Label>(menu, "Title").text);
        Assert.Equal(new Vector2(860, 1240), rig.Sheet(menu).SizeDelta);
        Assert.Equal("Mission goals", rig.Find<Label>(menu, "GoalsHeader").text);
        Assert.Equal(InkStyle.Type, rig.Find<Label>(menu, "GoalsHeader").font);
        Assert.Equal(new Vector2(-293, 58), rig.Find<Image>(menu, "Tick2").RectTransform!.AnchoredPosition);
        // Compared in order as whole strings, so a renamed button or a changed repair amount fails
        // here.
        Assert.Equal(new[] { "Resume", "Restart rescue", "Repair hull +3 (ad)", "Leave to star chart" },
            new[] { "Resume", "Restart", "Repair", "Leave" }.Select(b => rig.LabelOf(menu, b).text));
    }

    /// <summary>
    /// The stealth flag picks which counter can spoil the third goal: sightings in a stealth level,
    /// hits in any other. The row (false, 2, 0) therefore keeps its tick although the ship was
    /// spotted twice.
    /// </summary>
    [Theory]
    // stealth, spotted, hits -> third line, ticked
    [InlineData(true, 0, 0, "Stay unseen", true)]
    [InlineData(true, 0, 2, "Stay unseen", true)] // hits do not spoil a stealth run
    [InlineData(true, 1, 0, "<s>Stay unseen</s>", false)]
    [InlineData(true, 3, 2, "<s>Stay unseen</s>", false)]
    [InlineData(false, 0, 0, "Stay unharmed", true)]
    [InlineData(false, 2, 0, "Stay unharmed", true)]
    [InlineData(false, 0, 1, "<s>Stay unharmed</s>", false)]
    public void The_third_goal_is_struck_through_once_the_clean_run_is_lost(bool stealth, int spotted, int hits, string line, bool ticked)
    {
        using var rig = new LevelRig();
        rig.Run(rescued: 1, total: 2, stealth: stealth, spotted: spotted, hits: hits);
        rig.Open(rig.PauseMenu);
        Assert.Equal(line, Goal(rig, 2));
        Assert.Equal(ticked, Ticked(rig, 2));
        // The portal goal stays open in each row, since the level is still being flown while it is
        // paused.
        Assert.Equal("Reach the portal", Goal(rig, 1));
        Assert.False(Ticked(rig, 1));
    }

    [Fact]
    public void Each_opening_refreshes_the_goals_so_rescues_between_two_pauses_show()
    {
        using var rig = new LevelRig();
        rig.Run(rescued: 1, total: 3);
        rig.Open(rig.PauseMenu);
        Assert.Equal("Rescue the astronauts  (1/3)", Goal(rig, 0));
        Assert.False(Ticked(rig, 0));

        rig.Click(rig.PauseMenu, "Resume");
        Assert.False(rig.PauseMenu.ActiveSelf);
        Assert.Equal(1f, Time.TimeScale);
        Assert.False(GameManager.isPaused);

        // The count changes while the page is closed, and one frame passes to give a page that
        // refreshed itself the chance to show it.
        rig.Gm.AstroCount = 3;
        rig.Kit.Step();
        Assert.Equal("Rescue the astronauts  (1/3)", Goal(rig, 0)); // a closed page is not rewritten

        rig.Open(rig.PauseMenu);
        Assert.Equal("Rescue the astronauts  (3/3)", Goal(rig, 0));
        Assert.True(Ticked(rig, 0));
    }

    [Fact]
    public void A_level_without_astronauts_counts_them_all_rescued()
    {
        using var rig = new LevelRig();
        rig.Open(rig.PauseMenu);
        // Nothing to rescue counts as done: 0 of 0 is ticked, where 1 of 3 is not.
        Assert.Equal("Rescue the astronauts  (0/0)", Goal(rig, 0));
        Assert.True(Ticked(rig, 0));
    }

    [Fact]
    public void The_sheet_slides_in_on_real_time_and_a_quick_reopening_still_brings_it_to_rest_in_place()
    {
        using var rig = new LevelRig();
        var sheet = rig.Sheet(rig.PauseMenu);
        rig.Open(rig.PauseMenu);
        Assert.True(sheet.AnchoredPosition.Y < 0f); // frozen game, yet the page is on its way up
        // Five frames leave the sheet partway, so closing here interrupts a running slide.
        rig.Kit.Step(5);
        rig.PauseMenu.SetActive(false);
        rig.Kit.Step();
        rig.Open(rig.PauseMenu); // reopened mid-slide
        rig.Kit.Step(30);
        // Exact equality, with no tolerance: the slide has to finish on the resting position
        // itself, and the tilt has to end at zero.
        Assert.Equal(JournalPages.SheetPosition, sheet.AnchoredPosition);
        Assert.Equal(0f, sheet.LocalRotation);
    }

    [Fact]
    public void Repair_asks_the_rewarded_ad_and_resumes()
    {
        using var rig = new LevelRig();
        rig.AdReady(true);
        rig.Open(rig.PauseMenu);
        // Recording starts after the page is open, so the matching line must come from the click
        // on Repair.
        using var log = new LogRecorder();
        rig.Click(rig.PauseMenu, "Repair");
        Assert.Contains(log.Lines, l => l.Message.Contains("rewarded ad", StringComparison.OrdinalIgnoreCase));
        Assert.False(rig.PauseMenu.ActiveSelf);
        Assert.False(GameManager.isPaused);
    }

    [Fact]
    public void Leaving_for_the_star_chart_from_the_pause_page_shows_no_interstitial_and_unfreezes()
    {
        using var rig = new LevelRig();
        // The ad component has to be in the scene, or the missing log line further down would
        // prove nothing.
        new SceneObject("Interstitial").AddComponent<Quillmere.Game.Ads.InterstetialAd>();
        rig.Open(rig.PauseMenu);
        using var log = new LogRecorder();
        rig.Click(rig.PauseMenu, "Leave");
        // The scene change is read one frame after the click.
        rig.Kit.Step();
        Assert.Equal("Level Select", rig.Kit.Game.World.Scenes.Active.Name);
        Assert.DoesNotContain(log.Lines, l => l.Message.Contains("Interstitial", StringComparison.OrdinalIgnoreCase));
        Assert.Equal(1f, Time.TimeScale);
        Assert.False(GameManager.isPaused);
    }
}
