using Quillmere.Engine.Controls;

namespace Quillmere.Engine.Interface;

/// <summary>Holds a button action down while any pointer presses this element (the DASH button). Reaches the action a frame later.</summary>
public sealed class OnScreenButton : Component, IPointerDownHandler, IPointerUpHandler
{
    /// <summary>The action it feeds; the scene names it.</summary>
    public string actionName = "";

    int presses;

    public bool IsPressed => presses > 0;

    public void OnPointerDown(PointerEventData e)
    {
        presses++;
        if (presses == 1) Push(true);
    }

    public void OnPointerUp(PointerEventData e)
    {
        if (presses == 0) return;
        presses--;
        if (presses == 0) Push(false);
    }

    protected internal override void OnDisable()
    {
        if (presses == 0) return;
        presses = 0;
        Push(false);
    }

    void Push(bool down)
    {
        var action = SceneObject.World.Input.FindAction(actionName);
        if (action == null)
        {
            Log.Warning($"On-screen button '{Transform.Path}': no input action '{actionName}'.");
            return;
        }
        action.SetControl(this, down);
    }
}
