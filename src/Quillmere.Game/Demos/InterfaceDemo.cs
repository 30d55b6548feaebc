/*
 * Builds the whole page once, in Awake: a canvas, then three panels, each filled by its own Build
 * method through the small static builders at the end. All positions inside a panel count from
 * that panel's centre. After that nothing runs per frame; the page changes through two listeners,
 * one counting button presses into the button's label and one copying the slider's value to the
 * ring. The static rectangles and the Scroll, Slider and Button properties let other code find the
 * parts.
 */
using System.Numerics;
using Quillmere.Engine;
using Quillmere.Game.Interface;
using Quillmere.Engine.Interface;
using Quillmere.Engine.Rendering;
using Quillmere.Engine.Text;
using Quillmere.Game.Core;
using Quillmere.Game.Presentation;

namespace Quillmere.Game.Demos;

/// <summary>
/// A page that exercises the interface toolkit directly: sliced paper panels, a radial fill, a button, a
/// slider, a clipped scroll list and styled text. Built in code on a 1080 x 1920 canvas that expands to fit.
/// </summary>
public sealed class InterfaceDemo : Component
{
    /// <summary>
    /// Read once, while Awake builds the list, so a change after that has no effect. 40 rows of 80
    /// units make a content strip 3200 units tall.
    /// </summary>
    public int listRows = 40;
    /// <summary>How far down the list starts, in canvas units.</summary>
    public float startScroll = 900f;

    /// <summary>Centres and sizes of the three panels, in canvas units from the canvas centre.</summary>
    public static readonly RectF TextPanel = Centred(new Vector2(0, 560), new Vector2(1000, 700));
    public static readonly RectF ControlsPanel = Centred(new Vector2(0, -20), new Vector2(1000, 420));
    /// <summary>
    /// The three panels must stay declared above PaperSpots: static initialisers run in the order
    /// they are written, and the spots are worked out from the panels' lower edges.
    /// </summary>
    public static readonly RectF ScrollPanel = Centred(new Vector2(0, -620), new Vector2(1000, 620));

    /// <summary>
    /// Canvas points that show bare paper: just above each panel's lower edge. The last lies under the scroll
    /// list's viewport, where unclipped rows would paint over it.
    /// </summary>
    public static readonly Vector2[] PaperSpots =
    {
        new(0, TextPanel.Y + 25), new(0, ControlsPanel.Y + 25), new(0, ScrollPanel.Y + 40),
    };

    /// <summary>
    /// Kept as a field because the slider's listener sets its fill long after the build has
    /// finished.
    /// </summary>
    Image? ring;
    Label? pressCount;
    int presses;

    /// <summary>
    /// Null until Awake has built the panels, as are the slider and the button below.
    /// </summary>
    public ScrollRect? Scroll { get; private set; }
    public Slider? Slider { get; private set; }
    public Button? Button { get; private set; }

    /// <summary>
    /// Turns a centre and size into a rectangle held by its lower left corner: centre (0, 560) with
    /// size 1000 x 700 gives X -500, Y 210.
    /// </summary>
    static RectF Centred(Vector2 c, Vector2 size) => new(c.X - size.X / 2, c.Y - size.Y / 2, size.X, size.Y);

    protected override void Awake()
    {
        var canvas = UIObject.CreateCanvas("Canvas");
        canvas.Transform.SetParent(Transform, false);
        // The canvas's own scaler already fits the 1080 x 1920 reference by expanding.
        var root = canvas.Transform;

        BuildText(Panel("Text", root, TextPanel).Transform);
        BuildControls(Panel("Controls", root, ControlsPanel).Transform);
        BuildScroll(Panel("Scroll", root, ScrollPanel).Transform);
    }

    void BuildText(Transform panel)
    {
        Text(panel, "Heading", "Field journal", new Vector2(0, 270), new Vector2(900, 100), 68, TextAlign.Center, InkStyle.Type);
        Text(panel, "Rich", "Ink in <color=#D9822B>amber</color>, <size=70%>small print</size>, <s>crossed out</s> and <b>bold</b>.",
            new Vector2(0, 140), new Vector2(900, 130), 52, TextAlign.Center, InkStyle.Hand);
        Text(panel, "Wrapped",
            "A long line of handwriting runs on past the edge of its box, so the label has to wrap it onto the next lines " +
            "without cutting a word in half.",
            new Vector2(0, -40), new Vector2(880, 200), 40, TextAlign.TopLeft, InkStyle.Hand);
        // The letters are filled with the paper colour, so on this paper panel the outline is what
        // makes them readable.
        var outlined = Text(panel, "Outlined", "OUTLINED", new Vector2(0, -220), new Vector2(900, 110), 88, TextAlign.Center, InkStyle.Type);
        outlined.color = GameTheme.I.paper;
        outlined.outlineWidth = 0.35f;
        outlined.outlineColor = GameTheme.I.ink;
    }

