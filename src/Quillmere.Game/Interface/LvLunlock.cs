using System.Collections;
using System.Globalization;
using System.Numerics;
using Quillmere.Engine;
using Quillmere.Engine.Interface;
using Quillmere.Engine.Text;
using Quillmere.Game.Ads;
using Quillmere.Game.Autopilot;
using Quillmere.Game.Core;
using Quillmere.Game.Presentation;

namespace Quillmere.Game.Interface;

/// <summary>
/// The star chart: one tall route of waypoints winding up the page in sectors of ten, built in code when the
/// chart scene starts. Chart items are anchored to the route's bottom centre, so (x, y) is x right of the
/// centre line and y above the route's bottom edge.
/// </summary>
public sealed class LvLunlock : Component
{
    public const string UnlockedKey = "levelsUnlocked";
    public const int DefaultLevelCount = 30;
    public const float NodeSpacing = ChartMath.NodeSpacing;
    public const float SectorGap = ChartMath.SectorGap;
    public const float ViewHeight = 1740f;
    /// <summary>Route kept in view beyond a waypoint the focus moves to: the next one along shows too.</summary>
    public const float FocusMargin = 220f;

    public static readonly IReadOnlyList<string> Sectors = new[] { "I  ·  The Drift", "II  ·  The Signal", "III  ·  The Nest" };

    /// <summary>Set in the scene; only its length counts, as the number of levels.</summary>
    public Button[]? buttons;
    /// <summary>The highest unlocked level, within 1 ... number of levels.</summary>
    public int unlockedLevelsnumber;
    public ChartHost? host;

    FocusScope? focus;

    /// <summary>The route's scroll view (built at start).</summary>
    public ScrollRect? Scroll { get; private set; }
    public RectTransform? Route { get; private set; }

    protected override void Start()
    {
        if (!Prefs.HasKey(UnlockedKey))
        {
            Prefs.SetInt(UnlockedKey, 1);
            Prefs.Flush();
        }
        int levelCount = buttons is { Length: > 0 } ? buttons.Length : DefaultLevelCount;
        unlockedLevelsnumber = Math.Clamp(Prefs.GetInt(UnlockedKey, 1), 1, levelCount);

        var canvas = Canvas.RootOf(Transform);
        if (canvas == null)
        {
            Log.Warning($"The star chart on '{Transform.Path}' is under no canvas; it makes one of its own.");
            canvas = UIObject.CreateCanvas("Chart Canvas");
        }
        else
        {
            // The scene's authored content is hidden; the chart is drawn in code.
            foreach (var child in canvas.Transform.Children.ToArray()) child.SceneObject.SetActive(false);
        }

        foreach (var banner in SceneObject.FindObjectsOfType<BannerAd>(includeInactive: true))
            SceneObject.Destroy(banner.SceneObject);

        BuildChart(canvas, levelCount);
    }

