using System.Numerics;
using Quillmere.Engine;
using Quillmere.Engine.Controls;
using Quillmere.Engine.Interface;
using Quillmere.Engine.Text;
using Quillmere.Game.Audio;
using Quillmere.Game.Core;
using Quillmere.Game.Interface;
using Quillmere.Game.Replay;
using Quillmere.Game.Stealth;

namespace Quillmere.Game.Autopilot;

/// <summary>
/// The pilot in code flies a rescue while the player watches, with "Take over" on screen. The take-over key,
/// the pad's button, a tap on "Take over", or simply flying (the stick, the keys, DASH, a tool) hands the rocket to
/// the player there and then; from that moment the rescue counts as the player's, for two stars at most.
/// Played back from a recording it hands over at the frame the player did.
/// </summary>
public sealed class PilotWatch : Component
{
    public const string BarName = "WayThrough";
    public const string TakeOverText = "Take over";
    public const string WatchingText = "The pilot is flying a way through";
    /// <summary>How far a stick must lean before flying counts as taking over.</summary>
    public const float GripThreshold = 0.5f;

    static readonly string[] FlightActions = { ControlMap.Move, ControlMap.Dodge, ControlMap.Ping, ControlMap.Cloak };

    GameManager? gm;
    Autopilot? pilot;
    ReplayPlayer? replay;
    int handOverAfter = -1;
    readonly InputAction?[] flight = new InputAction?[FlightActions.Length];
    InputAction? takeOverAction;
    OnScreenStick[] sticks = Array.Empty<OnScreenStick>();
    OnScreenButton[] buttons = Array.Empty<OnScreenButton>();
    bool looked, toolsHooked;
    // Flying counts only once the hands were off every flight control since the watch began.
    bool handsOff;

    /// <summary>The bar with "Take over", while the pilot flies.</summary>
    public RectTransform? Bar { get; private set; }
    public Button? TakeOverButton { get; private set; }
    public Label? KeysLine { get; private set; }

    /// <summary>True while the pilot has the rocket.</summary>
    public bool Watching => gm != null && gm.IsAlive && gm.Flown == FlownBy.Pilot;

    /// <summary>Puts the pilot at the controls of this level with the player watching.</summary>
    public static PilotWatch Begin(GameManager gm, Autopilot pilot)
    {
        var watch = gm.AddComponent<PilotWatch>();
        watch.gm = gm;
        watch.pilot = pilot;
        gm.Flown = FlownBy.Pilot;
        return watch;
    }

    /// <summary>A recording of a watched run: the player takes over after the frames the pilot flew in it.</summary>
    public static PilotWatch Replay(GameManager gm, ReplayPlayer replay)
    {
        var watch = gm.AddComponent<PilotWatch>();
        watch.gm = gm;
        watch.replay = replay;
        var h = replay.File.Header;
        watch.handOverAfter = h.PilotFrames < h.Result.Frames ? h.PilotFrames : int.MaxValue;
        gm.Flown = FlownBy.Pilot;
        return watch;
    }

    protected override void Start()
    {
        var input = SceneObject.World.Input;
        ControlMap.Ensure(input);
        for (int i = 0; i < FlightActions.Length; i++) flight[i] = input.FindAction(FlightActions[i]);
        takeOverAction = input.FindAction(ControlMap.TakeOver);
        BuildBar();
    }

    void BuildBar()
    {
        var pause = gm?.PauseMenu;
        var canvas = pause?.Parent?.Transform;
        if (pause == null || canvas == null) return;
        // A slip of paper, so its words read over any ground; it catches no presses but its button's.
        var slip = UIKit.Panel(BarName, canvas, Vector2.Zero, new Vector2(680f, 300f));
        slip.raycastTarget = false;
        var bar = slip.RectTransform!;
        bar.SetAnchors(new Vector2(0.5f, 0f), new Vector2(0.5f, 0f));
        canvasRect = canvas as RectTransform;
        Place(bar);
        // Under the journal pages, so pausing covers it.
        bar.SiblingIndex = pause.Transform.SiblingIndex;
        UIKit.Text("Line", bar, WatchingText, new Vector2(0f, 92f), new Vector2(620f, 60f), 34f, UIKit.Ink, TextAlign.Center, typewriter: true);
        TakeOverButton = UIKit.Button("TakeOver", bar, TakeOverText, new Vector2(0f, -2f), new Vector2(420f, 120f), OnTap, 54f, primary: true);
        // A page of its own, so the focus shows on "Take over" and Confirm presses it; it has no back, so the
        // back key still pauses.
        UIKit.Page(bar, main: TakeOverButton).passesBack = true;
        KeysLine = UIKit.Text("Keys", bar, "", new Vector2(0f, -96f), new Vector2(620f, 50f), 30f, UIKit.Faded,
            TextAlign.Center, typewriter: true);
        Bar = bar;
        UpdateKeysLine();
    }

