using System.Numerics;
using Quillmere.Engine.Rendering;

namespace Quillmere.Engine.Interface;

/// <summary>
/// Anything a canvas draws: it fills geometry in its rectangle's local space with one texture and material.
/// Graphics with <see cref="raycastTarget"/> set catch pointer input over their rectangle.
/// </summary>
public abstract class Graphic : Component
{
    public Color color = Color.White;
    /// <summary>Catches pointer input: blocks what lies behind and receives events (or passes them to a parent).</summary>
    public bool raycastTarget = true;
    /// <summary>None draws with the backend's default interface shader.</summary>
    public Material? material;

    public RectTransform? RectTransform => Transform as RectTransform;

    public virtual Texture MainTexture => Texture.White;

    /// <summary>Fills <paramref name="mesh"/> (already cleared) with this graphic in local space; <paramref name="rect"/> is the laid-out rectangle.</summary>
    protected internal abstract void PopulateMesh(UIMesh mesh, RectF rect);

    /// <summary>
    /// For graphics that emit their own draw commands (text spans several atlas pages): draw and return true.
    /// <paramref name="localToView"/> maps local space into the view; <paramref name="alpha"/> is the group opacity.
    /// </summary>
    protected internal virtual bool DrawDirect(DrawList list, int view, in Matrix3x2 localToView, float alpha, RectI scissor, RectF rect) => false;

    /// <summary>Whether a point in local space catches input; by default anywhere in the rectangle.</summary>
    public virtual bool HitTest(Vector2 local, RectF rect) => rect.Contains(local);

    /// <summary>Colour with the alpha replaced; red, green and blue are kept.</summary>
    public void SetAlpha(float alpha) => color = color.WithAlpha(alpha);
}