    public void BuildChart(Canvas canvas, int levelCount)
    {
        var page = UIKit.Panel("ChartPage", canvas.Transform, Vector2.Zero, new Vector2(1040f, 2100f));
        host = page.AddComponent<ChartHost>();

        var journal = UIKit.Link("Back", page.Transform, "Journal", new Vector2(-380f, 950f),
            () => SceneObject.World.Scenes.Load(MainMenuUI.MenuIndex), 46f, TextAlign.Center);
        // The chart opens on the rescue to fly next (its waypoint names itself below); back is the way to the cover.
        focus = UIKit.Page(page.Transform, back: journal);
        UIKit.Title(page.Transform, "Star chart", new Vector2(60f, 950f), 560f, 80f);
        UIKit.Text("Totals", page.Transform, Totals(SaveSystem.TotalStars(), levelCount * 3, SaveSystem.Data.stardust),
            new Vector2(0f, 840f), new Vector2(900f, 60f), 36f, UIKit.Faded, TextAlign.Center, typewriter: true);

        var viewport = UIKit.Rect("Viewport", page.Transform, new Vector2(0f, -70f), new Vector2(980f, ViewHeight));
        viewport.SceneObject.AddComponent<RectMask>();
        // Invisible, but it catches drags anywhere on the chart.
        var catcher = viewport.SceneObject.AddComponent<Image>();
        catcher.color = Color.Clear;
        catcher.raycastTarget = true;

        float contentHeight = ChartMath.ContentHeight(levelCount);
        var route = UIKit.Rect("Route", viewport, Vector2.Zero, new Vector2(980f, contentHeight));
        route.SetAnchors(new Vector2(0.5f, 0f), new Vector2(0.5f, 0f));
        route.Pivot = new Vector2(0.5f, 0f);
        route.AnchoredPosition = Vector2.Zero;
        Route = route;

        var scroll = viewport.SceneObject.AddComponent<ScrollRect>();
        scroll.content = route;
        scroll.horizontal = false;
        scroll.vertical = true;
        scroll.movementType = ScrollMovement.Clamped;
        scroll.scrollSensitivity = 40f;
        scroll.focusMargin = FocusMargin;
        Scroll = scroll;

        var nodes = new Vector2[levelCount];
        var headers = new float[ChartMath.SectorCount(levelCount)];
        ChartMath.Layout(levelCount, nodes, headers);
        for (int s = 0; s < headers.Length; s++)
            SectorHeader(route, Sectors[Math.Min(s, Sectors.Count - 1)], headers[s]);
        for (int k = 0; k + 1 < levelCount; k++)
            DottedLine(route, nodes[k], nodes[k + 1], k + 1 < unlockedLevelsnumber);
        // After the paths, so the rings draw over them.
        for (int i = 0; i < levelCount; i++) Waypoint(route, i + 1, nodes[i]);

        if (levelCount > 0)
        {
            float targetY = nodes[Math.Clamp(unlockedLevelsnumber - 1, 0, levelCount - 1)].Y;
            host.StartSequence(ScrollTo(scroll, targetY, contentHeight, ViewHeight));
        }
    }

    public static string Totals(int stars, int maxStars, int salvage) =>
        string.Format(CultureInfo.InvariantCulture, "Stars {0}/{1}    Salvage {2}", stars, maxStars, salvage);

    public static void SectorHeader(RectTransform content, string title, float y)
    {
        var text = UIKit.Text("Sector", content, "Sector " + title, Vector2.Zero, new Vector2(800f, 70f), 52f, UIKit.Ink, TextAlign.Center);
        Anchor(text.RectTransform!, new Vector2(0f, y + 40f));
        var rule = UIKit.Image("Rule", content, ProceduralSprites.Underline, Vector2.Zero, new Vector2(700f, 16f), UIKit.Faded);
        rule.preserveAspect = false;
        Anchor(rule.RectTransform!, new Vector2(0f, y - 5f));
    }

    public static void DottedLine(RectTransform content, Vector2 a, Vector2 b, bool travelled)
    {
        float length = Vector2.Distance(a, b);
        if (length <= 0f) return;
        var dir = (b - a) / length;
        int count = ChartMath.DotCount(length);
        var colour = travelled ? UIKit.Ink : UIKit.Faded;
        for (int k = 0; k < count; k++)
        {
            var dot = UIKit.Image("Dot", content, ProceduralSprites.Dot, Vector2.Zero, new Vector2(12f, 12f), colour);
            Anchor(dot.RectTransform!, a + dir * ChartMath.DotOffset(k));
        }
    }

