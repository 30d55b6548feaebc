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
    public const float TimeLimit = 240f;
    public const string StarsFile = "autopilot-stars.txt";

    readonly ITestOutputHelper output;

    public RescueFlightTests(ITestOutputHelper output) => this.output = output;

    /// <summary>Every rescue of the build list whose scene exists.</summary>
    public static IEnumerable<object[]> Rescues()
    {
        var names = SceneBuildList.Names().ToList();
        for (int i = 2; i < names.Count; i++)
        {
            if (File.Exists(Path.Combine(Resources.Root, "Scenes", names[i] + ".json"))) yield return new object[] { names[i] };
        }
    }

    public sealed record Flight(string Scene, bool Complete, int Rescued, int Total, int Stars, int Spotted, int Hits,
        int Perfects, float LevelTime, double WallSeconds, string Activity, int Dashes, int Cloaks, int Pings)
    {
        public string Line() => string.Format(CultureInfo.InvariantCulture,
            "{0}: {1} stars, {2}/{3} aboard, {4:0.0} s flown, spotted {5}, hits {6}, perfect {7}, dashes {8}, cloaks {9}, pings {10}, {11:0.00} s real{12}",
            Scene, Stars, Rescued, Total, LevelTime, Spotted, Hits, Perfects, Dashes, Cloaks, Pings, WallSeconds,
            Complete ? "" : " (NOT FINISHED: " + Activity + ")");
    }

    /// <summary>Boots a scene headless with the pilot aboard and lets it fly until the level ends or the limit passes.</summary>
    public static Flight Fly(string scene, float limit = TimeLimit)
    {
        using var game = new TestGame(scene: scene, ads: "off");
        game.WriteData("save.json", "{\"onboardingDone\": true}");
        AutopilotSwitch.Install(game.World);
        Assert.True(game.Boot(), $"{scene} did not load");
        var gm = GameManager.InScene();
        Assert.NotNull(gm);
        var pilot = SceneObject.FindObjectOfType<Quillmere.Game.Autopilot.Autopilot>();
        Assert.NotNull(pilot);

        var clock = Stopwatch.StartNew();
        game.Host.RunUntil(() => gm!.LevelComplete || gm.isGameOver, limit);
        clock.Stop();
        int stars = gm!.LevelComplete ? SaveSystem.GetStars(gm.CurrentLvL) : 0;
        return new Flight(scene, gm.LevelComplete, gm.AstroCount, gm.TotalAstros, stars, gm.TimesSpotted, gm.HitsTaken,
            gm.PerfectDodges, gm.LevelTime, clock.Elapsed.TotalSeconds, pilot!.Activity, pilot.Dashes, pilot.Cloaks, pilot.Pings);
    }

    void Record(Flight flight)
    {
        output.WriteLine(flight.Line());
        File.AppendAllText(Path.Combine(AppContext.BaseDirectory, StarsFile), flight.Line() + Environment.NewLine);
    }

    [Theory]
    [MemberData(nameof(Rescues))]
    public void The_pilot_finishes_every_rescue_with_every_astronaut_aboard(string scene)
    {
        var flight = Fly(scene);
        Record(flight);
        Assert.True(flight.Complete, flight.Line());
        Assert.Equal(flight.Total, flight.Rescued);
        Assert.InRange(flight.Stars, 2, 3);
    }
}
public class ScratchFlights
{
    readonly ITestOutputHelper output;
    public ScratchFlights(ITestOutputHelper output) => this.output = output;

    [Theory]
    [InlineData("Level 01")]
    [InlineData("Test Rescue 6")]
    [InlineData("Level 99")]
    public void Trace(string scene)
    {
        using var game = new TestGame(scene: scene, ads: "off");
        game.WriteData("save.json", "{\"onboardingDone\": true}");
        AutopilotSwitch.Install(game.World);
        game.Boot();
        var gm = GameManager.InScene()!;
        var pilot = SceneObject.FindObjectOfType<Quillmere.Game.Autopilot.Autopilot>()!;
        int spotted = 0; string last = "";
        for (int f = 0; f < 60 * 240 && !gm.LevelComplete && !gm.isGameOver; f++)
        {
            game.Step();
            var p = Quillmere.Game.Ship.Ghost.Instance!.Transform.Position2;
            if (f % 30 == 0 || (gm.LevelTime > 12.3f && gm.LevelTime < 13.5f) || gm.TimesSpotted != spotted || pilot.Activity != last)
            {
                string ws = "";
                foreach (var w in Quillmere.Game.Stealth.Watcher.All) ws += $" [{w.Transform.Position2.X:0.0},{w.Transform.Position2.Y:0.0} {w.Current} {w.Suspicion:0.00} h{w.heading:0}]";
                var ab = gm.GetComponent<Quillmere.Game.Stealth.Abilities>();
                output.WriteLine($"{gm.LevelTime:0.00} ({p.X:0.0},{p.Y:0.0}) {pilot.Activity} cl {ab?.CloakUnlocked} {ab?.CloakReady01:0.00} {Quillmere.Game.Ship.Ghost.Instance!.IsCloaked} astros {gm.AstroCount} spotted {gm.TimesSpotted} lives {gm.Lives}{ws}");
                spotted = gm.TimesSpotted; last = pilot.Activity;
            }
        }
        output.WriteLine($"complete {gm.LevelComplete} over {gm.isGameOver} time {gm.LevelTime}");
    }
}
