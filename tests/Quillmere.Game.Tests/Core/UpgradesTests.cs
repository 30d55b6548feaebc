/*
 * Checks the upgrades: their values at each tier, prices, locks, purchases and workshop texts.
 * Tiers are kept in SaveSystem.Data.upgrades, one entry per upgrade, and the values are worked out
 * from them. TryBuy takes the price from stardust, raises the tier and saves, or refuses and
 * changes nothing. Locks depend on levelsUnlocked in Prefs, so tests that buy Ping or Cloak set it
 * first.
 */
using System.Globalization;
using Quillmere.Engine;
using Quillmere.Game.Core;

namespace Quillmere.Game.Tests.Core;

public class UpgradesTests
{
    /// <summary>
    /// In the order of the entries in the saved upgrades list. The arrays expected below are
    /// matched to it by position, so reordering it breaks them.
    /// </summary>
    static readonly UpgradeId[] All = { UpgradeId.Lamp, UpgradeId.Ping, UpgradeId.Cloak, UpgradeId.Hull };

    [Fact]
    public void Fresh_save_has_every_tier_at_zero_and_the_base_values()
    {
        using var game = new TestGame();
        foreach (var id in All) Assert.Equal(0, Upgrades.Tier(id));
        Assert.Equal(4.5f, Upgrades.LampRadius);
        Assert.Equal(8f, Upgrades.PingCooldown);
        Assert.Equal(3.5f, Upgrades.CloakTime);
        Assert.Equal(25f, Upgrades.CloakCooldown);
        Assert.Equal(0, Upgrades.ExtraHull);
        Assert.Equal(new[] { 100, 100, 100, 300 }, All.Select(Upgrades.NextCost));
        Assert.Equal(new[] { 3, 3, 3, 2 }, All.Select(Upgrades.MaxTier));
        // Only Lamp and Hull are open before any level is unlocked.
        Assert.Equal(new[] { true, false, false, true }, All.Select(Upgrades.IsUnlocked));
    }

    [Fact]
    public void Buying_hull_twice_reaches_the_maximum_and_saves_each_purchase()
    {
        using var game = new TestGame();
        // Pays for both hull tiers, 300 and then 600, and leaves 50.
        SaveSystem.Data.stardust = 950;
        int changed = 0;
        SaveSystem.Changed += () => changed++;

        Assert.True(Upgrades.TryBuy(UpgradeId.Hull));
        Assert.Equal(650, SaveSystem.Data.stardust);
        Assert.Equal(600, Upgrades.NextCost(UpgradeId.Hull));
        Assert.True(Upgrades.TryBuy(UpgradeId.Hull));

        Assert.Equal(50, SaveSystem.Data.stardust);
        // -1 means that there is no further tier to buy.
        Assert.Equal(-1, Upgrades.NextCost(UpgradeId.Hull));
        Assert.Equal(2, Upgrades.ExtraHull);
        Assert.Equal(2, changed);
        Assert.Equal(new[] { 0, 0, 0, 2 }, SaveSystem.Data.upgrades);

        // More than any hull tier costs, so the refusal can only come from the tier being at its
        // maximum.
        SaveSystem.Data.stardust = 10_000;
        Assert.False(Upgrades.TryBuy(UpgradeId.Hull));
        Assert.Equal(10_000, SaveSystem.Data.stardust);
        Assert.Equal(2, changed);

        // Replaces the record in memory with the saved one, which shows that the second purchase
        // reached the file.
        SaveSystem.Load();
        Assert.Equal(2, Upgrades.ExtraHull);
    }

    [Fact]
    public void Refused_purchases_change_nothing()
    {
        using var game = new TestGame();
        Prefs.SetInt("levelsUnlocked", 2);
        // Enough for either first tier, so the two refusals below come from the lock and not from
        // the price.
        SaveSystem.Data.stardust = 1000;
        int changed = 0;
        SaveSystem.Changed += () => changed++;

        // Locked: Ping opens with the third level.
        Assert.False(Upgrades.TryBuy(UpgradeId.Ping));
        Assert.False(Upgrades.TryBuy(UpgradeId.Cloak));
        // Too poor.
        SaveSystem.Data.stardust = 99;
        Assert.False(Upgrades.TryBuy(UpgradeId.Lamp));

        Assert.Equal(99, SaveSystem.Data.stardust);
        // A refusal must not even pad the list with zeros.
        Assert.Empty(SaveSystem.Data.upgrades);
        Assert.Equal(0, changed);
        Assert.False(File.Exists(SaveSystem.FilePath));

        Prefs.SetInt("levelsUnlocked", 3);
        SaveSystem.Data.stardust = 100;
        Assert.True(Upgrades.TryBuy(UpgradeId.Ping));
        Assert.Equal(7f, Upgrades.PingCooldown);
        Assert.Equal(0, SaveSystem.Data.stardust);
    }

