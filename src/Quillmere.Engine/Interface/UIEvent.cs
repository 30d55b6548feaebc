namespace Quillmere.Engine.Interface;

/// <summary>A list of parameterless listeners (a button's click). A listener that throws is logged; the rest still run.</summary>
public sealed class UIEvent
{
    readonly List<Action> listeners = new();

    public int ListenerCount => listeners.Count;
    public void AddListener(Action a) => listeners.Add(a);
    public void RemoveListener(Action a) => listeners.Remove(a);
    public void RemoveAllListeners() => listeners.Clear();

    public void Invoke()
    {
        for (int i = 0; i < listeners.Count; i++)
        {
            try { listeners[i](); }
            catch (Exception e) { Log.Error($"Interface listener threw {e.GetType().Name}: {e.Message}\n{e.StackTrace}"); }
        }
    }
}
