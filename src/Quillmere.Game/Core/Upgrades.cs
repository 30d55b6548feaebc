using System.Globalization;
using Quillmere.Engine;

namespace Quillmere.Game.Core;

/// <summary>The workshop catalogue, the rules for buying tiers with salvage, and the values the tiers give.</summary>
public static class Upgrades
{
    /// <summary>One catalogue entry: the price of each tier in order (its length is the number of tiers).</summary>
    public sealed record Def(string name, int[] costs, int unlockLevel);

    /// <summary>Hull points a level starts with before upgrades; the Hull text counts from here.</summary>
    const int BaseHull = 3;

    static readonly int[] ToolCosts = { 100, 250, 500 };

    /// <summary>Indexed by <see cref="UpgradeId"/>.</summary>
    public static readonly Def[] Defs =
    {
        new("Lamp", ToolCosts, 1),
        new("Ping", ToolCosts, 3),
        new("Cloak", ToolCosts, 6),
        new("Hull", new[] { 300, 600 }, 1),
    };

    static Def? DefOf(UpgradeId id) => (int)id >= 0 && (int)id < Defs.Length ? Defs[(int)id] : null;

    public static int MaxTier(UpgradeId id) => DefOf(id)?.costs.Length ?? 0;

    /// <summary>Bought tier, clamped to 0..MaxTier so an edited file cannot go out of range.</summary>
    public static int Tier(UpgradeId id)
    {
        var list = SaveSystem.Data.upgrades;
        int i = (int)id;
        if (i < 0 || i >= list.Count) return 0;
        return Math.Clamp(list[i], 0, MaxTier(id));
    }

    /// <summary>Price of the next tier; -1 at the maximum.</summary>
    public static int NextCost(UpgradeId id)
    {
        var def = DefOf(id);
        int tier = Tier(id);
        return def == null || tier >= def.costs.Length ? -1 : def.costs[tier];
    }

    public static bool IsUnlocked(UpgradeId id)
    {
        var def = DefOf(id);
        return def != null && Prefs.GetInt("levelsUnlocked", 1) >= def.unlockLevel;
    }

    /// <summary>Buys the next tier if it exists, is unlocked and is affordable; saves on success.</summary>
    public static bool TryBuy(UpgradeId id)
    {
        int cost = NextCost(id);
        if (cost < 0 || !IsUnlocked(id) || SaveSystem.Data.stardust < cost) return false;
        var list = SaveSystem.Data.upgrades;
        int i = (int)id;
        while (list.Count <= i) list.Add(0);
        // Store from the clamped tier so an out-of-range edited value does not carry on.
        list[i] = Tier(id) + 1;
        SaveSystem.AddStardust(-cost);
        SaveSystem.Save();
        return true;
    }

    static float LampAt(int tier) => 4.5f + 0.5f * tier;
    static int PingAt(int tier) => 8 - tier;
    static float CloakTimeAt(int tier) => 3.5f + 0.5f * tier;
    static int CloakCooldownAt(int tier) => 25 - 3 * tier;

    /// <summary>The upgrade's number(s) at a tier, as the workshop shows them.</summary>
    public static string Value(UpgradeId id, int tier)
    {
        var inv = CultureInfo.InvariantCulture;
        return id switch
        {
            UpgradeId.Lamp => string.Format(inv, "{0:0.0}", LampAt(tier)),
            UpgradeId.Ping => string.Format(inv, "{0} s", PingAt(tier)),
            UpgradeId.Cloak => string.Format(inv, "{0:0.0} s / {1} s", CloakTimeAt(tier), CloakCooldownAt(tier)),
            UpgradeId.Hull => string.Format(inv, "{0} hits", tier + BaseHull),
            _ => "",
        };
    }

    /// <summary>A sentence for the workshop: "Lamp reach 4.5", "Cloak 3.5 s / 25 s".</summary>
    public static string Effect(UpgradeId id, int tier)
    {
        string prefix = id switch
        {
            UpgradeId.Lamp => "Lamp reach ",
            UpgradeId.Ping => "Ping every ",
            UpgradeId.Cloak => "Cloak ",
            UpgradeId.Hull => "Hull takes ",
            _ => "",
        };
        return prefix + Value(id, tier);
    }

    /// <summary>Lamp radius of the fog of war, in world units.</summary>
    public static float LampRadius => LampAt(Tier(UpgradeId.Lamp));
    public static float PingCooldown => PingAt(Tier(UpgradeId.Ping));
    public static float CloakTime => CloakTimeAt(Tier(UpgradeId.Cloak));
    public static float CloakCooldown => CloakCooldownAt(Tier(UpgradeId.Cloak));
    /// <summary>Hull points added to the level's lives at level start.</summary>
    public static int ExtraHull => Tier(UpgradeId.Hull);
}
