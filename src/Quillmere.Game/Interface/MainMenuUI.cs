using System.Collections;
using System.Globalization;
using System.Numerics;
using Quillmere.Engine;
using Quillmere.Engine.Controls;
using Quillmere.Engine.Interface;
using Quillmere.Engine.Text;
using Quillmere.Game.Core;

namespace Quillmere.Game.Interface;

/// <summary>
/// The journal's cover, with the settings page and the workshop drawn as sheets over it. Not placed in any
/// scene: <see cref="Hook"/> attaches it to the menu scene's canvas on every load, and it hides whatever that
/// canvas held.
/// </summary>
public sealed partial class MainMenuUI : Component
{
    public const int MenuIndex = 0;
    public const int ChartIndex = 1;
    /// <summary>Thirty rescues of three stars; fixed, whatever the chart holds.</summary>
    public const int MaxStars = 90;

    public Label? tally;
    /// <summary>Says that progress is not being saved, and why; empty while it is.</summary>
    public Label? notSaving;
    public SceneObject? settingsPage;
    public SceneObject? workshopPage;
    public Label? workshopSalvage;
    /// <summary>Indexed by <see cref="UpgradeId"/>.</summary>
    public WorkshopRow?[] rows = new WorkshopRow?[4];
    /// <summary>None when the theme has no rocket picture.</summary>
    public RectTransform? rocket;

    static readonly Vector2 SheetHome = new(0f, 20f);
    static readonly Vector2 SheetSize = new(900f, 1500f);

    bool subscribed;
    readonly SheetSlide pageIn = new();
    string? shownNotSaving;

    public bool SettingsOpen => settingsPage != null && settingsPage.ActiveSelf;
    public bool WorkshopOpen => workshopPage != null && workshopPage.ActiveSelf;
    public bool ControlsOpen => controlsPage != null && controlsPage.IsOpen;

    [StartupHook]
    public static void Hook() => World.Active.Scenes.Loaded += OnSceneLoaded;

    static void OnSceneLoaded(Scene scene)
    {
        if (scene.Name != SceneBuildList.Menu) return;
        if (AttachTo(scene) == null) Log.Warning("The menu scene has no canvas for the cover; nothing is shown.");
    }

    /// <summary>Gives the scene's first root canvas without a menu a fresh one; null when there is none.</summary>
    public static MainMenuUI? AttachTo(Scene scene)
    {
        foreach (var root in scene.RootObjects)
        {
            if (root.GetComponent<Canvas>() == null || root.GetComponent<MainMenuUI>() != null) continue;
            return root.AddComponent<MainMenuUI>();
        }
        return null;
    }

    protected override void Start()
    {
        BuildCover();
        BuildSettings();
        BuildAssists();
        BuildWorkshop();
        BuildControls();
        BuildQuit();
        SaveSystem.Changed += UpdateTally;
        subscribed = true;
    }

    protected override void OnDestroy()
    {
        if (subscribed) SaveSystem.Changed -= UpdateTally;
        subscribed = false;
    }

    protected override void Update()
    {
        if (SettingsOpen) ShowFullScreen();
        // A disk can fill, or come back, while the cover is up. The back key is each page's own (UIKit.Page).
        if (!ReferenceEquals(shownNotSaving, Storage.NotSavingReason)) UpdateNotSaving();
    }

    void BuildCover()
    {
        foreach (var child in Transform.Children.ToArray()) child.SceneObject.SetActive(false);

        var cover = UIKit.Panel("Cover", Transform, Vector2.Zero, new Vector2(1000f, 2040f)).Transform;
        // The cover is a page too: it opens on "Begin rescue" (its primary button). Its back leaves the game,
        // asking first on a desktop, where one press too many should not close the journal.
        UIKit.Page(cover).onBack.AddListener(() =>
        {
            if (App.IsDesktop) OpenQuit();
            else App.Quit();
        });
        UIKit.Text("Header", cover, "FIELD JOURNAL  ·  RESCUE PILOT", new Vector2(0f, 880f), new Vector2(860f, 60f), 34f,
            UIKit.Faded, TextAlign.Center, typewriter: true);
        UIKit.Title(cover, "Quillmere", new Vector2(0f, 700f), 820f, 150f);
        UIKit.Text("Subtitle", cover, "a rescue in the dark", new Vector2(0f, 560f), new Vector2(800f, 70f), 44f,
            UIKit.Faded, TextAlign.Center, typewriter: true);

        var ghost = GameTheme.I.ghost;
        if (ghost != null)
        {
            var img = UIKit.Image("Rocket", cover, ghost, new Vector2(0f, 150f), new Vector2(300f, 560f), Color.White);
            img.preserveAspect = true;
            rocket = img.RectTransform;
            StartSequence(Hover());
        }

        UIKit.Button("Begin", cover, "Begin rescue", new Vector2(0f, -330f), new Vector2(620f, 150f),
            () => SceneObject.World.Scenes.Load(ChartIndex), 64f, primary: true);
        tally = UIKit.Text("Tally", cover, "", new Vector2(0f, -500f), new Vector2(860f, 70f), 38f, UIKit.Ink,
            TextAlign.Center, typewriter: true);
        UpdateTally();
        UIKit.Button("Workshop", cover, "Workshop", new Vector2(0f, -630f), new Vector2(460f, 120f), OpenWorkshop, 50f);
        UIKit.Link("Settings", cover, "Pre-flight checklist", new Vector2(0f, -770f), OpenSettings, 46f, TextAlign.Center);
        // A phone leaves by its own buttons; a desktop window wants a visible way out.
        if (App.IsDesktop) UIKit.Link("Quit", cover, "Quit", new Vector2(0f, -870f), OpenQuit, 42f, TextAlign.Center);
        notSaving = UIKit.Text("NotSaving", cover, "", new Vector2(0f, -962f), new Vector2(800f, 100f), 28f, UIKit.Ink,
            TextAlign.Center);
        // The reason quotes a path, which may hold anything.
        notSaving.richText = false;
        UpdateNotSaving();
    }

    /// <summary>The cover's line for a data folder that cannot be written: "" while saving works.</summary>
    public static string NotSavingLine(string? reason) => reason == null ? "" : $"Progress is not being saved: {reason}.";

    void UpdateNotSaving()
    {
        shownNotSaving = Storage.NotSavingReason;
        if (notSaving != null && notSaving.IsAlive) notSaving.text = NotSavingLine(shownNotSaving);
    }

    public static string Tally(int stars, int salvage) =>
        string.Format(CultureInfo.InvariantCulture, "Stars {0}/{1}    Salvage {2}", stars, MaxStars, salvage);

    public void UpdateTally()
    {
        if (tally == null || !tally.IsAlive) return;
        tally.text = Tally(SaveSystem.TotalStars(), SaveSystem.Data.stardust);
    }

    /// <summary>The rocket drawing bobs and rocks on real time for as long as it exists.</summary>
    public IEnumerator Hover()
    {
        var rt = rocket;
        if (rt == null) yield break;
        var home = rt.AnchoredPosition;
        while (rt.SceneObject.IsAlive)
        {
            float t = Time.UnscaledNow;
            rt.AnchoredPosition = home + new Vector2(0f, 14f * MathF.Sin(1.3f * t));
            rt.LocalRotation = 3f * MathF.Sin(0.9f * t);
            yield return null;
        }
    }

    void PageIn(SceneObject? page)
    {
        if (page?.FindChild("Sheet")?.Transform is RectTransform sheet) pageIn.Play(this, sheet, SheetHome);
    }
}
