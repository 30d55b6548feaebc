/*
 * Plays the first rescue with a simulated gamepad, steering the rocket in straight lines through
 * two astronauts to the portal, then checks the result and the saved stars.
 */
using System.Numerics;
using Quillmere.Engine;
using Quillmere.Engine.Controls;
using Quillmere.Game.Core;

namespace Quillmere.Game.Tests.Levels;

public class FirstRescueFlightTests
{
    // The gentle first rescue: a new pilot flying straight from astronaut to astronaut to the portal, with the
    // coaching card up, is never spotted and takes three stars.
    [Fact]
    public void A_straight_flight_through_the_first_rescue_earns_three_stars()
    {
        using var game = new TestGame(scene: SceneBuildList.Rescue(1));
        Assert.True(game.Boot());
        var devices = (VirtualInputDevices)game.World.Input.Devices;
        devices.GamepadPresent = true;
        game.Step();
        var gm = GameManager.InScene()!;
        var rocket = SceneObject.FindWithTag("Player")!;

        // Positions are read once before the flight, and inactive objects are included so that a
        // target not yet switched on is still found.
        var route = new List<Vector2>();
        foreach (var name in new[] { "Astronauts/Astro 1", "Astronauts/Astro 2", "Portal" })
            route.Add(SceneObject.Find(name, includeInactive: true)!.Transform.Position2);
        foreach (var target in route)
        {
            // Each target gets at most 480 frames, so a blocked rocket ends in failed asserts
            // rather than an endless loop.
            for (int frame = 0; frame < 60 * 8 && !gm.LevelComplete; frame++)
            {
                var to = target - rocket.Transform.Position2;
                // Leaving within 0.3 units also keeps Normalize from a zero vector, which would
                // give NaN.
                if (to.Length() < 0.3f) break;
                devices.LeftStick = Vector2.Normalize(to);
                game.Step();
            }
        }
        devices.LeftStick = Vector2.Zero;
        game.Step(90);

        Assert.True(gm.LevelComplete);
        Assert.Equal(gm.TotalAstros, gm.AstroCount);
        Assert.Equal(0, gm.TimesSpotted);
        Assert.Equal(3, SaveSystem.GetStars(1));
    }
}
