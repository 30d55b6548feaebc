/*
 * Runs complete rescues with the autopilot at the controls and checks how they end. Fly boots a
 * scene, lets the pilot play until the level is complete, the game is over or time runs out, and
 * returns the outcome as a Flight; Record then writes that to the test output and the shared stars
 * file. Hooks passed to Fly let a test change the scene right after boot or once the start grace
 * has passed. The last two tests drive a TestGame themselves, because they have to act during the
 * flight.
 */
using System.Diagnostics;
using System.Globalization;
using Quillmere.Engine;
using Quillmere.Game.Autopilot;
using Quillmere.Game.Core;
using Xunit.Abstractions;

namespace Quillmere.Game.Tests.Autopilot;

/// <summary>
/// The pilot flies whole rescues headless, as a player would with the stick and the DASH button, and must bring
/// every astronaut home. Each flight leaves a line with its stars in the test output and in a file beside the
/// test assembly, so the stars of every rescue can be read off one list.
/// </summary>
public class RescueFlightTests
{
    /// <summary>
    /// A flight that reaches this limit is not thrown out by Fly: it comes back with Complete
    /// false, and the caller's assertion fails with the flight's line as its message.
    /// </summary>
    public const float TimeLimit = 420f;
    public const string StarsFile = "autopilot-stars.txt";

    readonly ITestOutputHelper output;
    /// <summary>
    /// Static because xUnit builds a new instance of the class for each test case, and the file
    /// must be emptied only once per run.
    /// </summary>
    static bool listStarted;

    public RescueFlightTests(ITestOutputHelper output) => this.output = output;

    /// <summary>Every rescue of the build list whose scene exists.</summary>
    public static IEnumerable<object[]> Rescues()
    {
        // Rescues begin at index 2 of the build list; names without a scene file are passed over,
        // so they make no test case.
        var names = SceneBuildList.Names().ToList();
        for (int i = 2; i < names.Count; i++)
        {
            if (File.Exists(Path.Combine(Resources.Root, "Scenes", names[i] + ".json"))) yield return new object[] { names[i] };
        }
    }

    /// <summary>
    /// Plain values copied out of the game, since Fly disposes the game as it returns. LevelTime is
    /// the level's own clock, WallSeconds the real time the simulation took.
    /// </summary>
    public sealed record Flight(string Scene, bool Complete, int Rescued, int Total, int Stars, int Spotted, int Hits,
        int Perfects, float LevelTime, double WallSeconds, PilotActivity Activity, int Dashes, int Cloaks, int Pings)
    {
        /// <summary>
        /// The invariant culture keeps a decimal point on every machine. An unfinished flight also
        /// names what the pilot was doing when it stopped.
        /// </summary>
        public string Line() => string.Format(CultureInfo.InvariantCulture,
            "{0}: {1} stars, {2}/{3} aboard, {4:0.0} s flown, spotted {5}, hits {6}, perfect {7}, dashes {8}, cloaks {9}, pings {10}, {11:0.00} s real{12}",
            Scene, Stars, Rescued, Total, LevelTime, Spotted, Hits, Perfects, Dashes, Cloaks, Pings, WallSeconds,
            Complete ? "" : " (NOT FINISHED: " + Activity + ")");
    }

    /// <summary>Boots a scene headless with the pilot aboard and lets it fly until the level ends or the limit passes.</summary>
    public static Flight Fly(string scene, float limit = TimeLimit, Action? atGraceEnd = null, Action? atBoot = null)
    {
        using var game = new TestGame(scene: scene, ads: "off");
        game.WriteData("save.json", "{\"onboardingDone\": true}");
        // The save and the switch both go in before Boot, so the scene loads with onboarding done
        // and the pilot is there to be found below.
        AutopilotSwitch.Install(game.World);
        Assert.True(game.Boot(), $"{scene} did not load");
        atBoot?.Invoke();
        var gm = GameManager.InScene();
        Assert.NotNull(gm);
        var pilot = SceneObject.FindObjectOfType<Quillmere.Game.Autopilot.Autopilot>();
        Assert.NotNull(pilot);

        var clock = Stopwatch.StartNew();
        if (atGraceEnd != null)
        {
            // Waits for the level clock to pass 3.1 s before calling the hook, giving up after 10.
            game.Host.RunUntil(() => gm!.LevelTime > 3.1f, 10f);
            atGraceEnd();
        }
        game.Host.RunUntil(() => gm!.LevelComplete || gm.isGameOver, limit);
        clock.Stop();
        // Stars are read back from the save, and only for a completed level; a lost or timed-out
        // flight reports 0.
        int stars = gm!.LevelComplete ? SaveSystem.GetStars(gm.CurrentLvL) : 0;
        return new Flight(scene, gm.LevelComplete, gm.AstroCount, gm.TotalAstros, stars, gm.TimesSpotted, gm.HitsTaken,
            gm.PerfectDodges, gm.LevelTime, clock.Elapsed.TotalSeconds, pilot!.Activity, pilot.Dashes, pilot.Cloaks, pilot.Pings);
    }

