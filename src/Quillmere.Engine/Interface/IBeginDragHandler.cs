namespace Quillmere.Engine.Interface;

public interface IBeginDragHandler
{
    /// <summary>A press on this element moved far enough to count as a drag.</summary>
    void OnBeginDrag(PointerEventData e);
}
