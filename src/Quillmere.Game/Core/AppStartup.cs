using Quillmere.Engine;

namespace Quillmere.Game.Core;

/// <summary>Application settings that must hold before the first scene.</summary>
public static class AppStartup
{
    [StartupHook]
    public static void Init()
    {
        App.TargetFrameRate = 60;
        // Flying with a thumb on the stick gives no touches to the OS; keep the screen from dimming.
        App.KeepScreenAwake = true;
    }
}
