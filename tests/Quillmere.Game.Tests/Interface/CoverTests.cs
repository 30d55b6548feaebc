/*
 * Plays the cover from the first frame on: what a fresh start shows, how the tally follows the
 * save, how the back key closes pages, and how the rocket moves. MenuRig loads the menu scene,
 * with an optional save and a hook that can change the theme before the first frame. The tally
 * depends on an event raised by SaveSystem.Save, so one test also inspects that event's
 * subscribers after a scene change. Quitting is observed through App.QuitRequested, which stays
 * false until Yes is clicked.
 */
using System.Numerics;
using Quillmere.Engine;
using Quillmere.Engine.Controls;
using Quillmere.Engine.Interface;
using Quillmere.Engine.Rendering;
using Quillmere.Game.Core;
using Quillmere.Game.Interface;

namespace Quillmere.Game.Tests.Interface;

/// <summary>The cover played: its tally, the way to the chart and back, the back key, the rocket drawing.</summary>
public class CoverTests
{
    const string Cover = "Canvas/Cover";

    [Fact]
    public void Fresh_cover_hides_the_authored_menu_reads_zero_and_begin_rescue_opens_the_chart_with_a_first_unlock()
    {
        using var rig = new MenuRig();
        Assert.Equal("GameMenu", rig.SceneName);
        Assert.Equal("Stars 0/90    Salvage 0", rig.TextOf(Cover + "/Tally"));
        Assert.False(SceneObject.Find("Canvas/Title", includeInactive: true)!.ActiveSelf);
        Assert.False(rig.Menu.SettingsOpen);
        Assert.False(rig.Menu.WorkshopOpen);
        Assert.False(File.Exists(rig.Game.DataPath("prefs.json")));

        rig.Click(Cover + "/Begin");
        rig.Step();
        Assert.Equal("Level Select", rig.SceneName);
        // The fallback is -1, so reading 1 means the value was really stored when the chart
        // opened. The missing prefs file checked before the click shows that the cover had not
        // written it.
        Assert.Equal(1, Prefs.GetInt(LvLunlock.UnlockedKey, -1));
        Assert.Contains("\"levelsUnlocked\": 1", File.ReadAllText(rig.Game.DataPath("prefs.json")));
    }

    [Fact]
    public void Tally_reads_the_save_and_follows_every_save_until_the_menu_is_gone()
    {
        // The tally adds the stars of each level: 3 + 2 + 2 gives 7 of 90.
        using var rig = new MenuRig(save: """{ "levelStars": [3, 2, 2], "stardust": 120 }""");
        Assert.Equal("Stars 7/90    Salvage 120", rig.TextOf(Cover + "/Tally"));

        // Changing the data alone raises no event; Save is what makes the label read the new
        // amount.
        SaveSystem.Data.stardust = 45;
        SaveSystem.Save();
        Assert.Equal("Stars 7/90    Salvage 45", rig.TextOf(Cover + "/Tally"));

        // Back from the chart: a fresh menu on the new scene's canvas, and the old one no longer listens.
        var first = rig.Menu;
        rig.Click(Cover + "/Begin");
        rig.Step();
        rig.PressKey(Key.Escape);
        Assert.Equal("GameMenu", rig.SceneName);
        rig.Step();
        Assert.NotSame(first, rig.Menu);
        Assert.Single(SceneObject.FindObjectsOfType<MainMenuUI>());
        // A menu from the earlier scene that stayed subscribed would be called on each save
        // although its canvas is gone. The list must hold the current menu and no other.
        Assert.Equal(new object[] { rig.Menu }, MenusListening());
        SaveSystem.Data.stardust = 9;
        SaveSystem.Save();
        Assert.Equal("Stars 7/90    Salvage 9", rig.TextOf(Cover + "/Tally"));
    }

    // The event's subscribers, as far as they are menus.
    static object[] MenusListening() =>
        SaveSystem.ChangedListeners.Select(d => d.Target).OfType<MainMenuUI>().ToArray<object>();

