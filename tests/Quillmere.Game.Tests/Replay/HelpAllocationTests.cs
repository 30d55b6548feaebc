using System.Numerics;
using Quillmere.Engine;
using Quillmere.Engine.Rendering;
using Quillmere.Game.Autopilot;
using Quillmere.Game.Core;
using Quillmere.Game.Presentation;
using Quillmere.Game.Replay;
using Quillmere.Game.Ship;

namespace Quillmere.Game.Tests.Replay;

/// <summary>
/// The ghost and the watching pilot's slip in steady play, with the draw list built every frame as the window
/// does: a rescue flown with either allocates, frame for frame, exactly what the same rescue does without.
/// </summary>
[Collection(ByteExactFlights.Name)]
public class HelpAllocationTests
{
    const int Rescue = 6;

    enum Along { Nothing, Ghost, Watching }

    static List<long> Fly(Along along, DrawList list)
    {
        using var game = new TestGame(scene: SceneBuildList.RescueIndex(Rescue).ToString(), ads: "off");
        game.WriteData("save.json", "{\"onboardingDone\": true}");
        if (along == Along.Ghost)
        {
            // A long best run circling the start, so the ghost is drawn in the lamp all the while.
            var w = new RocketTrack.Writer();
            w.Begin();
            for (int i = 0; i < 3000; i++) w.Sample(i * 0.1f, 0.1f, new Vector2(MathF.Cos(i * 0.03f), MathF.Sin(i * 0.03f)) * 2f, i * 2f);
            var best = new ReplayFile
            {
                Header = new ReplayHeader
                {
                    Scene = SceneBuildList.Rescue(Rescue), BuildIndex = SceneBuildList.RescueIndex(Rescue), Rescue = Rescue,
                    Clock = new ClockState(0, 0, 0, 0, 0, 0, 1f, 0.02f, 1f / 3f),
                    Actions = { "Move:vector" }, StartActions = { new[] { 0f, 0f } },
                    Result = new RunResult { Outcome = RunOutcome.Cleared, Stars = 3, Time = 300f, Frames = 18000 },
                },
                Track = w.Sink.ToArray(),
            };
            Directory.CreateDirectory(game.DataPath(ReplayShelf.Folder));
            File.WriteAllBytes(game.DataPath(ReplayShelf.BestName(Rescue)), best.ToBytes());
        }
        Assert.True(game.Boot());
        InkStyle.PrewarmFonts();
        RunRecorder.For(game.World)!.KeepOnShelf = false;
        game.Step(2);
        // The rescue loaded afresh with the pilot boarding as it loads, as "Watch a way through" does it.
        if (along == Along.Watching) WayThrough.For(game.World)!.Watch(Rescue);
        else
        {
            AutopilotSwitch.Install(game.World);
            game.World.Scenes.Load(SceneBuildList.RescueIndex(Rescue));
        }
        game.Step();
        var gm = GameManager.InScene()!;
        for (int i = 0; i < 240; i++)
        {
            game.Step();
            game.World.Rendering.Collect(list);
        }
        Assert.Equal(along == Along.Ghost, SceneObject.FindObjectOfType<BestRunGhost>() is { Picture.Enabled: true });
        Assert.Equal(along == Along.Watching, SceneObject.FindObjectOfType<PilotWatch>() is { Watching: true });
        var bytes = new List<long>();
        for (int i = 0; i < 60 * 20; i++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            game.Step();
            game.World.Rendering.Collect(list);
            // The frame the rocket enters the portal starts the results and the save: not play.
            if (gm.LevelComplete || gm.isGameOver) break;
            bytes.Add(GC.GetAllocatedBytesForCurrentThread() - before);
        }
        return bytes;
    }

    [Fact]
    public void A_rescue_with_the_ghost_or_the_watching_pilot_allocates_what_it_does_without()
    {
        var list = new DrawList { ScreenWidth = 540, ScreenHeight = 960 };
        // Each way of flying meets its code paths for the first time in a flight of its own.
        foreach (var along in new[] { Along.Nothing, Along.Ghost, Along.Watching }) Fly(along, list);
        // The few frames this rescue allocates in on its own (a sentry's first shot and the like) must come
        // at the same frames, with the same bytes, and no others.
        foreach (var along in new[] { Along.Ghost, Along.Watching }) SameAsWithout(along, list);
    }

    // Other tests' worlds run on other threads meanwhile, and a full collection they bring on may empty the
    // runtime's shared pools under this flight, which then fills them again: a stray frame seen once. Bytes
    // the ghost or the pilot add come back every time.
    static void SameAsWithout(Along along, DrawList list)
    {
        for (int attempt = 1; ; attempt++)
        {
            var plain = Fly(Along.Nothing, list);
            Assert.True(plain.Count > 300, $"only {plain.Count} frames of play");
            var with = Fly(along, list);
            if (attempt == 3 || plain.SequenceEqual(with))
            {
                Assert.Equal(plain, with);
                return;
            }
        }
    }
}
