using BenchmarkDotNet.Attributes;
using Quillmere.Engine;
using Quillmere.Engine.Audio;

namespace Quillmere.Bench;

/// <summary>One 60 Hz frame of audio (735 stereo frames) with ten voices sounding; the goal is 0.1 ms and no allocation.</summary>
[MemoryDiagnoser]
public class MixerBench
{
    const int Voices = 10;
    readonly float[] block = new float[735 * AudioMixer.Channels];
    HeadlessHost? host;
    string? dataDir;

    [GlobalSetup]
    public void Setup()
    {
        dataDir = Path.Combine(Path.GetTempPath(), "quillmere-bench", Guid.NewGuid().ToString("N"));
        host = new HeadlessHost(new HostOptions { Headless = true, DataDir = dataDir, Seed = 1 });
        for (int v = 0; v < Voices; v++)
        {
            // Half mono effects, half stereo tracks, all off unit pitch so every voice interpolates.
            int channels = v % 2 == 0 ? 1 : 2;
            var samples = new float[2 * AudioClip.DefaultSampleRate * channels];
            for (int i = 0; i < samples.Length; i++) samples[i] = 0.1f * MathF.Sin(i * (0.03f + 0.01f * v));
            var src = new SceneObject($"voice{v}").AddComponent<AudioSource>();
            src.playOnAwake = false;
            src.clip = new AudioClip($"clip{v}", samples, channels);
            src.loop = true;
            src.pitch = 0.96f + 0.01f * v;
            src.volume = 0.8f;
            src.Play();
        }
    }

    [Benchmark]
    public void MixOneFrameOfTenVoices() => AudioSystem.Mixer.Mix(block);

    [GlobalCleanup]
    public void Cleanup()
    {
        host?.Dispose();
        if (dataDir != null && Directory.Exists(dataDir)) Directory.Delete(dataDir, true);
    }
}
