namespace Quillmere.Engine.Rendering;

/// <summary>The world's renderers and cameras. (Stand-in until the drawing layer lands.)</summary>
public sealed class RenderWorld
{
    readonly World world;
    internal RenderWorld(World world) => this.world = world;

    internal void OnComponentAdded(Component c) { _ = world; }
    internal void OnComponentRemoved(Component c) { }

    /// <summary>Fills the list with this frame's drawing for a window of list.ScreenWidth x list.ScreenHeight pixels.</summary>
    public void Collect(DrawList list)
    {
        list.Clear();
    }
}
