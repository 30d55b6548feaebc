namespace Quillmere.Engine.Interface;

public interface IPointerDownHandler
{
    /// <summary>A pointer went down on the element.</summary>
    void OnPointerDown(PointerEventData e);
}
