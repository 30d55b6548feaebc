namespace Quillmere.Engine.Audio;

/// <summary>The global controls of what the player hears: master volume and the listener pause.</summary>
public static class AudioListener
{
    /// <summary>Master volume, 0 to 1.</summary>
    public static float Volume
    {
        get => AudioSystem.Mixer.MasterVolume;
        set => AudioSystem.Mixer.MasterVolume = value;
    }

    /// <summary>Pauses every source except those that ignore the listener pause; they resume where they were.</summary>
    public static bool Paused
    {
        get => AudioSystem.Mixer.ListenerPaused;
        set => AudioSystem.Mixer.ListenerPaused = value;
    }
}
