/*
 * Builds journal pages inside the level's own pause, results and game-over menus and keeps them in
 * step with the GameManager. Init comes first: it stores the manager, without which Update,
 * RefreshPause and ShowResults return at once, and builds a page only for a menu that exists.
 * Pause and game over are polled: Update compares each menu's active state with the flag kept from
 * earlier frames, and fills and slides in the page on the frame it opens. Results are pushed: the
 * page is filled only when ShowResults is called, which also starts the stamping.
 */
using System.Collections;
using System.Numerics;
using Quillmere.Engine;
using Quillmere.Engine.Interface;
using Quillmere.Engine.Text;
using Quillmere.Game.Ads;
using Quillmere.Game.Audio;
using Quillmere.Game.Autopilot;
using Quillmere.Game.Core;
using Quillmere.Game.Presentation;

namespace Quillmere.Game.Interface;

/// <summary>
/// The pause, results and game-over screens of a level, drawn as pages of the pilot's journal. The level
/// controller decides when each menu shows; this fills them as they open and runs their animations on real
/// time, so they play while the game is frozen.
/// </summary>
public sealed class JournalPages : Component
{
    /// <summary>
    /// Passed to Scenes.Load as an index, so it has to follow the star chart's place in the scene
    /// order.
    /// </summary>
    public const int ChartBuildIndex = 1;
    public static readonly Vector2 PauseSheetSize = new(860f, 1240f);
    public static readonly Vector2 ResultsSheetSize = new(880f, 1380f);
    public static readonly Vector2 OverSheetSize = new(860f, 1080f);
    /// <summary>Where every sheet rests on its page.</summary>
    public static readonly Vector2 SheetPosition = new(0f, 40f);

    public GameManager? gm;
    /// <summary>
    /// Each stays null when the level lacks that menu.
    /// </summary>
    public RectTransform? pausePage, resultsPage, overPage;
    /// <summary>
    /// Lines and ticks share an index: 0 astronauts, 1 portal, 2 the clean goal, as RefreshPause
    /// writes them.
    /// </summary>
    public readonly Label?[] goalLines = new Label?[3];
    public readonly Image?[] goalTicks = new Image?[3];
    public readonly Image?[] stamps = new Image?[3];
    public Label? resultsLog;
    public Label? resultsHint;
    public Label? overLine;
    public Button? continueButton;
    /// <summary>"Watch a way through" on the results and game-over pages, shown once a rescue keeps failing.</summary>
    public Button? resultsWatch, overWatch;
    public Button? nextButton;
    Button? resultsMap, overMap, replayButton;
    public bool pauseWasOpen, overWasOpen;

    RectTransform? pauseSheet, resultsSheet, overSheet;
    Sequence? stampRun;
    /// <summary>
    /// continueShown says the button has been written since the page opened; continueShownReady is
    /// the value last written, and means nothing while continueShown is false.
    /// </summary>
    bool continueShown, continueShownReady;

    /// <summary>The results stamping in progress, if any.</summary>
    public bool Stamping => stampRun is { IsRunning: true };

    public void Init(GameManager manager)
    {
        gm = manager;
        pauseSlide.Prepare(this);
        overSlide.Prepare(this);
        goalAstros.Prepare(manager.TotalAstros, manager.TotalAstros);
        // The results are dropped on purpose: asking for the four pairs of stealth and failed here
        // makes their texts before the first pause needs them.
        for (int stealth = 0; stealth < 2; stealth++)
            for (int failed = 0; failed < 2; failed++) goalClean.Get(stealth, failed);
        if (manager.PauseMenu != null) BuildPause(manager.PauseMenu);
        else Log.Warning("JournalPages: the level has no pause menu; no pause page is built.");
        if (manager.NextLevelPanel != null) BuildResults(manager.NextLevelPanel);
        else Log.Warning("JournalPages: the level has no results panel; no results page is built.");
        if (manager.GameOverMenu != null) BuildOver(manager.GameOverMenu);
        // The pages open in play; their text is made ready now, so the first pause draws without allocating.
        foreach (var page in new[] { manager.PauseMenu, manager.NextLevelPanel, manager.GameOverMenu })
            if (page != null)
                foreach (var label in page.GetComponentsInChildren<Label>(includeInactive: true)) label.Prepare();
    }

    // ---------------------------------------------------------------- building

