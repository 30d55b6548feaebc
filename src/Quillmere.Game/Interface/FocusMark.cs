using System.Numerics;
using Quillmere.Engine;
using Quillmere.Engine.Interface;
using Quillmere.Game.Core;
using Quillmere.Game.Presentation;

namespace Quillmere.Game.Interface;

/// <summary>
/// The pen darts either side of the focused control (built by <see cref="UIKit.MarkFocus"/>). They nudge
/// in toward it now and then on real time, so the eye finds them; with reduced motion they hold still.
/// </summary>
public sealed class FocusMark : Component
{
    public const string ObjectName = "FocusMark";
    /// <summary>How far the darts nudge in, canvas units, and how often, per second.</summary>
    public const float Nudge = 6f;
    public const float NudgeRate = 1.3f;

    public RectTransform? left, right;
    /// <summary>How far the control's own drawing reaches past its frame on each side; the darts keep clear of it.</summary>
    public float beyondLeft, beyondRight;

    protected override void LateUpdate() => Place();

    /// <summary>Moves the darts to another control's frame (drawn over it) and shows them.</summary>
    public void Attach(RectTransform frame)
    {
        if (Transform.Parent != frame) Transform.SetParent(frame, worldPositionStays: false);
        Transform.SetAsLastSibling();
        (beyondLeft, beyondRight) = DrawnBeyond(frame);
        SceneObject.SetActive(true);
        Place();
    }

    /// <summary>How far what the frame's own graphics draw (a waypoint's "next" ring) reaches past its left and right edges.</summary>
    public static (float Left, float Right) DrawnBeyond(RectTransform frame)
    {
        var own = frame.Rect;
        float left = 0f, right = 0f;
        var kids = frame.Children;
        for (int i = 0; i < kids.Count; i++)
        {
            // A control of its own beside it (a waypoint's offer link) or an invisible hit area does not count.
            if (kids[i] is not RectTransform rt || !rt.SceneObject.ActiveSelf || rt.SceneObject.GetComponent<Selectable>() != null
                || rt.SceneObject.GetComponent<Graphic>() is not { } g || g.color.A <= 0f) continue;
            // Unturned: a turning ring is round, its square's corners are not what it draws.
            float centre = Vector2.Transform(Vector2.Transform(rt.Rect.Center, rt.LocalToWorld), frame.WorldToLocal).X;
            float half = 0.5f * rt.Rect.Width * MathF.Abs(rt.LocalScale.X);
            left = MathF.Max(left, own.X - (centre - half));
            right = MathF.Max(right, centre + half - own.XMax);
        }
        return (left, right);
    }

    public void Place()
    {
        float nudge = Comfort.ReduceMotion ? 0f : Nudge * (0.5f + 0.5f * MathF.Sin(2f * MathF.PI * NudgeRate * Time.UnscaledNow));
        float off = UIKit.FocusGap + 0.5f * UIKit.FocusPointer - nudge;
        if (left != null) PlaceSide(left, -(off + beyondLeft));
        if (right != null) PlaceSide(right, off + beyondRight);
    }

    // Outside the frame's edge, unless that is off the paper sheet it sits on (or off the window): then just inside.
    void PlaceSide(RectTransform dart, float x)
    {
        dart.AnchoredPosition = new Vector2(x, 0f);
        var bounds = Sheet(dart) ?? Canvas.RootOf(dart)?.RectTransform;
        if (bounds == null) return;
        var centre = Vector2.Transform(Vector2.Transform(Vector2.Zero, dart.LocalToWorld), bounds.WorldToLocal);
        var r = bounds.Rect;
        if (centre.X - 0.5f * UIKit.FocusPointer < r.X || centre.X + 0.5f * UIKit.FocusPointer > r.XMax)
            dart.AnchoredPosition = new Vector2(-x, 0f);
    }

    /// <summary>The nearest kit sheet (a paper panel) above the mark.</summary>
    static RectTransform? Sheet(Transform t)
    {
        for (var p = t.Parent; p != null; p = p.Parent)
        {
            var img = p.SceneObject.GetComponent<Image>();
            if (img != null && img.sprite == ProceduralSprites.Paper && p is RectTransform rt) return rt;
        }
        return null;
    }
}