    void BuildControls(Transform panel)
    {
        var ink = GameTheme.I.ink;
        // Same sprite, place and size as the ring, but faint, so the unfilled part of the circle
        // still shows.
        var back = Img(panel, "Ring Track", ProceduralSprites.ThinRing, new Vector2(-330, 20), new Vector2(240, 240), ink.WithAlpha(0.2f));
        back.preserveAspect = true;
        ring = Img(panel, "Ring", ProceduralSprites.ThinRing, new Vector2(-330, 20), new Vector2(240, 240), ink);
        ring.type = ImageType.Filled;
        ring.fillAmount = 0.7f;
        ring.preserveAspect = true;
        var dot = Img(panel, "Dot", ProceduralSprites.Dot, new Vector2(-330, 20), new Vector2(110, 110), GameTheme.I.accent);
        dot.type = ImageType.Filled;
        dot.fillAmount = 0.35f;
        dot.fillClockwise = false;

        var sheet = Img(panel, "Button", ProceduralSprites.Button, new Vector2(170, 80), new Vector2(480, 130), Color.White);
        sheet.type = ImageType.Sliced;
        // Img turns ray casting off, so it has to be switched on again here for the button to
        // receive presses.
        sheet.raycastTarget = true;
        Button = sheet.AddComponent<Button>();
        pressCount = Text(sheet.Transform, "Label", "Press me", new Vector2(0, 4), new Vector2(440, 110), 52, TextAlign.Center, InkStyle.Hand);
        Button.onClick.AddListener(() =>
        {
            presses++;
            pressCount.text = presses == 1 ? "Pressed once" : $"Pressed {presses} times";
        });

        // A value line that drives the ring above it.
        var bar = Rect(panel, "Slider", new Vector2(170, -90), new Vector2(480, 60));
        // A clear image paints nothing but gives the whole 480 x 60 bar a surface to press; the
        // visible track is only 10 units high.
        var hit = bar.SceneObject.AddComponent<Image>();
        hit.color = Color.Clear;
        var track = Img(bar, "Track", null, Vector2.Zero, new Vector2(460, 10), ink.WithAlpha(0.3f));
        track.raycastTarget = false;
        var fillArea = Rect(bar, "Fill Area", Vector2.Zero, Vector2.Zero);
        fillArea.SetAnchors(new Vector2(0, 0.5f), new Vector2(1, 0.5f));
        // Insets of 10 at each end leave 460 of the bar's 480 units, the same width and height as
        // the track, so the fill covers it exactly.
        fillArea.OffsetMin = new Vector2(10, -5);
        fillArea.OffsetMax = new Vector2(-10, 5);
        var fill = Rect(fillArea, "Fill", Vector2.Zero, Vector2.Zero);
        fill.SetAnchors(Vector2.Zero, new Vector2(0, 1));
        fill.SceneObject.AddComponent<Image>().color = ink;
        var handleArea = Rect(bar, "Handle Area", Vector2.Zero, Vector2.Zero);
        handleArea.SetAnchors(Vector2.Zero, Vector2.One);
        // The handle's centre travels 432 units, from 24 inside one end of the bar to 24 inside
        // the other. The handle is 64 wide, so at either end it sticks out 8 units past the bar.
        handleArea.OffsetMin = new Vector2(24, 0);
        handleArea.OffsetMax = new Vector2(-24, 0);
        var handle = Img(handleArea, "Handle", ProceduralSprites.ThinRing, Vector2.Zero, new Vector2(64, 4), ink);
        // Stretched over the 60-unit height of its area, the handle adds its own 4 and comes out
        // 64 x 64.
        handle.RectTransform!.SetAnchors(Vector2.Zero, new Vector2(0, 1));
        handle.preserveAspect = true;
        Slider = bar.SceneObject.AddComponent<Slider>();
        Slider.fillRect = fill;
        Slider.handleRect = handle.RectTransform;
        // Sets the start value without raising the change event, so it must be kept equal to the
        // ring's starting fillAmount by hand.
        Slider.SetValueWithoutNotify(0.7f);
        Slider.onValueChanged.AddListener(v => ring.fillAmount = v);
        Text(panel, "Caption", "Drag to fill the ring", new Vector2(170, -160), new Vector2(480, 60), 34, TextAlign.Center, InkStyle.Hand);
    }