    static (RectTransform Root, RectTransform Sheet) PageRoot(SceneObject menu, string title, Vector2 size)
    {
        // The menu's old contents are hidden before the new root is added, or the page would be
        // hidden with them. The menu object itself is left alone, because Update reads its active
        // state.
        foreach (var child in menu.Transform.Children) child.SceneObject.SetActive(false);
        var root = UIKit.Rect("JournalPage", menu.Transform, Vector2.Zero, new Vector2(4000f, 6000f));
        UIKit.Dim(root, 0.3f);
        var sheet = UIKit.Panel("Sheet", root, SheetPosition, size).RectTransform!;
        // The title hangs 120 below the sheet's top edge, whatever its height: on the 1240 high
        // pause sheet that is 620 - 120 = 500 above the centre.
        UIKit.Title(sheet, title, new Vector2(0f, size.Y / 2f - 120f), size.X - 140f, 80f);
        return (root, sheet);
    }

    void BuildPause(SceneObject menu)
    {
        (pausePage, pauseSheet) = PageRoot(menu, "Paused", PauseSheetSize);
        var sheet = pauseSheet;
        UIKit.Text("GoalsHeader", sheet, "Mission goals", new Vector2(0f, 330f), new Vector2(700f, 70f), 40f, UIKit.Faded,
            TextAlign.Left, typewriter: true);
        for (int i = 0; i < 3; i++)
        {
            // The rows step down by 95: 240, 145, 50.
            float y = 240f - 95f * i;
            UIKit.Image("Box" + i, sheet, ProceduralSprites.Box, new Vector2(-300f, y), new Vector2(64f, 64f), UIKit.Ink);
            goalTicks[i] = UIKit.Image("Tick" + i, sheet, ProceduralSprites.Check, new Vector2(-293f, y + 8f), new Vector2(70f, 70f), UIKit.Ink);
            goalLines[i] = UIKit.Text("Goal" + i, sheet, "", new Vector2(60f, y), new Vector2(620f, 80f), 44f, UIKit.Ink, TextAlign.Left);
        }
        var resume = UIKit.Button("Resume", sheet, "Resume", new Vector2(0f, -120f), new Vector2(560f, 130f), () => gm?.resumeGame(), 56f, primary: true);
        UIKit.Page(pausePage, back: resume); // the back key closes the pause page as it opened it
        UIKit.Button("Restart", sheet, "Restart rescue", new Vector2(0f, -270f), new Vector2(560f, 120f), () => gm?.resetLvl(), 48f);
        UIKit.Button("Repair", sheet, "Repair hull +3 (ad)", new Vector2(0f, -410f), new Vector2(560f, 120f), Repair, 44f);
        UIKit.Link("Leave", sheet, "Leave to star chart", new Vector2(0f, -530f), () => LeaveToMap(false), 42f, TextAlign.Center);
    }

    void Repair()
    {
        // The game resumes whether or not an ad object was found, so the page closes on either
        // path.
        SceneObject.FindObjectOfType<RewardsAd>()?.ShowAd();
        gm?.resumeGame();
    }

    void BuildResults(SceneObject menu)
    {
        (resultsPage, resultsSheet) = PageRoot(menu, "Rescue log", ResultsSheetSize);
        var sheet = resultsSheet;
        // Centres at -190, 0 and 190. They start unearned; StampSequence inks them.
        for (int i = 0; i < 3; i++) stamps[i] = UIKit.Stamp(sheet, new Vector2(-190f + 190f * i, 360f), 150f, earned: false);
        resultsLog = UIKit.Text("Log", sheet, "", new Vector2(0f, 70f), new Vector2(720f, 360f), 40f, UIKit.Ink, TextAlign.TopLeft, typewriter: true);
        resultsLog.lineSpacing = 18f;
        resultsHint = UIKit.Text("Hint", sheet, "", new Vector2(0f, -150f), new Vector2(720f, 80f), 40f, UIKit.Faded, TextAlign.Center);
        nextButton = UIKit.Button("Next", sheet, "Next rescue", new Vector2(0f, -290f), new Vector2(560f, 130f), () => gm?.NextLvL(), 56f, primary: true);
        replayButton = UIKit.Button("Replay", sheet, "Fly it again", new Vector2(0f, -440f), new Vector2(560f, 120f), () => gm?.resetLvl(), 48f);
        // At -535 this overlaps the map link's resting place at -565. LayOutResults moves the link
        // to -630 whenever the offer shows, so the two are never laid out together there.
        resultsWatch = WatchButton(sheet, new Vector2(0f, -535f), 560f);
        resultsMap = UIKit.Link("Map", sheet, "Back to star chart", new Vector2(0f, -565f), () => LeaveToMap(true), 42f, TextAlign.Center);
    }

    // With the offer on the page the buttons close up above it and the link steps down below it.
    void LayOutResults(bool offer)
    {
        // With the offer, Next (130 high) spans -215 to -345, Replay (120) -350 to -470 and the
        // offer (110) -480 to -590, which leaves the link at -630 clear. A change to any height or
        // position has to keep these gaps.
        Place(nextButton, offer ? -280f : -290f);
        Place(replayButton, offer ? -410f : -440f);
        Place(resultsMap, offer ? -630f : -565f);
    }

