// Each test runs a world of its own, with its own services: test classes run side by side, the long ones
// started first. Only real-time sound (Desktop/RealTimeSound), real keys typed in sequence
// (Desktop/RealTimeInput) and the byte-exact flight comparisons (Replay/ByteExactFlights) need the machine
// to themselves; the soak, which
// weighs the process's memory, plays in a process of its own, and every window of the program gets an X
// server of its own (Desktop/TestDisplay).
[assembly: CollectionBehavior(CollectionBehavior.CollectionPerClass)]
[assembly: TestCollectionOrderer("Quillmere.Game.Tests.LongestFirst", "Quillmere.Game.Tests")]