    public void Waypoint(RectTransform content, int level, Vector2 pos)
    {
        int stars = SaveSystem.GetStars(level);
        bool locked = level > unlockedLevelsnumber;
        bool current = stars == 0 && !locked && level == unlockedLevelsnumber;
        string number = level.ToString(CultureInfo.InvariantCulture);

        var root = UIKit.Rect("Rescue" + number, content, Vector2.Zero, new Vector2(170f, 170f));
        Anchor(root, pos);
        var ring = root.SceneObject.AddComponent<Image>();
        ring.sprite = ProceduralSprites.ThinRing;
        ring.preserveAspect = true;
        ring.color = locked ? UIKit.Faded : UIKit.Ink;
        ring.raycastTarget = true;

        UIKit.Text("Number", root, number, new Vector2(0f, 6f), new Vector2(150f, 110f), 64f,
            locked ? UIKit.Faded : UIKit.Ink, TextAlign.Center, typewriter: true);

        if (stars > 0)
        {
            for (int k = 0; k < 3; k++)
                UIKit.Stamp(root, new Vector2(-48f + 48f * k, -108f), 48f, earned: k < stars);
            if (SaveSystem.IsAssisted(level)) AssistedMark(root);
        }

        if (current)
        {
            var halo = UIKit.Image("Current", root, ProceduralSprites.ThinRing, Vector2.Zero, new Vector2(215f, 215f), UIKit.Amber);
            host?.StartSequence(Pulse(halo.RectTransform!));
            UIKit.Text("Here", root, "next", new Vector2(0f, -112f), new Vector2(200f, 50f), 36f, UIKit.Amber, TextAlign.Center);
        }

        if (locked) return;
        var button = root.SceneObject.AddComponent<Button>();
        button.targetGraphic = ring;
        UIKit.AddPressFeedback(button);
        int index = SceneBuildList.RescueIndex(level);
        button.onClick.AddListener(() => button.SceneObject.World.Scenes.Load(index));
        if (level == unlockedLevelsnumber && focus != null) focus.firstSelected = button;

        if (WayThrough.For(SceneObject.World) is { } way && way.Offers(level)) WatchOffer(root, level, pos, way);
    }

    public const string AssistedMarkName = "Assisted";

    /// <summary>
    /// A small pencilled asterisk after the stamps: the stars stand, earned with help. Pencil, not ink, so it
    /// reads as a note in the margin rather than part of the score.
    /// </summary>
    public static Label AssistedMark(RectTransform waypoint)
    {
        var mark = UIKit.Text(AssistedMarkName, waypoint, "*", new Vector2(90f, -118f), new Vector2(50f, 80f), 76f, Pencil, TextAlign.Center);
        mark.Transform.LocalRotation = -8f;
        return mark;
    }

    /// <summary>Graphite on the chart's paper: lighter than the ink, a little cool.</summary>
    public static Color Pencil => new(0.25f, 0.245f, 0.26f, 0.8f);

    public const string WatchOfferName = "WatchWayThrough";

    /// <summary>"Watch a way through" beside a rescue failed three times this sitting, on the open side of the route.</summary>
    static void WatchOffer(RectTransform waypoint, int level, Vector2 pos, WayThrough way)
    {
        float side = pos.X >= 0f ? -1f : 1f;
        var link = UIKit.Link(WatchOfferName, waypoint, WayThrough.OfferText, new Vector2(side * 270f, 0f), () => way.Watch(level),
            34f, TextAlign.Center);
        link.Transform.LocalRotation = side * -3f;
    }

    /// <summary>Anchors at the route's bottom centre; with no position the current one is kept.</summary>
    public static void Anchor(RectTransform rt, Vector2? pos = null)
    {
        var keep = rt.AnchoredPosition;
        rt.SetAnchors(new Vector2(0.5f, 0f), new Vector2(0.5f, 0f));
        rt.AnchoredPosition = pos ?? keep;
    }

    /// <summary>The "next" ring breathes and turns slowly, on real time, for as long as it exists.</summary>
    public static IEnumerator Pulse(RectTransform rt)
    {
        while (rt.SceneObject.IsAlive)
        {
            float t = Time.UnscaledNow;
            float s = 1f + 0.06f * MathF.Sin(3f * t);
            rt.LocalScale = new Vector3(s, s, 1f);
            rt.LocalRotation = 12f * t % 360f;
            yield return null;
        }
    }

    public static IEnumerator ScrollTo(ScrollRect scroll, float y, float contentHeight, float viewHeight)
    {
        // The layout exists only after a frame.
        yield return null;
        if (scroll.IsAlive) scroll.VerticalNormalizedPosition = ChartMath.ScrollTarget(y, contentHeight, viewHeight);
    }
}
