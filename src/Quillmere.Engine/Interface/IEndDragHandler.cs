namespace Quillmere.Engine.Interface;

public interface IEndDragHandler
{
    /// <summary>The dragging pointer came up.</summary>
    void OnEndDrag(PointerEventData e);
}
