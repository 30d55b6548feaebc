using System.Collections;
using System.Numerics;
using Quillmere.Engine;
using Quillmere.Engine.Interface;
using Quillmere.Engine.Rendering;
using Quillmere.Engine.Text;
using Quillmere.Game.Audio;
using Quillmere.Game.Core;
using Quillmere.Game.Presentation;

namespace Quillmere.Game.Interface;

/// <summary>
/// Builds every page, button, toggle, slider and star stamp in code, so all screens share one look: ink strokes
/// on paper sheets with handwritten labels. Also the palette shortcuts and the shared interface animations.
/// Elements are centred on their parent's centre; positions and sizes are canvas units, +y up.
/// </summary>
public static class UIKit
{
    // ---------------------------------------------------------------- palette (read live, so a theme swap shows at once)

    public static Color Ink => GameTheme.I.ink;
    public static Color Paper => GameTheme.I.paper;
    public static Color Amber => GameTheme.I.accent;
    public static Color Faded => Ink.WithAlpha(0.35f);

    // ---------------------------------------------------------------- builders

    public static RectTransform Rect(string name, Transform parent, Vector2 pos, Vector2 size)
    {
        var rt = new UIObject(name, parent).Rect;
        rt.SetAnchors(new Vector2(0.5f), new Vector2(0.5f));
        rt.Pivot = new Vector2(0.5f);
        rt.AnchoredPosition = pos;
        rt.SizeDelta = size;
        return rt;
    }

    /// <summary>Fills the parent.</summary>
    public static RectTransform Stretch(string name, Transform parent)
    {
        var rt = Rect(name, parent, Vector2.Zero, Vector2.Zero);
        rt.SetAnchors(Vector2.Zero, Vector2.One);
        rt.OffsetMin = Vector2.Zero;
        rt.OffsetMax = Vector2.Zero;
        return rt;
    }

    public static Image Image(string name, Transform parent, Sprite? sprite, Vector2 pos, Vector2 size, Color? color = null)
    {
        var img = Rect(name, parent, pos, size).SceneObject.AddComponent<Image>();
        img.sprite = sprite;
        img.color = color ?? Color.White;
        img.preserveAspect = sprite != null;
        img.raycastTarget = false;
        return img;
    }

    public static Label Text(string name, Transform parent, string text, Vector2 pos, Vector2 size,
        float fontSize = 48f, Color? color = null, TextAlign align = TextAlign.Center, bool typewriter = false)
    {
        var label = Rect(name, parent, pos, size).SceneObject.AddComponent<Label>();
        label.font = typewriter ? InkStyle.Type : InkStyle.Hand;
        label.text = text ?? "";
        label.fontSize = fontSize;
        label.color = color ?? Ink;
        label.alignment = align;
        label.wordWrap = true;
        label.richText = true;
        label.raycastTarget = false;
        return label;
    }

    /// <summary>A handwritten heading with an inked underline about as wide as its text.</summary>
    public static Label Title(Transform parent, string text, Vector2 pos, float width = 800f, float fontSize = 84f)
    {
        text ??= "";
        var title = Text("Title", parent, text, pos, new Vector2(width, 1.4f * fontSize), fontSize, Ink, TextAlign.Center);
        float lineWidth = MathF.Min(width, text.Length * fontSize * 0.42f);
        var line = Image("Underline", title.Transform, ProceduralSprites.Underline, new Vector2(0f, -0.62f * fontSize),
            new Vector2(lineWidth, 22f), Ink);
        line.preserveAspect = false;
        return title;
    }

    /// <summary>A paper sheet; its inked border keeps its size however large the sheet.</summary>
    public static Image Panel(string name, Transform parent, Vector2 pos, Vector2 size)
    {
        var img = Image(name, parent, ProceduralSprites.Paper, pos, size, Color.White);
        img.type = ImageType.Sliced;
        img.preserveAspect = false;
        img.raycastTarget = true;
        return img;
    }

    /// <summary>
    /// An ink wash over the whole parent that swallows every press behind it. The parent becomes a page
    /// (<see cref="Page"/>): while it is on top, keys and the gamepad move a focus between its controls.
    /// </summary>
    public static Image Dim(Transform parent, float alpha = 0.35f)
    {
        Page(parent);
        var img = Stretch("Dim", parent).SceneObject.AddComponent<Image>();
        img.sprite = null;
        img.color = Ink.WithAlpha(alpha);
        img.raycastTarget = true;
        return img;
    }

