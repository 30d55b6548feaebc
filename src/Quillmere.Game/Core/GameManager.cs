using System.Collections;
using System.Globalization;
using Quillmere.Engine;
using Quillmere.Engine.Ads;
using Quillmere.Engine.Interface;
using Quillmere.Game.Ads;
using Quillmere.Game.Audio;
using Quillmere.Game.Hazards;
using Quillmere.Game.Interface;
using Quillmere.Game.Presentation;
using Quillmere.Game.Replay;
using Quillmere.Game.Ship;
using Quillmere.Game.Stealth;

namespace Quillmere.Game.Core;

/// <summary>
/// The controller of one played level: hull, astronauts, timer, pause, completion with stars and salvage,
/// game over and the rewarded continue. Lives on the scene object named "GameManager".
/// </summary>
public class GameManager : Component
{
    public const string ObjectName = "GameManager";
    public const string UnlockedKey = "levelsUnlocked";
    /// <summary>Real seconds between the rocket going dark and the game-over page.</summary>
    public const float DeathDelay = 0.8f;
    public const float DeathSlowMotion = 0.3f;
    /// <summary>The most a clear is worth once the player has taken the rocket over from the pilot.</summary>
    public const int StarsAfterTakeOver = 2;

    public int AstroCount;
    public int CurrentLvL = 1;
    public int Lives = 3;
    public Label? LivesTxt;
    public Label? CurrentLvLTxt;
    public Label? AstroTxt;
    public int levelToUnlock;
    public int numberofUnlockedLevels;
    public SceneObject? PauseMenu;

    sealed class PauseFlag
    {
        public bool on;
    }

    // One flag for each world: a new host starts unpaused.
    static readonly WorldLocal<PauseFlag> pause = new(() => new PauseFlag());

    /// <summary>The one global pause flag that gameplay components read.</summary>
    public static bool isPaused
    {
        get => pause.Value.on;
        set => pause.Value.on = value;
    }

    public SceneObject? NextLevelPanel;
    public SceneObject? GameOverMenu;
    public int livesPerContinue = 3;
    public RewardsAd? rewardsAd;
    public bool isGameOver;
    public int stardustPerStar = 10;
    public int stardustPerPerfect = 2;
    public int firstClearBonus = 15;

    public int TotalAstros { get; internal set; }
    public int HitsTaken { get; internal set; }
    /// <summary>The rocket's perfect dodge adds to this directly.</summary>
    public int PerfectDodges { get; set; }
    public float LevelTime { get; internal set; }
    public bool LevelComplete { get; internal set; }
    public bool StealthLevel { get; internal set; }
    public int TimesSpotted { get; internal set; }
    /// <summary>The stars this attempt earned, once the level is complete; 0 before.</summary>
    public int Stars { get; private set; }
    /// <summary>The assists this attempt plays with, fixed when the level is built.</summary>
    public RunAssists AssistsInEffect { get; private set; } = RunAssists.None;
    /// <summary>Who is flying: the player unless the pilot was asked to show the way.</summary>
    public FlownBy Flown { get; internal set; }

    public HUD? hud;
    public JournalPages? journal;
    public int shownLives = -1;
    public int shownAstros = -1;

    Sequence? death;
    bool clipsPrepared;

    /// <summary>The level controller of the running scene, found by its object's name.</summary>
    public static GameManager? InScene() => SceneObject.Find(ObjectName)?.GetComponent<GameManager>();

    public static bool IsStealthLevel(int level) => FogOfWar.Levels.Contains(level);

    /// <summary>True when the scene's rewarded ad can run a continue.</summary>
    public bool ContinueReady => rewardsAd != null && rewardsAd.IsAlive && rewardsAd.IsReady();

    protected override void Awake()
    {
        Time.TimeScale = 1f;
        isPaused = false;
        Feedback.ResetTime();
        // Before the level's first frame, so every frame of it runs at the chosen speed.
        AssistsInEffect = Assists.InEffect(SceneObject.World);
        SceneObject.World.Clock.GameSpeed = AssistsInEffect.SpeedPercent / 100f;
        if (CurrentLvL == 1) AddComponent<Onboarding>();
        App.Paused += OnApplicationPause;
    }

    protected override void OnDestroy()
    {
        App.Paused -= OnApplicationPause;
        // The menus and the chart run at full speed.
        SceneObject.World.Clock.GameSpeed = 1f;
    }

