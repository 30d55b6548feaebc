using Quillmere.Engine;
using Quillmere.Engine.Audio;
using Raylib_cs;

namespace Quillmere.Desktop;

/// <summary>
/// Feeds the engine's mixer into a raylib audio stream, refilled from the main loop. Without a device, or once
/// the device goes away mid-game (a sound server stopped), the game runs silent: the mixer is still pulled at
/// real-time pace so clips end when they should.
/// </summary>
public sealed unsafe class RaylibAudioOutput : IFrameSystem, IDisposable
{
    const int BufferFrames = 2048;

    /// <summary>A closing device that does not answer in this time is left to the process exit.</summary>
    static readonly TimeSpan CloseWait = TimeSpan.FromSeconds(2);

    readonly float[] block = new float[BufferFrames * AudioMixer.Channels];
    readonly DeviceWatch watch = new();
    AudioStream stream;
    bool open;
    NullAudioOutput? silent;

    /// <summary>Opens the device; on failure registers a silent stand-in with the world.</summary>
    public void Open(World world)
    {
        try
        {
            if (WhyNoDevice() is string why) throw new InvalidOperationException(why);
            Raylib.InitAudioDevice();
            if (!Raylib.IsAudioDeviceReady()) throw new InvalidOperationException("the audio device did not open");
            Raylib.SetAudioStreamBufferSizeDefault(BufferFrames);
            stream = Raylib.LoadAudioStream(AudioMixer.SampleRate, 32, AudioMixer.Channels);
            if (!Raylib.IsAudioStreamValid(stream)) throw new InvalidOperationException("no audio stream");
            Raylib.PlayAudioStream(stream);
            open = true;
        }
        catch (Exception e) when (e is InvalidOperationException or DllNotFoundException or EntryPointNotFoundException)
        {
            AudioSystem.ReportNoDevice(e.Message);
            silent = new NullAudioOutput();
        }
        world.AddSystem(silent ?? (IFrameSystem)this);
    }

    /// <summary>
    /// On Linux, a machine with no sound card and no sound server cannot open a device; asking anyway only
    /// fills the terminal with the sound library's complaints.
    /// </summary>
    static string? WhyNoDevice()
    {
        if (!OperatingSystem.IsLinux()) return null;
        if (Directory.Exists("/dev/snd") && Directory.EnumerateFileSystemEntries("/dev/snd").Any()) return null;
        string? runtime = Environment.GetEnvironmentVariable("XDG_RUNTIME_DIR");
        if (!string.IsNullOrEmpty(runtime)
            && (File.Exists(Path.Combine(runtime, "pulse", "native")) || File.Exists(Path.Combine(runtime, "pipewire-0"))))
            return null;
        if (!string.IsNullOrEmpty(Environment.GetEnvironmentVariable("PULSE_SERVER"))) return null;
        return "no sound card or sound server found";
    }

    public void OnLateFrame(World world)
    {
        if (silent != null)
        {
            silent.OnLateFrame(world);
            return;
        }
        if (!open) return;
        bool took = false;
        while (Raylib.IsAudioStreamProcessed(stream))
        {
            took = true;
            AudioSystem.Mixer.Mix(block);
            fixed (float* p = block) Raylib.UpdateAudioStream(stream, p, BufferFrames);
        }
        if (watch.Update(took, world.Clock.UnscaledDelta)) GoSilent();
    }

    void GoSilent()
    {
        AudioSystem.ReportDeviceLost("it stopped taking sound");
        // From this frame on the mixer is pulled at real-time pace; the stalled seconds are not mixed all at
        // once, which would cost a frame for sound nobody hears.
        silent = new NullAudioOutput();
    }

    public void Dispose()
    {
        if (!open) return;
        open = false;
        // A lost device's thread is stuck in the sound library and closing it would wait forever.
        if (watch.Lost) return;
        var stream = this.stream;
        var closing = new Thread(() =>
        {
            Raylib.UnloadAudioStream(stream);
            Raylib.CloseAudioDevice();
        }) { IsBackground = true, Name = "audio close" };
        closing.Start();
        // The device can also die in the last second before exit, unnoticed yet.
        closing.Join(CloseWait);
    }
}
