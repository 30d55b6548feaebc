namespace Quillmere.Engine.Interface;

/// <summary>A control that can be switched off: buttons and sliders. Has no visual transition of its own.</summary>
public abstract class Selectable : Component
{
    public bool interactable = true;
    /// <summary>The graphic that shows the control (for the game's own feedback); not required.</summary>
    public Graphic? targetGraphic;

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
