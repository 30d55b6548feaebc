namespace Quillmere.Game.Tests.Desktop;

/// <summary>A test that needs a real window: skipped (and says so) when no X display is set.</summary>
public sealed class DisplayFactAttribute : FactAttribute
{
    public DisplayFactAttribute()
    {
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
            Skip = "no display (DISPLAY is not set); run under xvfb-run to include the window tests";
    }
}
