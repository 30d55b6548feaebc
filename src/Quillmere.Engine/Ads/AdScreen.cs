/*
 * Builds and tracks what the ad network draws: modal sheets and banner strips, both children of
 * one overlay canvas made on first need. An Open method gets a sheet from NewSheet, fills it with
 * Box, Text and MakeButton, and wires its buttons to callbacks from the caller; Close undoes this.
 * Open sheets stay in a list in opening order, so the last one is the top sheet that Press acts
 * on. AdDispatcher calls Tick late in the frame with unscaled time, which drives the rewarded ad's
 * countdown.
 */
using System.Globalization;
using System.Numerics;
using Quillmere.Engine.Interface;
using Quillmere.Engine.Text;

namespace Quillmere.Engine.Ads;

/// <summary>
/// The network's own canvas, over everything and outside every scene: the consent and privacy sheets, the
/// inspector, full-screen ads and banner strips. A sheet shown as a scene is left stays up while the next loads.
/// </summary>
public sealed class AdScreen
{
    public const int SortingOrder = 32000;
    public const string CanvasName = "__AdNetwork";

    static readonly Color Card = new(0.98f, 0.98f, 0.97f, 1f);
    static readonly Color InkDark = new(0.11f, 0.12f, 0.14f, 1f);
    static readonly Color Accent = new(0.16f, 0.42f, 0.85f, 1f);
    static readonly Color Quiet = new(0.86f, 0.87f, 0.89f, 1f);
    static readonly Color Night = new(0.07f, 0.08f, 0.10f, 1f);
    static readonly Color Badge = new(0.98f, 0.80f, 0.18f, 1f);

    readonly World world;
    readonly List<AdSheet> sheets = new();
    /// <summary>
    /// Holds hidden strips too, and destroyed ones until VisibleBanners is next read.
    /// </summary>
    readonly List<SceneObject> strips = new();
    /// <summary>
    /// Null until the first sheet or strip; go through EnsureCanvas to use it, since the object
    /// behind the reference can be destroyed.
    /// </summary>
    Canvas? canvas;

    internal AdScreen(World world) => this.world = world;

    public IReadOnlyList<AdSheet> Sheets => sheets;
    /// <summary>The sheet drawn on top, if any.</summary>
    public AdSheet? Top => sheets.Count > 0 ? sheets[^1] : null;
    public Canvas? Canvas => canvas;

    /// <summary>The banner strips now on screen (pressing one is the banner's click).</summary>
    public IEnumerable<SceneObject> VisibleBanners
    {
        get
        {
            // Nothing tells this list when a strip is destroyed, so dead entries are dropped
            // before their state is read. The array returned is a snapshot, so strips added later
            // don't disturb a caller looping over it.
            strips.RemoveAll(s => !s.IsAlive);
            return strips.Where(s => s.ActiveInHierarchy).ToArray();
        }
    }

    /// <summary>
    /// Searches from the newest, so the upper of two sheets of one kind is found. AdNetwork uses it
    /// to refuse a second inspector.
    /// </summary>
    public AdSheet? Find(AdSheetKind kind)
    {
        for (int i = sheets.Count - 1; i >= 0; i--) if (sheets[i].Kind == kind) return sheets[i];
        return null;
    }

    /// <summary>Presses a button of the top sheet; false when there is none of that name.</summary>
    public bool Press(string button) => Top?.Press(button) ?? false;

    public bool FullScreenAdShowing
    {
        get
        {
            // FullScreenSheet sets Ad, so consent, privacy, inspector and landing sheets don't
            // count by themselves. An ad with a landing sheet over it still does, as its own sheet
            // stays in the list.
            foreach (var s in sheets) if (s.Ad != null) return true;
            return false;
        }
    }

    internal void Tick(double now)
    {
        // Indexed rather than foreach, because a tick that opened or closed a sheet would
        // invalidate an enumerator.
        for (int i = 0; i < sheets.Count; i++) sheets[i].Tick?.Invoke(now);
    }

    // ---------------------------------------------------------------- sheets

