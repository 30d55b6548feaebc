using Quillmere.Engine;

namespace Quillmere.Game.Core;

/// <summary>The full-screen key works on every page and in flight: one lasting object made at start-up.</summary>
public sealed class FullScreenKey : Component
{
    public const string ObjectName = "FullScreenKey";

    [StartupHook]
    public static void Bootstrap()
    {
        if (SceneObject.Find(ObjectName) != null) return;
        var obj = new SceneObject(ObjectName);
        SceneObject.DontDestroyOnLoad(obj);
        obj.AddComponent<FullScreenKey>();
    }

    protected override void Update()
    {
        if (App.IsDesktop && ControlMap.WasPressed(ControlMap.FullScreen)) App.RequestFullScreen(!App.FullScreen);
    }
}
