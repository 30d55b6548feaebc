using Quillmere.Engine;
using Quillmere.Engine.Controls;
using Quillmere.Game.Core;
using Quillmere.Game.Stealth;

namespace Quillmere.Game.Interface;

/// <summary>
/// Texts that name the player's hands. With the pointer they are the game's own words; on the keyboard or a
/// pad they name the key or button bound now. Rewritten only when the device or a binding changes, so a
/// caller may ask every frame.
/// </summary>
public static class Prompts
{
    public const string StickMoveText = "Left stick to move";

    // The texts written for one world's hands and bindings.
    sealed class Made
    {
        public readonly Dictionary<string, string> texts = new(StringComparer.Ordinal);
        public InputDevice device;
        public int version = -1;
    }

    static readonly WorldLocal<Made> made = new(() => new Made());

    public static InputDevice Device => World.Current?.Input.LastDevice ?? InputDevice.Pointer;

    /// <summary>True while the on-screen controls are the player's hands.</summary>
    public static bool OnScreen => Device == InputDevice.Pointer;

    /// <summary>The text to show for one of the game's own pointer texts, on the device in use.</summary>
    public static string For(string pointerText)
    {
        var device = Device;
        if (device == InputDevice.Pointer) return pointerText;
        var m = made.Value;
        if (device != m.device || ControlMap.Version != m.version)
        {
            m.texts.Clear();
            m.device = device;
            m.version = ControlMap.Version;
        }
        if (!m.texts.TryGetValue(pointerText, out var text))
            m.texts[pointerText] = text = Make(pointerText, device == InputDevice.Gamepad);
        return text;
    }

    /// <summary>The name of what presses a line on the device in use: "Space", "A"; null with the pointer.</summary>
    public static string? Binding(string line) => Device switch
    {
        InputDevice.Keyboard => ControlNames.FirstKey(ControlMap.Bindings, line),
        InputDevice.Gamepad => ControlNames.FirstButton(ControlMap.Bindings, line),
        _ => null,
    };

    static string Make(string pointerText, bool pad)
    {
        var b = ControlMap.Bindings;
        string Name(string line) => pad ? ControlNames.FirstButton(b, line) : ControlNames.FirstKey(b, line);
        return pointerText switch
        {
            Onboarding.MoveText => pad ? StickMoveText : ControlNames.MoveKeys(b) + " to move",
            Onboarding.DashText => "Press " + Name(ControlMap.Dodge) + " to DASH through danger.\nYou're invincible while dashing!",
            Abilities.PingAnnouncement => "New: PING (" + Name(ControlMap.Ping) + ") shows what's out there",
            Abilities.CloakAnnouncement => "New: CLOAK (" + Name(ControlMap.Cloak) + ") hides you from searchlights",
            _ => pointerText,
        };
    }
}
