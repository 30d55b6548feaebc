using System.Collections;
using System.Globalization;
using System.Numerics;
using Quillmere.Engine;
using Quillmere.Engine.Controls;
using Quillmere.Engine.Interface;
using Quillmere.Engine.Rendering;
using Quillmere.Engine.Text;
using Quillmere.Game.Audio;
using Quillmere.Game.Core;
using Quillmere.Game.Interface;
using Quillmere.Game.Presentation;
using Quillmere.Game.Ship;

namespace Quillmere.Game.Stealth;

/// <summary>
/// The stealth tools: Ping rings out from the rocket, marks what it passes and sketches the nearby map for
/// good; Cloak hides the rocket from the searchlights for a few seconds. Each has a round button above DASH
/// and its keys and pad button from the control map; both recharge on the game clock.
/// </summary>
public sealed partial class Abilities : Component
{
    public const int PingLevel = 3;
    public const int CloakLevel = 6;
    public const float ButtonSize = 150f;
    public const float RingSize = 210f;
    public const float FirstSlot = 290f;
    public const float SecondSlot = 520f;
    public const string PingAnnouncement = "New: PING shows what's out there";
    public const string CloakAnnouncement = "New: CLOAK hides you from searchlights";
    const int RingPoints = 64;
    const int EchoSortingOrder = 30;

    public float pingCooldown = 8f;
    public float pingRadius = 13f;
    public float pingRevealRadius = 8f;
    public float pingRingTime = 0.9f;
    public float pingMarkTime = 3f;
    public float cloakCooldown = 25f;
    public float cloakTime = 3.5f;

    public GameManager? gm;
    public FogOfWar? fog;
    public float cloakUntil;
    public float pingReadyAt;
    public float cloakReadyAt;
    public ToolButton? ping;
    public ToolButton? cloak;

    readonly List<Astro> astros = new();
    RectTransform? dodge;
    Vector2 placedAt, placedAnchor;
    readonly NumberTexts countdownTexts = new(static (whole, _) => CountdownText(whole));

    public bool PingUnlocked { get; private set; }
    public bool CloakUnlocked { get; private set; }

    /// <summary>Raised when a ping sketches into the fog map: centre and radius.</summary>
    public event Action<Vector2, float>? Revealed;

    static float Now => Time.Now;

    public bool Cloaked => Now < cloakUntil;
    public float PingReady01 => Ready01(pingReadyAt, pingCooldown);
    public float CloakReady01 => Cloaked ? 0f : Ready01(cloakReadyAt, cloakCooldown);

    /// <summary>1 once readyAt has passed, else the share of the cooldown already run.</summary>
    public static float Ready01(float readyAt, float cooldown) => Ready01(readyAt, cooldown, Time.Now);

    public static float Ready01(float readyAt, float cooldown, float now)
    {
        float x = (readyAt - now) / MathF.Max(cooldown, 0.01f);
        return x < 0f ? 1f : 1f - MathF.Min(x, 1f);
    }

    public static bool CanAct(Ghost? g) => g != null && g.IsAlive && !g.ControlsLocked && !GameManager.isPaused;

    /// <summary>The cloak label while cloaked: whole seconds left, rounded up, then "...".</summary>
    public static string CountdownText(float secondsLeft) =>
        ((int)MathF.Ceiling(secondsLeft)).ToString(CultureInfo.InvariantCulture) + "...";

    protected override void Start()
    {
        gm = GetComponent<GameManager>();
        fog = GetComponent<FogOfWar>();
        int level = gm != null ? gm.CurrentLvL : 1;
        PingUnlocked = level >= PingLevel;
        CloakUnlocked = level >= CloakLevel;
        pingCooldown = Upgrades.PingCooldown;
        cloakTime = Upgrades.CloakTime;
        cloakCooldown = Upgrades.CloakCooldown;
        countdownTexts.Prepare((int)MathF.Ceiling(cloakTime));
        StartSequence(BuildUI(level));
    }

