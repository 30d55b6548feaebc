using Quillmere.Engine.Interface;
using Quillmere.Game.Interface;

namespace Quillmere.Game.Stealth;

public sealed partial class Abilities
{
    /// <summary>One round tool button above DASH: its rect, recharge ring, label and the group that fades it.</summary>
    public sealed record ToolButton(RectTransform root, Image ring, Label label, CanvasGroup group)
    {
        /// <summary>Whether the last refresh found the tool ready; a change to ready punches the button.</summary>
        public bool wasReady = true;

        /// <summary>The swell on becoming ready, kept so each recharge plays it without allocating.</summary>
        public readonly PunchMotion punch = new();
    }
}
