/*
 * Builds a canvas with two panels, one a grid of the sprites in AllSprites and one a working set
 * of buttons, links, a toggle, a slider and stamps. Awake creates both panels and keeps their
 * transforms, and Start then plays their entrance animations and brings the stamps in one after
 * another. The controls' callbacks act on the same stored panel, title and stamps, or write back
 * the toggle and slider values, which can be read through public properties.
 */
using System.Collections;
using System.Numerics;
using Quillmere.Engine;
using Quillmere.Game.Interface;
using Quillmere.Engine.Interface;
using Quillmere.Engine.Rendering;
using Quillmere.Engine.Text;
using Quillmere.Game.Audio;
using Quillmere.Game.Presentation;

namespace Quillmere.Game.Demos;

/// <summary>
/// Every procedural sprite on a sheet of paper, and a second sheet with one of each kit control, so the kit's
/// look and feel can be checked at a glance. Each control answers with a sound and one of the kit's animations.
/// </summary>
public sealed class KitDemo : Component
{
    /// <summary>
    /// The two panels leave a 30-unit gap between them: this one starts at y 150 and the controls
    /// end at -930 + 1050 = 120.
    /// </summary>
    public static readonly RectF SpritesPanel = new(-500, 150, 1000, 780);
    public static readonly RectF ControlsPanel = new(-500, -930, 1000, 1050);

    /// <summary>
    /// Backing value of the toggle, read and written through the two delegates given to
    /// UIKit.Toggle; other code sees it as ToggleValue.
    /// </summary>
    bool reduceMotion;

    public Button? Primary { get; private set; }
    public Button? ShakeButton { get; private set; }
    public Button? Link { get; private set; }
    public Button? Toggle { get; private set; }
    public Slider? Slider { get; private set; }
    public Label? Title { get; private set; }
    public bool ToggleValue => reduceMotion;
    public float SliderValue { get; private set; } = 0.6f;

    /// <summary>
    /// Filled at the end of BuildControls from left to right, which is the order StampAll reveals
    /// them in.
    /// </summary>
    readonly List<Image> stamps = new();
    /// <summary>
    /// Null until Awake has stored what the builders return, hence the null checks in Start and in
    /// the shake callback.
    /// </summary>
    RectTransform? sprites, controls;

    /// <summary>The nineteen sprites in the order the grid shows them.</summary>
    public static IReadOnlyList<(string Name, Func<Sprite> Get)> AllSprites { get; } = new (string, Func<Sprite>)[]
    {
        ("Star", () => ProceduralSprites.Star), ("Dot", () => ProceduralSprites.Dot), ("Ring", () => ProceduralSprites.Ring),
        ("ThinRing", () => ProceduralSprites.ThinRing), ("Mine", () => ProceduralSprites.Mine),
        ("StarStamp", () => ProceduralSprites.StarStamp), ("Zip", () => ProceduralSprites.Zip),
        ("Burst", () => ProceduralSprites.Burst), ("FlameFill", () => ProceduralSprites.FlameFill),
        ("FlameOutline", () => ProceduralSprites.FlameOutline), ("Hatch", () => ProceduralSprites.Hatch),
        ("Chevron", () => ProceduralSprites.Chevron), ("Vignette", () => ProceduralSprites.Vignette),
        ("Dash", () => ProceduralSprites.Dash), ("Box", () => ProceduralSprites.Box), ("Check", () => ProceduralSprites.Check),
        ("Underline", () => ProceduralSprites.Underline), ("Paper", () => ProceduralSprites.Paper),
        ("Button", () => ProceduralSprites.Button),
    };

    protected override void Awake()
    {
        var canvas = UIObject.CreateCanvas("Canvas");
        canvas.Transform.SetParent(Transform, false);
        // The canvas's own scaler already fits the 1080 x 1920 reference by expanding.

        sprites = BuildSprites(canvas.Transform);
        controls = BuildControls(canvas.Transform);
    }

    protected override void Start()
    {
        if (sprites != null) StartSequence(UIKit.PageIn(sprites));
        if (controls != null) StartSequence(UIKit.PageIn(controls));
        StartSequence(StampAll());
    }

