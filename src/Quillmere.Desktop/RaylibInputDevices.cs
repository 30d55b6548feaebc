/*
 * Answers the engine's questions about keys, pad and pointer by asking raylib at the moment of the
 * call, translating between the two sets of key and button names. Two things are remembered
 * between calls: the keys tapped since the last poll, refilled by BeginPoll and read by IsKeyDown,
 * and the press counts that GetPointers compares to find a lost click. BeginPoll therefore has to
 * run once per frame before keys are read. The key tables are built once, one from the other, and
 * shared by all instances.
 */
using System.Numerics;
using Quillmere.Engine.Controls;
using Raylib_cs;
using EngineKey = Quillmere.Engine.Controls.Key;
using PadButton = Quillmere.Engine.Controls.GamepadButton;

namespace Quillmere.Desktop;

/// <summary>
/// Keyboard, mouse and the first gamepad as raylib reports them. The mouse is pointer 0; a click too quick
/// for raylib to show is recovered from the X server's own count of presses.
/// </summary>
public sealed class RaylibInputDevices : IInputDevices, IDisposable
{
    const int Pad = 0;
    /// <summary>
    /// Indexed by the engine key's number; an entry left at Null has no raylib key. It must stay
    /// above EngineKeyOf, because static fields initialise in textual order and BuildReverseMap
    /// reads this table.
    /// </summary>
    static readonly KeyboardKey[] KeyMap = BuildKeyMap();

    /// <summary>
    /// Null when no counter could be opened; GetPointers then passes 0 presses, so the sent count
    /// never passes the shown one and no lost click is reported.
    /// </summary>
    readonly X11ButtonPresses? serverPresses = X11ButtonPresses.TryOpen();
    readonly LostClicks lostClicks = new();

    public bool KeyboardPresent => true;
    public bool GamepadPresent => Raylib.IsGamepadAvailable(Pad);

    static readonly Dictionary<KeyboardKey, EngineKey> EngineKeyOf = BuildReverseMap();
    readonly bool[] tapped = new bool[KeyMap.Length];

    // A tap that goes down and up between two frames leaves the key up; raylib's queue of presses still has
    // it, so it counts as down for one frame.
    public void BeginPoll()
    {
        // Last frame's taps end here; without this a tapped key would stay down for good.
        Array.Clear(tapped);
        // Each call takes one press off the queue and Null means it is empty; the bound keeps the
        // loop finite whatever the library returns.
        for (int guard = 0; guard < 64; guard++)
        {
            var k = (KeyboardKey)Raylib.GetKeyPressed();
            if (k == KeyboardKey.Null) break;
            if (EngineKeyOf.TryGetValue(k, out var e)) tapped[(int)e] = true;
        }
    }

    public bool IsKeyDown(EngineKey key)
    {
        var k = KeyMap[(int)key];
        return k != KeyboardKey.Null && (Raylib.IsKeyDown(k) || tapped[(int)key]);
    }

    /// <summary>
    /// A button not named here falls to the last arm and reads as MiddleLeft, so a new engine
    /// button needs an arm of its own.
    /// </summary>
    public bool IsGamepadButtonDown(PadButton button) => Raylib.IsGamepadButtonDown(Pad, button switch
    {
        PadButton.South => Raylib_cs.GamepadButton.RightFaceDown,
        PadButton.East => Raylib_cs.GamepadButton.RightFaceRight,
        PadButton.West => Raylib_cs.GamepadButton.RightFaceLeft,
        PadButton.North => Raylib_cs.GamepadButton.RightFaceUp,
        PadButton.DpadUp => Raylib_cs.GamepadButton.LeftFaceUp,
        PadButton.DpadDown => Raylib_cs.GamepadButton.LeftFaceDown,
        PadButton.DpadLeft => Raylib_cs.GamepadButton.LeftFaceLeft,
        PadButton.DpadRight => Raylib_cs.GamepadButton.LeftFaceRight,
        PadButton.LeftShoulder => Raylib_cs.GamepadButton.LeftTrigger1,
        PadButton.RightShoulder => Raylib_cs.GamepadButton.RightTrigger1,
        PadButton.Start => Raylib_cs.GamepadButton.MiddleRight,
        _ => Raylib_cs.GamepadButton.MiddleLeft,
    });

    // Pads report y down; the game wants y up.
    public Vector2 LeftStick => GamepadPresent
        ? new Vector2(Raylib.GetGamepadAxisMovement(Pad, GamepadAxis.LeftX), -Raylib.GetGamepadAxisMovement(Pad, GamepadAxis.LeftY))
        : Vector2.Zero;

    public float WheelDelta => Raylib.GetMouseWheelMove();

