namespace Quillmere.Engine;

/// <summary>
/// Process-wide services. A new host resets them so that every run (and every test) starts as a fresh process
/// would; game services that cache state subscribe to <see cref="Resetting"/>.
/// </summary>
public static class EngineServices
{
    public static event Action? Resetting;

    public static void ResetAll()
    {
        App.Reset();
        Prefs.Reset();
        Resetting?.Invoke();
    }
}
