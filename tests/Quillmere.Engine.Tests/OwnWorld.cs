namespace Quillmere.Engine.Tests;

/// <summary>
/// A bare world, current on this thread until disposed, for tests that use the services (resources,
/// storage) without running a game.
/// </summary>
public sealed class OwnWorld : IDisposable
{
    public World World { get; } = new();

    public OwnWorld() => World.MakeCurrent();

    public void Dispose() => World.Leave();
}
