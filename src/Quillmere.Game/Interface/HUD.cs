using System.Numerics;
using Quillmere.Engine;
using Quillmere.Engine.Interface;
using Quillmere.Game.Core;
using Quillmere.Game.Presentation;
using Quillmere.Game.Ship;

namespace Quillmere.Game.Interface;

/// <summary>
/// Dresses the level's heads-up display: sizes and mirrors the controls from the settings, rings the DASH
/// button with its recharge, and jolts the counters when the ship is hit or an astronaut comes aboard.
/// The counters' numbers are the level controller's.
/// </summary>
public sealed class HUD : Component
{
    public const int SortingOrder = 100;
    /// <summary>The recharge ring's size against the DASH button's.</summary>
    public const float RingScale = 1.55f;

    public RectTransform? dodge;
    public Image? dashRing;
    public Image? dodgeImage;
    public RectTransform? lives;
    public RectTransform? heart;
    public RectTransform? astro;
    public bool wasReady = true;
    /// <summary>Fades the on-screen controls for keyboard and pad play.</summary>
    public HudHands? hands;

    /// <summary>The DASH button's size as the settings made it; its recharge punch comes back to this.</summary>
    public float dodgeScale = 1f;

    // Kept for the level: the counters jolt on every hit and pickup without allocating.
    // The DASH punch swells around the size the settings chose, not the kit's scale 1.
    readonly PunchMotion dodgePunch = new(), livesPunch = new(), astroPunch = new();
    readonly ShakeMotion heartShake = new();

    protected override void Start()
    {
        PrepareSequence(dodgePunch);
        PrepareSequence(livesPunch);
        PrepareSequence(astroPunch);
        PrepareSequence(heartShake);
        var canvas = GetComponent<Canvas>();
        if (canvas != null) canvas.sortingOrder = SortingOrder;

        dodge = Find("Dodge");
        lives = Find("UI/Lives");
        heart = Find("UI/Lives/Heart");
        astro = Find("UI/Astro");

        ApplyControlSettings();
        hands = AddComponent<HudHands>(); // after the mirroring: its readouts sit in DASH's corner
        if (dodge == null) return;

        dodgeImage = dodge.SceneObject.GetComponent<Image>();
        var size = dodge.Size;
        dashRing = UIKit.Image("DashCooldown", dodge, ProceduralSprites.ThinRing, Vector2.Zero, RingScale * size, GameTheme.I.accent);
        dashRing.type = ImageType.Filled;
        dashRing.fillOrigin = FillOrigin.Top;
        dashRing.fillClockwise = true;
        dashRing.raycastTarget = false;

        var label = UIKit.Text("DashLabel", dodge, "DASH", new Vector2(0f, -0.95f * size.Y), new Vector2(200f, 50f), 34f,
            UIKit.Ink, Engine.Text.TextAlign.Center);
        label.bold = true;
    }

    RectTransform? Find(string path) => UIObject.RectOf(SceneObject.FindChild(path));

    public void ApplyControlSettings()
    {
        var joystick = Find("Joystick");
        var save = SaveSystem.Data;
        if (joystick != null) joystick.LocalScale = Uniform(ControlLayout.JoystickScale(save.stickScale));
        if (dodge != null)
        {
            dodgeScale = ControlLayout.DashButtonScale(save.stickScale);
            dodgePunch.baseScale = dodgeScale;
            dodge.LocalScale = Uniform(dodgeScale);
        }
        if (joystick == null || dodge == null) return;

        if (ControlLayout.NeedsMirror(save.leftHanded, ControlLayout.CentreX(joystick), ControlLayout.CentreX(dodge)))
        {
            ControlLayout.MirrorAcross(joystick);
            ControlLayout.MirrorAcross(dodge);
        }
    }

    protected override void Update()
    {
        if (Ghost.Instance is not { } ship || dashRing == null) return;

        float r = ship.DashReady01;
        bool ready = r >= 1f;
        dashRing.fillAmount = Mathx.Clamp01(r);
        var accent = GameTheme.I.accent;
        dashRing.color = accent.WithAlpha(ready ? 0.9f + 0.1f * MathF.Sin(6f * Time.UnscaledNow) : 0.45f);
        if (dodgeImage != null) dodgeImage.color = Color.White.WithAlpha(ready ? 1f : 0.5f);

        if (ready && !wasReady && dodge != null) StartSequence(dodgePunch.Set(dodge, 0.25f, 0.25f));
        wasReady = ready;
    }

    public void OnHit()
    {
        if (heart != null) StartSequence(heartShake.Set(heart, 22f, 0.4f));
        if (lives != null) StartSequence(livesPunch.Set(lives, 0.3f, 0.3f));
    }

    public void OnAstro()
    {
        if (astro != null) StartSequence(astroPunch.Set(astro, 0.35f, 0.35f));
    }

    static Vector3 Uniform(float s) => new(s, s, s);
}
