namespace Quillmere.Engine.Audio;

/// <summary>
/// The audio service: the one mixer that sources play into and a backend pulls from, and the notice for running
/// without a device. A new host resets it, as a fresh process would start.
/// </summary>
public static class AudioSystem
{
    static int reportedNoDevice, reportedLost;

    static AudioSystem() => EngineServices.Resetting += Reset;

    /// <summary>Where sources play and where the backend attaches: call <see cref="AudioMixer.Mix"/> for each block.</summary>
    public static AudioMixer Mixer { get; } = new();

    /// <summary>True once a backend reported that it could not open a device.</summary>
    public static bool RunningSilent => Volatile.Read(ref reportedNoDevice) != 0;

    /// <summary>Called by whoever fails to open a device; logs "no audio device: running silent" once.</summary>
    public static void ReportNoDevice(string reason)
    {
        if (Interlocked.Exchange(ref reportedNoDevice, 1) != 0) return;
        Log.Warning(string.IsNullOrWhiteSpace(reason)
            ? "No audio device: running silent."
            : $"No audio device: running silent ({reason}).");
    }

    /// <summary>Called by a backend whose open device stopped playing; logs it once and the game plays on silent.</summary>
    public static void ReportDeviceLost(string reason)
    {
        if (Interlocked.Exchange(ref reportedLost, 1) != 0) return;
        Log.Warning($"Audio device lost: running silent ({reason}).");
    }

    static void Reset()
    {
        Mixer.Reset();
        Volatile.Write(ref reportedNoDevice, 0);
        Volatile.Write(ref reportedLost, 0);
    }
}
