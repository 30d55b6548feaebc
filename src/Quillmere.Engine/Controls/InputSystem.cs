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

    /// <summary>How far the stick must lean to count as the gamepad being used.</summary>
    public const float StickUsed = 0.5f;

    readonly bool[] keyNow = new bool[KeyCount], keyPrev = new bool[KeyCount];
    readonly bool[] padNow = new bool[ButtonCount], padPrev = new bool[ButtonCount];
    // Held keys and buttons that read as up until they are let go (a rebinding took them).
    readonly bool[] keySwallowed = new bool[KeyCount], padSwallowed = new bool[ButtonCount];
    readonly List<InputAction> actions = new();
    readonly List<PointerState> pointers = new();
    readonly List<int> pointersDown = new();
    Action<Key>? captureKey;
    Action<GamepadButton>? captureButton;

    public IInputDevices Devices { get; set; }
    public bool KeyboardPresent { get; private set; }
    public bool GamepadPresent { get; private set; }
    public Vector2 LeftStick { get; private set; }
    public float WheelDelta { get; private set; }
    public IReadOnlyList<PointerState> Pointers => pointers;
    public IReadOnlyList<InputAction> Actions => actions;

    /// <summary>The device the player touched last: a key, a pad button or stick, a pointer press or wheel.</summary>
    public InputDevice LastDevice { get; set; } = InputDevice.Pointer;

    /// <summary>True while a capture waits for the next key or button.</summary>
    public bool Capturing => captureKey != null || captureButton != null;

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
        d.BeginPoll();
        Array.Copy(keyNow, keyPrev, KeyCount);
        Array.Copy(padNow, padPrev, ButtonCount);
        KeyboardPresent = d.KeyboardPresent;
        GamepadPresent = d.GamepadPresent;
        int newKey = 0, newButton = -1;
        for (int i = 1; i < KeyCount; i++)
        {
            bool down = KeyboardPresent && d.IsKeyDown((Key)i);
            if (keySwallowed[i]) { keySwallowed[i] = down; down = false; }
            if (down && !keyPrev[i] && newKey == 0) newKey = i;
            keyNow[i] = down;
        }
        for (int i = 0; i < ButtonCount; i++)
        {
            bool down = GamepadPresent && d.IsGamepadButtonDown((GamepadButton)i);
            if (padSwallowed[i]) { padSwallowed[i] = down; down = false; }
            if (down && !padPrev[i] && newButton < 0) newButton = i;
            padNow[i] = down;
        }
        LeftStick = GamepadPresent ? d.LeftStick : Vector2.Zero;
        WheelDelta = d.WheelDelta;
        pointers.Clear();
        d.GetPointers(pointers);

        if (newKey != 0) LastDevice = InputDevice.Keyboard;
        if (newButton >= 0 || LeftStick.LengthSquared() > StickUsed * StickUsed) LastDevice = InputDevice.Gamepad;
        if (PointerPressed() || WheelDelta != 0f) LastDevice = InputDevice.Pointer;

        if (Capturing && (newKey != 0 || newButton >= 0)) Captured(newKey, newButton);
    }

    // A pointer that went down since the last poll (the mouse button, a new touch, or a click too quick to show).
    bool PointerPressed()
    {
        bool pressed = false;
        for (int i = 0; i < pointers.Count; i++)
            if (pointers[i].PressedAndReleased || pointers[i].Down && !pointersDown.Contains(pointers[i].Id)) pressed = true;
        pointersDown.Clear();
        for (int i = 0; i < pointers.Count; i++) if (pointers[i].Down) pointersDown.Add(pointers[i].Id);
        return pressed;
    }

    void Captured(int key, int button)
    {
        var onKey = captureKey;
        var onButton = captureButton;
        captureKey = null;
        captureButton = null;
        // The captured press is taken whole: no action hears it, now or while it is held.
        if (key != 0) { Swallow((Key)key); onKey?.Invoke((Key)key); }
        else { Swallow((GamepadButton)button); onButton?.Invoke((GamepadButton)button); }
    }

    /// <summary>
    /// Hands the next key or button pressed to one of these (rebinding) instead of to the actions: it is
    /// swallowed before the actions update, so nothing else hears it. A later call replaces an earlier one.
    /// </summary>
    public void BeginCapture(Action<Key> onKey, Action<GamepadButton> onButton)
    {
        captureKey = onKey;
        captureButton = onButton;
    }

    public void CancelCapture()
    {
        captureKey = null;
        captureButton = null;
    }

    /// <summary>A held key reads as up until it is let go and pressed again.</summary>
    public void Swallow(Key k)
    {
        if (k == Key.None) return;
        keySwallowed[(int)k] = true;
        keyNow[(int)k] = false;
    }

    public void Swallow(GamepadButton b)
    {
        padSwallowed[(int)b] = true;
        padNow[(int)b] = false;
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
