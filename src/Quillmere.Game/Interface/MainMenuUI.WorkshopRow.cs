using Quillmere.Engine.Interface;

namespace Quillmere.Game.Interface;

public sealed partial class MainMenuUI
{
    /// <summary>One upgrade's line in the workshop: name, what it does now, a tick per tier, the price button.</summary>
    public sealed record WorkshopRow(RectTransform root, Label name, Label effect, Image[] ticks, Button buy);
}
