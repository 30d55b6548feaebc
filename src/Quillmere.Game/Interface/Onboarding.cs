using System.Collections;
using System.Numerics;
using Quillmere.Engine;
using Quillmere.Engine.Interface;
using Quillmere.Game.Audio;
using Quillmere.Game.Core;
using Quillmere.Game.Ship;

namespace Quillmere.Game.Interface;

/// <summary>
/// The first-flight coaching on level 1: a card at the top of the screen walks the player through five steps,
/// each waiting for the player to do it. Finishing the level with every step taken marks the coaching done in
/// the save for good; a level left before that keeps it for the next attempt.
/// </summary>
public sealed class Onboarding : Component
{
    public const string CardName = "Onboarding";
    public static readonly Vector2 CardSize = new(920f, 190f);
    /// <summary>
    /// The counters ("Rescue N", hull, astronauts) reach 130 units down from the top edge; the card's top
    /// sits 20 below them.
    /// </summary>
    public const float CardCentreBelowTop = 150f + 95f;
    public const string MoveText = "Drag the joystick to move";
    public const string DashText = "Tap DASH to zip through danger.\nYou're invincible while dashing!";
    public const string LightsText = "Keep out of the searchlights.\nIf one spots you, it hunts you!";
    public const string RescueText = "Rescue all the astronauts";
    public const string PortalText = "Fly into the portal!";

    /// <summary>How far the rocket must fly before the first step counts as done.</summary>
    public const float MoveDistance = 2.5f;
    /// <summary>Game seconds the searchlight warning stays up.</summary>
    public const float LightsTime = 5f;
    /// <summary>Real seconds between two pulses of the DASH button.</summary>
    public const float PulseEvery = 0.9f;

    public GameManager? gm;
    public RectTransform? box;
    public Label? label;
    public bool dashed;
    public RectTransform? dashButton;

    public const int StepCount = 5;

    /// <summary>The step the card is showing, 1 to 5; 0 before the first and after the last.</summary>
    public int CurrentStep { get; private set; }

    /// <summary>
    /// Whether step n (1 to 5) has been taken: shown until the player did it, or skipped because the player had
    /// already done it (a dash during the first step). A step the level ended before is not taken.
    /// </summary>
    public bool Taken(int step) => step >= 1 && step <= StepCount && (taken & (1 << step)) != 0;

    public bool AllTaken
    {
        get
        {
            for (int n = 1; n <= StepCount; n++) if (!Taken(n)) return false;
            return true;
        }
    }

    bool subscribed;
    int taken;
    float lightsFrom;
    // The DASH button's size when coaching found it, for when the HUD is not there to say what it should be.
    float dashRestScale = 1f;
    // The DASH pulse swells around the size the HUD holds the button at, not the kit's scale 1.
    readonly PunchMotion dashPunch = new(), readoutPunch = new();

    protected override void Awake()
    {
        gm = GetComponent<GameManager>();
        PrepareSequence(dashPunch);
        PrepareSequence(readoutPunch);
        ClearTutorials();
    }

    protected override void Start()
    {
        // Once more, for cards whose objects came to life after the level controller.
        ClearTutorials();
        StartSequence(Run());
    }

    protected override void OnDestroy()
    {
        Unsubscribe();
        // Leaving a level completed on the portal step before the card had its frame must not forget the coaching.
        if (gm != null && gm.LevelComplete && CurrentStep == StepCount) Take(StepCount);
        if (AllTaken && !SaveSystem.Data.onboardingDone) MarkDone();
    }

    public void OnDashed() => dashed = true;

    /// <summary>The coaching replaces scene tutorial cards on this level, whether or not it runs.</summary>
    static void ClearTutorials()
    {
        foreach (var tutorial in SceneObject.FindObjectsOfType<Tutorial>(includeInactive: true))
        {
            tutorial.tutorial?.SetActive(false);
            // Disabled first so its first frame cannot pause the level before the removal lands.
            tutorial.Enabled = false;
            Destroy(tutorial);
        }
    }

    IEnumerator Run()
    {
        if (SaveSystem.Data.onboardingDone || gm == null) yield break;
        // While the pilot flies the player's hands teach nothing: the coaching waits for them to take over,
        // and a rescue the pilot finishes keeps it for the next attempt.
        while (gm.Flown == FlownBy.Pilot)
        {
            if (gm.LevelComplete || gm.isGameOver) yield break;
            yield return null;
        }
        Ghost.Dashed += OnDashed;
        subscribed = true;

        BuildCard();

        // Counted from here: what the pilot flew before a take-over is not the player's move.
        float movedBefore = Ghost.Instance?.DistanceMoved ?? 0f;
        yield return Step(MoveText, () => Ghost.Instance is { } ship && ship.DistanceMoved - movedBefore > MoveDistance, false, false, 1);
        if (!gm.LevelComplete) yield return Step(DashText, () => dashed, true, false, 2);
        lightsFrom = Time.Now;
        if (!gm.LevelComplete) yield return Step(LightsText, () => Time.Now - lightsFrom > LightsTime, false, false, 3);
        if (!gm.LevelComplete) yield return Step(RescueText, () => gm.AstroCount >= gm.TotalAstros, false, true, 4);
        if (!gm.LevelComplete) yield return Step(PortalText, () => gm.LevelComplete, false, false, 5);

        // A level left early (through the portal before the last steps) coaches again next time.
        if (AllTaken) MarkDone();
        else PutAway();
    }

