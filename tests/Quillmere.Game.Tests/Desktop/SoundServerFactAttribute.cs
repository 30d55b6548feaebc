namespace Quillmere.Game.Tests.Desktop;

/// <summary>A test that needs a window and a real sound server: skipped, saying why, when either is missing.</summary>
public sealed class SoundServerFactAttribute : FactAttribute
{
    public SoundServerFactAttribute()
    {
        if (string.IsNullOrEmpty(System.Environment.GetEnvironmentVariable("DISPLAY")))
            Skip = "no display (DISPLAY is not set); run under xvfb-run to include the sound tests";
        else if (SoundServer.WhyNotHere() is string why)
            Skip = why;
    }
}
