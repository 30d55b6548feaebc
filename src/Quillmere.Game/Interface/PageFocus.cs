using Quillmere.Engine;
using Quillmere.Engine.Controls;
using Quillmere.Engine.Interface;
using Quillmere.Game.Core;

namespace Quillmere.Game.Interface;

/// <summary>
/// Drives the interface's focus from the control map's page actions (the four steps with hold-to-repeat,
/// Confirm, Back) and shows it in the journal's ink: whenever the focus moves, the pen darts move to the
/// newly focused control. Lives for the whole run.
/// </summary>
public sealed class PageFocus : Component
{
    public const string ObjectName = "PageFocus";

    static readonly string[] Steps = { ControlMap.NavigateUp, ControlMap.NavigateDown, ControlMap.NavigateLeft, ControlMap.NavigateRight };
    static readonly NavigationDirection[] Directions =
        { NavigationDirection.Up, NavigationDirection.Down, NavigationDirection.Left, NavigationDirection.Right };

    FocusNavigator? navigator;
    FocusMark? mark;
    RectTransform? home;
    InputAction? confirm, back;
    readonly InputAction?[] steps = new InputAction?[4];
    readonly HeldRepeat[] repeats = { new(), new(), new(), new() };
    // A step held since before any page opened (flying with the arrows) waits for its release.
    readonly bool[] waitRelease = new bool[4];

    /// <summary>The darts now drawn, if any control has the focus.</summary>
    public FocusMark? Mark => mark != null && mark.IsAlive ? mark : null;

    [StartupHook]
    public static void Bootstrap()
    {
        var obj = new SceneObject(ObjectName);
        SceneObject.DontDestroyOnLoad(obj);
        obj.AddComponent<PageFocus>();
    }

    /// <summary>A page took this frame's Back: the pause in flight and the like must leave it alone.</summary>
    public static bool TookBack(World world) => InterfaceSystem.For(world).Focus.TookBackThisFrame;

    protected override void Awake()
    {
        home = new UIObject("FocusMarkHome", Transform).Rect;
        mark = UIKit.MarkFocus(home);
        Park();
        navigator = InterfaceSystem.For(SceneObject.World).Focus;
        navigator.Changed += OnFocusChanged;
        OnFocusChanged(null, navigator.Focused);
        SceneObject.World.Scenes.Leaving += OnLeaving;

        var input = SceneObject.World.Input;
        ControlMap.Ensure(input);
        confirm = input.FindAction(ControlMap.Confirm);
        back = input.FindAction(ControlMap.Back);
        for (int i = 0; i < Steps.Length; i++) steps[i] = input.FindAction(Steps[i]);
        // In the input phase, before any component's frame: a page's Back must be known taken before the
        // level decides whether the same press pauses.
        confirm?.AddHandler(OnConfirm);
        back?.AddHandler(OnBack);
    }

    protected override void OnDestroy()
    {
        SceneObject.World.Scenes.Leaving -= OnLeaving;
        if (navigator != null) navigator.Changed -= OnFocusChanged;
        navigator = null;
        confirm?.RemoveHandler(OnConfirm);
        back?.RemoveHandler(OnBack);
    }

    void OnConfirm(InputContext c)
    {
        if (navigator == null) return;
        if (c.Started) navigator.Press();
        else if (c.Canceled) navigator.Release();
    }

    void OnBack(InputContext c)
    {
        if (c.Started) navigator?.Back();
    }

    protected override void Update()
    {
        if (navigator == null) return;
        double now = SceneObject.World.Clock.UnscaledTime;
        bool open = navigator.Page != null;
        for (int i = 0; i < steps.Length; i++)
        {
            bool held = steps[i]?.IsPressed == true;
            if (!open || waitRelease[i])
            {
                repeats[i].Reset();
                waitRelease[i] = held;
                continue;
            }
            if (repeats[i].Update(held, now)) navigator.Move(Directions[i]);
        }
    }

    // One set of darts, moved from control to control, so opening a page in play makes nothing new.
    void OnFocusChanged(Selectable? old, Selectable? now)
    {
        if (now == null || !now.IsAlive || UIKit.FocusFrame(now) is not { } frame)
        {
            Park();
            return;
        }
        if (mark == null || !mark.IsAlive) mark = UIKit.MarkFocus(frame);
        else mark.Attach(frame);
    }

    // Hidden at home, out of the way of a scene being left.
    void Park()
    {
        if (mark == null || !mark.IsAlive || home == null) return;
        mark.SceneObject.SetActive(false);
        if (mark.Transform.Parent != home) mark.Transform.SetParent(home, worldPositionStays: false);
    }

    void OnLeaving(Scene scene)
    {
        if (mark != null && mark.IsAlive && mark.SceneObject.Scene == scene) Park();
    }
}
