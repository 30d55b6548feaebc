using System.Numerics;
using Quillmere.Engine;
using Quillmere.Engine.Interface;

namespace Quillmere.Game.Interface;

/// <summary>
/// A page's sheet sliding in from its resting place, kept and played again on every opening. A page opened
/// again mid-slide would otherwise take its half-risen pose as the place to come to rest.
/// </summary>
public sealed class SheetSlide
{
    readonly PageInMotion motion = new();
    Sequence? running;

    /// <summary>Makes the slide's sequence now, so even the first opening in play allocates nothing.</summary>
    public void Prepare(Component owner) => owner.PrepareSequence(motion);

    public void Play(Component owner, RectTransform sheet, Vector2 home)
    {
        owner.StopSequence(running);
        sheet.AnchoredPosition = home;
        sheet.LocalRotation = 0f;
        running = owner.StartSequence(motion.Set(sheet));
    }
}