    IEnumerator StampAll()
    {
        // Hidden rather than faded: the stamp animation fades in towards the colour it finds.
        foreach (var s in stamps) s.SceneObject.SetActive(false);
        // Real seconds, so the reveal does not depend on the game's time scale.
        yield return Wait.RealSeconds(0.3f);
        foreach (var s in stamps)
        {
            s.SceneObject.SetActive(true);
            // Started as its own sequence and not waited for, so the next stamp follows after 0.15
            // seconds even if this one is still moving.
            StartSequence(UIKit.StampIn(s.Transform));
            Sfx.Play(SfxId.Star, 0.7f, 1f);
            yield return Wait.RealSeconds(0.15f);
        }
    }

    RectTransform BuildSprites(Transform root)
    {
        var panel = UIKit.Panel("Sprites", root, SpritesPanel.Center, Size(SpritesPanel));
        UIKit.Title(panel.Transform, "Sprites", new Vector2(0, 310), 600, 72);
        const int columns = 5;
        const float cellW = 180, cellH = 150;
        for (int i = 0; i < AllSprites.Count; i++)
        {
            var (name, get) = AllSprites[i];
            int col = i % columns, row = i / columns;
            // Columns are centred on the panel: column 0 sits at (0 - 2) * 180 = -360 and column 4
            // at 360. Nineteen sprites fill four rows, from y 180 down to 180 - 3 * 150 = -270. A
            // twenty-first sprite would open a fifth row at -420, past the panel's lower edge at
            // -390.
            var cell = new Vector2((col - (columns - 1) / 2f) * cellW, 180 - row * cellH);
            var sprite = get();
            // The paper sprites carry their own colours; the masks are inked.
            bool paper = sprite.Border != Vector4.Zero;
            var img = UIKit.Image(name, panel.Transform, sprite, cell + new Vector2(0, 14), new Vector2(100, 100), paper ? Color.White : UIKit.Ink);
            if (paper)
            {
                // A sprite with a border is stretched by its slices to fill the square, so its
                // aspect is not kept.
                img.type = ImageType.Sliced;
                img.preserveAspect = false;
            }
            UIKit.Text(name + " Caption", panel.Transform, name, cell + new Vector2(0, -58), new Vector2(cellW - 4, 36), 22, UIKit.Ink,
                TextAlign.Center, typewriter: true);
        }
        return (RectTransform)panel.Transform;
    }

    RectTransform BuildControls(Transform root)
    {
        var panel = UIKit.Panel("Controls", root, ControlsPanel.Center, Size(ControlsPanel));
        var t = panel.Transform;
        Title = UIKit.Title(t, "The kit", new Vector2(0, 420));

        // The callback walks the stamps when clicked, not now, so it reaches the ones added
        // further down.
        Primary = UIKit.Button("Launch", t, "Launch", new Vector2(-230, 270), new Vector2(400, 130), () =>
        {
            Sfx.Play(SfxId.Victory, 0.6f, 1f);
            foreach (var s in stamps) StartSequence(UIKit.Punch(s.Transform));
        }, primary: true);
        ShakeButton = UIKit.Button("Shake", t, "Shake", new Vector2(230, 270), new Vector2(400, 130), () =>
        {
            Sfx.Play(SfxId.Hit, 0.5f, 1f);
            // Shakes the whole controls panel, not just the button; the field is still null while
            // this method runs and is read only on the click.
            if (controls != null) StartSequence(UIKit.Shake(controls));
        });
        Link = UIKit.Link("Pop", t, "Pop the title", new Vector2(0, 140), () =>
        {
            Sfx.Play(SfxId.Pickup, 0.6f, 1f);
            if (Title != null) StartSequence(UIKit.PopIn(Title.Transform));
        });
        Toggle = UIKit.Toggle("Reduce motion", t, "Reduce motion", new Vector2(0, 20), () => reduceMotion, v => reduceMotion = v);
        // SliderValue supplies the starting position, 0.6, and the callback then stores each
        // change in it.
        Slider = UIKit.Slider("Volume", t, "Volume", new Vector2(0, -100), SliderValue, v => SliderValue = v);
        // Has no action and is disabled at once, to show the kit's locked look.
        var locked = UIKit.Link("Locked", t, "Locked link", new Vector2(0, -210), null);
        UIKit.SetEnabled(locked, false);

        stamps.Add(UIKit.Stamp(t, new Vector2(-220, -360), 170));
        stamps.Add(UIKit.Stamp(t, new Vector2(0, -360), 170));
        stamps.Add(UIKit.Stamp(t, new Vector2(220, -360), 170, earned: false));
        return (RectTransform)panel.Transform;
    }

    static Vector2 Size(RectF r) => new(r.Width, r.Height);
}
