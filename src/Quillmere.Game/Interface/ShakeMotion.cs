using System.Numerics;
using Quillmere.Engine;
using Quillmere.Engine.Interface;

namespace Quillmere.Game.Interface;

/// <summary>The kit's shake as a routine an element keeps: a dying jitter around where it stood when the shake began.</summary>
public sealed class ShakeMotion : Routine
{
    RectTransform? target;
    Vector2 origin;
    float amount, duration, elapsed;
    bool begun;

    public ShakeMotion Set(RectTransform t, float amount = 18f, float duration = 0.35f)
    {
        target = t;
        this.amount = amount;
        this.duration = duration;
        elapsed = 0f;
        begun = false;
        return this;
    }

    protected override bool Step()
    {
        var t = target;
        if (t == null || !t.SceneObject.IsAlive) return false;
        if (!begun)
        {
            origin = t.AnchoredPosition;
            begun = true;
        }
        if (elapsed < duration)
        {
            elapsed += Time.UnscaledDeltaTime;
            t.AnchoredPosition = origin + KitCurves.ShakeOffset(elapsed / duration, elapsed, amount);
            return true;
        }
        t.AnchoredPosition = origin;
        return false;
    }
}