    IEnumerator BuildUI(int level)
    {
        // The HUD dresses the DASH button on its first frame; build after it.
        yield return Wait.NextFrame;
        if (!PingUnlocked && !CloakUnlocked) yield break;
        var pause = gm?.PauseMenu;
        var canvas = pause?.Parent?.Transform;
        if (gm == null || pause == null || canvas == null) yield break;
        dodge = DirectChild(canvas, "Dodge");
        if (dodge == null) yield break;

        int s = pause.Transform.SiblingIndex;
        if (PingUnlocked)
        {
            ping = MakeButton(canvas, "Ping", "PING", Vector2.Zero, s, Ping);
            PreparePing();
        }
        if (CloakUnlocked) cloak = MakeButton(canvas, "Cloak", "CLOAK", Vector2.Zero, s, Cloak);
        StackOnDodge();

        string? announcement = level switch
        {
            PingLevel => PingAnnouncement,
            CloakLevel => CloakAnnouncement,
            _ => null,
        };
        if (announcement == null) yield break;

        yield return Wait.Seconds(1.5f);
        var g = Ghost.Instance;
        if (g != null && g.IsAlive)
            Feedback.FloatingText(g.Transform.Position + new Vector3(0f, 1.5f, 0f), Prompts.For(announcement), GameTheme.I.accent, 3.2f, 3f);
        var fresh = level == PingLevel ? ping : cloak;
        if (fresh != null) StartSequence(fresh.punch.Set(fresh.root, 0.3f, 0.4f));
    }

    /// <summary>
    /// Puts the buttons above DASH in DASH's own anchor frame: the DASH button sits in a corner and moves to
    /// the other one for left-handed play, and an offset taken from the canvas centre would miss it.
    /// </summary>
    void StackOnDodge()
    {
        if (dodge == null || !dodge.SceneObject.IsAlive) return;
        placedAt = dodge.AnchoredPosition;
        placedAnchor = dodge.AnchorMin;
        float dashScale = dodge.SceneObject.Parent?.GetComponent<HUD>()?.dodgeScale ?? dodge.LocalScale.Y;
        float lift = SlotLift(dashScale, dodge.Size.Y);
        Place(ping, FirstSlot + lift);
        Place(cloak, (ping != null ? SecondSlot : FirstSlot) + lift);
    }

    /// <summary>
    /// How far the tools rise above their places: the slots fit the DASH button at its default size, and its
    /// recharge ring grows with a larger button, so the stack moves up by as much to stay clear of it.
    /// </summary>
    public static float SlotLift(float dashScale, float dashHeight) =>
        MathF.Max(0f, dashScale - ControlLayout.DashButtonScale(1f)) * HUD.RingScale * dashHeight / 2f;

    void Place(ToolButton? b, float above)
    {
        if (b == null || !b.root.SceneObject.IsAlive) return;
        b.root.SetAnchors(dodge!.AnchorMin, dodge.AnchorMax);
        b.root.AnchoredPosition = placedAt + new Vector2(0f, above);
    }

    static RectTransform? DirectChild(Transform parent, string name)
    {
        foreach (var child in parent.Children)
            if (child.SceneObject.Name == name && child.SceneObject.IsAlive) return child as RectTransform;
        return null;
    }