    RectTransform? canvasRect;
    float placedFor = -1f;

    /// <summary>Wide screens have room between the stick and DASH at the bottom; tall ones above them.</summary>
    public const float WideCanvas = 1700f;

    // Clear of the stick and DASH at any control size: low between them when the screen is wide, above them
    // when it is tall. The window may be resized while the pilot flies.
    void Place(RectTransform bar)
    {
        float width = canvasRect?.Size.X ?? 0f;
        if (width == placedFor) return;
        placedFor = width;
        bar.AnchoredPosition = new Vector2(0f, width >= WideCanvas ? 220f : 600f);
    }

    /// <summary>The take-over binding on the hands in use: "or press T", "or press RB"; nothing with the pointer.</summary>
    public static string KeysText() => Prompts.Binding(ControlMap.TakeOver) is { } name ? "or press " + name : "";

    InputDevice keysFor = InputDevice.Pointer;
    int keysAt = -1;

    // Rewritten only when the hands or the bindings change.
    void UpdateKeysLine()
    {
        if (KeysLine == null || (Prompts.Device == keysFor && ControlMap.Version == keysAt)) return;
        keysFor = Prompts.Device;
        keysAt = ControlMap.Version;
        KeysLine.text = KeysText();
    }

    void OnTap()
    {
        // A recording hands over by its frames alone.
        if (replay == null) HandOver();
    }

    protected override void Update()
    {
        if (!Watching) return;
        if (Bar != null) Place(Bar);
        UpdateKeysLine();
        if (replay != null)
        {
            if (replay.Frame > handOverAfter) HandOver();
            return;
        }
        if (GameManager.isPaused || gm!.LevelComplete || gm.isGameOver) return;
        if (!looked)
        {
            // The level's on-screen controls stand from its first frame.
            looked = true;
            sticks = SceneObject.FindObjectsOfType<OnScreenStick>().ToArray();
            buttons = SceneObject.FindObjectsOfType<OnScreenButton>().ToArray();
        }
        if (!toolsHooked) HookTools();
        if (takeOverAction is { WasPressedThisFrame: true }) { HandOver(); return; }
        bool flying = HandsOnControls();
        if (flying && handsOff) HandOver();
        else if (!flying) handsOff = true;
    }

    /// <summary>A tap on PING or CLOAK is the player's hand too; the tool buttons come a frame after the level.</summary>
    void HookTools()
    {
        var tools = gm!.GetComponent<Abilities>();
        if (tools == null)
        {
            toolsHooked = true;
            return;
        }
        if ((tools.PingUnlocked && tools.ping == null) || (tools.CloakUnlocked && tools.cloak == null)) return;
        toolsHooked = true;
        foreach (var tool in new[] { tools.ping, tools.cloak })
            tool?.root.SceneObject.FindChild("Disc")?.GetComponent<Button>()?.onClick.AddListener(OnTap);
    }

    /// <summary>The player's own hands on a flight control: a key or pad binding, the on-screen stick or DASH.</summary>
    bool HandsOnControls()
    {
        var input = SceneObject.World.Input;
        for (int i = 0; i < flight.Length; i++)
        {
            var action = flight[i];
            if (action == null) continue;
            var bindings = action.Bindings;
            for (int k = 0; k < bindings.Count; k++)
                if (bindings[k].Read(input).LengthSquared() >= GripThreshold * GripThreshold) return true;
        }
        for (int i = 0; i < sticks.Length; i++) if (sticks[i].IsAlive && sticks[i].IsHeld) return true;
        for (int i = 0; i < buttons.Length; i++) if (buttons[i].IsAlive && buttons[i].IsPressed) return true;
        return false;
    }

    /// <summary>The player has the rocket from now on.</summary>
    public void HandOver()
    {
        if (!Watching) return;
        gm!.Flown = FlownBy.PilotThenPlayer;
        if (pilot != null && pilot.IsAlive)
        {
            // Let go of the stick at once, before the pilot's own frame could steer again.
            pilot.Enabled = false;
            SceneObject.Destroy(pilot.SceneObject);
        }
        pilot = null;
        if (Bar != null && Bar.SceneObject.IsAlive) Bar.SceneObject.SetActive(false);
        if (replay == null) Sfx.Play(SfxId.Click, 0.8f, 1.1f);
    }
}
