namespace Quillmere.Engine.Rendering;

/// <summary>What a host draws with. The engine builds the draw list; a backend only executes it.</summary>
public interface IRenderBackend
{
    void Render(DrawList list);
}
