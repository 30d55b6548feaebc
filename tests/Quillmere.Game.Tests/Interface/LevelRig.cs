using System.Numerics;
using Quillmere.Engine;
using Quillmere.Engine.Interface;
using Quillmere.Game.Ads;
using Quillmere.Game.Core;
using Quillmere.Game.Interface;
using Quillmere.Game.Ship;

namespace Quillmere.Game.Tests.Interface;

/// <summary>
/// A level's canvas as a level scene lays it out (joystick, DASH button, counters, the three menus), with
/// the HUD and the journal pages added as the level controller adds them. The controller itself sleeps:
/// its counters are written here, the only place the tests reach into the controller and the rocket.
/// </summary>
sealed class LevelRig : IDisposable
{
    public KitFixture Kit { get; } = new();
    public GameManager Gm { get; }
    public HUD Hud { get; }
    public JournalPages Journal { get; }
    public SceneObject PauseMenu { get; }
    public SceneObject ResultsMenu { get; }
    public SceneObject? OverMenu { get; }
    public RectTransform? Joystick { get; }
    public RectTransform? Dodge { get; }

    public sealed class Layout
    {
        public bool GameOverMenu = true;
        public bool Controls = true;
        public bool Astro = true;
        public float StickScale = 1f;
        public bool LeftHanded;
        public float JoystickX = -300f, DodgeX = 300f;
        public Vector2 JoystickAnchor = new(0.5f, 0f), DodgeAnchor = new(0.5f, 0f);
    }

    public LevelRig(Layout? layout = null)
    {
        layout ??= new Layout();
        var save = SaveSystem.Data;
        save.stickScale = layout.StickScale;
        save.leftHanded = layout.LeftHanded;

        var root = Kit.Root;
        if (layout.Controls)
        {
            Joystick = Control("Joystick", root, layout.JoystickAnchor, layout.JoystickX, new Vector2(300, 300));
            Dodge = Control("Dodge", root, layout.DodgeAnchor, layout.DodgeX, new Vector2(180, 180));
            var ui = UIKit.Rect("UI", root, new Vector2(0, 860), new Vector2(1000, 120));
            var lives = UIKit.Rect("Lives", ui, new Vector2(-380, 0), new Vector2(220, 100));
            UIKit.Rect("Heart", lives, new Vector2(-60, 0), new Vector2(80, 80));
            if (layout.Astro) UIKit.Rect("Astro", ui, new Vector2(-120, 0), new Vector2(220, 100));
        }

        PauseMenu = Menu("PauseMenu", root);
        ResultsMenu = Menu("NextLevelPanel", root);
        if (layout.GameOverMenu) OverMenu = Menu("GameOverMenu", root);

        var holder = new SceneObject("GameManager");
        holder.SetActive(false);
        Gm = holder.AddComponent<GameManager>();
        Gm.PauseMenu = PauseMenu;
        Gm.NextLevelPanel = ResultsMenu;
        Gm.GameOverMenu = OverMenu;

        Hud = Kit.Canvas.AddComponent<HUD>();
        Journal = Kit.Canvas.AddComponent<JournalPages>();
        Journal.Init(Gm);
        Kit.Step();
        Kit.ClearPlays();
    }

    static RectTransform Control(string name, Transform root, Vector2 anchor, float x, Vector2 size)
    {
        var img = UIKit.Image(name, root, null, Vector2.Zero, size, Color.White);
        var rt = img.RectTransform!;
        rt.SetAnchors(anchor, anchor);
        rt.AnchoredPosition = new Vector2(x, 200);
        return rt;
    }

    // The scene's own placeholder content, which the pages must hide.
    static SceneObject Menu(string name, Transform root)
    {
        var menu = UIKit.Stretch(name, root).SceneObject;
        UIKit.Text("Old", menu.Transform, "scene text", Vector2.Zero, new Vector2(400, 100));
        menu.SetActive(false);
        return menu;
    }

    public void Run(int level = 1, int rescued = 0, int total = 0, int hits = 0, int spotted = 0, bool stealth = true,
        float time = 30f, int perfects = 0)
    {
        Gm.CurrentLvL = level;
        Gm.AstroCount = rescued;
        Gm.TotalAstros = total;
        Gm.HitsTaken = hits;
        Gm.TimesSpotted = spotted;
        Gm.StealthLevel = stealth;
        Gm.LevelTime = time;
        Gm.PerfectDodges = perfects;
    }

    /// <summary>Gives the level a rewarded placement and says whether it holds an ad.</summary>
    public void AdReady(bool ready)
    {
        Gm.rewardsAd ??= new SceneObject("Rewarded").AddComponent<RewardsAd>();
        Gm.rewardsAd.readinessForPages = ready;
    }

    public Ghost Ship() => Ghost.Instance ?? new SceneObject("Ghost") { Tag = "Player" }.AddComponent<Ghost>();

    /// <summary>A dash has just been used: the recharge runs for <paramref name="seconds"/> of game time.</summary>
    public void Dashed(float seconds)
    {
        var ship = Ship();
        ship.dashCooldown = seconds;
        ship.isDashOnCooldown = true;
        ship.cooldownEnd = Time.Now + seconds;
    }

    /// <summary>Freezes the level as the controller does when a page opens.</summary>
    public void Open(SceneObject menu)
    {
        Time.TimeScale = 0f;
        GameManager.isPaused = true;
        menu.SetActive(true);
        Kit.Step();
    }

    public T Find<T>(SceneObject menu, string path) where T : class =>
        Assert.IsAssignableFrom<T>(menu.FindChild("JournalPage/Sheet/" + path)?.GetComponent<T>());

    public RectTransform Sheet(SceneObject menu) =>
        Assert.IsType<RectTransform>(menu.FindChild("JournalPage/Sheet")?.Transform);

    public Label LabelOf(SceneObject menu, string button) => Find<Label>(menu, button + "/Label");

    public void Click(SceneObject menu, string button) =>
        Kit.Click(Kit.CentreOf((RectTransform)menu.FindChild("JournalPage/Sheet/" + button)!.Transform));

    public void Dispose()
    {
        Kit.Dispose();
    }
}