    void BuildScroll(Transform panel)
    {
        var viewport = Img(panel, "Viewport", null, new Vector2(0, 30), new Vector2(920, 480), GameTheme.I.ink.WithAlpha(0.05f));
        viewport.raycastTarget = true;
        viewport.AddComponent<RectMask>();
        const float rowHeight = 80;
        var content = Rect(viewport.Transform, "Content", Vector2.Zero, new Vector2(0, listRows * rowHeight));
        content.SetAnchors(new Vector2(0, 1), new Vector2(1, 1));
        // Hung by its top edge from the viewport's top, so a positive y moves the strip up and
        // brings later rows into view.
        content.Pivot = new Vector2(0.5f, 1);
        content.AnchoredPosition = Vector2.Zero;
        Scroll = viewport.AddComponent<ScrollRect>();
        Scroll.content = content;
        Scroll.scrollSensitivity = 60;
        // The viewport is exactly six rows high, so a multiple of 80 would cut no row. At 900 the
        // window runs from 900 to 1380, through rows 11 and 17 (entries 12 and 18).
        content.AnchoredPosition = new Vector2(0, startScroll); // rows cut at both edges show the clip

        var amber = GameTheme.I.accent;
        for (int i = 0; i < listRows; i++)
        {
            // Every row is a full-width strip, so a row drawn outside the viewport would show.
            var row = Rect(content, "Row", new Vector2(0, -rowHeight * (i + 0.5f)), new Vector2(0, rowHeight - 6));
            // Anchored to both sides, so the x of SizeDelta is added to the content's width: -20
            // leaves a 900-unit strip in the 920-unit viewport.
            row.SetAnchors(new Vector2(0, 1), new Vector2(1, 1));
            row.SizeDelta = new Vector2(-20, rowHeight - 6);
            row.SceneObject.AddComponent<Image>().color = amber.WithAlpha(i % 2 == 0 ? 0.18f : 0.32f);
            // Off, so a drag that starts on a row reaches the viewport behind it.
            row.SceneObject.GetComponent<Image>()!.raycastTarget = false;
            Text(row, "Label", $"Entry {i + 1:00}: a line in the log", new Vector2(20, 0), new Vector2(-60, 70), 40,
                TextAlign.Left, InkStyle.Hand).RectTransform!.SetAnchors(new Vector2(0, 0.5f), new Vector2(1, 0.5f));
        }
    }

    // ---------------------------------------------------------------- small builders on the toolkit's own parts

    static Image Panel(string name, Transform parent, RectF r)
    {
        var img = Img(parent, name, ProceduralSprites.Paper, r.Center, new Vector2(r.Width, r.Height), Color.White);
        img.type = ImageType.Sliced;
        img.raycastTarget = true;
        return img;
    }

    /// <summary>
    /// The base of the other builders: position and size are relative to the parent's centre until
    /// a caller changes the anchors.
    /// </summary>
    static RectTransform Rect(Transform parent, string name, Vector2 pos, Vector2 size)
    {
        var rt = new UIObject(name, parent).Rect;
        rt.AnchoredPosition = pos;
        rt.SizeDelta = size;
        return rt;
    }

    /// <summary>
    /// A null sprite serves for plain coloured boxes such as the slider track. Ray casting starts
    /// off, so decoration does not take presses; callers that need them turn it on.
    /// </summary>
    static Image Img(Transform parent, string name, Sprite? sprite, Vector2 pos, Vector2 size, Color color)
    {
        var img = Rect(parent, name, pos, size).SceneObject.AddComponent<Image>();
        img.sprite = sprite;
        img.color = color;
        img.raycastTarget = false;
        return img;
    }

    static Label Text(Transform parent, string name, string text, Vector2 pos, Vector2 size, float fontSize, TextAlign align, FontAtlas font)
    {
        var label = Rect(parent, name, pos, size).SceneObject.AddComponent<Label>();
        label.text = text;
        label.font = font;
        label.fontSize = fontSize;
        label.alignment = align;
        label.color = GameTheme.I.ink;
        return label;
    }
}
