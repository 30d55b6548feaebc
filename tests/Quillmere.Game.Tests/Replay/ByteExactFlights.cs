namespace Quillmere.Game.Tests.Replay;

/// <summary>
/// Flights compared byte for byte, frame by frame, run by themselves: beside other tests' worlds a stray
/// first-use allocation in the process now and then lands in one frame of one flight and not the other.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class ByteExactFlights
{
    public const string Name = "Byte-exact flights";
}