    internal void OpenConsent(Action<bool> answered)
    {
        var sheet = NewSheet(AdSheetKind.Consent, new Color(0f, 0f, 0f, 0.6f));
        var card = Box("Card", sheet.Root.Transform, Vector2.Zero, new Vector2(920f, 1000f), Card, raycast: true);
        Text(sheet, card.Transform, "Before you fly", new Vector2(0f, 390f), new Vector2(820f, 110f), 66f);
        Text(sheet, card.Transform,
            "This game shows ads to stay free. Our ad partner may use data from this device to choose ads for you. "
            + "If you decline you still see ads, just not personalised ones.\n\n"
            + "You can change this at any time under Privacy in the settings.",
            new Vector2(0f, 60f), new Vector2(800f, 520f), 42f, TextAlign.TopLeft);
        // The sheet leaves the list before the answer is passed on, so the callback sees it gone
        // and can open another.
        Action<bool> answer = accept =>
        {
            Close(sheet);
            answered(accept);
        };
        var accept = MakeButton(sheet, card.Transform, "Accept", "Accept", new Vector2(0f, -270f), new Vector2(760f, 130f), true, () => answer(true));
        MakeButton(sheet, card.Transform, "Decline", "Decline", new Vector2(0f, -420f), new Vector2(760f, 110f), false, () => answer(false));
        // A question that must be answered: no back.
        sheet.Focus.firstSelected = accept;
    }

    /// <summary>
    /// The sheet stays up while the choice is switched back and forth; changed runs on each press,
    /// and closed once Done takes the sheet down.
    /// </summary>
    internal void OpenPrivacyOptions(Func<bool> personalized, Action<bool> changed, Action closed)
    {
        var sheet = NewSheet(AdSheetKind.PrivacyOptions, new Color(0f, 0f, 0f, 0.6f));
        var card = Box("Card", sheet.Root.Transform, Vector2.Zero, new Vector2(920f, 900f), Card, raycast: true);
        Text(sheet, card.Transform, "Privacy options", new Vector2(0f, 340f), new Vector2(820f, 110f), 66f);
        var state = Text(sheet, card.Transform, "", new Vector2(0f, 170f), new Vector2(800f, 160f), 44f);
        // Reads the choice back through personalized instead of remembering which button was
        // pressed. That is why changed must run before Show in the handlers below; the other order
        // would display the old choice.
        void Show() => state.text = personalized() ? "Personalised ads: allowed." : "Personalised ads: declined.";
        Show();
        MakeButton(sheet, card.Transform, "Accept", "Allow personalised ads", new Vector2(0f, -20f), new Vector2(760f, 120f), false,
            () => { changed(true); Show(); });
        MakeButton(sheet, card.Transform, "Decline", "Non-personalised only", new Vector2(0f, -160f), new Vector2(760f, 120f), false,
            () => { changed(false); Show(); });
        var done = MakeButton(sheet, card.Transform, "Done", "Done", new Vector2(0f, -330f), new Vector2(760f, 130f), true,
            () => { Close(sheet); closed(); });
        // Back acts as Done, so leaving that way also runs closed.
        sheet.Focus.firstSelected = sheet.Focus.backControl = done;
    }

    /// <summary>
    /// A snapshot: the text is composed once on opening, and later configuration changes don't
    /// reach it. The caller must have an initialized network, since the adapter lines come from its
    /// status.
    /// </summary>
    internal void OpenInspector(InitializationStatus status, RequestConfiguration config, AdMode mode)
    {
        var sheet = NewSheet(AdSheetKind.Inspector, new Color(0f, 0f, 0f, 0.6f));
        var card = Box("Card", sheet.Root.Transform, Vector2.Zero, new Vector2(960f, 1200f), Card, raycast: true);
        Text(sheet, card.Transform, "Ad inspector", new Vector2(0f, 500f), new Vector2(860f, 110f), 66f);
        var lines = new List<string>
        {
            "Mode: " + AdModeNames.Of(mode),
            "Test devices: " + (config.TestDeviceIds.Count > 0 ? string.Join(", ", config.TestDeviceIds) : "none"),
            "",
            "Adapters:",
        };
        // Gives lines such as "Quillmere.Engine.Ads.HouseAdsAdapter: NotReady (No house campaigns
        // are set up., 3 ms)".
        foreach (var (name, a) in status.AdapterStatusMap)
            lines.Add($"{name}: {a.InitializationState} ({a.Description}, {a.LatencyMillis.ToString(CultureInfo.InvariantCulture)} ms)");
        Text(sheet, card.Transform, string.Join("\n", lines), new Vector2(0f, 20f), new Vector2(860f, 800f), 34f, TextAlign.TopLeft);
        var close = MakeButton(sheet, card.Transform, "Close", "Close", new Vector2(0f, -500f), new Vector2(760f, 120f), true, () => Close(sheet));
        sheet.Focus.firstSelected = sheet.Focus.backControl = close;
    }

