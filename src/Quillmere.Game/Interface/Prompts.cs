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

    static readonly Dictionary<string, string> made = new(StringComparer.Ordinal);
    static InputDevice madeFor;
    static int madeAt = -1;

    static Prompts() => EngineServices.Resetting += () => { made.Clear(); madeAt = -1; };

    public static InputDevice Device => World.Current?.Input.LastDevice ?? InputDevice.Pointer;

    /// <summary>True while the on-screen controls are the player's hands.</summary>
    public static bool OnScreen => Device == InputDevice.Pointer;

    /// <summary>The text to show for one of the game's own pointer texts, on the device in use.</summary>
    public static string For(string pointerText)
    {
        var device = Device;
        if (device == InputDevice.Pointer) return pointerText;
        if (device != madeFor || ControlMap.Version != madeAt)
        {
            made.Clear();
            madeFor = device;
            madeAt = ControlMap.Version;
        }
        if (!made.TryGetValue(pointerText, out var text))
            made[pointerText] = text = Make(pointerText, device == InputDevice.Gamepad);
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
