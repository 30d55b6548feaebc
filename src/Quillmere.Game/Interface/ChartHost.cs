using Quillmere.Engine;

namespace Quillmere.Game.Interface;

/// <summary>Lives on the chart page and runs the chart's sequences. The back key is the page's: its "Journal" link.</summary>
public sealed class ChartHost : Component
{
}