    void Record(Flight flight)
    {
        output.WriteLine(flight.Line());
        // A fresh list for each test run, one line per flight.
        string file = Path.Combine(AppContext.BaseDirectory, StarsFile);
        // A const string is interned, so all instances lock the same object. The flag is tested
        // and set inside the lock, so no second flight can empty a list already begun.
        lock (StarsFile)
        {
            if (!listStarted) File.WriteAllText(file, "");
            listStarted = true;
            File.AppendAllText(file, flight.Line() + Environment.NewLine);
        }
    }

    [Theory]
    [MemberData(nameof(Rescues))]
    public void The_pilot_finishes_every_rescue_with_every_astronaut_aboard(string scene)
    {
        var flight = Fly(scene);
        // Recorded before the assertions, so a failed flight still leaves its line in the list.
        Record(flight);
        Assert.True(flight.Complete, flight.Line());
        Assert.Equal(flight.Total, flight.Rescued);
        Assert.InRange(flight.Stars, 2, 3);
    }

    /// <summary>Harder grounds outside the build list: tools, winding walls, swinging rocks, homing shots, a big arena, a guarded corridor.</summary>
    [Theory]
    [InlineData("Test Rescue 6")]
    [InlineData("Autopilot Gauntlet")]
    [InlineData("Autopilot Expanse")]
    [InlineData("Autopilot Corridor")]
    public void The_pilot_brings_everyone_home_on_the_test_grounds(string scene)
    {
        var flight = Fly(scene);
        Record(flight);
        Assert.True(flight.Complete, flight.Line());
        Assert.Equal(flight.Total, flight.Rescued);
    }

    [Fact]
    public void Hunted_by_every_sentry_at_once_it_still_brings_everyone_home()
    {
        var flight = Fly("Autopilot Gauntlet", atGraceEnd: () =>
        {
            foreach (var w in Quillmere.Game.Stealth.Watcher.All) w.BeginHunt();
        });
        // Relabelled because the plain Gauntlet flight writes to the same list under the same
        // scene name.
        flight = flight with { Scene = flight.Scene + " (hunted by every sentry from the start)" };
        Record(flight);
        Assert.True(flight.Complete, flight.Line());
        Assert.Equal(flight.Total, flight.Rescued);
        Assert.Equal(2, flight.Stars);
    }

    [Fact]
    public void A_portal_on_the_way_to_an_astronaut_is_flown_around_until_everyone_is_aboard()
    {
        // The portal takes the rocket whenever it touches it: set it on open ground halfway between the two
        // astronauts, where either visiting order flies.
        var flight = Fly("Level 01", atBoot: () =>
        {
            var portal = SceneObject.FindObjectOfType<Portal>()!;
            var a = SceneObject.Find("Astro 1")!.Transform.Position2;
            var b = SceneObject.Find("Astro 2")!.Transform.Position2;
            portal.Transform.Position = new System.Numerics.Vector3((a + b) * 0.5f, 0f);
        });
        Record(flight with { Scene = flight.Scene + " (portal on the way)" });
        Assert.True(flight.Complete, flight.Line());
        Assert.Equal(flight.Total, flight.Rescued);
    }

