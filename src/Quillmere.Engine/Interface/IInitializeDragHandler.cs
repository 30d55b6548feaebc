namespace Quillmere.Engine.Interface;

public interface IInitializeDragHandler
{
    /// <summary>A press landed on this drag handler; set UseDragThreshold to false to drag at once.</summary>
    void OnInitializeDrag(PointerEventData e);
}
