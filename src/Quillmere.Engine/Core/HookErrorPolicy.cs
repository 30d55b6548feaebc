namespace Quillmere.Engine;

public enum HookErrorPolicy
{
    /// <summary>Log the exception and go on with the next hook (players keep playing).</summary>
    Log,
    /// <summary>Rethrow at once (tests see the fault where it happens).</summary>
    Throw,
}
