using System.Numerics;
using Quillmere.Engine;

namespace Quillmere.Game.Interface;

/// <summary>The kit's punch: a quick swell that comes back to <see cref="baseScale"/>.</summary>
public sealed class PunchMotion : KitMotion<Transform>
{
    /// <summary>The scale the swell grows from and lands on; the owner may change it at any time.</summary>
    public float baseScale = 1f;

    float amount;

    public PunchMotion Set(Transform t, float amount = 0.25f, float duration = 0.3f)
    {
        this.amount = amount;
        Begin(t, duration);
        return this;
    }

    protected override void Pose(Transform t, float u, float elapsed)
    {
        float s = baseScale * KitCurves.PunchScale(u, amount);
        t.LocalScale = new Vector3(s, s, s);
    }

    protected override void Land(Transform t) => t.LocalScale = new Vector3(baseScale, baseScale, baseScale);
}
