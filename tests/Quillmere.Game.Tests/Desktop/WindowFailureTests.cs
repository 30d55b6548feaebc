using Quillmere.Desktop;

namespace Quillmere.Game.Tests.Desktop;

/// <summary>The built program when its display goes away after the display check: a message and exit 1, never a crash.</summary>
public class WindowFailureTests
{
    [XvfbTheory]
    // Gone before the window's connection: raylib cannot start, and goes on into GL with no context.
    [InlineData(null, "could not open a window")]
    // Gone while the window opens, and a little later, after its first requests.
    [InlineData(20_000, null)]
    [InlineData(100_000, null)]
    public void A_display_that_goes_away_gets_a_message_and_exit_one(int? cutAfterBytes, string? message)
    {
        using var server = PrivateXServer.Start();
        using var display = new VanishingDisplay(server, cutAfterBytes);
        string dir = BuiltProgram.TempDir();
        try
        {
            var r = BuiltProgram.Run(new[] { "--frames", "60", "--data-dir", dir },
                new Dictionary<string, string?> { ["DISPLAY"] = display.Name, ["XAUTHORITY"] = null, ["WAYLAND_DISPLAY"] = null });
            Assert.True(display.Refused >= 1, $"the window never reached the vanishing display (exit {r.ExitCode}: {r.Stderr})");
            Assert.True(r.ExitCode == ExitCodes.Failure, $"exit {r.ExitCode} (139 is a crash): {r.Stderr}");
            Assert.Contains(display.Name, r.Stderr);
            if (message != null) Assert.Contains(message, r.Stderr);
            else Assert.True(r.Stderr.Contains("could not open a window") || r.Stderr.Contains("lost the display"), r.Stderr);
        }
        finally { Directory.Delete(dir, true); }
    }
}
