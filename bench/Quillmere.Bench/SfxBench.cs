using BenchmarkDotNet.Attributes;
using Quillmere.Engine;
using Quillmere.Game.Audio;

namespace Quillmere.Bench;

/// <summary>
/// Synthesizing all fourteen effects, which the game does once per run (goal: 20 ms in all), and one
/// play once its clip exists (goal: no allocation).
/// </summary>
[MemoryDiagnoser]
public class SfxBench
{
    HeadlessHost? host;
    string? dataDir;

    [GlobalSetup]
    public void Setup()
    {
        dataDir = Path.Combine(Path.GetTempPath(), "quillmere-bench", Guid.NewGuid().ToString("N"));
        host = new HeadlessHost(new HostOptions { Headless = true, DataDir = dataDir, Seed = 1 });
        Sfx.Bootstrap();
        // First plays synthesize and cache; the Play benchmark measures what comes after.
        foreach (var id in Enum.GetValues<SfxId>()) Sfx.Play(id, 1f, 1f);
    }

    [Benchmark]
    public int SynthesizeAllFourteen()
    {
        int samples = 0;
        for (int id = 0; id <= (int)SfxId.Victory; id++) samples += Sfx.Synth.Make((SfxId)id).Samples.Length;
        return samples;
    }

    [Benchmark]
    public void PlayCachedEffect() => Sfx.Play(SfxId.Hit, 0.8f, 1.1f);

    [GlobalCleanup]
    public void Cleanup()
    {
        host?.Dispose();
        if (dataDir != null && Directory.Exists(dataDir)) Directory.Delete(dataDir, true);
    }
}
