namespace Quillmere.Engine.Interface;

/// <summary>
/// A page that holds the keyboard and gamepad focus while it is open: the focus moves between the controls
/// under it, and the page drawn on top of all others is the one that has it. A page below another keeps
/// its place until it is on top again.
/// </summary>
public sealed class FocusScope : Component
{
    /// <summary>The control focused when the page opens; none (or one that cannot take focus) means the first in reading order.</summary>
    public Selectable? firstSelected;
    /// <summary>Pressed by the back key; takes precedence over <see cref="onBack"/>.</summary>
    public Selectable? backControl;
    /// <summary>What the back key does when there is no back control.</summary>
    public readonly UIEvent onBack = new();
    /// <summary>
    /// A page without a back of its own normally keeps the back key from what lies beneath it; a bar that
    /// stands over play sets this so the key still reaches the game.
    /// </summary>
    public bool passesBack;

    // Where the focus was when another page opened over this one, so closing that page comes back here.
    internal Selectable? remembered;
    internal bool rememberedChosen;

    public bool HasBack => backControl != null || onBack.ListenerCount > 0;

    /// <summary>The nearest enabled page at or above a transform.</summary>
    public static FocusScope? Of(Transform? t)
    {
        for (; t != null; t = t.Parent)
        {
            var s = t.SceneObject.GetComponent<FocusScope>();
            if (s != null && s.Enabled && s.IsAlive) return s;
        }
        return null;
    }

    protected internal override void OnEnable() => InterfaceSystem.For(SceneObject.World).Focus.Register(this);

    protected internal override void OnDisable()
    {
        remembered = null;
        SceneObject.World.GetSystem<InterfaceSystem>()?.Focus.Unregister(this);
    }
}