    [Fact]
    public void A_tutorial_card_that_holds_the_level_is_closed_and_the_flight_goes_on()
    {
        // Kept outside the hook so the card can be inspected once the flight is over.
        SceneObject? card = null;
        var flight = Fly("Test Rescue 6", atBoot: () =>
        {
            card = new SceneObject("Card");
            new SceneObject("Tutorial").AddComponent<Tutorial>().tutorial = card;
        });
        Assert.False(card!.ActiveSelf);
        Assert.True(flight.Complete, flight.Line());
        Assert.Equal(flight.Total, flight.Rescued);
    }

    [Theory]
    [InlineData("Bullet")]
    [InlineData("HomingBullet")]
    public void Shots_fired_at_it_head_on_are_dashed_through_as_perfect_dodges(string shot)
    {
        using var game = new TestGame(scene: "Autopilot Gauntlet", ads: "off");
        game.WriteData("save.json", "{\"onboardingDone\": true}");
        AutopilotSwitch.Install(game.World);
        Assert.True(game.Boot());
        var gm = GameManager.InScene()!;
        var rocket = Quillmere.Game.Ship.Ghost.Instance!;
        var grid = LevelMap.Build(0.45f);
        int fired = 0;
        for (int volley = 0; volley < 4; volley++)
        {
            // The pause between volleys lets the previous shot play out and the rocket move on.
            game.Host.RunSeconds(2.6f);
            if (gm.LevelComplete) break;
            // Three units off on open ground in clear sight, ahead of the rocket where there is room.
            var pos = rocket.Transform.Position2;
            var v = rocket.Velocity;
            // Below half a unit a second (0.25 squared) the direction of travel means little, so
            // the search starts along +X instead.
            float heading = v.LengthSquared() > 0.25f ? MathF.Atan2(v.Y, v.X) : 0f;
            var from = pos;
            for (int k = 0; k < 16; k++)
            {
                // Fans out from the heading by alternate sides in steps of 22.5 degrees: k = 0
                // gives 0, 1 gives -22.5, 2 gives +22.5, 3 gives -45, and 15 gives -180, straight
                // behind.
                float a = heading + (k % 2 == 0 ? 1 : -1) * ((k + 1) / 2) * (MathF.Tau / 16f);
                var at = pos + new System.Numerics.Vector2(MathF.Cos(a), MathF.Sin(a)) * 3f;
                if (grid.IsBlocked(at) || !Quillmere.Game.Hazards.LevelGeometry.HasLineOfSight(pos, at)) continue;
                from = at;
                break;
            }
            // Still equal to pos means that none of the 16 directions was open, so there was
            // nowhere to fire from.
            Assert.NotEqual(pos, from);
            Prefabs.Instantiate(shot, new System.Numerics.Vector3(from, 0f), 0f);
            fired++;
        }
        game.Host.RunSeconds(1f);
        // The level may end before the fourth volley, so three shots are enough; one of them may
        // miss being a perfect dodge, but none may hit.
        Assert.True(fired >= 3);
        Assert.Equal(0, gm.HitsTaken);
        Assert.True(gm.PerfectDodges >= fired - 1, $"{gm.PerfectDodges} perfect dodges of {fired} shots");
    }

    [Fact]
    public void It_flies_through_the_move_action_and_lets_go_when_it_leaves()
    {
        using var game = new TestGame(scene: "Level 01", ads: "off");
        game.WriteData("save.json", "{\"onboardingDone\": true}");
        AutopilotSwitch.Install(game.World);
        Assert.True(game.Boot());
        game.Host.RunSeconds(1f);
        var move = Quillmere.Game.Core.ControlMap.Get(Quillmere.Game.Core.ControlMap.Move);
        var rocket = Quillmere.Game.Ship.Ghost.Instance!;
        Assert.True(move.Value.Length() > 0.5f);
        Assert.True(rocket.InputStrength > 0.5f);
        Assert.True(rocket.DistanceMoved > 1f);

        // With the pilot's object gone the move action must fall back to exactly zero, not hold
        // the last stick value.
        SceneObject.Destroy(SceneObject.Find(AutopilotSwitch.ObjectName));
        game.Step(3);
        Assert.Equal(System.Numerics.Vector2.Zero, move.Value);
        Assert.Equal(0f, rocket.InputStrength);
    }
}
