using System.Numerics;
using Quillmere.Engine;
using Quillmere.Engine.Controls;
using Quillmere.Engine.Interface;
using Quillmere.Engine.Rendering;
using Quillmere.Engine.Text;
using Quillmere.Game.Core;

namespace Quillmere.Game.Interface;

/// <summary>
/// The "Controls" sheet under the settings: every line of the control map with its keys and pad buttons.
/// Choosing a line waits for the next key or button and gives it to that line; a line of the same kind that
/// had it takes the old one in exchange. Every change is saved at once.
/// </summary>
public sealed class ControlsPage : Component
{
    public const string PageName = "ControlsPage";
    public const string IdleHint = "Choose a line, then press a key or a pad button";
    public const string RestoredHint = "The default keys and buttons are back";
    public const string UnchangedHint = "Nothing changed";
    /// <summary>Real seconds a choice waits for a key before it gives up.</summary>
    public const float CaptureTime = 6f;
    public const float RowHeight = 64f;
    // Narrower than the sheet by the focus darts on either side, so they point at a line without covering it.
    const float RowWidth = 760f;
    const float KeysAt = 15f, KeysWidth = 230f, PadAt = 257f, PadWidth = 235f;

    static readonly Vector2 SheetHome = new(0f, 20f);
    static readonly Vector2 SheetSize = new(940f, 1720f);

    /// <summary>One line of the table: its row button and the two cells it rewrites.</summary>
    public sealed record Row(ControlMap.Slot slot, Button button, Label keys, Label pad);

    public readonly List<Row> rows = new();
    public Label? hint;
    Action? closed;
    Row? waiting;
    float waitUntil;
    readonly SheetSlide pageIn = new();

    public bool IsOpen => SceneObject.ActiveSelf;

    /// <summary>The line waiting for a key, or null.</summary>
    public ControlMap.Slot? Waiting => waiting?.slot;

    /// <summary>Builds the hidden page under <paramref name="parent"/>; <paramref name="onClosed"/> runs when it closes.</summary>
    public static ControlsPage Build(Transform parent, Action onClosed)
    {
        var root = UIKit.Stretch(PageName, parent);
        var page = root.SceneObject.AddComponent<ControlsPage>();
        page.closed = onClosed;
        UIKit.Dim(root, 0.3f);
        var sheet = UIKit.Panel("Sheet", root, SheetHome, SheetSize).Transform;
        UIKit.Title(sheet, "Controls", new Vector2(0f, 760f), 600f, 76f);
        page.hint = UIKit.Text("Hint", sheet, IdleHint, new Vector2(0f, 665f), new Vector2(860f, 60f), 36f, UIKit.Faded);
        UIKit.Text("KeysHead", sheet, "keyboard", new Vector2(KeysAt, 600f), new Vector2(KeysWidth, 50f), 30f, UIKit.Faded,
            TextAlign.Center, typewriter: true);
        UIKit.Text("PadHead", sheet, "gamepad", new Vector2(PadAt, 600f), new Vector2(PadWidth, 50f), 30f, UIKit.Faded,
            TextAlign.Center, typewriter: true);

        float y = 540f;
        foreach (var (title, context) in new[]
                 {
                     ("In flight", ControlMap.Context.Flight), ("On pages", ControlMap.Context.Page),
                     ("Everywhere", ControlMap.Context.Everywhere),
                 })
        {
            UIKit.Text("Section" + context, sheet, title, new Vector2(-RowWidth / 2 + 230f, y), new Vector2(460f, 56f), 40f, UIKit.Faded, TextAlign.Left);
            y -= 60f;
            foreach (var slot in ControlMap.Slots)
            {
                if (slot.Context != context) continue;
                page.rows.Add(page.MakeRow(sheet, slot, y));
                y -= RowHeight;
            }
        }

        UIKit.Link("Restore", sheet, "Restore defaults", new Vector2(-210f, -760f), page.RestoreDefaults, 42f, TextAlign.Center);
        var done = UIKit.Button("Done", sheet, "Done", new Vector2(220f, -760f), new Vector2(320f, 120f), page.Close, 50f, primary: true);
        // Opened to change something: start on the first line. The back key is "Done".
        UIKit.Page(root, main: page.rows.Count > 0 ? page.rows[0].button : null, back: done);
        page.Refresh();
        root.SceneObject.SetActive(false);
        return page;
    }