    /// <summary>
    /// Makes <paramref name="root"/> a page that holds the focus while it is on top. Its first primary button
    /// becomes the control it opens on (else the first in reading order); <paramref name="back"/> is what the
    /// back key presses.
    /// </summary>
    public static FocusScope Page(Transform root, Selectable? main = null, Selectable? back = null)
    {
        var page = root.SceneObject.GetComponent<FocusScope>() ?? root.SceneObject.AddComponent<FocusScope>();
        if (main != null) page.firstSelected = main;
        if (back != null) page.backControl = back;
        return page;
    }

    public static Button Button(string name, Transform parent, string label, Vector2 pos, Vector2 size, Action? onClick,
        float fontSize = 52f, bool primary = false)
    {
        var sheet = Image(name, parent, ProceduralSprites.Button, pos, size, Color.White);
        sheet.type = ImageType.Sliced;
        sheet.preserveAspect = false;
        sheet.raycastTarget = true;
        var btn = sheet.SceneObject.AddComponent<Button>();
        btn.targetGraphic = sheet;

        Text("Label", sheet.Transform, label, new Vector2(0f, 4f), new Vector2(size.X - 40f, size.Y - 16f), fontSize, Ink, TextAlign.Center);
        if (primary)
        {
            var accent = Image("Accent", sheet.Transform, ProceduralSprites.Underline, new Vector2(0f, -0.28f * size.Y),
                new Vector2(0.55f * size.X, 18f), Amber);
            accent.preserveAspect = false;
        }
        AddPressFeedback(btn);
        if (onClick != null) btn.onClick.AddListener(onClick);
        // A page opens on its first primary button unless it names another.
        if (primary && FocusScope.Of(parent) is { firstSelected: null } page) page.firstSelected = btn;
        return btn;
    }

    /// <summary>A text link with a faint underline and no sheet.</summary>
    public static Button Link(string name, Transform parent, string label, Vector2 pos, Action? onClick,
        float fontSize = 46f, TextAlign align = TextAlign.Center)
    {
        label ??= "";
        var size = new Vector2(MathF.Max(160f, label.Length * fontSize * 0.5f), 1.6f * fontSize);
        var btn = HitArea(Rect(name, parent, pos, size));

        Text("Label", btn.Transform, label, Vector2.Zero, size, fontSize, Ink, align);
        var line = Image("Underline", btn.Transform, ProceduralSprites.Underline, new Vector2(0f, -0.55f * fontSize),
            new Vector2(0.8f * size.X, 14f), Faded);
        line.preserveAspect = false;

        AddPressFeedback(btn);
        if (onClick != null) btn.onClick.AddListener(onClick);
        return btn;
    }

    /// <summary>A checkbox row; <paramref name="get"/> is the truth, the tick only shows it.</summary>
    public static Button Toggle(string name, Transform parent, string label, Vector2 pos, Func<bool> get, Action<bool> set)
    {
        var btn = HitArea(Rect(name, parent, pos, new Vector2(720f, 110f)));
        Image("Box", btn.Transform, ProceduralSprites.Box, new Vector2(-300f, 0f), new Vector2(76f, 76f), Ink);
        var tick = Image("Tick", btn.Transform, ProceduralSprites.Check, new Vector2(-292f, 10f), new Vector2(84f, 84f), Ink).SceneObject;
        Text("Label", btn.Transform, label, new Vector2(70f, 0f), new Vector2(560f, 100f), 50f, Ink, TextAlign.Left);

        tick.SetActive(get());
        AddPressFeedback(btn);
        btn.pressOnAdjust = true; // left and right flip it as well as a press
        btn.onClick.AddListener(() =>
        {
            set(!get());
            bool on = get();
            tick.SetActive(on);
            // The press already clicked; switching on adds a brighter second one.
            if (on) Sfx.Play(SfxId.Click, 0.6f, 1.3f);
        });
        return btn;
    }

