namespace Quillmere.Engine.Interface;

/// <summary>Calls its listeners when clicked (pressed and released on it) while interactable.</summary>
public sealed class Button : Selectable, IPointerClickHandler
{
    // Read-only so a copied button starts with no listeners instead of sharing the original's list.
    public readonly UIEvent onClick = new();

    public void OnPointerClick(PointerEventData e)
    {
        if (IsInteractable()) onClick.Invoke();
    }
}