    /// <summary>
    /// The offer at -265 reaches down to -320, so the link drops to -400; without the offer it
    /// moves up into the free space.
    /// </summary>
    void LayOutOver(bool offer) => Place(overMap, offer ? -400f : -280f);

    static void Place(Button? b, float y)
    {
        if (b != null && b.Transform is RectTransform rt) rt.AnchoredPosition = new Vector2(0f, y);
    }

    Button WatchButton(RectTransform sheet, Vector2 at, float width)
    {
        var button = UIKit.Button("WatchWayThrough", sheet, WayThrough.OfferText, at, new Vector2(width, 110f), Watch, 44f);
        // Hidden until ShowOffer finds that the offer applies.
        button.SceneObject.SetActive(false);
        return button;
    }

    void Watch()
    {
        if (gm != null) WayThrough.For(SceneObject.World)?.Watch(gm.CurrentLvL);
    }

    /// <summary>Shows "Watch a way through" when the rescue keeps failing; true when it is on the page.</summary>
    bool ShowOffer(Button? watch)
    {
        if (gm == null || watch == null) return false;
        // Comparing with true makes a missing WayThrough count as no offer.
        bool offer = WayThrough.For(SceneObject.World)?.Offers(gm) == true;
        if (watch.SceneObject.ActiveSelf != offer) watch.SceneObject.SetActive(offer);
        return offer;
    }

    void BuildOver(SceneObject menu)
    {
        (overPage, overSheet) = PageRoot(menu, "Signal lost.", OverSheetSize);
        var sheet = overSheet;
        overLine = UIKit.Text("Line", sheet, "", new Vector2(0f, 250f), new Vector2(700f, 160f), 40f, UIKit.Faded, TextAlign.Center, typewriter: true);
        continueButton = UIKit.Button("Continue", sheet, "Keep flying +3 hull (ad)", new Vector2(0f, 40f), new Vector2(620f, 130f),
            () => gm?.WatchAdToContinue(), 46f, primary: true);
        UIKit.Button("Retry", sheet, "Start this rescue over", new Vector2(0f, -120f), new Vector2(620f, 120f), () => gm?.resetLvl(), 46f);
        overWatch = WatchButton(sheet, new Vector2(0f, -265f), 620f);
        overMap = UIKit.Link("Map", sheet, "Back to star chart", new Vector2(0f, -280f), () => LeaveToMap(false), 42f, TextAlign.Center);
    }

    // ---------------------------------------------------------------- opening

    protected override void Update()
    {
        if (gm == null) return;

        bool pauseOpen = gm.PauseMenu != null && gm.PauseMenu.ActiveInHierarchy;
        // Only the step from closed to open counts, so the goals are written once per opening and
        // the slide is not restarted on each frame.
        if (pauseOpen && !pauseWasOpen && pauseSheet != null)
        {
            RefreshPause();
            pauseSlide.Play(this, pauseSheet, SheetPosition);
        }
        pauseWasOpen = pauseOpen;

        // This return comes after the pause handling, so a level without a game-over page still
        // gets its pause page filled.
        if (overPage == null || gm.GameOverMenu == null) return;
        if (!gm.GameOverMenu.ActiveInHierarchy)
        {
            // Clearing both flags makes the next opening write its line again and set the Continue
            // button afresh, even if its readiness is the same as last time.
            overWasOpen = false;
            continueShown = false;
            return;
        }
        if (!overWasOpen)
        {
            if (overLine != null) overLine.text = JournalText.OverLine(gm.CurrentLvL, gm.AstroCount, gm.TotalAstros);
            LayOutOver(ShowOffer(overWatch));
            if (overSheet != null) overSlide.Play(this, overSheet, SheetPosition);
            overWasOpen = true;
        }

        // Only a change is written: greying walks every graphic of the button.
        bool ready = gm.ContinueReady;
        // Checked on every frame while the page is open, since ContinueReady can change under it.
        // BuildOver makes the button together with overPage, which was tested above.
        if (!continueShown || ready != continueShownReady)
        {
            UIKit.SetEnabled(continueButton!, ready);
            continueShown = true;
            continueShownReady = ready;
        }
    }

    public void RefreshPause()
    {
        if (gm == null) return;
        SetGoal(0, goalAstros.Get(gm.AstroCount, gm.TotalAstros), gm.AstroCount >= gm.TotalAstros);
        // Reaching the portal is never ticked here, while the clean goal below starts ticked and
        // loses its tick once it has failed.
        SetGoal(1, JournalText.GoalPortal, false);
        bool failed = JournalText.CleanGoalFailed(gm.StealthLevel, gm.TimesSpotted, gm.HitsTaken);
        SetGoal(2, goalClean.Get(gm.StealthLevel ? 1 : 0, failed ? 1 : 0), !failed);
    }