    [Fact]
    public void Buying_cloak_on_an_empty_list_grows_it_to_the_cloak_index()
    {
        using var game = new TestGame();
        Prefs.SetInt("levelsUnlocked", 6);
        SaveSystem.Data.stardust = 100;
        Assert.True(Upgrades.TryBuy(UpgradeId.Cloak));
        // Cloak is the third entry, so Lamp and Ping are filled in at tier 0 before it.
        Assert.Equal(new[] { 0, 0, 1 }, SaveSystem.Data.upgrades);
        Assert.Equal(4f, Upgrades.CloakTime);
        Assert.Equal(22f, Upgrades.CloakCooldown);
    }

    [Fact]
    public void Tiers_from_an_edited_file_are_clamped_and_a_purchase_counts_from_the_clamped_tier()
    {
        using var game = new TestGame();
        game.WriteData("save.json", "{\"stardust\": 1000, \"upgrades\": [7, -3, 2, 9]}");
        Prefs.SetInt("levelsUnlocked", 30);

        // 7 falls to Lamp's maximum of 3, -3 rises to 0, 2 stands, and 9 falls to Hull's maximum
        // of 2.
        Assert.Equal(new[] { 3, 0, 2, 2 }, All.Select(Upgrades.Tier));
        Assert.Equal(6f, Upgrades.LampRadius);
        Assert.Equal(8f, Upgrades.PingCooldown);
        Assert.Equal(2, Upgrades.ExtraHull);
        Assert.Equal(-1, Upgrades.NextCost(UpgradeId.Lamp));
        Assert.False(Upgrades.TryBuy(UpgradeId.Lamp));

        // Paying for tier 1 must give tier 1, not lift -3 to -2.
        Assert.True(Upgrades.TryBuy(UpgradeId.Ping));
        Assert.Equal(1, Upgrades.Tier(UpgradeId.Ping));
        Assert.Equal(900, SaveSystem.Data.stardust);
    }

    [Theory]
    [InlineData(UpgradeId.Lamp, 0, "4.5", "Lamp reach 4.5")]
    [InlineData(UpgradeId.Lamp, 1, "5.0", "Lamp reach 5.0")]
    [InlineData(UpgradeId.Lamp, 3, "6.0", "Lamp reach 6.0")]
    [InlineData(UpgradeId.Ping, 0, "8 s", "Ping every 8 s")]
    [InlineData(UpgradeId.Ping, 1, "7 s", "Ping every 7 s")]
    [InlineData(UpgradeId.Cloak, 0, "3.5 s / 25 s", "Cloak 3.5 s / 25 s")]
    [InlineData(UpgradeId.Cloak, 1, "4.0 s / 22 s", "Cloak 4.0 s / 22 s")]
    [InlineData(UpgradeId.Cloak, 3, "5.0 s / 16 s", "Cloak 5.0 s / 16 s")]
    [InlineData(UpgradeId.Hull, 0, "3 hits", "Hull takes 3 hits")]
    [InlineData(UpgradeId.Hull, 1, "4 hits", "Hull takes 4 hits")]
    public void Workshop_texts_use_a_point_whatever_the_culture(UpgradeId id, int tier, string value, string effect)
    {
        var before = CultureInfo.CurrentCulture;
        var comma = (CultureInfo)CultureInfo.InvariantCulture.Clone();
        comma.NumberFormat.NumberDecimalSeparator = ",";
        CultureInfo.CurrentCulture = comma;
        try
        {
            // The tier is passed in rather than read from the save, so no TestGame is needed here.
            Assert.Equal(value, Upgrades.Value(id, tier));
            Assert.Equal(effect, Upgrades.Effect(id, tier));
        }
        finally { CultureInfo.CurrentCulture = before; }
    }

    [Theory]
    [InlineData(1, 5.0f, 7f, 4.0f, 22f)]
    [InlineData(2, 5.5f, 6f, 4.5f, 19f)]
    [InlineData(3, 6.0f, 5f, 5.0f, 16f)]
    public void Tiers_give_the_tool_values(int tier, float lamp, float ping, float cloak, float cloakCooldown)
    {
        using var game = new TestGame();
        SaveSystem.Data.upgrades = new() { tier, tier, tier, tier };
        Assert.Equal(lamp, Upgrades.LampRadius);
        Assert.Equal(ping, Upgrades.PingCooldown);
        Assert.Equal(cloak, Upgrades.CloakTime);
        Assert.Equal(cloakCooldown, Upgrades.CloakCooldown);
        // Hull has only two tiers, so the entry of 3 in the last row counts as 2.
        Assert.Equal(Math.Min(tier, 2), Upgrades.ExtraHull);
    }
}