    /// <summary>A labelled value line from 0 to 1; building it does not call <paramref name="onChange"/>.</summary>
    public static Slider Slider(string name, Transform parent, string label, Vector2 pos, float value, Action<float>? onChange)
    {
        var root = Rect(name, parent, pos, new Vector2(760f, 120f));
        Text("Label", root, label, new Vector2(-250f, 0f), new Vector2(260f, 100f), 50f, Ink, TextAlign.Left);

        var bar = Rect("Slider", root, new Vector2(130f, 0f), new Vector2(460f, 60f));
        var hit = bar.SceneObject.AddComponent<Image>();
        hit.color = Color.Clear;
        hit.raycastTarget = true;

        var track = Image("Track", bar, ProceduralSprites.Underline, Vector2.Zero, new Vector2(460f, 14f), Faded);
        track.preserveAspect = false;

        var fillArea = new UIObject("Fill Area", bar).Rect;
        fillArea.SetAnchors(new Vector2(0f, 0.5f), new Vector2(1f, 0.5f));
        fillArea.OffsetMin = new Vector2(8f, -7f);
        fillArea.OffsetMax = new Vector2(-8f, 7f);
        var fill = new UIObject("Fill", fillArea).Rect;
        fill.SetAnchors(Vector2.Zero, new Vector2(0f, 1f));
        fill.OffsetMin = Vector2.Zero;
        fill.OffsetMax = Vector2.Zero;
        var fillImage = fill.SceneObject.AddComponent<Image>();
        fillImage.sprite = ProceduralSprites.Underline;
        fillImage.color = Ink;
        fillImage.raycastTarget = false;

        var handleArea = new UIObject("Handle Area", bar).Rect;
        handleArea.SetAnchors(Vector2.Zero, Vector2.One);
        handleArea.OffsetMin = new Vector2(24f, 0f);
        handleArea.OffsetMax = new Vector2(-24f, 0f);
        var handle = new UIObject("Handle", handleArea).Rect;
        handle.SetAnchors(Vector2.Zero, new Vector2(0f, 1f));
        handle.AnchoredPosition = Vector2.Zero;
        handle.SizeDelta = new Vector2(64f, 4f);
        var handleImage = handle.SceneObject.AddComponent<Image>();
        handleImage.sprite = ProceduralSprites.ThinRing;
        handleImage.color = Ink;
        handleImage.preserveAspect = true;
        handleImage.raycastTarget = false;

        var slider = bar.SceneObject.AddComponent<Slider>();
        slider.fillRect = fill;
        slider.handleRect = handle;
        slider.targetGraphic = handleImage;
        slider.minValue = 0f;
        slider.maxValue = 1f;
        slider.wholeNumbers = false;
        slider.SetValueWithoutNotify(value);
        if (onChange != null) slider.onValueChanged.AddListener(onChange);
        return slider;
    }

    /// <summary>A star stamp pressed on slightly askew; faded when the star was not earned.</summary>
    public static Image Stamp(Transform parent, Vector2 pos, float size, bool earned = true)
    {
        var img = Image("Stamp", parent, ProceduralSprites.StarStamp, pos, new Vector2(size, size), earned ? Ink : Faded);
        img.Transform.LocalRotation = Rng.Range(-14f, 14f);
        return img;
    }

    // An invisible graphic that takes the presses of a sheetless control.
    /// <summary>Makes a rectangle a button with an invisible hit area (links, toggles, table rows).</summary>
    internal static Button HitArea(RectTransform rt)
    {
        var hit = rt.SceneObject.AddComponent<Image>();
        hit.color = Color.Clear;
        hit.raycastTarget = true;
        var btn = rt.SceneObject.AddComponent<Button>();
        btn.targetGraphic = hit;
        return btn;
    }

    // ---------------------------------------------------------------- the focus

    public const float FocusPointer = 54f;
    public const float FocusGap = 6f;

    /// <summary>
    /// The rectangle the focus mark frames for a control: a kit slider's whole row (label and line), else the
    /// control itself.
    /// </summary>
    public static RectTransform? FocusFrame(Selectable control)
    {
        if (control is Slider && control.Name == "Slider" && control.Transform.Parent is RectTransform row) return row;
        return control.Transform as RectTransform;
    }

    /// <summary>
    /// The focus drawn in ink: two pen darts pointing in at the frame from either side, each on a thin
    /// paper edge so it still reads on a dark sheet. A dart that would leave its sheet goes inside the frame.
    /// Built once and moved from control to control (<see cref="FocusMark.Attach"/>).
    /// </summary>
    public static FocusMark MarkFocus(RectTransform frame)
    {
        var root = Stretch(Interface.FocusMark.ObjectName, frame);
        var mark = root.SceneObject.AddComponent<FocusMark>();
        mark.left = Pointer(root, "Left", 0f);
        mark.right = Pointer(root, "Right", 1f);
        mark.Attach(frame);
        return mark;
    }

