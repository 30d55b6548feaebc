using System.Numerics;
using Quillmere.Engine;
using Quillmere.Engine.Controls;
using Quillmere.Engine.Interface;
using Quillmere.Game.Interface;
using Quillmere.Game.Presentation;

namespace Quillmere.Game.Tests.Interface;

/// <summary>
/// The game booted headless into a scene (the cover by default) over a data folder the test may fill first,
/// with a pointer and a keyboard the test drives, and a recorder in place of the vibration motor.
/// </summary>
sealed class MenuRig : IDisposable
{
    public TestGame Game { get; }
    public VirtualInputDevices Devices { get; } = new();
    public VibrationRecorder Vibrations { get; } = new();

    public MenuRig(string scene = "0", string? save = null, int? levelsUnlocked = null, Action<MenuRig>? beforeFirstFrame = null)
    {
        Game = new TestGame(scene: scene);
        if (save != null) Game.WriteData("save.json", save);
        if (levelsUnlocked is int n) Game.WriteData("prefs.json", $"{{ \"levelsUnlocked\": {n} }}");
        Assert.True(Game.Boot());
        Game.World.Input.Devices = Devices;
        Feedback.Vibrator = Vibrations;
        beforeFirstFrame?.Invoke(this);
        Game.Step(2);
    }

    public string SceneName => Game.World.Scenes.Active.Name;
    public MainMenuUI Menu => Assert.IsType<MainMenuUI>(SceneObject.FindObjectOfType<MainMenuUI>());
    public LvLunlock Chart => Assert.IsType<LvLunlock>(SceneObject.FindObjectOfType<LvLunlock>());

    public void Step(int frames = 1) => Game.Step(frames);

    /// <summary>An active object by path from a scene root ("Canvas/Cover/Begin").</summary>
    public SceneObject Find(string path) => Assert.IsType<SceneObject>(SceneObject.Find(path), exactMatch: false);

    public T Get<T>(string path) where T : class => Assert.IsType<T>(Find(path).GetComponent<T>(), exactMatch: false);

    public string TextOf(string path) => Get<Label>(path).text;

    public Vector2 PixelOf(string path) => PixelOf((RectTransform)Find(path).Transform);

    public static Vector2 PixelOf(RectTransform rt) => ScreenPoints.PixelOf(rt);

    public void Pointer(Vector2 pixel, bool down)
    {
        Devices.SetPointer(0, pixel, down);
        Step();
    }

    public void Click(string path) => Click(PixelOf(path));

    public void Click(Vector2 pixel)
    {
        Pointer(pixel, true);
        Pointer(pixel, false);
    }

    /// <summary>Drags a slider's handle far past one end and lets go.</summary>
    public void DragSliderTo(string path, bool rightEnd)
    {
        var at = PixelOf(path);
        Pointer(at, true);
        var beyond = at + new Vector2(rightEnd ? 600 : -600, 0);
        Pointer(beyond, true);
        Pointer(beyond, false);
    }

    public void PressKey(Key key)
    {
        Devices.SetKey(key, true);
        Step();
        Devices.SetKey(key, false);
        Step();
    }

    public void Dispose()
    {
        Feedback.Vibrator = null!;
        Game.Dispose();
    }
}
