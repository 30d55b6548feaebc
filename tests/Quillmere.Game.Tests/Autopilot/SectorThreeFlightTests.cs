using Xunit.Abstractions;

namespace Quillmere.Game.Tests.Autopilot;

/// <summary>The pilot finishes every rescue of sector III; each sector has a class, so the three fly side by side.</summary>
[RunsLong]
public sealed class SectorThreeFlightTests(ITestOutputHelper output)
{
    [Theory]
    [MemberData(nameof(RescueFlightTests.Rescues), 3, MemberType = typeof(RescueFlightTests))]
    public void The_pilot_finishes_every_rescue_with_every_astronaut_aboard(string scene) =>
        RescueFlightTests.FinishesWithEveryoneAboard(scene, output);
}
