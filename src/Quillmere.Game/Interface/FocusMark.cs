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
