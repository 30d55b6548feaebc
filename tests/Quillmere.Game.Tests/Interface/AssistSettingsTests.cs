/*
 * Plays the assists page through a MenuRig, clicking controls by their object path and reading the
 * labels back. OpenAssists walks from the cover through the checklist to the page, and two of the
 * tests start from there. A choice changes SaveSystem.Data at once, but the save file is written
 * when the checklist is closed with Done. The tests therefore check memory and file separately.
 */
using Quillmere.Engine;
using Quillmere.Engine.Controls;
using Quillmere.Game.Core;

namespace Quillmere.Game.Tests.Interface;

/// <summary>The ghost's row in the checklist and the assists page opened from it.</summary>
public class AssistSettingsTests
{
    const string Settings = "Canvas/SettingsPage/Sheet";
    const string Page = "Canvas/AssistsPage/Sheet";

    /// <summary>
    /// Leaves the rig with the assists page standing in for the checklist; the caller disposes it.
    /// The save is JSON the menu starts from, and null means starting with no save file.
    /// </summary>
    static MenuRig OpenAssists(string? save = null)
    {
        var rig = new MenuRig(save: save);
        rig.Click("Canvas/Cover/Settings");
        rig.Step(30);
        rig.Click(Settings + "/Assists");
        rig.Step(30);
        Assert.True(rig.Menu.AssistsOpen);
        Assert.False(rig.Menu.SettingsOpen);
        return rig;
    }

    static string Choice(MenuRig rig, string row) => rig.TextOf($"{Page}/{row}/Choice/Label");

    [Fact]
    public void The_ghost_row_is_on_by_default_and_switches_the_ghost_off_in_the_saved_file()
    {
        using var rig = new MenuRig();
        rig.Click("Canvas/Cover/Settings");
        rig.Step(30);
        Assert.True(rig.Find(Settings + "/Ghost/Tick").ActiveSelf);
        rig.Click(Settings + "/Ghost");
        Assert.False(SaveSystem.Data.bestGhost);
        rig.Click(Settings + "/Done");
        Assert.Contains("\"bestGhost\": false", File.ReadAllText(rig.Game.DataPath(SaveSystem.FileName)));
    }

    [Fact]
    public void Each_assist_steps_through_its_choices_and_round_and_is_saved_when_the_checklist_closes()
    {
        using var rig = OpenAssists();
        Assert.Equal(("100 %", "normal", "+0"), (Choice(rig, "Speed"), Choice(rig, "Notice"), Choice(rig, "Hull")));

        var seen = new List<(string, string, string)>();
        for (int i = 0; i < 3; i++)
        {
            rig.Click(Page + "/Speed/Choice");
            rig.Click(Page + "/Notice/Choice");
            rig.Click(Page + "/Hull/Choice");
            seen.Add((Choice(rig, "Speed"), Choice(rig, "Notice"), Choice(rig, "Hull")));
        }
        // Speed and Notice have three choices and Hull two, so three rounds bring the first two
        // back to their start while Hull runs +0, +2, +0, +2.
        Assert.Equal(new[] { ("85 %", "1.5 x", "+2"), ("70 %", "2 x", "+0"), ("100 %", "normal", "+2") }, seen);
        Assert.Equal((100, 100, 2), (SaveSystem.Data.assistSpeed, SaveSystem.Data.assistNotice, SaveSystem.Data.assistHull));
        // The choices are already in memory, yet no file exists: a click on a choice does not save
        // by itself.
        Assert.False(File.Exists(rig.Game.DataPath(SaveSystem.FileName)));

        // Back to the checklist, then "All set" writes them with the rest.
        rig.Click(Page + "/Done");
        Assert.True(rig.Menu.SettingsOpen);
        rig.Click(Settings + "/Done");
        Assert.Contains("\"assistHull\": 2", File.ReadAllText(rig.Game.DataPath(SaveSystem.FileName)));
    }

    [Fact]
    public void The_page_opens_on_the_saved_choices_and_the_back_key_returns_to_the_checklist_then_to_the_cover()
    {
        using var rig = OpenAssists("{\"assistSpeed\": 70, \"assistNotice\": 150, \"assistHull\": 2}");
        Assert.Equal(("70 %", "1.5 x", "+2"), (Choice(rig, "Speed"), Choice(rig, "Notice"), Choice(rig, "Hull")));
        rig.PressKey(Key.Escape);
        Assert.False(rig.Menu.AssistsOpen);
        Assert.True(rig.Menu.SettingsOpen);
        rig.PressKey(Key.Escape);
        Assert.False(rig.Menu.SettingsOpen);
        // Two presses stop at the cover; neither may leak through and count as a wish to quit.
        Assert.False(App.QuitRequested);
    }
}