    protected override void Start()
    {
        PauseMenu?.SetActive(false);
        SetupGameOverMenu();
        TotalAstros = SceneObject.FindObjectsOfType<Astro>().Count;

        var canvas = PauseMenu?.Parent;
        if (canvas != null)
        {
            hud = canvas.AddComponent<HUD>();
            journal = canvas.AddComponent<JournalPages>();
            journal.Init(this);
        }

        if (CurrentLvLTxt != null) CurrentLvLTxt.text = "Rescue " + CurrentLvL.ToString(CultureInfo.InvariantCulture);
        Lives += Upgrades.ExtraHull + AssistsInEffect.ExtraHull;
        livesTexts.Prepare(Lives);
        astroTexts.Prepare(TotalAstros, TotalAstros);
        pickupTexts.Prepare(TotalAstros, TotalAstros);
        Feedback.PrepareFloatingTexts();
        AddComponent<SpaceAtmosphere>();
        Comfort.ConfigureCameras();
        if (FogOfWar.Levels.Contains(CurrentLvL)) AddComponent<FogOfWar>();

        StealthLevel = IsStealthLevel(CurrentLvL);
        if (StealthLevel)
        {
            foreach (var turret in SceneObject.FindObjectsOfType<Enemyfollow>())
                turret.SceneObject.AddComponent<Watcher>();
            AddComponent<HuntedSignals>();
            AddComponent<Abilities>();
            foreach (var hazard in SceneObject.FindObjectsOfType<Hazard>())
                hazard.SceneObject.SetActive(false);
        }
        BestRunGhost.Join(this);
    }

    /// <summary>Takes the page named "GameOverMenu" beside the pause page when none is assigned; no page, no continue.</summary>
    void SetupGameOverMenu()
    {
        var canvas = PauseMenu?.Parent;
        if (GameOverMenu == null && canvas != null)
        {
            foreach (var child in canvas.Transform.Children)
            {
                if (child.SceneObject.Name != "GameOverMenu") continue;
                GameOverMenu = child.SceneObject;
                break;
            }
        }
        if (GameOverMenu == null) return;
        GameOverMenu.SetActive(false);
        rewardsAd = SceneObject.FindObjectOfType<RewardsAd>();
    }

    protected override void Update()
    {
        if (!clipsPrepared)
        {
            clipsPrepared = true;
            Sfx.PrepareForPlay();
        }
        if (!isPaused && !LevelComplete && !isGameOver) LevelTime += Time.DeltaTime;

        if (Lives <= 0 && !isGameOver && !LevelComplete) death = StartSequence(DeathSequence());

        if (Lives != shownLives)
        {
            shownLives = Lives;
            if (LivesTxt != null) LivesTxt.text = livesTexts.Get(Lives);
        }
        if (AstroCount != shownAstros)
        {
            shownAstros = AstroCount;
            if (AstroTxt != null) AstroTxt.text = astroTexts.Get(AstroCount, TotalAstros);
        }

        // A page open over the level (its own Back, an ad sheet) takes the press first.
        if (ControlMap.WasPressed(ControlMap.Back) && !PageFocus.TookBack(SceneObject.World) && !LevelComplete && !isGameOver)
        {
            if (!isPaused) pauseGame();
            else if (PauseMenu != null && PauseMenu.ActiveSelf) resumeGame();
            // Paused with the pause page hidden: another page or a tutorial card holds the pause.
        }

        // The same as the pages' restart buttons; not while an ad sheet has the screen.
        if (ControlMap.WasPressed(ControlMap.Restart) && AdNetwork.Screen.Top == null) resetLvl();
    }

    void OnApplicationPause(bool pausing)
    {
        if (pausing && !isPaused && !LevelComplete && !isGameOver) pauseGame();
    }

    // The counters' texts are made once per value and kept: a hit or a pickup in play builds no string.
    readonly NumberTexts livesTexts = new(static (lives, _) => LivesText(lives));
    readonly NumberTexts astroTexts = new(AstroText);
    readonly NumberTexts pickupTexts = new(Astro.CountText);

    /// <summary>What an astronaut's pickup floats ("2/3"), made once per count.</summary>
    public string PickupText(int count) => pickupTexts.Get(count, TotalAstros);

    public static string LivesText(int lives) => ": " + lives.ToString(CultureInfo.InvariantCulture);

    public static string AstroText(int count, int total) => total > 0
        ? "  " + count.ToString(CultureInfo.InvariantCulture) + "/" + total.ToString(CultureInfo.InvariantCulture)
        : ": " + count.ToString(CultureInfo.InvariantCulture);

    public void pauseGame()
    {
        Feedback.ResetTime();
        PauseMenu?.SetActive(true);
        Time.TimeScale = 0f;
        isPaused = true;
    }

    public void resumeGame()
    {
        PauseMenu?.SetActive(false);
        Time.TimeScale = 1f;
        isPaused = false;
    }

    public void resetLvl() => LeaveTo(CurrentLvL + 1);

    public void NextLvL() => LeaveTo(CurrentLvL + 2);

    void LeaveTo(int buildIndex)
    {
        Time.TimeScale = 1f;
        isPaused = false;
        SceneObject.World.Scenes.Load(buildIndex);
    }

    public void OnSpotted() => TimesSpotted++;

    public void OnPlayerHit()
    {
        HitsTaken++;
        hud?.OnHit();
    }

    public void OnAstroRescued() => hud?.OnAstro();

    public void RegisterPerfectDodge() => PerfectDodges++;

