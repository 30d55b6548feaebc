namespace Quillmere.Game.Tests.Desktop;

/// <summary>
/// Tests that type a sequence of real keys into the running program and read what it did run by themselves:
/// with every core busy the game's frames stall between keys, and a press lands on a page still rising.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class RealTimeInput
{
    public const string Name = "Real-time input";
}
