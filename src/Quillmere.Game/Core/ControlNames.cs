using Quillmere.Engine.Controls;

namespace Quillmere.Game.Core;

/// <summary>How keys, pad buttons and whole lines of the control map are written on screen.</summary>
public static class ControlNames
{
    /// <summary>Written for a line that has nothing bound.</summary>
    public const string Unbound = "-";

    // Named once: a prompt rewritten mid-flight must not allocate.
    static readonly string[] KeyNames = Enum.GetValues<Key>().Select(NameOf).ToArray();

    public static string Key(Key k) => (uint)k < (uint)KeyNames.Length ? KeyNames[(int)k] : k.ToString();

    static string NameOf(Key k) => k switch
    {
        Engine.Controls.Key.Up => "Up",
        Engine.Controls.Key.Down => "Down",
        Engine.Controls.Key.Left => "Left",
        Engine.Controls.Key.Right => "Right",
        >= Engine.Controls.Key.Digit0 and <= Engine.Controls.Key.Digit9 => ((char)('0' + (k - Engine.Controls.Key.Digit0))).ToString(),
        >= Engine.Controls.Key.Keypad0 and <= Engine.Controls.Key.Keypad9 => "Keypad " + (char)('0' + (k - Engine.Controls.Key.Keypad0)),
        Engine.Controls.Key.LeftShift => "Left Shift",
        Engine.Controls.Key.RightShift => "Right Shift",
        Engine.Controls.Key.LeftControl => "Left Ctrl",
        Engine.Controls.Key.RightControl => "Right Ctrl",
        Engine.Controls.Key.LeftAlt => "Left Alt",
        Engine.Controls.Key.RightAlt => "Right Alt",
        Engine.Controls.Key.Minus => "-",
        Engine.Controls.Key.Equal => "=",
        Engine.Controls.Key.LeftBracket => "[",
        Engine.Controls.Key.RightBracket => "]",
        Engine.Controls.Key.Backslash => "\\",
        Engine.Controls.Key.Semicolon => ";",
        Engine.Controls.Key.Apostrophe => "'",
        Engine.Controls.Key.Comma => ",",
        Engine.Controls.Key.Period => ".",
        Engine.Controls.Key.Slash => "/",
        Engine.Controls.Key.Grave => "`",
        Engine.Controls.Key.PageUp => "Page Up",
        Engine.Controls.Key.PageDown => "Page Down",
        Engine.Controls.Key.KeypadDecimal => "Keypad .",
        Engine.Controls.Key.KeypadDivide => "Keypad /",
        Engine.Controls.Key.KeypadMultiply => "Keypad *",
        Engine.Controls.Key.KeypadMinus => "Keypad -",
        Engine.Controls.Key.KeypadPlus => "Keypad +",
        Engine.Controls.Key.KeypadEnter => "Keypad Enter",
        _ => k.ToString(),
    };

    /// <summary>Named by where the button sits on the common layout (south is A).</summary>
    public static string Button(GamepadButton b) => b switch
    {
        GamepadButton.South => "A",
        GamepadButton.East => "B",
        GamepadButton.West => "X",
        GamepadButton.North => "Y",
        GamepadButton.DpadUp => "D-pad up",
        GamepadButton.DpadDown => "D-pad down",
        GamepadButton.DpadLeft => "D-pad left",
        GamepadButton.DpadRight => "D-pad right",
        GamepadButton.LeftShoulder => "LB",
        GamepadButton.RightShoulder => "RB",
        GamepadButton.Start => "Start",
        _ => "Select",
    };

    /// <summary>A line's keys, "Space / D"; <see cref="Unbound"/> when it has none.</summary>
    public static string Keys(ControlBindings b, string line) => Join(b.KeysOf(line), Key);

    /// <summary>A line's pad buttons, or the pad control it is fixed to ("Left stick").</summary>
    public static string Buttons(ControlBindings b, string line) =>
        ControlMap.SlotOf(line).FixedPad ?? Join(b.ButtonsOf(line), Button);

    /// <summary>The first key of a line, for prompts; <see cref="Unbound"/> when it has none.</summary>
    public static string FirstKey(ControlBindings b, string line) => b.KeysOf(line) is { Count: > 0 } k ? Key(k[0]) : Unbound;

    public static string FirstButton(ControlBindings b, string line) =>
        ControlMap.SlotOf(line).FixedPad ?? (b.ButtonsOf(line) is { Count: > 0 } p ? Button(p[0]) : Unbound);

    /// <summary>The keys that fly: "Arrow keys" for the arrows, else the four in order up, left, down, right.</summary>
    public static string MoveKeys(ControlBindings b)
    {
        string up = FirstKey(b, ControlMap.MoveUp), left = FirstKey(b, ControlMap.MoveLeft);
        string down = FirstKey(b, ControlMap.MoveDown), right = FirstKey(b, ControlMap.MoveRight);
        if ((up, left, down, right) == ("Up", "Left", "Down", "Right")) return "Arrow keys";
        return up + "/" + left + "/" + down + "/" + right;
    }

    static string Join<T>(IReadOnlyList<T> items, Func<T, string> name)
    {
        if (items.Count == 0) return Unbound;
        if (items.Count == 1) return name(items[0]);
        return string.Join(" / ", items.Select(name));
    }
}
