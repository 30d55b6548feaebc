using System.Numerics;

namespace Quillmere.Engine.Controls;

/// <summary>
/// A named action fed by device bindings and on-screen controls. Its value is the strongest source this frame;
/// handlers hear every phase change (and, for vectors, every value change).
/// </summary>
public sealed class InputAction
{
    readonly List<IInputBinding> bindings = new();
    // Room for the usual few (stick, button, pilot), so the first press through code allocates nothing.
    readonly List<(object Source, Vector2 Value)> controls = new(4);
    readonly List<Action<InputContext>> handlers = new();
    Vector2 value;
    bool pressed;

    public string Name { get; }
    public InputActionKind Kind { get; }
    public InputActionPhase Phase { get; private set; } = InputActionPhase.Waiting;
    public bool Enabled { get; set; } = true;
    public bool WasPressedThisFrame { get; private set; }
    public bool WasReleasedThisFrame { get; private set; }

    /// <summary>Length above which a button counts as pressed.</summary>
    public const float PressPoint = 0.5f;

    /// <summary>
    /// Vector values come in steps of 1/4096 on each axis (far finer than any stick), so a recording holds
    /// them exactly in small whole numbers.
    /// </summary>
    public const float VectorSteps = 4096f;

    /// <summary>A vector brought to the steps every vector action reads in.</summary>
    public static Vector2 Quantize(Vector2 v) => new(Step(v.X), Step(v.Y));

    // Adding zero turns -0 into 0: a recording cannot tell them apart, and atan2 can.
    static float Step(float x) => float.IsFinite(x) ? MathF.Round(Math.Clamp(x, -8f, 8f) * VectorSteps) / VectorSteps + 0f : 0f;

    public InputAction(string name, InputActionKind kind)
    {
        Name = name;
        Kind = kind;
    }

    public Vector2 Value => value;
    public bool IsPressed => pressed;

    public InputAction AddBinding(IInputBinding binding) { bindings.Add(binding); return this; }

    public IReadOnlyList<IInputBinding> Bindings => bindings;

    /// <summary>Drops every device binding (rebinding); on-screen controls stay.</summary>
    public void ClearBindings() => bindings.Clear();

    /// <summary>An on-screen control reports its value; zero releases it.</summary>
    public void SetControl(object source, Vector2 v)
    {
        for (int i = 0; i < controls.Count; i++)
        {
            if (!ReferenceEquals(controls[i].Source, source)) continue;
            if (v == Vector2.Zero) controls.RemoveAt(i); else controls[i] = (source, v);
            return;
        }
        if (v != Vector2.Zero) controls.Add((source, v));
    }

    public void SetControl(object source, bool down) => SetControl(source, down ? Vector2.UnitX : Vector2.Zero);

    public void AddHandler(Action<InputContext> handler) => handlers.Add(handler);
    public void RemoveHandler(Action<InputContext> handler) => handlers.Remove(handler);

    /// <summary>
    /// Takes a value as the state it is already in, raising nothing: a replay starts its actions as they stood
    /// when the recording began (a key held through a scene load has no fresh press).
    /// </summary>
    public void Prime(Vector2 v)
    {
        WasPressedThisFrame = WasReleasedThisFrame = false;
        if (Kind == InputActionKind.Button)
        {
            pressed = v.LengthSquared() >= PressPoint * PressPoint;
            value = pressed ? Vector2.UnitX : Vector2.Zero;
        }
        else
        {
            value = Quantize(v);
            pressed = value != Vector2.Zero;
        }
        Phase = pressed ? InputActionPhase.Performed : InputActionPhase.Waiting;
    }

    internal void Update(InputSystem input, Vector2? fed = null)
    {
        WasPressedThisFrame = WasReleasedThisFrame = false;
        Vector2 best = Vector2.Zero;
        float bestLen = 0f;
        if (fed is Vector2 given)
        {
            // A replay's value stands in for every device and on-screen control.
            best = given;
            bestLen = given.Length();
        }
        else if (Enabled)
        {
            foreach (var b in bindings) Pick(b.Read(input), ref best, ref bestLen);
            foreach (var c in controls) Pick(c.Value, ref best, ref bestLen);
        }

        if (Kind == InputActionKind.Button)
        {
            bool now = bestLen >= PressPoint;
            value = now ? Vector2.UnitX : Vector2.Zero;
            if (now && !pressed)
            {
                pressed = true;
                WasPressedThisFrame = true;
                Raise(InputActionPhase.Started);
                Raise(InputActionPhase.Performed);
            }
            else if (!now && pressed)
            {
                pressed = false;
                WasReleasedThisFrame = true;
                Raise(InputActionPhase.Canceled);
                Phase = InputActionPhase.Waiting;
            }
            return;
        }

        Vector2 old = value;
        value = best = Quantize(best);
        bool active = best != Vector2.Zero;
        if (active && !pressed)
        {
            pressed = true;
            WasPressedThisFrame = true;
            Raise(InputActionPhase.Started);
            Raise(InputActionPhase.Performed);
        }
        else if (active && best != old)
        {
            Raise(InputActionPhase.Performed);
        }
        else if (!active && pressed)
        {
            pressed = false;
            WasReleasedThisFrame = true;
            Raise(InputActionPhase.Canceled);
            Phase = InputActionPhase.Waiting;
        }
    }

    static void Pick(Vector2 v, ref Vector2 best, ref float bestLen)
    {
        float len = v.LengthSquared();
        if (len > bestLen * bestLen) { best = v; bestLen = MathF.Sqrt(len); }
    }

    void Raise(InputActionPhase phase)
    {
        Phase = phase;
        var ctx = new InputContext(this, phase, value);
        for (int i = 0; i < handlers.Count; i++) handlers[i](ctx);
    }

    /// <summary>Drops every source (scene change, focus loss): a held action cancels on the next update.</summary>
    public void ReleaseControls() => controls.Clear();
}
