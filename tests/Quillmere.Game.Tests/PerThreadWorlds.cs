using System.Runtime.CompilerServices;
using Quillmere.Engine;

namespace Quillmere.Game.Tests;

/// <summary>Tests run side by side: every thread reads its own world, even while a world is alone in the process.</summary>
static class PerThreadWorlds
{
    [ModuleInitializer]
    internal static void OnLoad() => AppContext.SetSwitch(World.PerThreadOnlySwitch, true);
}
