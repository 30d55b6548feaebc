namespace Quillmere.Game.Tests.Desktop;

/// <summary>
/// Tests that open a raylib window inside the test process take turns: raylib keeps one window a process.
/// They still run beside every other test.
/// </summary>
[CollectionDefinition(Name)]
[RunsLong]
public sealed class ProcessWindow
{
    public const string Name = "The test process's window";
}
