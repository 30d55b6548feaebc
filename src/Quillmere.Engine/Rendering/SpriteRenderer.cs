using System.Numerics;

namespace Quillmere.Engine.Rendering;

/// <summary>Draws a sprite on its object, tinted, optionally mirrored, tiled or nine-sliced.</summary>
public sealed class SpriteRenderer : Renderer
{
    public Sprite? sprite;
    public Color color = Color.White;
    public bool flipX;
    public bool flipY;
    public SpriteDrawMode drawMode = SpriteDrawMode.Simple;
    /// <summary>Area in world units covered in tiled and sliced modes (placed around the sprite's pivot).</summary>
    public Vector2 size = Vector2.One;

    bool warnedTiles;

    /// <summary>The size of the drawn area in local units before the transform's scale.</summary>
    public Vector2 DrawnSize => sprite == null ? Vector2.Zero : drawMode == SpriteDrawMode.Simple ? sprite.Size : size;

    protected internal override void Draw(RenderContext context)
    {
        var s = sprite;
        if (s == null || !s.IsUsable || color.A <= 0f) return;
        var m = Transform.LocalToWorld;
        if (flipX || flipY) m = Matrix3x2.CreateScale(flipX ? -1f : 1f, flipY ? -1f : 1f) * m;
        var list = context.List;
        int view = context.View;
        switch (drawMode)
        {
            case SpriteDrawMode.Tiled:
                if (!SpriteGeometry.AddTiled(list, view, s, material, m, size, color) && !warnedTiles)
                {
                    warnedTiles = true;
                    Log.Warning($"Sprite '{s.Name}' on '{SceneObject.Name}' tiles too often over {size}; drawn stretched instead.");
                }
                break;
            case SpriteDrawMode.Sliced:
                SpriteGeometry.AddSliced(list, view, s, material, m, size, color);
                break;
            default:
                SpriteGeometry.AddSimple(list, view, s, material, m, color);
                break;
        }
    }
}
