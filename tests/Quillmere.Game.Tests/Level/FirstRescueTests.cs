using System.Numerics;
using Quillmere.Engine;
using Quillmere.Engine.Controls;
using Quillmere.Engine.Interface;
using Quillmere.Game.Core;
using Coaching = Quillmere.Game.Interface.Onboarding;

namespace Quillmere.Game.Tests.Level;

/// <summary>Rescue 1 teaches: its way turns, so the coaching's five steps and both astronauts come before the portal.</summary>
public class FirstRescueTests
{
    // Close enough that an astronaut sits in the bright middle of the lamp and a small nudge of the stick takes it.
    const float PassBy = 1.5f;

    [Theory]
    [InlineData(Key.Up)]
    [InlineData(Key.Down)]
    [InlineData(Key.Right)]
    [InlineData(Key.Left)]
    [InlineData(Key.Down, Key.Right)]
    [InlineData(Key.Down, Key.Left)]
    [InlineData(Key.Up, Key.Right)]
    public void Flying_straight_from_the_start_and_tapping_dash_for_ten_seconds_does_not_reach_the_portal(params Key[] hold)
    {
        using var game = new TestGame(scene: SceneBuildList.Rescue(1));
        Assert.True(game.Boot());
        var devices = (VirtualInputDevices)game.World.Input.Devices;
        foreach (var key in hold) devices.SetKey(key, true);
        for (int frame = 0; frame < 600; frame++)
        {
            devices.SetKey(Key.Space, frame % 30 == 0);
            game.Step();
        }
        game.Step(60);

        var gm = GameManager.InScene()!;
        Assert.False(gm.LevelComplete);
        Assert.False(SceneObject.FindObjectOfType<Portal>()!.entered);
        Assert.True(Quillmere.Game.Ship.Ghost.Instance!.DistanceMoved > 3f, "the rocket never flew");
    }

    [Fact]
    public void Every_way_from_the_start_to_the_portal_passes_by_each_astronaut()
    {
        using var game = new TestGame(scene: SceneBuildList.Rescue(1));
        game.WriteData("save.json", """{ "onboardingDone": true }""");
        Assert.True(game.Boot());
        var ground = LevelChecks.Ground.Read();
        var portal = SceneObject.FindObjectOfType<Portal>()!.Transform.Position2;
        Assert.True(ground.Flood().Reaches(portal, LevelChecks.TouchWithin));

        // Ground within PassBy of an astronaut taken away, one astronaut at a time: the portal is cut off.
        foreach (var astro in SceneObject.FindObjectsOfType<Astro>())
        {
            var at = astro.Transform.Position2;
            var grid = ground.Flood(new ClearanceGrid.Capsule(at, at, PassBy - LevelChecks.RocketRadius));
            Assert.False(grid.Reaches(portal, LevelChecks.TouchWithin), $"a way to the portal keeps clear of {astro.SceneObject.Name}");
        }
    }

    [Fact]
    public void A_first_timer_following_the_coaching_meets_every_step_and_both_astronauts_before_the_portal_for_three_stars()
    {
        using var pilot = new FirstTimer();
        pilot.Fly(60f);
        var gm = pilot.Gm;

        Assert.True(gm.LevelComplete, $"not finished: step {pilot.Coach.CurrentStep}, {gm.AstroCount}/{gm.TotalAstros} aboard");
        // Every step shown in turn, none skipped because the way had already done its lesson.
        Assert.Equal(new[] { 1, 2, 3, 4, 5 }, pilot.StepsShown());
        // The rescue step showed with someone still waiting.
        Assert.True(pilot.Frames[pilot.FirstFrameOf(4)].Aboard < gm.TotalAstros);
        // The sentry's light is on screen for a good while as the card warns of it, and before the way first
        // comes within its reach.
        float warned = pilot.Frames.Count(f => f.Step == 3 && f.LightOnScreen) / 60f;
        Assert.True(warned >= 1f, $"the light showed only {warned:0.00} s while the card warned of it");
        int seen = pilot.Frames.FindIndex(f => f.LightOnScreen), reach = pilot.Frames.FindIndex(f => f.InReach);
        Assert.True(seen >= 0 && (reach < 0 || seen < reach), $"first in reach at frame {reach}, the light first on screen at {seen}");
        Assert.Equal(0, gm.TimesSpotted);
        Assert.Equal(3, SaveSystem.GetStars(1));
        Assert.True(SaveSystem.Data.onboardingDone);
    }

    [Fact]
    public void A_first_timer_who_leaves_before_the_last_step_sees_the_coaching_again_next_time()
    {
        string save;
        using (var pilot = new FirstTimer())
        {
            // Never taps DASH: the card waits on it while both astronauts come aboard and the portal takes the rocket.
            pilot.Fly(60f, dashWhenTold: false);
            Assert.True(pilot.Gm.LevelComplete);
            Assert.Equal(pilot.Gm.TotalAstros, pilot.Gm.AstroCount);
            Assert.Equal(new[] { 1, 2 }, pilot.StepsShown());
            Assert.False(SaveSystem.Data.onboardingDone);
            save = File.ReadAllText(pilot.Game.DataPath("save.json"));
        }
        Assert.Contains("\"onboardingDone\": false", save);

        using var again = new FirstTimer(save);
        Assert.Equal(1, again.Coach.CurrentStep);
        Assert.Equal(Coaching.MoveText, SceneObject.Find("UI/Onboarding/Text")!.GetComponent<Label>()!.text);
        Assert.True(SaveSystem.GetStars(1) > 0, "the clear itself was kept");
    }
}
