namespace Quillmere.Engine.Audio;

/// <summary>
/// The running world's audio: the one mixer that sources play into and a backend pulls from, and the notice
/// for running without a device. Each world has its own, as a fresh process would.
/// </summary>
public static class AudioSystem
{
    internal sealed class State
    {
        public readonly AudioMixer mixer = new();
        public int reportedNoDevice, reportedLost;
    }

    static State S => World.Active.Services.Audio;

    /// <summary>Where sources play and where the backend attaches: call <see cref="AudioMixer.Mix"/> for each block.</summary>
    public static AudioMixer Mixer => S.mixer;

    /// <summary>True once a backend reported that it could not open a device.</summary>
    public static bool RunningSilent => Volatile.Read(ref S.reportedNoDevice) != 0;

    /// <summary>Called by whoever fails to open a device; logs "no audio device: running silent" once.</summary>
    public static void ReportNoDevice(string reason)
    {
        if (Interlocked.Exchange(ref S.reportedNoDevice, 1) != 0) return;
        Log.Warning(string.IsNullOrWhiteSpace(reason)
            ? "No audio device: running silent."
            : $"No audio device: running silent ({reason}).");
    }

    /// <summary>Called by a backend whose open device stopped playing; logs it once and the game plays on silent.</summary>
    public static void ReportDeviceLost(string reason)
    {
        if (Interlocked.Exchange(ref S.reportedLost, 1) != 0) return;
        Log.Warning($"Audio device lost: running silent ({reason}).");
    }
}
