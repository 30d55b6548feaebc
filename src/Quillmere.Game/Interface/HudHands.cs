using System.Numerics;
using Quillmere.Engine;
using Quillmere.Engine.Controls;
using Quillmere.Engine.Interface;
using Quillmere.Engine.Text;
using Quillmere.Game.Core;
using Quillmere.Game.Presentation;
using Quillmere.Game.Ship;
using Quillmere.Game.Stealth;

namespace Quillmere.Game.Interface;

/// <summary>
/// The HUD follows the hands. On the keyboard or a pad the on-screen joystick, DASH and tool buttons fade
/// away and leave the field clear; small readouts in DASH's corner keep the dash's and the tools' charge in
/// view, each with the key or button that fires it. The first pointer press brings the on-screen controls back.
/// </summary>
public sealed class HudHands : Component
{
    public const float FadeTime = 0.25f;
    public const float RowHeight = 86f;
    const float Ring = 74f;
    const float Margin = 36f;

    /// <summary>A readout: its row, charge ring, text and the group that dims it while charging.</summary>
    public sealed record Readout(RectTransform root, Image ring, Label label, CanvasGroup group)
    {
        public string? source;
        public string? binding;
    }

    // "DASH  Space", "CLOAK 3...  C": each made once in the process, so a readout rewritten in flight allocates nothing.
    static readonly Dictionary<(string Word, string Binding), string> Lines = new();

    /// <summary>1 while the on-screen controls are drawn, 0 while the readouts stand in for them.</summary>
    public float shown = 1f;

    public RectTransform? compact;
    public Readout? dash, ping, cloak;

    CanvasGroup? stickGroup, dodgeGroup, compactGroup;
    Abilities? tools;
    bool right = true;
    // Which hands and which bindings the readouts' key names were written for.
    InputDevice namedFor;
    int namedAt = -1;

    /// <summary>The DASH readout, for the coaching to point at while the DASH button is away.</summary>
    public RectTransform? DashReadout => dash?.root;

    protected override void Start()
    {
        stickGroup = GroupOn("Joystick");
        dodgeGroup = GroupOn("Dodge");
        if (UIObject.RectOf(SceneObject.FindChild("Dodge")) is { } dodge) right = dodge.AnchorMin.X > 0.5f;
        BuildCompact();
        shown = Prompts.OnScreen ? 1f : 0f; // no fade at the start of a rescue
        Apply();
    }

    CanvasGroup? GroupOn(string path)
    {
        var obj = SceneObject.FindChild(path);
        if (obj == null) return null;
        return obj.GetComponent<CanvasGroup>() ?? obj.AddComponent<CanvasGroup>();
    }

    void BuildCompact()
    {
        var canvas = Transform;
        compact = UIKit.Rect("HandsReadouts", canvas, Vector2.Zero, new Vector2(460f, 3f * RowHeight));
        var corner = new Vector2(right ? 1f : 0f, 0f);
        compact.SetAnchors(corner, corner);
        compact.Pivot = corner;
        compact.AnchoredPosition = new Vector2(right ? -Margin : Margin, Margin);
        // Beside the DASH button in drawing order, so the pages draw over it as they do over the button.
        if (SceneObject.FindChild("Dodge") is { } dodgeObject) compact.SiblingIndex = dodgeObject.Transform.SiblingIndex + 1;
        compactGroup = compact.SceneObject.AddComponent<CanvasGroup>();
        compactGroup.blocksRaycasts = false;
        dash = Row("Dash", 0, "DASH", ControlMap.Dodge);
    }