    static RectTransform Pointer(RectTransform root, string name, float side)
    {
        var holder = Rect(name, root, Vector2.Zero, new Vector2(FocusPointer, FocusPointer));
        holder.SetAnchors(new Vector2(side, 0.5f), new Vector2(side, 0.5f));
        // The sprite points right; the right-hand one turns round to point back at the control.
        if (side > 0.5f) holder.LocalRotation = 180f;
        Image("Edge", holder, ProceduralSprites.Pointer, Vector2.Zero, new Vector2(FocusPointer * 1.35f, FocusPointer * 1.35f), Paper);
        Image("Ink", holder, ProceduralSprites.Pointer, Vector2.Zero, new Vector2(FocusPointer, FocusPointer), Ink);
        return holder;
    }

    // ---------------------------------------------------------------- control helpers

    public static void AddPressFeedback(Selectable btn)
    {
        if (btn == null || btn.GetComponent<PressScale>() != null) return;
        btn.AddComponent<PressScale>();
    }

    /// <summary>Sets the first text label under the control, inactive ones included.</summary>
    public static void SetLabel(Selectable btn, string label)
    {
        var text = btn?.GetComponentInChildren<Label>(includeInactive: true);
        if (text != null) text.text = label ?? "";
    }

    /// <summary>
    /// Switches a control on or off and fades everything it draws to 0.4 (or back to 1). The invisible hit
    /// area of links and toggles stays invisible.
    /// </summary>
    public static void SetEnabled(Selectable btn, bool enabled)
    {
        if (btn == null) return;
        btn.interactable = enabled;
        float alpha = enabled ? 1f : 0.4f;
        foreach (var g in btn.SceneObject.GetComponentsInChildren<Graphic>(includeInactive: true))
        {
            if (g.SceneObject == btn.SceneObject && g.color.A == 0f) continue;
            g.SetAlpha(alpha);
        }
    }

    // ---------------------------------------------------------------- animations, on real time so they play while paused

    /// <summary>Grows from almost nothing to <paramref name="overshoot"/> at 60 % of the time, then settles to 1.</summary>
    public static IEnumerator PopIn(Transform t, float duration = 0.35f, float overshoot = 1.15f)
    {
        float elapsed = 0f;
        while (Exists(t) && elapsed < duration)
        {
            elapsed += Time.UnscaledDeltaTime;
            float s = KitCurves.PopInScale(elapsed / duration, overshoot);
            t.LocalScale = new Vector3(s, s, s);
            yield return null;
        }
        if (Exists(t)) t.LocalScale = Vector3.One;
    }

    /// <summary>Rises 220 units into place and untilts from 4 degrees.</summary>
    public static IEnumerator PageIn(RectTransform t, float duration = 0.35f) => new PageInMotion().Set(t, duration);

    /// <summary>Lands from 1.8 times its size while its graphic fades in.</summary>
    public static IEnumerator StampIn(Transform t, float duration = 0.22f)
    {
        var g = Exists(t) ? t.SceneObject.GetComponent<Graphic>() : null;
        Color full = g?.color ?? Color.White;
        float elapsed = 0f;
        while (Exists(t) && elapsed < duration)
        {
            elapsed += Time.UnscaledDeltaTime;
            float v = Mathx.Clamp01(elapsed / duration);
            float s = KitCurves.StampInScale(v);
            t.LocalScale = new Vector3(s, s, s);
            if (g != null && g.IsAlive) g.color = full.WithAlpha(v * full.A);
            yield return null;
        }
        if (Exists(t)) t.LocalScale = Vector3.One;
        if (g != null && g.IsAlive) g.color = full;
    }

    /// <summary>A quick swell that always comes back to scale 1, whatever the scale was.</summary>
    public static IEnumerator Punch(Transform t, float amount = 0.25f, float duration = 0.3f) =>
        new PunchMotion().Set(t, amount, duration);

    /// <summary>A dying jitter around where the rectangle was when the shake began.</summary>
    public static IEnumerator Shake(RectTransform t, float amount = 18f, float duration = 0.35f) =>
        new ShakeMotion().Set(t, amount, duration);

    static bool Exists(Transform? t) => t != null && t.SceneObject.IsAlive;
}