    void BuildCard()
    {
        var pause = gm?.PauseMenu;
        var canvas = pause?.Parent;
        if (pause == null || canvas == null)
        {
            Log.Warning("Onboarding: the level has no pause page on a canvas; coaching runs without its card.");
            return;
        }

        dashButton = UIObject.RectOf(canvas.FindChild("Dodge"));
        if (dashButton != null) dashRestScale = dashButton.LocalScale.X;

        var panel = UIKit.Panel(CardName, canvas.Transform, Vector2.Zero, CardSize);
        panel.raycastTarget = false;
        box = (RectTransform)panel.Transform;
        // Hung from the top edge under the counters, wherever a window's shape puts that edge.
        box.SetAnchors(new Vector2(0.5f, 1f), new Vector2(0.5f, 1f));
        box.AnchoredPosition = new Vector2(0f, -CardCentreBelowTop);
        // Just under the pause page, so the page draws over the card.
        box.SiblingIndex = pause.Transform.SiblingIndex;

        label = UIKit.Text("Text", box, "", Vector2.Zero, new Vector2(840f, 160f), 50f);
        label.bold = true;
    }

    /// <summary>Shows one step until <paramref name="done"/> holds; a step already done is skipped without a word.</summary>
    public IEnumerator Step(string text, Func<bool> done, bool pulseDash, bool showCount) =>
        Step(text, done, pulseDash, showCount, 0);

    IEnumerator Step(string text, Func<bool> done, bool pulseDash, bool showCount, int number)
    {
        if (done())
        {
            Take(number);
            yield break;
        }

        CurrentStep = number;
        SetText(Prompts.For(text));
        if (box != null) StartSequence(UIKit.PopIn(box, 0.3f, 1.08f));
        float nextPulse = 0f;

        while (true)
        {
            if (done())
            {
                Sfx.Play(SfxId.Star, 0.6f, 1.3f);
                Take(number);
                break;
            }
            // A level finished before this step was done ends the coaching; it is not this step's chime.
            if (gm != null && gm.LevelComplete) break;

            // Worded for the hands in use, and again when they change.
            if (showCount && gm != null) SetText(text + "  (" + gm.AstroCount + "/" + gm.TotalAstros + ")");
            else SetText(Prompts.For(text));

            if (pulseDash && Time.UnscaledNow > nextPulse)
            {
                // With the DASH button faded away, the DASH readout takes the pulse.
                var readout = Prompts.OnScreen ? null : gm?.hud?.hands?.DashReadout;
                if (readout != null && readout.SceneObject.IsAlive)
                {
                    nextPulse = Time.UnscaledNow + PulseEvery;
                    StartSequence(readoutPunch.Set(readout, 0.3f, 0.35f));
                }
                else if (dashButton != null && dashButton.SceneObject.IsAlive)
                {
                    nextPulse = Time.UnscaledNow + PulseEvery;
                    dashPunch.baseScale = DashScale;
                    StartSequence(dashPunch.Set(dashButton, 0.3f, 0.35f));
                }
            }

            ShowCard(!GameManager.isPaused && !(gm?.LevelComplete ?? false));
            yield return null;
        }
        CurrentStep = 0;
    }

    void SetText(string text)
    {
        if (label != null && label.text != text) label.text = text;
    }

    void ShowCard(bool visible)
    {
        if (box != null && box.SceneObject.IsAlive && box.SceneObject.ActiveSelf != visible) box.SceneObject.SetActive(visible);
    }

    float DashScale => gm?.hud is { IsAlive: true } hud ? hud.dodgeScale : dashRestScale;

    void Take(int number)
    {
        if (number >= 1 && number <= StepCount) taken |= 1 << number;
    }

    void MarkDone()
    {
        SaveSystem.Data.onboardingDone = true;
        SaveSystem.Save();
        PutAway();
    }

    void PutAway()
    {
        CurrentStep = 0;
        ShowCard(false);
        if (box != null) SceneObject.Destroy(box.SceneObject);
        box = null;
        label = null;
        Unsubscribe();
    }

    void Unsubscribe()
    {
        if (!subscribed) return;
        Ghost.Dashed -= OnDashed;
        subscribed = false;
    }
}
