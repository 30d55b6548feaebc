/*
 * Boots scene "2", showing the recorded log lines if that fails, and expects three astronauts to
 * be counted after five frames.
 */
using Quillmere.Engine;
using Quillmere.Game.Core;

namespace Quillmere.Game.Tests.Level;

public class ScratchTests
{
    [Fact]
    public void Loads()
    {
        using var game = new TestGame(scene: "2");
        using var rec = new LogRecorder();
        Assert.True(game.Boot(), string.Join("\n", rec.Lines.Select(l => l.Message)));
        game.Step(5);
        var gm = GameManager.InScene()!;
        Assert.Equal(3, gm.TotalAstros);
    }
}
