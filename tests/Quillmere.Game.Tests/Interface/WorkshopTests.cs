/*
 * Checks the main menu's workshop page from the outside: a MenuRig starts on a save given as JSON
 * text, a click on the cover opens the page, and labels, buttons and ticks are read back.
 * Purchases go through the buy button or a direct call to Buy, and their effects are looked for in
 * the static SaveSystem, Upgrades and Sfx state, in the recorded vibrations and in the save file
 * on disk. The expected strings follow from the starting JSON, so a change to prices, tier values
 * or unlock rescues must be carried into them.
 */
using Quillmere.Engine;
using Quillmere.Engine.Controls;
using Quillmere.Engine.Interface;
using Quillmere.Game.Audio;
using Quillmere.Game.Core;
using Quillmere.Game.Interface;

namespace Quillmere.Game.Tests.Interface;

/// <summary>The workshop: rows, ticks, prices and enabled states, buying, and leaving without a save.</summary>
public class WorkshopTests
{
    const string Sheet = "Canvas/WorkshopPage/Sheet";

    /// <summary>
    /// The caller owns the returned rig and must dispose it. Checking here that the page opened
    /// makes a broken cover button fail at once, not later as a puzzling row mismatch.
    /// </summary>
    static MenuRig OpenWorkshop(string save, int? levelsUnlocked = null)
    {
        var rig = new MenuRig(save: save, levelsUnlocked: levelsUnlocked);
        rig.Click("Canvas/Cover/Workshop");
        rig.Step(30);
        Assert.True(rig.Menu.WorkshopOpen);
        return rig;
    }

    /// <summary>
    /// Rows sit at the index given by the enum's number. A purchase updates a row's widgets in
    /// place, so a row fetched before buying can be read again afterwards.
    /// </summary>
    static MainMenuUI.WorkshopRow Row(MenuRig rig, UpgradeId id) => rig.Menu.rows[(int)id]!;

    static string BuyLabel(MainMenuUI.WorkshopRow row) => row.buy.GetComponentInChildren<Label>()!.text;

    /// <summary>
    /// One entry per tier, true where the tick object is active: tier 1 of 3 reads as true, false,
    /// false.
    /// </summary>
    static bool[] Ticks(MainMenuUI.WorkshopRow row) => row.ticks.Select(t => t.SceneObject.ActiveSelf).ToArray();

    [Fact]
    public void With_seven_stars_and_120_salvage_only_the_affordable_unlocked_tiers_can_be_bought()
    {
        using var rig = OpenWorkshop("""{ "levelStars": [3, 2, 2], "stardust": 120 }""");
        Assert.Equal("Salvage: 120", rig.TextOf(Sheet + "/Salvage"));
        Assert.Equal("Every rescue can be flown without upgrades.", rig.TextOf(Sheet + "/Note"));

        var lamp = Row(rig, UpgradeId.Lamp);
        Assert.Equal("Lamp", lamp.name.text);
        Assert.Equal("Lamp reach 4.5  (next 5.0)", lamp.effect.text);
        Assert.Equal("100", BuyLabel(lamp));
        Assert.True(lamp.buy.interactable);
        Assert.Equal(new[] { false, false, false }, Ticks(lamp));

        var hull = Row(rig, UpgradeId.Hull);
        Assert.Equal("Hull takes 3 hits  (next 4 hits)", hull.effect.text);
        Assert.Equal("300", BuyLabel(hull));
        Assert.False(hull.buy.interactable);
        Assert.Equal(0.4f, hull.buy.GetComponent<Image>()!.color.A);
        Assert.Equal(2, hull.ticks.Length);

        // Nothing unlocked past rescue 1 yet: Ping waits for rescue 3, Cloak for 6.
        Assert.Equal("Found on rescue #03", Row(rig, UpgradeId.Ping).effect.text);
        Assert.Equal("Found on rescue #06", Row(rig, UpgradeId.Cloak).effect.text);
    }

