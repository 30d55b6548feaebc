using Quillmere.Engine;
using Quillmere.Engine.Interface;

namespace Quillmere.Game.Interface;

/// <summary>
/// Shows the interface's keyboard and gamepad focus in the journal's ink: whenever the focus moves, the pen
/// chevrons move to the newly focused control. Lives for the whole run.
/// </summary>
public sealed class PageFocus : Component
{
    public const string ObjectName = "PageFocus";

    FocusNavigator? navigator;
    FocusMark? mark;

    /// <summary>The darts now drawn, if any control has the focus.</summary>
    public FocusMark? Mark => mark != null && mark.IsAlive ? mark : null;

    [StartupHook]
    public static void Bootstrap()
    {
        var obj = new SceneObject(ObjectName);
        SceneObject.DontDestroyOnLoad(obj);
        obj.AddComponent<PageFocus>();
    }

    protected override void Awake()
    {
        navigator = InterfaceSystem.For(SceneObject.World).Focus;
        navigator.Changed += OnFocusChanged;
        OnFocusChanged(null, navigator.Focused);
    }

    protected override void OnDestroy()
    {
        if (navigator != null) navigator.Changed -= OnFocusChanged;
        navigator = null;
    }

    void OnFocusChanged(Selectable? old, Selectable? now)
    {
        if (mark != null && mark.IsAlive)
        {
            mark.SceneObject.SetActive(false);
            SceneObject.Destroy(mark.SceneObject);
        }
        mark = null;
        if (now == null || !now.IsAlive || UIKit.FocusFrame(now) is not { } frame) return;
        mark = UIKit.MarkFocus(frame);
    }
}