    internal void OpenLanding(Action closed)
    {
        // The opaque card colour as backdrop makes the whole sheet the page, so texts and button
        // sit directly on the root.
        var sheet = NewSheet(AdSheetKind.Landing, Card);
        Text(sheet, sheet.Root.Transform, "Test ad", new Vector2(0f, 300f), new Vector2(900f, 120f), 72f);
        Text(sheet, sheet.Root.Transform, "The advertiser's page would open here.", new Vector2(0f, 100f), new Vector2(900f, 200f), 44f);
        var close = MakeButton(sheet, sheet.Root.Transform, "Close", "Back to the game", new Vector2(0f, -200f), new Vector2(700f, 130f), true,
            () => { Close(sheet); closed(); });
        sheet.Focus.firstSelected = sheet.Focus.backControl = close;
    }

    internal void OpenInterstitial(InterstitialAd ad)
    {
        var sheet = FullScreenSheet(AdSheetKind.Interstitial, ad, "This is a test interstitial ad.");
        var close = MakeButton(sheet, sheet.Root.Transform, "Close", "Close", new Vector2(380f, 860f), new Vector2(240f, 110f), false, () =>
        {
            // Closed first, so FullScreenAdShowing no longer counts this ad when OnClosed runs.
            // The null means there is no reward to hand out.
            Close(sheet);
            ad.OnClosed(null);
        });
        sheet.Focus.firstSelected = sheet.Focus.backControl = close;
    }

    internal void OpenRewarded(RewardedAd ad, Action<Reward> onReward)
    {
        var sheet = FullScreenSheet(AdSheetKind.Rewarded, ad, "This is a test rewarded ad.");
        // The same unscaled clock that AdDispatcher passes to Tick, so the two can be subtracted
        // and time scaling doesn't stretch the watch.
        double openedAt = world.Clock.UnscaledTime;
        bool earned = false;
        // No countdown value is negative, so the first tick is sure to write the text.
        int shownSeconds = -1;
        var status = Text(sheet, sheet.Root.Transform, "", new Vector2(0f, -700f), new Vector2(900f, 100f), 54f, color: Color.White);
        var close = MakeButton(sheet, sheet.Root.Transform, "Close", "Skip", new Vector2(380f, 860f), new Vector2(240f, 110f), false, () =>
        {
            Close(sheet);
            bool granted = earned;
            // The reward goes to the ad as an action to run, not paid here; closing before the
            // countdown ends passes null instead.
            ad.OnClosed(granted ? () => onReward(ad.Reward) : null);
        });
        var closeLabel = close.SceneObject.GetComponentInChildren<Label>()!;
        sheet.Focus.firstSelected = sheet.Focus.backControl = close;
        sheet.Tick = now =>
        {
            // Once earned, the reward stays earned and the final text stands until the sheet
            // closes.
            if (earned) return;
            double left = RewardedAd.WatchSeconds - (now - openedAt);
            if (left <= 0)
            {
                earned = true;
                status.text = "Reward earned: " + ad.Reward.Amount.ToString(CultureInfo.InvariantCulture) + " " + ad.Reward.Type;
                closeLabel.text = "Close";
                return;
            }
            // Rounds up, so 2.3 seconds left reads 3 and the last second reads 1; zero is never
            // shown because that case returned above.
            int secs = (int)Math.Ceiling(left);
            // Ticks come every frame, but the label is rewritten only when the whole second
            // changes.
            if (secs == shownSeconds) return;
            shownSeconds = secs;
            status.text = "Reward in " + secs.ToString(CultureInfo.InvariantCulture) + " s";
        };
        // Ticks once by hand so the full watch time shows from the start instead of an empty line
        // until the next late frame.
        sheet.Tick(openedAt);
    }

