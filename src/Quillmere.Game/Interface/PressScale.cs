using System.Numerics;
using Quillmere.Engine;
using Quillmere.Engine.Interface;
using Quillmere.Game.Audio;
using Quillmere.Game.Presentation;

namespace Quillmere.Game.Interface;

/// <summary>
/// Press feedback of every kit control: while a pointer holds it, it shrinks a little, and a pen stroke shows
/// under it; the press clicks.
/// </summary>
public sealed class PressScale : Component, IPointerDownHandler, IPointerUpHandler, IPointerExitHandler
{
    public Vector3 baseScale = Vector3.One;
    public bool pressed;
    /// <summary>Made on the first press and reused.</summary>
    public Image? scribble;

    protected override void Awake() => baseScale = Transform.LocalScale;

    public void OnPointerDown(PointerEventData e)
    {
        var control = GetComponent<Selectable>();
        if (control != null && !control.IsInteractable()) return;
        pressed = true;
        Transform.LocalScale = baseScale * 0.94f;
        Sfx.Play(SfxId.Click, 0.8f, 1f);
        if (scribble == null || !scribble.IsAlive) scribble = MakeScribble();
        scribble.SceneObject.SetActive(true);
    }

    public void OnPointerUp(PointerEventData e) => Release();

    public void OnPointerExit(PointerEventData e) => Release();

    // A page hidden mid-press hears no release; it must not come back shrunk.
    protected override void OnDisable() => Release();

    public void Release()
    {
        if (!pressed) return;
        pressed = false;
        Transform.LocalScale = baseScale;
        if (scribble != null && scribble.IsAlive) scribble.SceneObject.SetActive(false);
    }

    Image MakeScribble()
    {
        var size = (Transform as RectTransform)?.Size ?? Vector2.Zero;
        var img = UIKit.Image("PressScribble", Transform, ProceduralSprites.Underline, new Vector2(0f, -0.36f * size.Y),
            new Vector2(0.7f * size.X, 16f), UIKit.Ink);
        img.preserveAspect = false;
        return img;
    }
}
