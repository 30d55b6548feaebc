namespace Quillmere.Game.Tests.Desktop;

/// <summary>
/// Tests that play through a sound server in real time run by themselves: with other tests on every core the
/// game's loop misses the device's deadlines, and the sound drops out for reasons of the machine, not the game.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class RealTimeSound
{
    public const string Name = "Real-time sound";
}
