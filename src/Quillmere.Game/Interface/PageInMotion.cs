/*
 * Offsets a sheet from the position Capture stored, until Land puts it exactly there with no tilt.
 */
using System.Numerics;
using Quillmere.Engine.Interface;

namespace Quillmere.Game.Interface;

/// <summary>The kit's page-in: the sheet rises 220 units into place and untilts from 4 degrees.</summary>
public sealed class PageInMotion : KitMotion<RectTransform>
{
    Vector2 rest;

    public PageInMotion Set(RectTransform t, float duration = 0.35f)
    {
        Begin(t, duration);
        return this;
    }

    /// <summary>
    /// Whatever position is read here becomes the landing place, so SheetSlide puts the sheet home
    /// before each replay.
    /// </summary>
    protected override void Capture(RectTransform t) => rest = t.AnchoredPosition;

    protected override void Pose(RectTransform t, float u, float elapsed)
    {
        float k = KitCurves.PageInLag(u);
        // With k at 0.5 the sheet is 110 units below rest, tilted 2 degrees.
        t.AnchoredPosition = rest + new Vector2(0f, -220f * k);
        t.LocalRotation = 4f * k;
    }

    protected override void Land(RectTransform t)
    {
        t.AnchoredPosition = rest;
        t.LocalRotation = 0f;
    }
}
