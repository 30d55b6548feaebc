/*
 * Builds the workshop sheet once, hidden, and from then on only updates its texts, ticks and
 * buttons. OpenWorkshop refreshes the sheet before showing it, and Buy refreshes it again after a
 * successful purchase, so RefreshWorkshop is the one place where salvage and tiers turn into what
 * the player sees. The rows array ties it together: a row's index is its UpgradeId as a number.
 */
using System.Globalization;
using System.Numerics;
using Quillmere.Engine.Text;
using Quillmere.Game.Audio;
using Quillmere.Game.Core;
using Quillmere.Game.Presentation;

namespace Quillmere.Game.Interface;

// The workshop: salvage buys upgrade tiers. Purchases save themselves, so leaving writes nothing.
public sealed partial class MainMenuUI
{
    /// <summary>
    /// Kept after building because RefreshWorkshop falls back to it as the first focus when no
    /// upgrade can be bought.
    /// </summary>
    Quillmere.Engine.Interface.Button? workshopDone;
    Quillmere.Engine.Interface.FocusScope? workshopFocus;

    void BuildWorkshop()
    {
        var root = UIKit.Stretch("WorkshopPage", Transform);
        UIKit.Dim(root, 0.3f);
        // PageIn finds this child by the name "Sheet"; under another name the page would still
        // open, but without its slide.
        var sheet = UIKit.Panel("Sheet", root, SheetHome, SheetSize).Transform;
        UIKit.Title(sheet, "Workshop", new Vector2(0f, 620f), 760f, 80f);
        workshopSalvage = UIKit.Text("Salvage", sheet, "", new Vector2(0f, 500f), new Vector2(760f, 60f), 40f, UIKit.Ink, TextAlign.Center);
        UIKit.Text("Note", sheet, "Every rescue can be flown without upgrades.", new Vector2(0f, 440f), new Vector2(780f, 50f), 30f,
            UIKit.Faded, TextAlign.Center);

        // Rows are 210 tall and 230 apart, so the centres fall at 280, 50, -180 and -410 with gaps
        // of 20.
        for (int j = 0; j < rows.Length; j++)
        {
            // Declared inside the loop so each Buy handler captures its own id; capturing j would
            // hand every button the value left after the last pass.
            var id = (UpgradeId)j;
            var row = UIKit.Rect("Row" + j.ToString(CultureInfo.InvariantCulture), sheet, new Vector2(0f, 280f - 230f * j), new Vector2(820f, 210f));
            string title = j < Upgrades.Defs.Length ? Upgrades.Defs[j].name : id.ToString();
            var name = UIKit.Text("Name", row, title, new Vector2(-110f, 55f), new Vector2(600f, 70f), 52f, UIKit.Ink, TextAlign.Left);
            var effect = UIKit.Text("Effect", row, "", new Vector2(-110f, -5f), new Vector2(600f, 56f), 30f, UIKit.Faded, TextAlign.Left);
            var ticks = new Quillmere.Engine.Interface.Image[Upgrades.MaxTier(id)];
            for (int d = 0; d < ticks.Length; d++)
            {
                string n = d.ToString(CultureInfo.InvariantCulture);
                // Only the ticks are kept for later, since the box under each stays visible
                // whatever the tier.
                UIKit.Image("Box" + n, row, ProceduralSprites.Box, new Vector2(62f * d - 385f, -72f), new Vector2(46f, 46f), UIKit.Ink);
                ticks[d] = UIKit.Image("Tick" + n, row, ProceduralSprites.Check, new Vector2(62f * d - 380f, -66f), new Vector2(52f, 52f), UIKit.Amber);
            }
            var buy = UIKit.Button("Buy", row, "", new Vector2(300f, 0f), new Vector2(210f, 110f), () => Buy(id), 40f);
            rows[j] = new WorkshopRow(row, name, effect, ticks, buy);
        }

        workshopDone = UIKit.Button("Done", sheet, "Back to the cover", new Vector2(0f, -620f), new Vector2(520f, 130f), HideWorkshop, 50f, primary: true);
        workshopFocus = UIKit.Page(root, back: workshopDone);

        workshopPage = root.SceneObject;
        workshopPage.SetActive(false);
    }

    public void OpenWorkshop()
    {
        if (workshopPage == null) return;
        // Comes before activation so the page never shows old prices and its first focus is
        // already chosen.
        RefreshWorkshop();
        workshopPage.SetActive(true);
        PageIn(workshopPage);
    }

    public void HideWorkshop() => workshopPage?.SetActive(false);

    public void RefreshWorkshop()
    {
        int salvage = SaveSystem.Data.stardust;
        Quillmere.Engine.Interface.Button? firstBuy = null;
        if (workshopSalvage != null) workshopSalvage.text = string.Format(CultureInfo.InvariantCulture, "Salvage: {0}", salvage);

        for (int j = 0; j < rows.Length; j++)
        {
            var row = rows[j];
            if (row == null) continue;
            var id = (UpgradeId)j;
            // A negative cost means there is no further tier to buy.
            int tier = Upgrades.Tier(id), cost = Upgrades.NextCost(id);
            bool unlocked = Upgrades.IsUnlocked(id);

            // Tier 2 lights ticks 0 and 1 and hides the rest.
            for (int d = 0; d < row.ticks.Length; d++) row.ticks[d].SceneObject.SetActive(d < tier);

            string label;
            bool enabled;
            // Tested before the cost, so a locked upgrade reads "Locked" whatever its price.
            if (!unlocked)
            {
                int level = j < Upgrades.Defs.Length ? Upgrades.Defs[j].unlockLevel : 0;
                row.effect.text = string.Format(CultureInfo.InvariantCulture, "Found on rescue #{0:00}", level);
                label = "Locked";
                enabled = false;
            }
            else if (cost < 0)
            {
                row.effect.text = Upgrades.Effect(id, tier);
                label = "Max";
                enabled = false;
            }
            else
            {
                row.effect.text = Upgrades.Effect(id, tier) + "  (next " + Upgrades.Value(id, tier + 1) + ")";
                label = cost.ToString(CultureInfo.InvariantCulture);
                // Exact change is enough: 50 salvage buys a tier costing 50.
                enabled = salvage >= cost;
            }
            UIKit.SetLabel(row.buy, label);
            UIKit.SetEnabled(row.buy, enabled);
            row.name.SetAlpha(unlocked ? 1f : 0.4f);
            // Keeps the topmost affordable row; later ones don't replace it.
            if (enabled) firstBuy ??= row.buy;
        }
        // The page opens on the first upgrade the salvage can pay for, else on the way out.
        if (workshopFocus != null) workshopFocus.firstSelected = firstBuy ?? workshopDone;
    }

    public void Buy(UpgradeId id)
    {
        // A refused purchase ends here, with no sound, vibration or redraw.
        if (!Upgrades.TryBuy(id)) return;
        Sfx.Play(SfxId.Coin, 1f, 1f);
        Feedback.Vibrate(25);
        // Must precede the stamp: the new tick is inactive until this refresh switches it on.
        RefreshWorkshop();
        int j = (int)id;
        if (j < 0 || j >= rows.Length || rows[j] is not { } row) return;
        // The tier has already risen, so reaching tier 2 stamps tick 1.
        int bought = Upgrades.Tier(id) - 1;
        if (bought >= 0 && bought < row.ticks.Length) StartSequence(UIKit.StampIn(row.ticks[bought].Transform, 0.22f));
    }
}
