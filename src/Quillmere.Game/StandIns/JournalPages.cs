using Quillmere.Engine;
using Quillmere.Game.Core;

namespace Quillmere.Game.Interface;

/// <summary>Stand-in for the level's journal pages; the page roots only show and hide for now.</summary>
public class JournalPages : Component
{
    public void Init(GameManager gm) { }
    public void ShowResults(int stars, int earned, bool newBest, bool allRescued) { }
}