    Readout Row(string name, int index, string word, string line)
    {
        var root = UIKit.Rect(name, compact!, Vector2.Zero, new Vector2(460f, RowHeight));
        var edge = new Vector2(right ? 1f : 0f, 0f);
        root.SetAnchors(edge, edge);
        root.Pivot = edge;
        root.AnchoredPosition = new Vector2(0f, index * RowHeight);
        var group = root.SceneObject.AddComponent<CanvasGroup>();

        float ringX = right ? -Ring / 2f : Ring / 2f;
        float y = RowHeight / 2f;
        var outline = UIKit.Image("Outline", root, ProceduralSprites.ThinRing, new Vector2(ringX, y), new Vector2(Ring * 0.7f, Ring * 0.7f), UIKit.Ink);
        Anchor(outline.RectTransform!, edge);
        var ring = UIKit.Image("Charge", root, ProceduralSprites.ThinRing, new Vector2(ringX, y), new Vector2(Ring, Ring), UIKit.Amber);
        ring.type = ImageType.Filled;
        ring.fillOrigin = FillOrigin.Top;
        ring.fillClockwise = true;
        Anchor(ring.RectTransform!, edge);

        float textX = right ? -(Ring + 14f + 180f) : Ring + 14f + 180f;
        var label = UIKit.Text("Label", root, "", new Vector2(textX, y), new Vector2(360f, RowHeight), 42f, UIKit.Ink,
            right ? TextAlign.Right : TextAlign.Left);
        label.bold = true;
        Anchor(label.RectTransform!, edge);
        // Laid out now for the keyboard, the likeliest hands, so the first key in flight only shows it.
        label.text = LineOf(word, ControlNames.FirstKey(ControlMap.Bindings, line));
        label.Prepare();
        return new Readout(root, ring, label, group);
    }

    static string LineOf(string word, string binding)
    {
        if (!Lines.TryGetValue((word, binding), out var text)) Lines[(word, binding)] = text = word + "  " + binding;
        return text;
    }

    static void Anchor(RectTransform rt, Vector2 edge)
    {
        var pos = rt.AnchoredPosition;
        rt.SetAnchors(edge, edge);
        rt.AnchoredPosition = pos;
    }

    protected override void Update()
    {
        float target = Prompts.OnScreen ? 1f : 0f;
        shown = Mathx.MoveTowards(shown, target, Time.UnscaledDeltaTime / FadeTime);
        Apply();

        tools ??= GameManager.InScene()?.GetComponent<Abilities>();
        if (tools != null && compact != null)
        {
            if (tools.ping != null && ping == null) ping = Row("Ping", 1, "PING", ControlMap.Ping);
            if (tools.cloak != null && cloak == null) cloak = Row("Cloak", ping != null ? 2 : 1, "CLOAK", ControlMap.Cloak);
        }

        if (shown >= 1f) return; // the readouts are out of sight
        bool rename = Prompts.Device != namedFor || ControlMap.Version != namedAt;
        namedFor = Prompts.Device;
        namedAt = ControlMap.Version;
        if (rename)
        {
            if (dash != null) dash.binding = null;
            if (ping != null) ping.binding = null;
            if (cloak != null) cloak.binding = null;
        }
        if (Ghost.Instance is { } ship) Show(dash, ship.DashReady01, "DASH", ControlMap.Dodge);
        if (tools != null)
        {
            Show(ping, tools.PingReady01, "PING", ControlMap.Ping);
            Show(cloak, tools.CloakReady01, tools.cloak?.label.text ?? "CLOAK", ControlMap.Cloak);
        }
    }

    void Apply()
    {
        if (stickGroup != null) stickGroup.alpha = shown;
        if (dodgeGroup != null) dodgeGroup.alpha = shown;
        if (compactGroup != null) compactGroup.alpha = 1f - shown;
    }

    static readonly Dictionary<string, string> CloakWords = new();

    static string CloakWord(string countdown)
    {
        if (!CloakWords.TryGetValue(countdown, out var word)) CloakWords[countdown] = word = "CLOAK " + countdown;
        return word;
    }

    void Show(Readout? r, float ready01, string text, string line)
    {
        if (r == null || !r.root.SceneObject.IsAlive) return;
        bool ready = ready01 >= 1f;
        r.ring.fillAmount = Mathx.Clamp01(ready01);
        r.ring.color = UIKit.Amber.WithAlpha(ready ? 0.9f : 0.6f);
        r.group.alpha = ready ? 1f : 0.55f;
        if (ReferenceEquals(text, r.source) && r.binding != null) return;
        string binding = r.binding ?? Prompts.Binding(line) ?? ControlNames.FirstKey(ControlMap.Bindings, line);
        // The cloak's countdown stands beside its name: "CLOAK 3...".
        string shown = LineOf(text is "DASH" or "PING" or "CLOAK" ? text : CloakWord(text), binding);
        if (!ReferenceEquals(r.label.text, shown)) r.label.text = shown;
        r.source = text;
        r.binding = binding;
    }
}
