using System.Numerics;
using Quillmere.Engine.Interface;

namespace Quillmere.Game.Interface;

/// <summary>How the saved control settings size and place the joystick and the DASH button.</summary>
public static class ControlLayout
{
    public const float MinStickScale = 0.7f, MaxStickScale = 1.4f;
    public const float MinDashScale = 0.9f, MaxDashScale = 1.25f;

    /// <summary>A hand-edited save can hold anything; an unusable number means the default size.</summary>
    static float Usable(float stickScale) => float.IsFinite(stickScale) ? stickScale : 1f;

    public static float JoystickScale(float stickScale) => Math.Clamp(Usable(stickScale), MinStickScale, MaxStickScale);

    public static float DashButtonScale(float stickScale) =>
        Math.Clamp(0.85f + 0.25f * Usable(stickScale), MinDashScale, MaxDashScale);

    /// <summary>
    /// Left-handed players want the joystick on the left of the button, everyone else on the right;
    /// x values are the controls' places across their shared parent.
    /// </summary>
    public static bool NeedsMirror(bool leftHanded, float joystickX, float dashX) => leftHanded == (joystickX > dashX);

    /// <summary>
    /// Puts a control at the mirror image of its place across the parent's vertical centre line. Anchors and
    /// pivot flip too, so a control pinned to one edge ends up pinned to the other rather than off screen.
    /// </summary>
    public static void MirrorAcross(RectTransform rt)
    {
        Vector2 min = rt.AnchorMin, max = rt.AnchorMax, pivot = rt.Pivot, pos = rt.AnchoredPosition;
        rt.SetAnchors(new Vector2(1f - max.X, min.Y), new Vector2(1f - min.X, max.Y));
        rt.Pivot = new Vector2(1f - pivot.X, pivot.Y);
        rt.AnchoredPosition = new Vector2(-pos.X, pos.Y);
    }

    /// <summary>Where a control's centre sits across its parent, whatever its anchors.</summary>
    public static float CentreX(RectTransform rt)
    {
        var r = rt.Rect; // lays the rectangle out first, so the local position is current
        return rt.LocalPosition.X + rt.LocalScale.X * r.Center.X;
    }
}
