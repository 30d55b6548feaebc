using System.Numerics;
using BenchmarkDotNet.Attributes;
using Quillmere.Engine;
using Quillmere.Game.Core;
using Quillmere.Game.Replay;

namespace Quillmere.Bench;

/// <summary>
/// What the ghost of a best run costs a frame: rescue 2 flown on a moving stick with the ghost retracing a
/// long best run, and the same frames with the ghost switched off. Its frame should allocate nothing.
/// </summary>
[MemoryDiagnoser]
public class GhostBench
{
    StickFlight flight = null!;
    SceneObject ghost = null!;

    [GlobalSetup]
    public void Setup()
    {
        string data = Path.Combine(Path.GetTempPath(), "quillmere-bench-ghost");
        if (Directory.Exists(data)) Directory.Delete(data, true);
        Directory.CreateDirectory(Path.Combine(data, ReplayShelf.Folder));
        File.WriteAllText(Path.Combine(data, "save.json"), "{\"onboardingDone\": true}");
        File.WriteAllBytes(Path.Combine(data, ReplayShelf.BestName(2)), LongBest().ToBytes());
        flight = new StickFlight(2, data, 0.6f);
        flight.Fly(600);
        ghost = SceneObject.FindObjectOfType<BestRunGhost>()?.SceneObject ?? throw new InvalidOperationException("no ghost flies");
    }

    /// <summary>Ten minutes of track circling the start, longer than any benchmark runs.</summary>
    static ReplayFile LongBest()
    {
        var w = new RocketTrack.Writer();
        w.Begin();
        for (int i = 0; i < 6000; i++)
            w.Sample(i * 0.1f, 0.1f, new Vector2(MathF.Cos(i * 0.02f), MathF.Sin(i * 0.02f)) * 3f + new Vector2(0f, -10f), i * 1.5f);
        var h = new ReplayHeader
        {
            Scene = SceneBuildList.Rescue(2), BuildIndex = SceneBuildList.RescueIndex(2), Rescue = 2,
            Clock = new ClockState(0, 0, 0, 0, 0, 0, 1f, 0.02f, 1f / 3f),
            Actions = { "Move:vector" }, StartActions = { new[] { 0f, 0f } },
            Result = new RunResult { Outcome = RunOutcome.Cleared, Stars = 3, Time = 600f, Frames = 36000 },
        };
        return new ReplayFile { Header = h, Track = w.Sink.ToArray() };
    }

    [GlobalCleanup]
    public void Cleanup() => flight.Dispose();

    /// <summary>600 frames with the ghost flying; divide by 600 for a frame.</summary>
    [Benchmark(Baseline = true, OperationsPerInvoke = 600)]
    public void WithGhost()
    {
        ghost.SetActive(true);
        flight.Fly(600);
    }

    /// <summary>The same frames with the ghost switched off.</summary>
    [Benchmark(OperationsPerInvoke = 600)]
    public void WithoutGhost()
    {
        ghost.SetActive(false);
        flight.Fly(600);
        ghost.SetActive(true);
    }
}
