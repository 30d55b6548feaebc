using Quillmere.Engine.Audio;
using static Quillmere.Engine.Tests.Audio.AudioTestKit;

namespace Quillmere.Engine.Tests.Audio;

/// <summary>The device pulls the mix on a thread of its own while the game starts, stops and switches sources.</summary>
public class MixerThreadingTests
{
    [Fact]
    public void Sources_changed_on_one_thread_while_another_mixes_lose_and_double_no_one_shot()
    {
        using var tw = new TestWorld();
        // Each one-shot is 64 frames of a small constant: the sum of everything mixed counts the shots heard.
        const float Level = 1e-3f;
        const int ShotFrames = 64, Shots = 4000, BlockFrames = 256;
        var shot = new AudioClip("tick", Enumerable.Repeat(Level, ShotFrames).ToArray());
        var voices = Enumerable.Range(0, 4).Select(i => Source(null, name: $"voice{i}")).ToArray();
        // Silent loops that come and go meanwhile: their churn reshapes the mixer's list under the mix.
        var silence = new AudioClip("silence", new float[4410]);
        var churn = Enumerable.Range(0, 8).Select(i => Source(silence, loop: true, name: $"loop{i}")).ToArray();

        var mixer = AudioSystem.Mixer; // this world's, taken on its own thread
        double heard = 0;
        Exception? failed = null;
        using var stop = new CancellationTokenSource();
        var mixing = new Thread(() =>
        {
            var block = new float[BlockFrames * 2];
            try
            {
                while (!stop.IsCancellationRequested)
                {
                    mixer.Mix(block);
                    for (int i = 0; i < block.Length; i += 2) heard += block[i];
                }
                // Whatever was still under way plays out.
                for (int k = 0; k < 4; k++)
                {
                    mixer.Mix(block);
                    for (int i = 0; i < block.Length; i += 2) heard += block[i];
                }
            }
            catch (Exception e) { failed = e; }
        }) { Name = "mix" };
        mixing.Start();

        var random = new Random(7);
        var clock = System.Diagnostics.Stopwatch.StartNew();
        bool Waiting() => failed == null && clock.Elapsed < TimeSpan.FromSeconds(20);
        for (int n = 0; n < Shots && Waiting(); n++)
        {
            var voice = voices[n % voices.Length];
            // A shot fits one block, so a voice never holds more than it can layer.
            while (voice.shotCount >= AudioSource.MaxOneShots / 2 && Waiting()) Thread.Yield();
            voice.PlayOneShot(shot);
            var loop = churn[random.Next(churn.Length)];
            switch (random.Next(4))
            {
                case 0: loop.Play(); break;
                case 1: loop.Stop(); break;
                case 2: loop.Enabled = !loop.Enabled; break;
                default: _ = loop.IsPlaying; break;
            }
        }
        while (voices.Any(v => v.IsPlaying) && Waiting()) Thread.Yield();
        stop.Cancel();
        mixing.Join();

        Assert.Null(failed);
        Assert.Equal(Shots, heard / (Level * ShotFrames), 1);
    }
}
