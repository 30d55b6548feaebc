namespace Quillmere.Engine.Interface;

/// <summary>A control that can be switched off: buttons and sliders. Has no visual transition of its own.</summary>
public abstract class Selectable : Component
{
    public bool interactable = true;
    /// <summary>The graphic that shows the control (for the game's own feedback); not required.</summary>
    public Graphic? targetGraphic;
    /// <summary>Keys and buttons can move the focus here (see <see cref="FocusNavigator"/>).</summary>
    public bool focusable = true;
    /// <summary>Left and right press this control while it has the focus: a switch that flips either way.</summary>
    public bool pressOnAdjust;

    /// <summary>Interactable itself, enabled, and not inside a canvas group that switches interaction off.</summary>
    public bool IsInteractable()
    {
        if (!interactable || !IsActiveAndEnabled) return false;
        for (var t = Transform; t != null; t = t.Parent)
        {
            var g = t.SceneObject.GetComponent<CanvasGroup>();
            if (g == null || !g.Enabled) continue;
            if (!g.interactable) return false;
            if (g.ignoreParentGroups) break;
        }
        return true;
    }

    protected internal override void Awake() => targetGraphic ??= GetComponent<Graphic>();
}