    Row MakeRow(Transform sheet, ControlMap.Slot slot, float y)
    {
        var rt = UIKit.Rect("Row" + slot.Id, sheet, new Vector2(0f, y), new Vector2(RowWidth, RowHeight));
        var button = UIKit.HitArea(rt);
        UIKit.Text("Name", rt, slot.Label, new Vector2(-RowWidth / 2 + 135f, 0f), new Vector2(270f, RowHeight), 40f, UIKit.Ink, TextAlign.Left);
        var keys = UIKit.Text("Keys", rt, "", new Vector2(KeysAt, 0f), new Vector2(KeysWidth, RowHeight), 32f, UIKit.Ink,
            TextAlign.Center, typewriter: true);
        var pad = UIKit.Text("Pad", rt, "", new Vector2(PadAt, 0f), new Vector2(PadWidth, RowHeight), 32f,
            slot.FixedPad != null ? UIKit.Faded : UIKit.Ink, TextAlign.Center, typewriter: true);
        UIKit.AddPressFeedback(button);
        var row = new Row(slot, button, keys, pad);
        button.onClick.AddListener(() => Choose(row));
        return row;
    }

    public void Open()
    {
        SceneObject.SetActive(true);
        Refresh();
        SetHint(IdleHint, UIKit.Faded);
        if (SceneObject.FindChild("Sheet")?.Transform is RectTransform sheet) pageIn.Play(this, sheet, SheetHome);
    }

    public void Close()
    {
        StopWaiting();
        SceneObject.SetActive(false);
        closed?.Invoke();
    }

    protected override void OnDisable() => StopWaiting();

    /// <summary>Waits for a key or pad button for this line (a second choice replaces the first).</summary>
    public void Choose(Row row)
    {
        StopWaiting();
        waiting = row;
        waitUntil = Time.UnscaledNow + CaptureTime;
        row.keys.text = "press a key";
        row.keys.color = UIKit.Amber;
        row.pad.text = row.slot.FixedPad != null ? row.slot.FixedPad : "or a button";
        row.pad.color = UIKit.Amber;
        SetHint("Press a key or a pad button for " + row.slot.Label, UIKit.Amber);
        SceneObject.World.Input.BeginCapture(k => Take(row, k), b => Take(row, b));
    }

    protected override void Update()
    {
        if (waiting != null && Time.UnscaledNow >= waitUntil)
        {
            StopWaiting();
            SetHint(UnchangedHint, UIKit.Faded);
        }
    }

    void StopWaiting()
    {
        if (waiting == null) return;
        waiting = null;
        SceneObject.World.Input.CancelCapture();
        Refresh();
    }

    void Take(Row row, Key key)
    {
        waiting = null;
        Give(row, ControlNames.Key(key), pad: false, (ControlBindings b, out string? refusedBy) => b.Rebind(row.slot.Id, key, out refusedBy));
    }

    void Take(Row row, GamepadButton button)
    {
        waiting = null;
        if (row.slot.FixedPad != null)
        {
            // The stick flies; a button cannot stand in for one of its directions.
            Refresh();
            SetHint(row.slot.Label + " stays on the " + row.slot.FixedPad.ToLowerInvariant() + " of the pad", UIKit.Faded);
            return;
        }
        Give(row, ControlNames.Button(button), pad: true, (ControlBindings b, out string? refusedBy) => b.Rebind(row.slot.Id, button, out refusedBy));
    }

    delegate IReadOnlyList<string>? Rebinding(ControlBindings bindings, out string? refusedBy);

    // On a copy, so a refused exchange leaves the bindings in play untouched.
    void Give(Row row, string name, bool pad, Rebinding rebind)
    {
        var b = ControlMap.Bindings.Clone();
        var lost = rebind(b, out var refusedBy);
        if (lost != null) ControlMap.Change(b);
        Refresh();
        SetHint(lost == null ? Refused(refusedBy!, name) : Changed(row.slot, name, lost, b, pad), UIKit.Faded);
    }

    /// <summary>"Back / pause needs Escape", when taking it would leave that line with nothing.</summary>
    public static string Refused(string line, string name) => ControlMap.SlotOf(line).Label + " needs " + name;

    /// <summary>"DASH: K", and what the exchange gave the line that had it: "DASH: K; Ping now P".</summary>
    static string Changed(ControlMap.Slot slot, string name, IReadOnlyList<string> lost, ControlBindings b, bool pad)
    {
        string text = slot.Label + ": " + name;
        foreach (var id in lost)
        {
            var other = ControlMap.SlotOf(id);
            text += "; " + other.Label + " now " + (pad ? ControlNames.Buttons(b, id) : ControlNames.Keys(b, id));
        }
        return text;
    }

    public void RestoreDefaults()
    {
        StopWaiting();
        ControlMap.Change(ControlBindings.Defaults());
        Refresh();
        SetHint(RestoredHint, UIKit.Faded);
    }

    void Refresh()
    {
        var b = ControlMap.Bindings;
        foreach (var row in rows)
        {
            if (ReferenceEquals(row, waiting)) continue;
            row.keys.text = ControlNames.Keys(b, row.slot.Id);
            row.keys.color = UIKit.Ink;
            row.pad.text = ControlNames.Buttons(b, row.slot.Id);
            row.pad.color = row.slot.FixedPad != null ? UIKit.Faded : UIKit.Ink;
        }
    }

    void SetHint(string text, Color color)
    {
        if (hint == null) return;
        hint.text = text;
        hint.color = color;
    }
}