    [Fact]
    public void Buying_the_lamp_pays_plays_the_coin_stamps_the_tick_and_refreshes_the_row_and_the_cover()
    {
        using var rig = OpenWorkshop("""{ "levelStars": [3, 2, 2], "stardust": 120 }""");
        var sfx = Sfx.Instance!;
        var lamp = Row(rig, UpgradeId.Lamp);
        var buyAt = MenuRig.PixelOf((RectTransform)lamp.buy.Transform);

        rig.Pointer(buyAt, true);
        // Next is the index of the voice to be used next, so reading it between press and release
        // gives the slot the coin will take. The purchase happens on release, and an advance of
        // one, wrapped at the pool size, shows that a single further sound played.
        int afterPress = sfx.Next; // the press's own click
        rig.Pointer(buyAt, false);
        Assert.Equal((afterPress + 1) % Sfx.VoiceCount, sfx.Next);
        Assert.InRange(sfx.pool[afterPress].pitch, 1f - Sfx.PitchJitter, 1f + Sfx.PitchJitter); // the coin, at pitch 1
        Assert.Equal(new long[] { 25 }, rig.Vibrations.Calls);

        // 120 - 100 = 20, which does not cover the next tier's 250, so the same refresh that
        // raises the price also disables the button.
        Assert.Equal(20, SaveSystem.Data.stardust);
        Assert.Equal(1, Upgrades.Tier(UpgradeId.Lamp));
        Assert.Contains("\"stardust\": 20", File.ReadAllText(rig.Game.DataPath(SaveSystem.FileName)));
        Assert.Equal("Salvage: 20", rig.TextOf(Sheet + "/Salvage"));
        Assert.Equal("Lamp reach 5.0  (next 5.5)", lamp.effect.text);
        Assert.Equal("250", BuyLabel(lamp));
        Assert.False(lamp.buy.interactable);
        Assert.Equal(new[] { true, false, false }, Ticks(lamp));

        var tick = lamp.ticks[0];
        // Two frames catch the tick while it is still oversized. After another 0.3 seconds scale
        // and alpha must equal 1 exactly, so the animation has to land on its end values, not just
        // near them.
        rig.Step(2);
        Assert.True(tick.Transform.LocalScale.X > 1.05f, "the tick is not being stamped in");
        rig.Game.Host.RunSeconds(0.3f);
        Assert.Equal(1f, tick.Transform.LocalScale.X);
        Assert.Equal(1f, tick.color.A);

        rig.PressKey(Key.Escape);
        Assert.Equal("Stars 7/90    Salvage 20", rig.TextOf("Canvas/Cover/Tally"));
    }

    [Fact]
    public void A_refused_purchase_changes_nothing_and_plays_nothing()
    {
        const string save = """{ "stardust": 120, "upgrades": [0, 0, 0, 0] }""";
        using var rig = OpenWorkshop(save);
        var hull = Row(rig, UpgradeId.Hull);
        int before = Sfx.Instance!.Next;

        rig.Menu.Buy(UpgradeId.Hull); // 300 is out of reach, even called directly
        rig.Click(MenuRig.PixelOf((RectTransform)hull.buy.Transform)); // and the greyed button takes no press
        rig.Menu.Buy(UpgradeId.Cloak); // locked

        Assert.Equal(before, Sfx.Instance!.Next);
        Assert.Empty(rig.Vibrations.Calls);
        Assert.Equal(120, SaveSystem.Data.stardust);
        Assert.Equal("300", BuyLabel(hull));
        // Comparing the raw text also catches a rewrite that keeps the values but lays them out
        // differently.
        Assert.Equal(save, File.ReadAllText(rig.Game.DataPath(SaveSystem.FileName)));
    }

    [Fact]
    public void Top_tiers_show_every_tick_and_max_and_a_locked_cloak_is_greyed_with_its_rescue()
    {
        // The upgrades array runs in enum order: lamp 3, ping 1, cloak 0, hull 2. The hull has two
        // tiers, so 2 is already its top.
        using var rig = OpenWorkshop("""{ "stardust": 5000, "upgrades": [3, 1, 0, 2] }""", levelsUnlocked: 5);
        var lamp = Row(rig, UpgradeId.Lamp);
        Assert.Equal(new[] { true, true, true }, Ticks(lamp));
        Assert.Equal("Lamp reach 6.0", lamp.effect.text);
        Assert.Equal("Max", BuyLabel(lamp));
        Assert.False(lamp.buy.interactable);
        Assert.Equal(0.4f, lamp.buy.GetComponentInChildren<Label>()!.color.A);
        Assert.Equal(1f, lamp.name.color.A);
        Assert.Equal("Max", BuyLabel(Row(rig, UpgradeId.Hull)));

        var ping = Row(rig, UpgradeId.Ping); // rescue 5 is past rescue 3
        Assert.Equal("250", BuyLabel(ping));
        Assert.True(ping.buy.interactable);
        Assert.Equal(new[] { true, false, false }, Ticks(ping));

        var cloak = Row(rig, UpgradeId.Cloak);
        Assert.Equal("Found on rescue #06", cloak.effect.text);
        Assert.Equal("Locked", BuyLabel(cloak));
        Assert.False(cloak.buy.interactable);
        Assert.Equal(0.4f, cloak.name.color.A);
        Assert.Equal(UIKit.Ink.R, cloak.name.color.R); // greyed by alpha only
    }

    [Fact]
    public void Leaving_the_workshop_by_its_button_or_the_back_key_writes_nothing()
    {
        using var rig = new MenuRig(save: null);
        rig.Click("Canvas/Cover/Workshop");
        rig.Step(30);
        rig.Click(Sheet + "/Done");
        Assert.False(rig.Menu.WorkshopOpen);
        rig.Click("Canvas/Cover/Workshop");
        // Escape must close the page and stop there; if it also reached the cover it could ask the
        // app to quit.
        rig.PressKey(Key.Escape);
        Assert.False(rig.Menu.WorkshopOpen);
        Assert.False(App.QuitRequested);
        Assert.False(File.Exists(rig.Game.DataPath(SaveSystem.FileName)));
    }
}