    [Fact]
    public void Back_key_closes_one_page_at_a_time_and_on_the_cover_asks_before_the_journal_closes()
    {
        using var rig = new MenuRig();
        rig.Click(Cover + "/Settings");
        Assert.True(rig.Menu.SettingsOpen);
        rig.PressKey(Key.Escape);
        Assert.False(rig.Menu.SettingsOpen);
        Assert.False(rig.Menu.QuitOpen);

        rig.Click(Cover + "/Workshop");
        Assert.True(rig.Menu.WorkshopOpen);
        rig.PressKey(Key.Escape);
        Assert.False(rig.Menu.WorkshopOpen);
        Assert.False(rig.Menu.QuitOpen);

        // With no keyboard present the key press must not be seen, so the question stays closed
        // until the keyboard is back.
        rig.Devices.KeyboardPresent = false;
        rig.PressKey(Key.Escape);
        Assert.False(rig.Menu.QuitOpen);
        rig.Devices.KeyboardPresent = true;

        rig.PressKey(Key.Escape);
        Assert.True(rig.Menu.QuitOpen);
        Assert.Equal(MainMenuUI.QuitQuestion, rig.TextOf("Canvas/QuitPage/Sheet/Title"));
        rig.PressKey(Key.Escape); // the back key answers no
        Assert.False(rig.Menu.QuitOpen);
        rig.PressKey(Key.Escape);
        // The question is given half a second to settle before its button is clicked.
        rig.Step(30);
        rig.Click("Canvas/QuitPage/Sheet/No");
        Assert.False(rig.Menu.QuitOpen);
        rig.Step(10);
        Assert.False(App.QuitRequested);
        Assert.Equal("GameMenu", rig.SceneName);

        rig.Click(Cover + "/Quit"); // the cover's own way out asks the same
        rig.Step(30);
        Assert.True(rig.Menu.QuitOpen);
        rig.Click("Canvas/QuitPage/Sheet/Yes");
        Assert.True(App.QuitRequested);
    }

    [Fact]
    public void The_theme_rocket_hovers_on_the_cover_and_without_one_there_is_none()
    {
        using (var shipped = new MenuRig())
        {
            var image = Assert.IsType<RectTransform>(shipped.Menu.rocket).SceneObject.GetComponent<Image>()!;
            Assert.Equal("Rocket", image.SceneObject.Name);
            Assert.Same(GameTheme.I.ghost, image.sprite);
            Assert.NotNull(image.sprite);
        }
        // The theme's picture is cleared before the first frame, because the cover decides whether
        // to build a rocket when it is built.
        using (var plain = new MenuRig(beforeFirstFrame: _ => GameTheme.I.ghost = null))
        {
            Assert.Null(plain.Menu.rocket);
            Assert.Null(SceneObject.Find(Cover + "/Rocket", includeInactive: true));
        }

        // A picture made here, different from the shipped one, shows that the cover takes whatever
        // sprite the theme holds.
        var picture = Sprite.Create(new Texture(4, 8));
        using var rig = new MenuRig(beforeFirstFrame: _ => GameTheme.I.ghost = picture);
        var rocket = Assert.IsType<RectTransform>(rig.Menu.rocket);
        Assert.Same(picture, rocket.SceneObject.GetComponent<Image>()!.sprite);
        var seen = new List<Vector2>();
        // The height swings 14 either side of 150 and the tilt 3 either side of 0, both computed
        // from the unscaled clock. In 120 frames, or two seconds, the height's sine covers 2.6
        // radians. Even centred on a peak that moves the rocket about 10 units, well over the 5
        // required below.
        for (int i = 0; i < 120; i++)
        {
            rig.Step();
            seen.Add(rocket.AnchoredPosition);
            float t = Time.UnscaledNow;
            Assert.Equal(150f + 14f * MathF.Sin(1.3f * t), rocket.AnchoredPosition.Y, 3);
            Assert.Equal(3f * MathF.Sin(0.9f * t), rocket.LocalRotation, 3);
        }
        Assert.All(seen, p => Assert.Equal(0f, p.X));
        Assert.True(seen.Max(p => p.Y) - seen.Min(p => p.Y) > 5f, "the rocket does not bob");
    }
}