    /// <summary>Takes an ad's sheet down without a reward (the ad was destroyed while showing).</summary>
    internal void CloseAdOf(FullScreenAd ad)
    {
        // Runs backwards because Close removes entries from the list.
        for (int i = sheets.Count - 1; i >= 0; i--)
        {
            if (sheets[i].Ad != ad) continue;
            Close(sheets[i]);
            // Close doesn't go through the button's handler, so the ad has to be told here. It
            // gets null even if the countdown had already finished.
            ad.OnClosed(null);
        }
    }

    /// <summary>
    /// The frame interstitial and rewarded ads share: badge top left, a pressable creative in the
    /// middle, and the top right corner left free for the caller's close button.
    /// </summary>
    AdSheet FullScreenSheet(AdSheetKind kind, FullScreenAd ad, string line)
    {
        var sheet = NewSheet(kind, Night);
        // FullScreenAdShowing and CloseAdOf recognise an ad's sheet by this.
        sheet.Ad = ad;
        var badge = Box("Badge", sheet.Root.Transform, new Vector2(-380f, 860f), new Vector2(240f, 90f), Badge, raycast: false);
        Text(sheet, badge.Transform, "Test Ad", Vector2.Zero, new Vector2(220f, 80f), 44f);
        var creative = Box("Creative", sheet.Root.Transform, new Vector2(0f, 40f), new Vector2(900f, 1240f), Accent, raycast: true);
        var press = creative.SceneObject.AddComponent<Button>();
        press.onClick.AddListener(ad.OnPressed);
        press.focusable = false; // keys only close an ad; opening the advertiser's page takes a pointer
        sheet.Add("Creative", press);
        Text(sheet, creative.Transform, "Quillmere stand-in network", new Vector2(0f, 300f), new Vector2(820f, 200f), 64f, color: Color.White);
        Text(sheet, creative.Transform, line + "\nNo real advertiser is behind it.", new Vector2(0f, -60f), new Vector2(820f, 300f), 46f, color: Color.White);
        return sheet;
    }

    // ---------------------------------------------------------------- banner strips

    internal AdStrip AddStrip(BannerView view)
    {
        var root = EnsureCanvas();
        // Three canvas units per unit of banner size: 320 by 50 becomes 960 by 150.
        var size = new Vector2(view.Size.Width * 3f, view.Size.Height * 3f);
        var rt = new UIObject("__Banner", root.Transform).Rect;
        // Serves as both anchor and pivot height, 0 for the bottom and 1 for the top, so the strip
        // lies flush with its edge and extends inward.
        float edge = view.Position == AdPosition.Bottom ? 0f : 1f;
        rt.SetAnchors(new Vector2(0.5f, edge), new Vector2(0.5f, edge));
        rt.Pivot = new Vector2(0.5f, edge);
        rt.AnchoredPosition = Vector2.Zero;
        rt.SizeDelta = size;
        var img = rt.SceneObject.AddComponent<Image>();
        img.color = Accent;
        img.raycastTarget = true;
        rt.SceneObject.AddComponent<Button>().onClick.AddListener(view.OnPressed);
        strips.Add(rt.SceneObject);
        // On a strip 960 wide the badge centres at -380 and spans -465 to -295. The label below is
        // 720 wide around 90, so it starts at -270 and clears the badge.
        var badge = Box("Badge", rt, new Vector2(-size.X / 2f + 100f, 0f), new Vector2(170f, 70f), Badge, raycast: false);
        Label(badge.Transform, "Test Ad", Vector2.Zero, new Vector2(160f, 64f), 34f, InkDark, TextAlign.Center);
        // Only a value of false adds the note, and it is read once, as the strip is built.
        string personal = Consent.PersonalizedAds == false ? " (non-personalised)" : "";
        Label(rt, "Quillmere stand-in banner" + personal, new Vector2(90f, 0f), new Vector2(size.X - 240f, size.Y - 20f), 40f, Color.White, TextAlign.Center);
        return new AdStrip(rt.SceneObject);
    }

    // ---------------------------------------------------------------- building

    Canvas EnsureCanvas()
    {
        // A destroyed canvas still leaves a non-null reference, so IsAlive is checked too and a
        // new canvas is made in its place.
        if (canvas != null && canvas.IsAlive) return canvas;
        canvas = UIObject.CreateCanvas(CanvasName, CanvasRenderMode.Overlay, SortingOrder);
        SceneObject.DontDestroyOnLoad(canvas.SceneObject);
        return canvas;
    }

