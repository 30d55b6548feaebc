namespace Quillmere.Engine.Interface;

public interface IScrollHandler
{
    /// <summary>The mouse wheel turned over the element.</summary>
    void OnScroll(PointerEventData e);
}