    public void WatchAdToContinue()
    {
        if (rewardsAd != null && rewardsAd.IsAlive) rewardsAd.ShowAd();
    }

    IEnumerator DeathSequence()
    {
        isGameOver = true;
        Ghost.Instance?.Die();
        Sfx.Play(SfxId.GameOver, 1f, 1f);
        Feedback.ResetTime();
        if (!Comfort.ReduceMotion) Time.TimeScale = DeathSlowMotion;
        yield return Wait.RealSeconds(DeathDelay);
        death = null;
        ShowGameOver();
    }

    void ShowGameOver()
    {
        isGameOver = true;
        if (GameOverMenu == null)
        {
            resetLvl();
            return;
        }
        Time.TimeScale = 0f;
        isPaused = true;
        PauseMenu?.SetActive(false);
        GameOverMenu.SetActive(true);
    }

    /// <summary>The rewarded continue: more hull, and when the game was over, back to flying.</summary>
    public void Addlives()
    {
        Lives += livesPerContinue;
        if (Lives > 0 && isGameOver)
        {
            // A reward landing while the rocket is still going dark must not let the page open over a revived rocket.
            StopSequence(death);
            death = null;
            isGameOver = false;
            GameOverMenu?.SetActive(false);
            resumeGame();
            Ghost.Instance?.Revive();
        }
    }

    /// <summary>Completes the level once the rocket is through the portal: unlock, stars, salvage, save, results.</summary>
    public void NextLevel()
    {
        if (LevelComplete) return;
        LevelComplete = true;

        pauseGame();
        PauseMenu?.SetActive(false);

        int stars = Stars = StarsOf(StarsFor(AstroCount, TotalAstros, StealthLevel ? TimesSpotted : HitsTaken), Flown);
        if (Flown == FlownBy.Pilot)
        {
            // The pilot's clear shows the way; it unlocks, records and pays nothing.
            NextLevelPanel?.SetActive(true);
            Sfx.Play(SfxId.Victory, 0.8f, 1f);
            journal?.ShowResults(0, 0, false, false);
            return;
        }

        numberofUnlockedLevels = StoredUnlockCount();
        if (levelToUnlock >= numberofUnlockedLevels)
        {
            Prefs.SetInt(UnlockedKey, numberofUnlockedLevels + 1);
            Prefs.Flush();
        }

        int previous = SaveSystem.RecordLevel(CurrentLvL, stars, LevelTime, out bool newBestTime);
        SaveSystem.RecordAssisted(CurrentLvL, stars, previous, AssistsInEffect.Any);
        int earned = Salvage(stars, PerfectDodges, previous == 0, stardustPerStar, stardustPerPerfect, firstClearBonus);
        SaveSystem.AddStardust(earned);
        SaveSystem.Data.perfectDodges += PerfectDodges;
        SaveSystem.Save();

        NextLevelPanel?.SetActive(true);
        Sfx.Play(SfxId.Victory, 0.8f, 1f);
        journal?.ShowResults(stars, earned, ShowsNewBest(newBestTime, previous), false);
    }

    /// <summary>
    /// The stored unlock count. An absent key reads as 1, the count the star chart would have created: read
    /// as 0, a first clear reached without the chart would store 1 and unlock nothing.
    /// </summary>
    internal static int StoredUnlockCount() => Math.Max(1, Prefs.GetInt(UnlockedKey, 0));

    /// <summary>1 star when astronauts were left behind, else 2, and 3 for a clean run.</summary>
    public static int StarsFor(int rescued, int total, int cleanRunCounter)
    {
        if (rescued < total) return 1;
        return cleanRunCounter == 0 ? 3 : 2;
    }

    /// <summary>What a clear's stars are worth to the player, by who flew it.</summary>
    public static int StarsOf(int stars, FlownBy flown) => flown switch
    {
        FlownBy.Pilot => 0,
        FlownBy.PilotThenPlayer => Math.Min(stars, StarsAfterTakeOver),
        _ => stars,
    };

    public static int Salvage(int stars, int perfectDodges, bool firstClear, int perStar, int perPerfect, int firstClearBonus) =>
        stars * perStar + perfectDodges * perPerfect + (firstClear ? firstClearBonus : 0);

    /// <summary>The "best!" mark is for beating a time already on record, not for the first clear.</summary>
    public static bool ShowsNewBest(bool newBestTime, int previousStars) => newBestTime && previousStars > 0;

    public static string FormatTime(float seconds)
    {
        if (!(seconds > 0f)) return "--";
        // Round to the shown tenth before splitting, so 59.97 s reads 1:00.0 rather than 60.0s.
        double tenths = Math.Round(seconds * 10.0, MidpointRounding.AwayFromZero) / 10.0;
        int minutes = (int)(tenths / 60.0);
        double rest = tenths - minutes * 60.0;
        return minutes == 0
            ? string.Format(CultureInfo.InvariantCulture, "{0:0.0}s", rest)
            : string.Format(CultureInfo.InvariantCulture, "{0}:{1:00.0}", minutes, rest);
    }
}
