namespace Quillmere.Engine.Interface;

public interface IPointerClickHandler
{
    /// <summary>Pressed and released on the same element, without a drag in between.</summary>
    void OnPointerClick(PointerEventData e);
}
