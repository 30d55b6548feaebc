namespace Quillmere.Engine.Rendering;

/// <summary>
/// A component that turns into draw items each frame. Renderers draw in order of <see cref="sortingOrder"/>,
/// lowest first; equal orders keep the order the renderers were created in. Only active, enabled renderers draw.
/// </summary>
public abstract class Renderer : Component
{
    /// <summary>The material to draw with; none means the default sprite material (textured and tinted).</summary>
    public Material? material;
    public int sortingOrder;

    // Creation order, the tie-break of equal sorting orders.
    internal long sequence;
    internal bool drawFailed;

    /// <summary>Appends this renderer's geometry to the frame, in world units.</summary>
    protected internal abstract void Draw(RenderContext context);

    /// <summary>
    /// Called once on the first frame collected after this renderer was made, shown or not: room for what its
    /// drawing keeps is made then, so a renderer first shown in play (a ring, a cone's outline) allocates nothing.
    /// </summary>
    internal virtual void Reserve(RenderContext context) { }

    /// <summary>The material's main texture, or white when there is none (untextured geometry).</summary>
    protected Texture MaterialTexture
    {
        get
        {
            var t = material?.MainTexture;
            return t != null && !t.IsDestroyed ? t : Texture.White;
        }
    }

    /// <summary>A texture coordinate through the material's scale and offset.</summary>
    protected System.Numerics.Vector2 MaterialUv(System.Numerics.Vector2 uv) => material?.TransformUv(uv) ?? uv;
}
