using System.Reflection;

namespace Quillmere.Engine.Controls;

/// <summary>
/// Routes actions to handler methods named "On" + action name taking an <see cref="InputContext"/>
/// ("OnMove", "OnDodge") on the components of this object. Handlers are bound once, when enabled.
/// </summary>
public sealed class PlayerInput : Component
{
    /// <summary>Action names to route; empty routes every action that has a handler.</summary>
    public string[] actions = Array.Empty<string>();

    readonly List<(InputAction Action, Action<InputContext> Handler)> bound = new();

    protected internal override void OnEnable()
    {
        var input = SceneObject.World.Input;
        foreach (var action in input.Actions)
        {
            if (actions.Length > 0 && Array.IndexOf(actions, action.Name) < 0) continue;
            foreach (var c in SceneObject.Components)
            {
                if (c == this) continue;
                var m = c.GetType().GetMethod("On" + action.Name, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic,
                    null, new[] { typeof(InputContext) }, null);
                if (m == null || m.ReturnType != typeof(void)) continue;
                var target = c;
                var call = (Action<InputContext>)m.CreateDelegate(typeof(Action<InputContext>), c);
                Action<InputContext> guarded = ctx => { if (target.IsActiveAndEnabled) call(ctx); };
                action.AddHandler(guarded);
                bound.Add((action, guarded));
            }
        }
    }

    protected internal override void OnDisable()
    {
        foreach (var (a, h) in bound) a.RemoveHandler(h);
        bound.Clear();
    }
}