    public void GetPointers(List<PointerState> into)
    {
        bool down = Raylib.IsMouseButtonDown(MouseButton.Left);
        bool over = Raylib.IsCursorOnScreen();
        // Polled before the early return below, so that presses made away from the window are
        // still counted off and don't surface later as a click here.
        bool quickClick = lostClicks.Poll(serverPresses?.TakePresses() ?? 0, Raylib.IsMouseButtonPressed(MouseButton.Left), down, over);
        // A button held while the pointer leaves the window still reports, so a drag goes on
        // outside it; with neither, the list gets no pointer.
        if (!over && !down) return;
        // Mouse coordinates are in window points; drawing is in render pixels (they differ on high-density screens).
        var p = Raylib.GetMousePosition();
        // With a window 800 points wide drawn at 1600 pixels the factor is 2, and x = 100 becomes
        // 200. A zero size gives 1 instead of a division by zero.
        float sx = Raylib.GetScreenWidth() > 0 ? Raylib.GetRenderWidth() / (float)Raylib.GetScreenWidth() : 1f;
        float sy = Raylib.GetScreenHeight() > 0 ? Raylib.GetRenderHeight() / (float)Raylib.GetScreenHeight() : 1f;
        into.Add(new PointerState(0, new Vector2(p.X * sx, p.Y * sy), down, quickClick));
    }

    static Dictionary<KeyboardKey, EngineKey> BuildReverseMap()
    {
        var reverse = new Dictionary<KeyboardKey, EngineKey>();
        // Starts at 1, so the engine key numbered 0 is never a tap's target. If two engine keys
        // shared a raylib key, the later one would win.
        for (int i = 1; i < KeyMap.Length; i++)
            if (KeyMap[i] != KeyboardKey.Null) reverse[KeyMap[i]] = (EngineKey)i;
        return reverse;
    }

    public void Dispose() => serverPresses?.Dispose();

    static KeyboardKey[] BuildKeyMap()
    {
        // Sized by the number of engine keys, which works only while their values run from 0
        // without gaps; a larger value would index past the end.
        var map = new KeyboardKey[Enum.GetValues<EngineKey>().Length];
        // The loops rely on both enums numbering these runs consecutively: for i = 3 the digits
        // loop pairs Digit0 + 3 with Zero + 3, the 3 key.
        for (int i = 0; i < 26; i++) map[(int)EngineKey.A + i] = KeyboardKey.A + i;
        for (int i = 0; i < 10; i++) map[(int)EngineKey.Digit0 + i] = KeyboardKey.Zero + i;
        for (int i = 0; i < 12; i++) map[(int)EngineKey.F1 + i] = KeyboardKey.F1 + i;
        map[(int)EngineKey.Space] = KeyboardKey.Space;
        map[(int)EngineKey.Enter] = KeyboardKey.Enter;
        map[(int)EngineKey.Escape] = KeyboardKey.Escape;
        map[(int)EngineKey.Backspace] = KeyboardKey.Backspace;
        map[(int)EngineKey.Tab] = KeyboardKey.Tab;
        map[(int)EngineKey.Left] = KeyboardKey.Left;
        map[(int)EngineKey.Right] = KeyboardKey.Right;
        map[(int)EngineKey.Up] = KeyboardKey.Up;
        map[(int)EngineKey.Down] = KeyboardKey.Down;
        map[(int)EngineKey.LeftShift] = KeyboardKey.LeftShift;
        map[(int)EngineKey.RightShift] = KeyboardKey.RightShift;
        map[(int)EngineKey.LeftControl] = KeyboardKey.LeftControl;
        map[(int)EngineKey.RightControl] = KeyboardKey.RightControl;
        map[(int)EngineKey.LeftAlt] = KeyboardKey.LeftAlt;
        map[(int)EngineKey.RightAlt] = KeyboardKey.RightAlt;
        map[(int)EngineKey.Minus] = KeyboardKey.Minus;
        map[(int)EngineKey.Equal] = KeyboardKey.Equal;
        map[(int)EngineKey.LeftBracket] = KeyboardKey.LeftBracket;
        map[(int)EngineKey.RightBracket] = KeyboardKey.RightBracket;
        map[(int)EngineKey.Backslash] = KeyboardKey.Backslash;
        map[(int)EngineKey.Semicolon] = KeyboardKey.Semicolon;
        map[(int)EngineKey.Apostrophe] = KeyboardKey.Apostrophe;
        map[(int)EngineKey.Comma] = KeyboardKey.Comma;
        map[(int)EngineKey.Period] = KeyboardKey.Period;
        map[(int)EngineKey.Slash] = KeyboardKey.Slash;
        map[(int)EngineKey.Grave] = KeyboardKey.Grave;
        map[(int)EngineKey.Insert] = KeyboardKey.Insert;
        map[(int)EngineKey.Delete] = KeyboardKey.Delete;
        map[(int)EngineKey.Home] = KeyboardKey.Home;
        map[(int)EngineKey.End] = KeyboardKey.End;
        map[(int)EngineKey.PageUp] = KeyboardKey.PageUp;
        map[(int)EngineKey.PageDown] = KeyboardKey.PageDown;
        for (int i = 0; i < 10; i++) map[(int)EngineKey.Keypad0 + i] = KeyboardKey.Kp0 + i;
        map[(int)EngineKey.KeypadDecimal] = KeyboardKey.KpDecimal;
        map[(int)EngineKey.KeypadDivide] = KeyboardKey.KpDivide;
        map[(int)EngineKey.KeypadMultiply] = KeyboardKey.KpMultiply;
        map[(int)EngineKey.KeypadMinus] = KeyboardKey.KpSubtract;
        map[(int)EngineKey.KeypadPlus] = KeyboardKey.KpAdd;
        map[(int)EngineKey.KeypadEnter] = KeyboardKey.KpEnter;
        return map;
    }
}
