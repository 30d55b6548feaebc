namespace Quillmere.Engine.Interface;

/// <summary>Fades and gates a whole subtree: alpha multiplies every graphic below, and it can switch off input.</summary>
public sealed class CanvasGroup : Component
{
    public float alpha = 1f;
    /// <summary>Controls below are not interactable when false.</summary>
    public bool interactable = true;
    /// <summary>Graphics below catch no pointer input when false.</summary>
    public bool blocksRaycasts = true;
    /// <summary>Groups above this one do not apply below it.</summary>
    public bool ignoreParentGroups;
}
