using System.Numerics;

namespace Quillmere.Engine.Controls;

/// <summary>
/// Polls the host's devices at the start of each frame, derives pressed/released edges, and updates the
/// actions. Headless hosts drive it through <see cref="VirtualInputDevices"/>. It names no action of its own.
/// </summary>
public sealed class InputSystem : IFrameSystem
{
    static readonly int KeyCount = Enum.GetValues<Key>().Length;
    static readonly int ButtonCount = Enum.GetValues<GamepadButton>().Length;

    readonly bool[] keyNow = new bool[KeyCount], keyPrev = new bool[KeyCount];
    readonly bool[] padNow = new bool[ButtonCount], padPrev = new bool[ButtonCount];
    readonly List<InputAction> actions = new();
    readonly List<PointerState> pointers = new();

    public IInputDevices Devices { get; set; }
    public bool KeyboardPresent { get; private set; }
    public bool GamepadPresent { get; private set; }
    public Vector2 LeftStick { get; private set; }
    public float WheelDelta { get; private set; }
    public IReadOnlyList<PointerState> Pointers => pointers;
    public IReadOnlyList<InputAction> Actions => actions;

    /// <summary>Starts with no actions: the game declares the ones it reads.</summary>
    public InputSystem(IInputDevices devices) => Devices = devices;

    public InputAction Add(InputAction action)
    {
        if (FindAction(action.Name) != null) throw new InvalidOperationException($"Action '{action.Name}' exists already.");
        actions.Add(action);
        return action;
    }

    public InputAction? FindAction(string name)
    {
        foreach (var a in actions) if (a.Name == name) return a;
        return null;
    }

    /// <summary>Devices first; the actions update after the interface has routed this frame's pointers.</summary>
    public void OnInput(World world) => PollDevices();

    /// <summary>Polls devices and updates actions at once (for callers outside the frame loop).</summary>
    public void Poll()
    {
        PollDevices();
        UpdateActions();
    }

    internal void UpdateActions(IFrameFeed? feed = null)
    {
        if (feed == null)
        {
            for (int i = 0; i < actions.Count; i++) actions[i].Update(this);
            return;
        }
        for (int i = 0; i < actions.Count; i++)
            actions[i].Update(this, feed.ActionValue(i, actions[i]));
    }

    void PollDevices()
    {
        var d = Devices;
        Array.Copy(keyNow, keyPrev, KeyCount);
        Array.Copy(padNow, padPrev, ButtonCount);
        KeyboardPresent = d.KeyboardPresent;
        GamepadPresent = d.GamepadPresent;
        for (int i = 1; i < KeyCount; i++) keyNow[i] = KeyboardPresent && d.IsKeyDown((Key)i);
        for (int i = 0; i < ButtonCount; i++) padNow[i] = GamepadPresent && d.IsGamepadButtonDown((GamepadButton)i);
        LeftStick = GamepadPresent ? d.LeftStick : Vector2.Zero;
        WheelDelta = d.WheelDelta;
        pointers.Clear();
        d.GetPointers(pointers);
    }

    public bool GetKey(Key k) => keyNow[(int)k];
    public bool GetKeyDown(Key k) => keyNow[(int)k] && !keyPrev[(int)k];
    public bool GetKeyUp(Key k) => !keyNow[(int)k] && keyPrev[(int)k];
    public bool GetButton(GamepadButton b) => padNow[(int)b];
    public bool GetButtonDown(GamepadButton b) => padNow[(int)b] && !padPrev[(int)b];
    public bool GetButtonUp(GamepadButton b) => !padNow[(int)b] && padPrev[(int)b];

    /// <summary>Forgets held state (focus lost, scene change) so nothing sticks down.</summary>
    public void ReleaseAll()
    {
        Array.Clear(keyNow);
        Array.Clear(padNow);
        foreach (var a in actions) a.ReleaseControls();
    }
}
