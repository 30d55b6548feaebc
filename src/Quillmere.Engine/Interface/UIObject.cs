namespace Quillmere.Engine.Interface;

/// <summary>A scene object whose transform is an interface rectangle.</summary>
public class UIObject : SceneObject
{
    public UIObject(string name = "UI") : base(name, static o => new RectTransform(o)) { }

    /// <summary>Made under <paramref name="parent"/>, keeping its own local values.</summary>
    public UIObject(string name, Transform? parent) : this(name)
    {
        if (parent != null) Transform.SetParent(parent, worldPositionStays: false);
    }

    public RectTransform Rect => (RectTransform)Transform;

    /// <summary>The rectangle of any object made as an interface object (copies included), else none.</summary>
    public static RectTransform? RectOf(SceneObject? o) => o?.Transform as RectTransform;

    /// <summary>An interface object with a canvas (and a scaler for overlays), ready for children.</summary>
    public static Canvas CreateCanvas(string name, CanvasRenderMode mode = CanvasRenderMode.Overlay, int sortingOrder = 0)
    {
        var o = new UIObject(name);
        var c = o.AddComponent<Canvas>();
        c.renderMode = mode;
        c.sortingOrder = sortingOrder;
        if (mode == CanvasRenderMode.Overlay) o.AddComponent<CanvasScaler>();
        return c;
    }
}
