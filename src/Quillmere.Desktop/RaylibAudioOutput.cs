using System.Diagnostics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Quillmere.Engine;
using Quillmere.Engine.Audio;
using Raylib_cs;

namespace Quillmere.Desktop;

/// <summary>
/// Feeds the engine's mixer to a raylib audio stream from the sound library's own thread: the device asks for
/// each block as it needs it, so a slow frame, a scene load or a pause in the main loop never reaches the
/// speaker. The main loop only watches that the device keeps asking. Without a device, or once the device
/// goes away mid-game (a sound server stopped), the game runs silent: the mixer is then pulled from the main
/// loop at real-time pace so clips end when they should.
/// </summary>
public sealed unsafe class RaylibAudioOutput : IFrameSystem, IDisposable
{
    /// <summary>Size of the stream's own buffers; with a callback they only set how the library converts.</summary>
    const int BufferFrames = 1024;

    /// <summary>
    /// What the sound server keeps queued for us. The device thread rarely waits on anything, but a busy
    /// machine can leave it (or a collection pause) off the processor for tens of milliseconds; this rides
    /// that out for a little more latency than the server would choose.
    /// </summary>
    public const int ServerBufferMs = 60;
    const string ServerBufferVariable = "PULSE_LATENCY_MSEC";

    /// <summary>A closing device that does not answer in this time is left to the process exit.</summary>
    static readonly TimeSpan CloseWait = TimeSpan.FromSeconds(2);

    // The device thread's view: the callback is static (the library calls it without a context).
    static AudioMixer? feeding;
    static long framesFed;
    static Exception? feedFailure;

    readonly DeviceWatch watch = new();
    long lastLook;
    AudioStream stream;
    bool open, failureReported;
    long framesSeen;
    NullAudioOutput? silent;

    /// <summary>Stereo frames the device has taken since the output opened.</summary>
    public static long FramesFed => Interlocked.Read(ref framesFed);

    /// <summary>Opens the device; on failure registers a silent stand-in with the world.</summary>
    public void Open(World world)
    {
        try
        {
            if (WhyNoDevice() is string why) throw new InvalidOperationException(why);
            AskForServerBuffer();
            Raylib.InitAudioDevice();
            if (!Raylib.IsAudioDeviceReady()) throw new InvalidOperationException("the audio device did not open");
            Raylib.SetAudioStreamBufferSizeDefault(BufferFrames);
            stream = Raylib.LoadAudioStream(AudioMixer.SampleRate, 32, AudioMixer.Channels);
            if (!Raylib.IsAudioStreamValid(stream)) throw new InvalidOperationException("no audio stream");
            Interlocked.Exchange(ref framesFed, 0);
            Volatile.Write(ref feedFailure, null);
            Volatile.Write(ref feeding, AudioSystem.Mixer);
            Raylib.SetAudioStreamCallback(stream, &Feed);
            Raylib.PlayAudioStream(stream);
            open = true;
        }
        catch (Exception e) when (e is InvalidOperationException or DllNotFoundException or EntryPointNotFoundException)
        {
            Volatile.Write(ref feeding, null);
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

    /// <summary>
    /// The sound server's client library reads its queue length from the process environment (the native
    /// one, which .NET's own copy does not reach). A player's own setting stands.
    /// </summary>
    static void AskForServerBuffer()
    {
        if (!OperatingSystem.IsLinux() || Environment.GetEnvironmentVariable(ServerBufferVariable) != null) return;
        try
        {
            SetEnv(ServerBufferVariable, ServerBufferMs.ToString(System.Globalization.CultureInfo.InvariantCulture), 0);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            // Without it the server picks its own, shorter queue.
        }
    }

    [DllImport("libc", EntryPoint = "setenv")]
    static extern int SetEnv([MarshalAs(UnmanagedType.LPUTF8Str)] string name, [MarshalAs(UnmanagedType.LPUTF8Str)] string value, int overwrite);

    /// <summary>
    /// Runs on the sound library's thread, which holds its own lock meanwhile: mix straight into its buffer
    /// (float stereo, as the stream was made). Nothing may escape into native code, so a failure sounds as
    /// silence and is reported from the main loop.
    /// </summary>
    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    static void Feed(void* buffer, uint frames)
    {
        var output = new Span<float>(buffer, checked((int)frames * AudioMixer.Channels));
        var mixer = Volatile.Read(ref feeding);
        if (mixer == null)
        {
            output.Clear();
            return;
        }
        try
        {
            mixer.Mix(output);
            Interlocked.Add(ref framesFed, frames);
        }
        catch (Exception e)
        {
            output.Clear();
            Volatile.Write(ref feeding, null);
            Volatile.Write(ref feedFailure, e);
        }
    }

    public void OnLateFrame(World world)
    {
        if (silent != null)
        {
            silent.OnLateFrame(world);
            return;
        }
        if (!open) return;
        if (!failureReported && Volatile.Read(ref feedFailure) is Exception failed)
        {
            failureReported = true;
            Log.Error($"The sound mix failed: {failed.Message}; running silent.");
            GoSilent(lost: false);
            return;
        }
        long fed = FramesFed;
        bool took = fed != framesSeen;
        framesSeen = fed;
        // The device keeps the wall clock's time, not the game's: on a steady or scaled clock, quick frames
        // would count seconds the device never had to ask for sound.
        long now = Stopwatch.GetTimestamp();
        double wall = lastLook == 0 ? 0 : Stopwatch.GetElapsedTime(lastLook, now).TotalSeconds;
        lastLook = now;
        if (watch.Update(took, wall)) GoSilent(lost: true);
    }

    void GoSilent(bool lost)
    {
        // A device thread that wakes again later must not pull the mixer beside the main loop.
        Volatile.Write(ref feeding, null);
        if (lost) AudioSystem.ReportDeviceLost("it stopped taking sound");
        // From this frame on the mixer is pulled at real-time pace; the stalled seconds are not mixed all at
        // once, which would cost a frame for sound nobody hears.
        silent = new NullAudioOutput();
    }

    public void Dispose()
    {
        if (!open) return;
        open = false;
        Volatile.Write(ref feeding, null);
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