    AdSheet NewSheet(AdSheetKind kind, Color backdrop)
    {
        var root = EnsureCanvas();
        var rt = new UIObject("__" + kind, root.Transform).Rect;
        // Anchors at opposite corners with zero offsets stretch the sheet over the whole canvas.
        rt.SetAnchors(Vector2.Zero, Vector2.One);
        rt.Pivot = new Vector2(0.5f);
        rt.OffsetMin = Vector2.Zero;
        rt.OffsetMax = Vector2.Zero;
        var dim = rt.SceneObject.AddComponent<Image>();
        dim.color = backdrop;
        dim.raycastTarget = true; // nothing behind a sheet takes a press
        rt.SceneObject.AddComponent<FocusScope>(); // nor a key
        var sheet = new AdSheet(kind, rt.SceneObject);
        sheets.Add(sheet);
        return sheet;
    }

    void Close(AdSheet sheet)
    {
        // Makes a second close of the same sheet do nothing.
        if (!sheet.IsOpen) return;
        sheet.IsOpen = false;
        sheets.Remove(sheet);
        // The root may already be gone, for instance along with its canvas; the sheet has still
        // been taken off the list. Deactivating it first hides it whenever the destruction takes
        // effect.
        if (sheet.Root.IsAlive)
        {
            sheet.Root.SetActive(false);
            SceneObject.Destroy(sheet.Root);
        }
    }

    /// <summary>
    /// Position runs from the parent's centre to the box's centre, with positive y upwards; both
    /// anchors coincide, so size is the actual size.
    /// </summary>
    static Image Box(string name, Transform parent, Vector2 pos, Vector2 size, Color color, bool raycast)
    {
        var rt = new UIObject(name, parent).Rect;
        rt.SetAnchors(new Vector2(0.5f), new Vector2(0.5f));
        rt.Pivot = new Vector2(0.5f);
        rt.AnchoredPosition = pos;
        rt.SizeDelta = size;
        var img = rt.SceneObject.AddComponent<Image>();
        img.color = color;
        img.raycastTarget = raycast;
        return img;
    }

    static Label Label(Transform parent, string text, Vector2 pos, Vector2 size, float fontSize, Color color, TextAlign align)
    {
        var rt = new UIObject("Text", parent).Rect;
        rt.SetAnchors(new Vector2(0.5f), new Vector2(0.5f));
        rt.Pivot = new Vector2(0.5f);
        rt.AnchoredPosition = pos;
        rt.SizeDelta = size;
        var label = rt.SceneObject.AddComponent<Label>();
        label.text = text;
        label.fontSize = fontSize;
        label.color = color;
        label.alignment = align;
        label.wordWrap = true;
        // Text such as device ids and adapter descriptions is shown literally, markup characters
        // included.
        label.richText = false;
        return label;
    }

    /// <summary>
    /// A Label that is also registered with its sheet. The colour defaults to null, meaning
    /// InkDark, because a Color can't be a constant default.
    /// </summary>
    static Label Text(AdSheet sheet, Transform parent, string text, Vector2 pos, Vector2 size, float fontSize,
        TextAlign align = TextAlign.Center, Color? color = null)
    {
        var label = Label(parent, text, pos, size, fontSize, color ?? InkDark, align);
        sheet.Add(label);
        return label;
    }

    /// <summary>
    /// The name is the key the button is registered under, apart from its caption: "Accept" on the
    /// privacy sheet reads "Allow personalised ads".
    /// </summary>
    static Button MakeButton(AdSheet sheet, Transform parent, string name, string text, Vector2 pos, Vector2 size, bool primary, Action onClick)
    {
        var box = Box(name, parent, pos, size, primary ? Accent : Quiet, raycast: true);
        var button = box.SceneObject.AddComponent<Button>();
        button.targetGraphic = box;
        button.onClick.AddListener(onClick);
        // The font is 45% of the button's height, capped at 48: a height of 100 gives 45, while
        // 110 would give 49.5 and is cut to 48. The caption is made with Label, so it isn't
        // registered among the sheet's texts.
        Label(box.Transform, text, Vector2.Zero, size - new Vector2(30f, 10f), Math.Min(48f, size.Y * 0.45f), primary ? Color.White : InkDark, TextAlign.Center);
        sheet.Add(name, button);
        return button;
    }
}
