namespace Quillmere.Engine.Rendering;

/// <summary>What a renderer draws into: the frame's list, the world view and the camera looking at it.</summary>
public sealed class RenderContext
{
    internal RenderContext() { }

    public DrawList List { get; internal set; } = null!;
    /// <summary>The view index the world renderers draw in (world units).</summary>
    public int View { get; internal set; }
    public Camera Camera { get; internal set; } = null!;

    /// <summary>Shared scratch for building line strips.</summary>
    public LineBuilder Lines { get; } = new();
}
