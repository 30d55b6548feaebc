namespace Quillmere.Engine.Rendering;

/// <summary>
/// Something drawn over the world after every world renderer, in order of <see cref="SortingOrder"/> (interface
/// canvases). It adds its own view to the list and draws into it.
/// </summary>
public interface IOverlayDrawer
{
    int SortingOrder { get; }

    void DrawOverlay(DrawList list);
}
