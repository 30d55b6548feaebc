/*
 * Runs the interface system in a test world without a window, fed by virtual input devices. The
 * constructor connects the devices, creates the canvas and lays it out once, so canvas points can
 * be converted to pixels before any frame has run. Pointer helpers convert their point, update the
 * device and step one frame, so their events have been delivered when they return.
 */
using System.Numerics;
using Quillmere.Engine.Controls;
using Quillmere.Engine.Interface;
using Quillmere.Engine.Rendering;

namespace Quillmere.Engine.Tests.Interface;

/// <summary>A headless world with one overlay canvas and a pointer the test moves, in canvas units.</summary>
public sealed class UiFixture : IDisposable
{
    public TestWorld Tw { get; } = new();
    public VirtualInputDevices Devices { get; } = new();
    public Canvas Canvas { get; }
    public InterfaceSystem Ui { get; }
    public RectTransform Root => Canvas.RectTransform!;

    public UiFixture(int width = 1080, int height = 1920)
    {
        Tw.World.Input.Devices = Devices;
        Canvas = UIObject.CreateCanvas("Canvas");
        Ui = InterfaceSystem.For(Tw.World);
        Ui.ScreenSize = new Vector2(width, height);
        Ui.Layout();
    }

    public void Step(int frames = 1) => Tw.Step(frames);

    /// <summary>Canvas units of <see cref="Canvas"/> to window pixels.</summary>
    public Vector2 Px(Vector2 canvasPoint) => Vector2.Transform(canvasPoint, Canvas.WorldToPixels);

    /// <summary>
    /// Last canvas position per pointer id, so a release happens where the pointer was. Releasing
    /// an id that was never placed throws.
    /// </summary>
    readonly Dictionary<int, Vector2> last = new();

    public void Press(Vector2 at, int id = 0) => Put(id, at, true);
    /// <summary>
    /// Same call as Press: the pointer stays down while it moves, so this is a drag and not a
    /// hover.
    /// </summary>
    public void MoveTo(Vector2 at, int id = 0) => Put(id, at, true);
    public void Release(int id = 0) => Put(id, last[id], false);

    /// <summary>Down and up between two frames, as a quick click within one poll of the devices.</summary>
    public void Tap(Vector2 at, int id = 0)
    {
        last[id] = at;
        Devices.TapPointer(id, Px(at));
        Step();
    }

    void Put(int id, Vector2 at, bool down)
    {
        last[id] = at;
        Devices.SetPointer(id, Px(at), down);
        Step();
    }

    public RectTransform Rect(string name, Transform? parent, Vector2 pos, Vector2 size)
    {
        // A null parent means the fixture's own canvas.
        var rt = new UIObject(name, parent ?? Root).Rect;
        rt.AnchoredPosition = pos;
        rt.SizeDelta = size;
        return rt;
    }

    public Image Image(string name, Transform? parent, Vector2 pos, Vector2 size, bool catches = true)
    {
        var img = Rect(name, parent, pos, size).SceneObject.AddComponent<Image>();
        img.raycastTarget = catches;
        return img;
    }

    public DrawList Draw(Matrix3x2? worldToPixels = null)
    {
        var list = new DrawList { ScreenWidth = (int)Ui.ScreenSize.X, ScreenHeight = (int)Ui.ScreenSize.Y };
        Ui.Drawer.AppendTo(list, worldToPixels);
        return list;
    }

    public void Dispose() => Tw.Dispose();
}
