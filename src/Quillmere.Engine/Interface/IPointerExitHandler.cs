namespace Quillmere.Engine.Interface;

public interface IPointerExitHandler
{
    /// <summary>A pointer left the element (moved off, or a touch lifted).</summary>
    void OnPointerExit(PointerEventData e);
}
