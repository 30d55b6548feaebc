using Quillmere.Engine.Controls;

namespace Quillmere.Game.Core;

/// <summary>
/// The keys and pad buttons of every line of the control map. Rebinding a line gives it the one key (or
/// button) chosen; a line of the same context that had it takes the rebound line's old one in exchange.
/// </summary>
public sealed class ControlBindings
{
    readonly Dictionary<string, List<Key>> keys = new(StringComparer.Ordinal);
    readonly Dictionary<string, List<GamepadButton>> buttons = new(StringComparer.Ordinal);

    ControlBindings() { }

    public static ControlBindings Defaults()
    {
        var b = new ControlBindings();
        foreach (var s in ControlMap.Slots)
        {
            b.keys[s.Id] = new List<Key>(s.Keys);
            b.buttons[s.Id] = new List<GamepadButton>(s.Buttons);
        }
        return b;
    }

    public ControlBindings Clone()
    {
        var b = new ControlBindings();
        foreach (var (id, list) in keys) b.keys[id] = new List<Key>(list);
        foreach (var (id, list) in buttons) b.buttons[id] = new List<GamepadButton>(list);
        return b;
    }

    public IReadOnlyList<Key> KeysOf(string id) => keys[ControlMap.SlotOf(id).Id];
    public IReadOnlyList<GamepadButton> ButtonsOf(string id) => buttons[ControlMap.SlotOf(id).Id];

    /// <summary>Sets a line's keys as a file holds them; no exchange with other lines.</summary>
    public void SetKeys(string id, IEnumerable<Key> list) => keys[ControlMap.SlotOf(id).Id] = list.Where(k => k != Key.None).Distinct().ToList();

    public void SetButtons(string id, IEnumerable<GamepadButton> list)
    {
        var slot = ControlMap.SlotOf(id);
        buttons[slot.Id] = slot.FixedPad != null ? new List<GamepadButton>() : list.Distinct().ToList();
    }

    public bool SameAs(ControlBindings other)
    {
        foreach (var s in ControlMap.Slots)
            if (!keys[s.Id].SequenceEqual(other.keys[s.Id]) || !buttons[s.Id].SequenceEqual(other.buttons[s.Id])) return false;
        return true;
    }

    /// <summary>
    /// Gives a line this key alone. Returns the lines that lost it to the exchange; null, and nothing changed,
    /// when a line would be left with no key at all (nothing of the rebound line's fits it): that line is
    /// <paramref name="refusedBy"/>.
    /// </summary>
    public IReadOnlyList<string>? Rebind(string id, Key key, out string? refusedBy) =>
        Exchange(ControlMap.SlotOf(id), key, keys, out refusedBy);

    public IReadOnlyList<string>? Rebind(string id, Key key) => Rebind(id, key, out _);

    /// <summary>Gives a line this pad button alone, as <see cref="Rebind(string, Key, out string?)"/> does a key; a line whose pad side is the stick takes none.</summary>
    public IReadOnlyList<string>? Rebind(string id, GamepadButton button, out string? refusedBy)
    {
        var slot = ControlMap.SlotOf(id);
        refusedBy = null;
        return slot.FixedPad != null ? Array.Empty<string>() : Exchange(slot, button, buttons, out refusedBy);
    }

    public IReadOnlyList<string>? Rebind(string id, GamepadButton button) => Rebind(id, button, out _);

    static bool Overlap(ControlMap.Slot a, ControlMap.Slot b) => (a.Context & b.Context) != 0;

    static IReadOnlyList<string>? Exchange<T>(ControlMap.Slot slot, T chosen, Dictionary<string, List<T>> table, out string? refusedBy)
        where T : struct
    {
        refusedBy = null;
        var old = table[slot.Id];
        var before = new Dictionary<string, List<T>>(table.Count, StringComparer.Ordinal);
        foreach (var (id, list) in table) before[id] = new List<T>(list);
        table[slot.Id] = new List<T> { chosen };
        var changed = new List<string>();
        foreach (var other in ControlMap.Slots)
        {
            if (other.Id == slot.Id || !Overlap(slot, other)) continue;
            var list = table[other.Id];
            int at = list.IndexOf(chosen);
            if (at < 0) continue;
            changed.Add(other.Id);
            // The other line takes one of the old ones that clashes with nothing it shares a context with.
            T? given = null;
            foreach (var candidate in old)
            {
                if (EqualityComparer<T>.Default.Equals(candidate, chosen) || list.Contains(candidate)) continue;
                if (Clashes(table, other, slot.Id, candidate)) continue;
                given = candidate;
                break;
            }
            if (given is T g) list[at] = g;
            else list.RemoveAt(at);
            if (list.Count > 0) continue;
            // Taking a line's last key would leave that action out of reach: refuse, and keep all as it was.
            foreach (var (id, kept) in before) table[id] = kept;
            refusedBy = other.Id;
            return null;
        }
        return changed;
    }

    static bool Clashes<T>(Dictionary<string, List<T>> table, ControlMap.Slot line, string except, T value) where T : struct
    {
        foreach (var s in ControlMap.Slots)
            if (s.Id != line.Id && s.Id != except && Overlap(line, s) && table[s.Id].Contains(value)) return true;
        return false;
    }
}
