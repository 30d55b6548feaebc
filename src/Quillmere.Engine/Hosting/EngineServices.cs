namespace Quillmere.Engine;

/// <summary>
/// The engine's services of one world: a new world starts with a fresh set, as a fresh process would, and
/// the static façades (<see cref="Storage"/>, <see cref="Prefs"/>, <see cref="Resources"/>, <see cref="App"/>,
/// <see cref="Rng"/>, audio, ads, consent) read the set of the thread's running world. The game keeps its own
/// per-world state here too, through <see cref="WorldLocal{T}"/>.
/// </summary>
public sealed class EngineServices
{
    internal readonly App.State App = new();
    internal readonly Storage.State Storage = new();
    internal readonly Prefs.State Prefs = new();
    internal readonly Resources.State Resources = new();
    internal readonly Rng.State Random = new();
    internal readonly Rendering.ShaderGlobals.State ShaderGlobals = new();
    internal readonly Rendering.Shaders.State Shaders = new();
    internal readonly SceneFiles.State SceneFiles = new();
    internal readonly Ads.AdNetwork.State Ads = new();
    internal readonly Ads.Consent.State Consent = new();
    internal readonly Audio.AudioSystem.State Audio = new();
    internal readonly Text.FontAtlas.State Fonts = new();

    // Slots are numbered once per process, one for each WorldLocal made.
    static int slotCount;

    object?[] locals = new object?[32];

    public World World { get; }

    internal EngineServices(World world) => World = world;

    internal static int NewSlot() => Interlocked.Increment(ref slotCount) - 1;

    internal object? GetLocal(int slot) => slot < locals.Length ? locals[slot] : null;

    internal void SetLocal(int slot, object value)
    {
        if (slot >= locals.Length) Array.Resize(ref locals, Math.Max(slot + 1, locals.Length * 2));
        locals[slot] = value;
    }
}
