using System.Numerics;

namespace Quillmere.Engine.Controls;

/// <summary>Devices driven by code: the headless host's input, and what tests push.</summary>
public sealed class VirtualInputDevices : IInputDevices
{
    // Room for a handful held at once, so pressing one in a measured frame allocates nothing.
    readonly HashSet<Key> keys = new(16);
    readonly HashSet<GamepadButton> buttons = new(16);
    readonly Dictionary<int, PointerState> pointers = new(8);

    public bool KeyboardPresent { get; set; } = true;
    public bool GamepadPresent { get; set; }
    public Vector2 LeftStick { get; set; }
    public float WheelDelta { get; set; }

    public bool IsKeyDown(Key key) => keys.Contains(key);
    public bool IsGamepadButtonDown(GamepadButton button) => buttons.Contains(button);

    public void SetKey(Key key, bool down) { if (down) keys.Add(key); else keys.Remove(key); }
    public void SetButton(GamepadButton button, bool down) { if (down) buttons.Add(button); else buttons.Remove(button); }

    public void SetPointer(int id, Vector2 position, bool down) => pointers[id] = new PointerState(id, position, down);

    /// <summary>A press and release between two polls: the next poll reports both at once, then the pointer rests up.</summary>
    public void TapPointer(int id, Vector2 position) => pointers[id] = new PointerState(id, position, false, true);
    public void RemovePointer(int id) => pointers.Remove(id);
    public void ClearPointers() => pointers.Clear();

    public void ReleaseAll()
    {
        keys.Clear();
        buttons.Clear();
        pointers.Clear();
        LeftStick = Vector2.Zero;
        WheelDelta = 0;
    }

    public void GetPointers(List<PointerState> into)
    {
        foreach (var p in pointers.Values) into.Add(p);
        foreach (var p in into)
            if (p.PressedAndReleased && pointers.TryGetValue(p.Id, out var kept) && kept.PressedAndReleased)
                pointers[p.Id] = kept with { PressedAndReleased = false };
    }
}
