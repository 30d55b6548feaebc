using System.Collections;
using System.Numerics;
using Quillmere.Engine;
using Quillmere.Game.Interface;
using Quillmere.Engine.Interface;
using Quillmere.Engine.Text;
using Quillmere.Game.Core;
using Quillmere.Game.Presentation;

namespace Quillmere.Game.Demos;

/// <summary>
/// A level's canvas without a level: a dressed HUD and the three journal pages over it, opened in turn on a
/// loop (pause, results, game over) from a made-up run, so the pages can be looked at and photographed.
/// </summary>
public sealed class JournalDemo : Component
{
    public enum Page { Pause, Results, Over }

    /// <summary>Real seconds each page stays open; the loop starts on the pause page.</summary>
    public const float PauseSeconds = 3.5f, ResultsSeconds = 4f, OverSeconds = 3.5f;

    public GameManager? Level { get; private set; }
    public HUD? Hud { get; private set; }
    public JournalPages? Journal { get; private set; }
    public Page Showing { get; private set; }

    // Built on the first frame, as the level controller builds its pages: after the load's styling pass,
    // which would hand every label the handwriting font.
    protected override void Start()
    {
        var canvas = UIObject.CreateCanvas("Canvas");
        canvas.Transform.SetParent(Transform, false);
        // The canvas's own scaler already fits the 1080 x 1920 reference by expanding.
        var root = canvas.Transform;

        BuildControls(root);
        var pause = UIKit.Stretch("PauseMenu", root).SceneObject;
        var results = UIKit.Stretch("NextLevelPanel", root).SceneObject;
        var over = UIKit.Stretch("GameOverMenu", root).SceneObject;
        foreach (var menu in new[] { pause, results, over }) menu.SetActive(false);

        // The controller sleeps: the demo only needs its counters and its menus, not its level flow.
        var holder = new SceneObject("GameManager");
        holder.SetActive(false);
        holder.SetParent(SceneObject);
        var gm = holder.AddComponent<GameManager>();
        gm.CurrentLvL = 7;
        gm.Lives = 2;
        gm.AstroCount = 3;
        gm.PauseMenu = pause;
        gm.NextLevelPanel = results;
        gm.GameOverMenu = over;
        FillRun(gm);
        Level = gm;

        Hud = canvas.AddComponent<HUD>();
        Journal = canvas.AddComponent<JournalPages>();
        Journal.Init(gm);
        gm.hud = Hud;
        gm.journal = Journal;
        StartSequence(Loop());
    }

    static void FillRun(GameManager gm)
    {
        gm.TotalAstros = 3;
        gm.StealthLevel = true;
        gm.HitsTaken = 1;
        gm.TimesSpotted = 0;
        gm.PerfectDodges = 4;
        gm.LevelTime = 65.3f;
    }

    // Stand-ins for what a level scene lays out: the joystick, the DASH button and the two counters.
    static void BuildControls(Transform root)
    {
        var stick = UIKit.Image("Joystick", root, ProceduralSprites.Ring, new Vector2(-300f, -700f), new Vector2(300f, 300f), UIKit.Ink);
        UIKit.Image("Knob", stick.Transform, ProceduralSprites.Dot, Vector2.Zero, new Vector2(120f, 120f), UIKit.Ink);
        UIKit.Image("Dodge", root, ProceduralSprites.Dot, new Vector2(330f, -700f), new Vector2(180f, 180f), UIKit.Ink);

        var ui = UIKit.Rect("UI", root, new Vector2(0f, 860f), new Vector2(1000f, 120f));
        var lives = UIKit.Rect("Lives", ui, new Vector2(-380f, 0f), new Vector2(220f, 100f));
        UIKit.Image("Heart", lives, ProceduralSprites.Star, new Vector2(-60f, 0f), new Vector2(80f, 80f), UIKit.Amber);
        UIKit.Text("Count", lives, ": 2", new Vector2(40f, 0f), new Vector2(120f, 90f), 56f, UIKit.Ink, TextAlign.Left);
        var astro = UIKit.Rect("Astro", ui, new Vector2(-120f, 0f), new Vector2(220f, 100f));
        UIKit.Text("Count", astro, "  3/3", Vector2.Zero, new Vector2(200f, 90f), 56f, UIKit.Ink, TextAlign.Left);
    }

    IEnumerator Loop()
    {
        while (true)
        {
            Open(Page.Pause);
            yield return Wait.RealSeconds(PauseSeconds);
            Open(Page.Results);
            Journal!.ShowResults(3, 53, true, true);
            yield return Wait.RealSeconds(ResultsSeconds);
            Open(Page.Over);
            yield return Wait.RealSeconds(OverSeconds);
        }
    }

    void Open(Page page)
    {
        var gm = Level!;
        Showing = page;
        gm.PauseMenu?.SetActive(page == Page.Pause);
        gm.NextLevelPanel?.SetActive(page == Page.Results);
        gm.GameOverMenu?.SetActive(page == Page.Over);
        // Frozen as the level controller freezes a level behind its pages.
        Time.TimeScale = 0f;
        GameManager.isPaused = true;
    }

    protected override void OnDestroy()
    {
        Time.TimeScale = 1f;
        GameManager.isPaused = false;
    }
}
