using System.Numerics;
using Quillmere.Engine;
using Quillmere.Engine.Interface;

namespace Quillmere.Game.Interface;

/// <summary>
/// The kit's page-in as a routine a page keeps: the sheet rises 220 units into place and untilts from 4 degrees,
/// on real time, every time the page opens, without allocating.
/// </summary>
public sealed class PageInMotion : Routine
{
    RectTransform? target;
    Vector2 rest;
    float duration, elapsed;
    bool begun;

    public PageInMotion Set(RectTransform t, float duration = 0.35f)
    {
        target = t;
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
            rest = t.AnchoredPosition;
            begun = true;
        }
        if (elapsed < duration)
        {
            elapsed += Time.UnscaledDeltaTime;
            float k = KitCurves.PageInLag(elapsed / duration);
            t.AnchoredPosition = rest + new Vector2(0f, -220f * k);
            t.LocalRotation = 4f * k;
            return true;
        }
        t.AnchoredPosition = rest;
        t.LocalRotation = 0f;
        return false;
    }
}
