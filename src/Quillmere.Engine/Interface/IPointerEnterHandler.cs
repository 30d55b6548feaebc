namespace Quillmere.Engine.Interface;

public interface IPointerEnterHandler
{
    /// <summary>A pointer came over the element.</summary>
    void OnPointerEnter(PointerEventData e);
}
