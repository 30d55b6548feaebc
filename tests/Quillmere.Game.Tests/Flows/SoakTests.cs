using System.Numerics;
using Quillmere.Engine;
using Quillmere.Engine.Controls;
using Quillmere.Game.Core;
using Xunit.Abstractions;

namespace Quillmere.Game.Tests.Flows;

/// <summary>
/// Half an hour of play across every rescue there is, with random flying, dashing, tools, pausing, restarts
/// and continues: nothing throws, and neither the objects a fresh load leaves nor the memory grow.
/// </summary>
[RunsLong]
public sealed class SoakTests(ITestOutputHelper output)
{
    const int Seed = 2412;
    const int Cycles = 4;
    const float GameSeconds = 30f * 60f;
    const float DecisionSeconds = 0.25f;

    [Fact]
    public void Thirty_minutes_of_random_play_across_every_rescue_leaks_nothing()
    {
        // The memory is the whole process's: the play gets a process of its own, away from the tests beside it.
        var played = TestProgram.Run(TestProgram.Soak);
        output.WriteLine(played.Stdout);
        Assert.True(played.ExitCode == 0, played.Stderr);
    }

    /// <summary>The play itself, run by <see cref="TestProgram"/>; any failed check throws.</summary>
    internal static void Play(Action<string> say)
    {
        say($"seed {Seed}");
        using var game = new TestGame(scene: SceneBuildList.Chart);
        game.WriteData(SaveSystem.FileName, "{\"onboardingDone\": true}");
        var devices = new VirtualInputDevices { GamepadPresent = true };
        game.World.Input.Devices = devices;
        using var log = new LogRecorder();
        Assert.True(game.Boot());

        // Whatever rescues this build has: the list names thirty, the files say which are here.
        var rescues = Enumerable.Range(1, SceneBuildList.RescueCount).Select(SceneBuildList.Rescue)
            .Where(name => Resources.Find(SceneFiles.SceneFile(name)) != null).ToList();
        Assert.NotEmpty(rescues);
        float visitSeconds = GameSeconds / (Cycles * rescues.Count);
        int decisionFrames = (int)(DecisionSeconds / HeadlessHost.DefaultFrameDelta);
        int decisions = (int)(visitSeconds / DecisionSeconds);
        say($"{rescues.Count} rescues, {visitSeconds:0.#} s each, {Cycles} cycles");

        var random = new Random(Seed);
        var objectsAfterLoad = new int[Cycles, rescues.Count];
        var memory = new long[Cycles];
        for (int cycle = 0; cycle < Cycles; cycle++)
        {
            for (int r = 0; r < rescues.Count; r++)
            {
                // Hands off for a few seconds first, so what the last level was showing has faded before the count.
                devices.ReleaseAll();
                devices.LeftStick = Vector2.Zero;
                game.Step(180);
                game.World.Scenes.Load(rescues[r]);
                game.Step(2);
                Assert.Equal(rescues[r], game.World.Scenes.Active.Name);
                objectsAfterLoad[cycle, r] = game.World.AllObjects(true).Count();
                for (int d = 0; d < decisions; d++)
                {
                    Decide(random, devices);
                    game.Step(decisionFrames);
                }
            }
            memory[cycle] = SettledMemory();
            say($"cycle {cycle}: {memory[cycle] / 1024} KiB, objects after load {string.Join(" ", Enumerable.Range(0, rescues.Count).Select(r => objectsAfterLoad[cycle, r]))}");
        }

        Assert.Empty(log.Of(LogLevel.Error));
        // The first cycle fills the caches of the whole process; from then on nothing may pile up.
        for (int r = 0; r < rescues.Count; r++)
            Assert.True(objectsAfterLoad[Cycles - 1, r] <= objectsAfterLoad[1, r] + 2,
                $"{rescues[r]}: {objectsAfterLoad[1, r]} objects after its second load, {objectsAfterLoad[Cycles - 1, r]} after its last");
        Assert.True(memory[Cycles - 1] <= memory[1] + Math.Max(4L << 20, memory[1] / 10),
            $"managed memory grew from {memory[1] / 1024} KiB to {memory[Cycles - 1] / 1024} KiB");
    }

    /// <summary>One quarter second of a restless player.</summary>
    static void Decide(Random random, VirtualInputDevices devices)
    {
        devices.SetKey(Key.D, false);
        devices.SetKey(Key.P, false);
        devices.SetKey(Key.C, false);
        devices.SetKey(Key.Escape, false);
        float angle = random.NextSingle() * MathF.Tau;
        devices.LeftStick = random.NextSingle() < 0.15f ? Vector2.Zero : random.NextSingle() * new Vector2(MathF.Cos(angle), MathF.Sin(angle));
        if (random.NextSingle() < 0.2f) devices.SetKey(Key.D, true);
        if (random.NextSingle() < 0.05f) devices.SetKey(Key.P, true);
        if (random.NextSingle() < 0.05f) devices.SetKey(Key.C, true);

        var manager = GameManager.InScene();
        if (manager == null) return;
        if (manager.isGameOver)
        {
            // The game-over page: take the rewarded continue, or start again.
            if (random.NextSingle() < 0.3f) manager.Addlives();
            else if (random.NextSingle() < 0.2f) manager.resetLvl();
            return;
        }
        // Pause now and then, and do not stay paused long.
        if (random.NextSingle() < (GameManager.isPaused ? 0.4f : 0.02f)) devices.SetKey(Key.Escape, true);
        else if (random.NextSingle() < 0.004f) manager.resetLvl();
    }

    static long SettledMemory()
    {
        GC.Collect(2, GCCollectionMode.Forced, blocking: true, compacting: true);
        GC.WaitForPendingFinalizers();
        GC.Collect(2, GCCollectionMode.Forced, blocking: true, compacting: true);
        return GC.GetTotalMemory(forceFullCollection: true);
    }
}
