using Quillmere.Engine.Interface;

namespace Quillmere.Engine.Ads;

/// <summary>One of the network's screens while it is open: its objects, its texts and its buttons by name.</summary>
public sealed class AdSheet
{
    readonly Dictionary<string, Button> buttons = new();
    readonly List<Label> labels = new();

    internal AdSheet(AdSheetKind kind, SceneObject root)
    {
        Kind = kind;
        Root = root;
    }

    public AdSheetKind Kind { get; }
    public SceneObject Root { get; }
    public bool IsOpen { get; internal set; } = true;
    public IReadOnlyCollection<string> ButtonNames => buttons.Keys;

    /// <summary>Every text on the sheet, top to bottom as built, one per line.</summary>
    public string Text => string.Join("\n", labels.Select(l => l.text));

    /// <summary>Keys and buttons move between the sheet's buttons while it is on top.</summary>
    public FocusScope Focus => Root.GetComponent<FocusScope>()!;

    internal FullScreenAd? Ad { get; set; }
    internal Action<double>? Tick { get; set; }
    internal Action? OnClose { get; set; }

    internal void Add(string name, Button button) => buttons[name] = button;
    internal void Add(Label label) => labels.Add(label);

    public Button? ButtonNamed(string name) => buttons.TryGetValue(name, out var b) ? b : null;

    /// <summary>Clicks a button as a pointer would; false when there is no such button or it cannot be clicked now.</summary>
    public bool Press(string name)
    {
        if (!IsOpen || !buttons.TryGetValue(name, out var b) || !b.IsInteractable()) return false;
        b.onClick.Invoke();
        return true;
    }
}