    // Pausing in play slides the page in and writes its goals without allocating: both are made once.
    readonly SheetSlide pauseSlide = new(), overSlide = new();
    readonly NumberTexts goalAstros = new(JournalText.GoalAstros);
    /// <summary>
    /// The two flags travel as 1 or 0 to serve as number keys; RefreshPause and Init use the same
    /// order, stealth first.
    /// </summary>
    readonly NumberTexts goalClean = new(static (stealth, failed) => JournalText.GoalClean(stealth == 1, failed == 1));

    void SetGoal(int i, string text, bool ticked)
    {
        if (goalLines[i] is { } line) line.text = text;
        goalTicks[i]?.SceneObject.SetActive(ticked);
    }

    /// <summary>
    /// The stars choose the hint and the number of stamps; earned only goes into the log's run
    /// record.
    /// </summary>
    public void ShowResults(int stars, int earned, bool newBest, bool allRescued)
    {
        if (gm == null) return;
        float best = SaveSystem.GetBestTime(gm.CurrentLvL);
        string suffix = JournalText.TimeSuffix(gm.LevelTime, best, newBest, UIKit.Amber);
        var run = new JournalText.Run(gm.CurrentLvL, gm.AstroCount, gm.TotalAstros, gm.HitsTaken, gm.StealthLevel,
            gm.TimesSpotted, gm.LevelTime, gm.PerfectDodges, earned);
        if (resultsLog != null) resultsLog.text = JournalText.ResultsLog(run, suffix);
        if (resultsHint != null) resultsHint.text = JournalText.ResultsHint(stars, gm.StealthLevel, gm.Flown);
        LayOutResults(ShowOffer(resultsWatch));
        // The pilot's clear unlocks nothing: the next rescue is there only if it already was.
        bool next = gm.Flown != FlownBy.Pilot || GameManager.StoredUnlockCount() > gm.CurrentLvL;
        // For a pilot's clear of level 4, a stored unlock count of 4 greys the button and 5 leaves
        // it live.
        if (nextButton != null && nextButton.interactable != next) UIKit.SetEnabled(nextButton, next);

        // An earlier run is stopped first, or two would ink the same stamps at once.
        StopSequence(stampRun);
        stampRun = StartSequence(StampSequence(stars));
    }

    public IEnumerator StampSequence(int stars)
    {
        if (resultsSheet != null)
        {
            // Back to rest before the page-in, so an interrupted slide leaves no offset or tilt
            // behind.
            resultsSheet.AnchoredPosition = SheetPosition;
            resultsSheet.LocalRotation = 0f;
            // Not waited for: the page-in runs alongside the 0.4 second pause below.
            StartSequence(UIKit.PageIn(resultsSheet));
        }
        // Puts back what an earlier run inked or scaled, so a second showing starts from blank
        // stamps.
        foreach (var s in stamps)
            if (s != null) { s.color = UIKit.Faded; s.Transform.LocalScale = Vector3.One; }

        yield return Wait.RealSeconds(0.4f);
        // Keeps the index inside the array: 5 stars stamp 3, and -1 stamps none.
        int earned = Math.Clamp(stars, 0, stamps.Length);
        for (int i = 0; i < earned; i++)
        {
            if (stamps[i] is { } stamp)
            {
                stamp.color = UIKit.Ink;
                StartSequence(UIKit.StampIn(stamp.Transform));
            }
            // Sound and vibration play even if the stamp's slot is empty. The last argument climbs
            // with the stars: 1, 1.12, 1.24.
            Sfx.Play(SfxId.Star, 1f, 1f + 0.12f * i);
            Feedback.Vibrate(25);
            // Three stars land at about 0.4, 0.68 and 0.96 seconds. This wait also follows the
            // last one, so Stamping stays true until about 1.24.
            yield return Wait.RealSeconds(0.28f);
        }
    }

    /// <summary>Back to the star chart, through the interstitial when asked, never frozen.</summary>
    public static void LeaveToMap(bool showInterstitial)
    {
        if (showInterstitial) SceneObject.FindObjectOfType<InterstetialAd>()?.ShowAd();
        // Time scale and pause flag are static, not part of this page, so both are reset before
        // the load; otherwise the chart could open with time stopped after leaving from a pause.
        Time.TimeScale = 1f;
        GameManager.isPaused = false;
        World.Active.Scenes.Load(ChartBuildIndex);
    }
}
