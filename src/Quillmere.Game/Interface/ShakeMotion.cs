using System.Numerics;
using Quillmere.Engine.Interface;

namespace Quillmere.Game.Interface;

/// <summary>The kit's shake: a dying jitter around where the rectangle stood when the shake began.</summary>
public sealed class ShakeMotion : KitMotion<RectTransform>
{
    Vector2 origin;
    float amount;

    public ShakeMotion Set(RectTransform t, float amount = 18f, float duration = 0.35f)
    {
        this.amount = amount;
        Begin(t, duration);
        return this;
    }

    protected override void Capture(RectTransform t) => origin = t.AnchoredPosition;

    protected override void Pose(RectTransform t, float u, float elapsed) =>
        t.AnchoredPosition = origin + KitCurves.ShakeOffset(u, elapsed, amount);

    protected override void Land(RectTransform t) => t.AnchoredPosition = origin;
}
