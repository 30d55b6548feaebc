using System.Numerics;
using Quillmere.Engine;

namespace Quillmere.Game.Interface;

/// <summary>
/// The kit's punch as a routine an element keeps: a quick swell that comes back to <see cref="baseScale"/>,
/// played again on every recharge or pickup without allocating.
/// </summary>
public sealed class PunchMotion : Routine
{
    /// <summary>The scale the swell grows from and lands on; the owner may change it at any time.</summary>
    public float baseScale = 1f;

    Transform? target;
    float amount, duration, elapsed;

    public PunchMotion Set(Transform t, float amount = 0.25f, float duration = 0.3f)
    {
        target = t;
        this.amount = amount;
        this.duration = duration;
        elapsed = 0f;
        return this;
    }

    protected override bool Step()
    {
        var t = target;
        if (t == null || !t.SceneObject.IsAlive) return false;
        if (elapsed < duration)
        {
            elapsed += Time.UnscaledDeltaTime;
            float s = baseScale * KitCurves.PunchScale(elapsed / duration, amount);
            t.LocalScale = new Vector3(s, s, s);
            return true;
        }
        t.LocalScale = new Vector3(baseScale, baseScale, baseScale);
        return false;
    }
}