    ToolButton MakeButton(Transform canvas, string name, string text, Vector2 pos, int siblingIndex, Action action)
    {
        var root = UIKit.Rect(name, canvas, pos, new Vector2(ButtonSize, ButtonSize));
        root.SiblingIndex = siblingIndex;
        var group = root.SceneObject.AddComponent<CanvasGroup>();

        var disc = UIKit.Image("Disc", root, ProceduralSprites.Dot, Vector2.Zero, new Vector2(ButtonSize, ButtonSize), UIKit.Paper);
        disc.raycastTarget = true;
        UIKit.Image("Outline", root, ProceduralSprites.ThinRing, Vector2.Zero, new Vector2(ButtonSize, ButtonSize), UIKit.Ink);
        var ring = UIKit.Image("Cooldown", root, ProceduralSprites.ThinRing, Vector2.Zero, new Vector2(RingSize, RingSize), UIKit.Amber);
        ring.type = ImageType.Filled;
        ring.fillOrigin = FillOrigin.Top;
        ring.fillClockwise = true;
        var label = UIKit.Text("Label", root, text, new Vector2(0f, 2f), new Vector2(ButtonSize, 60f), 34f, null, TextAlign.Center);
        label.bold = true;

        var button = disc.SceneObject.AddComponent<Button>();
        button.targetGraphic = disc;
        button.onClick.AddListener(action);
        UIKit.AddPressFeedback(button);
        var made = new ToolButton(root, ring, label, group);
        PrepareSequence(made.punch);
        return made;
    }

    protected override void Update()
    {
        var g = Ghost.Instance;
        if (g == null || !g.IsAlive) return;

        if (g.IsCloaked && Now >= cloakUntil) g.IsCloaked = false;

        if (ControlMap.WasPressed(ControlMap.Ping)) Ping();
        if (ControlMap.WasPressed(ControlMap.Cloak)) Cloak();

        if (dodge != null && (dodge.AnchoredPosition != placedAt || dodge.AnchorMin != placedAnchor)) StackOnDodge();
        Refresh(ping, PingReady01, "PING");
        if (cloak != null) Refresh(cloak, CloakReady01, Cloaked ? Countdown(cloakUntil - Now) : "CLOAK");
    }

    // Each second's text is made once and kept.
    string Countdown(float secondsLeft) => countdownTexts.Get((int)MathF.Ceiling(secondsLeft));

    void Refresh(ToolButton? b, float r, string text)
    {
        if (b == null || !b.root.SceneObject.IsAlive) return;
        bool ready = r >= 1f;
        b.ring.fillAmount = r;
        b.ring.color = UIKit.Amber.WithAlpha(ready ? 0.9f : 0.45f);
        // Away while the keyboard or a pad flies; the HUD's readouts show the charge then.
        b.group.alpha = (ready ? 1f : 0.55f) * (gm?.hud?.hands is { IsAlive: true } hands ? hands.shown : 1f);
        if (b.label.text != text) b.label.text = text;
        if (ready && !b.wasReady) StartSequence(b.punch.Set(b.root, 0.25f, 0.25f));
        b.wasReady = ready;
    }

    public void Ping()
    {
        var g = Ghost.Instance;
        if (!PingUnlocked || !CanAct(g) || Now < pingReadyAt) return;
        pingReadyAt = Now + pingCooldown;
        Vector2 c = g!.Transform.Position2;
        if (fog != null && fog.IsAlive)
        {
            fog.RevealCircle(c, pingRevealRadius);
            Revealed?.Invoke(c, pingRevealRadius);
        }
        StartSequence(Ring.Set(c));
        Sfx.Play(SfxId.Shield, 0.6f, 1.2f);
        Feedback.Vibrate(15);
    }

    public void Cloak()
    {
        var g = Ghost.Instance;
        if (!CloakUnlocked || !CanAct(g) || Cloaked || Now < cloakReadyAt) return;
        cloakUntil = Now + cloakTime;
        // The recharge starts only once the cloak has worn off.
        cloakReadyAt = Now + cloakTime + cloakCooldown;
        g!.IsCloaked = true;
        Sfx.Play(SfxId.Shield, 0.6f, 0.8f);
        Feedback.Vibrate(20);
    }

    /// <summary>The ring's radius when w of its time is left: fast at first, slowing toward the end.</summary>
    public static float RingRadius(float maxRadius, float w) => maxRadius * (1f - w * w);

    static bool Within(Component c, Vector2 centre, float radius) => Vector2.Distance(c.Transform.Position2, centre) <= radius;
}
