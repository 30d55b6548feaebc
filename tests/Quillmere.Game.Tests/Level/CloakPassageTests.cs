using System.Numerics;
using Quillmere.Engine;
using Quillmere.Game.Core;
using Quillmere.Game.Stealth;

namespace Quillmere.Game.Tests.Level;

public class CloakPassageTests
{
    // Rescue 6 brings the Cloak: its corridor runs straight up into a sentry's beat, so when the sentry walks
    // back down toward it the searchlight shines into the corridor and over its mouth, and only a cloak (or
    // waiting for the sentry to turn away) gets the rocket through unseen.
    [Fact]
    public void The_sixth_rescue_corridor_lies_in_the_sentry_searchlight()
    {
        using var game = new TestGame(scene: SceneBuildList.Rescue(6));
        game.WriteData("save.json", """{ "onboardingDone": true }""");
        Assert.True(game.Boot());
        game.Step(3);
        Assert.True(GameManager.InScene()!.GetComponent<Abilities>()!.CloakUnlocked);
        var sentry = Watcher.All.Single(w => w.SceneObject.Name == "Sentry 1");

        int guard = 0;
        while (sentry.patrolTarget != sentry.home || MathF.Abs(WatcherMath.Wrap180(sentry.heading + 90f)) > 10f)
        {
            game.Step();
            Assert.True(++guard < 60 * 30, "the sentry never looked down the corridor");
        }
        foreach (var inCorridor in new[] { new Vector2(0, 7), new Vector2(0, 9.5f) })
        {
            float dist = Vector2.Distance(sentry.Transform.Position2, inCorridor);
            Assert.True(sentry.CanSee(inCorridor, dist), $"the searchlight misses {inCorridor}");
        }
    }
}
