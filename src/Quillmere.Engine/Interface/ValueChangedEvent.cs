namespace Quillmere.Engine.Interface;

/// <summary>Listeners of a changing number (a slider's value). A listener that throws is logged; the rest still run.</summary>
public sealed class ValueChangedEvent
{
    readonly List<Action<float>> listeners = new();

    public int ListenerCount => listeners.Count;
    public void AddListener(Action<float> a) => listeners.Add(a);
    public void RemoveListener(Action<float> a) => listeners.Remove(a);
    public void RemoveAllListeners() => listeners.Clear();

    public void Invoke(float value)
    {
        for (int i = 0; i < listeners.Count; i++)
        {
            try { listeners[i](value); }
            catch (Exception e) { Log.Error($"Interface listener threw {e.GetType().Name}: {e.Message}\n{e.StackTrace}"); }
        }
    }
}
