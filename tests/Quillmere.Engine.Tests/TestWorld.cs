/*
 * Gives a test its own headless host with a fixed seed, keeping its data in a uniquely named
 * temporary folder that Dispose removes.
 */
using Quillmere.Engine;

namespace Quillmere.Engine.Tests;

/// <summary>A headless host over a throwaway data folder.</summary>
public sealed class TestWorld : IDisposable
{
    public HeadlessHost Host { get; }
    public World World => Host.World;
    public string DataDir { get; }

    public TestWorld()
    {
        DataDir = Path.Combine(Path.GetTempPath(), "quillmere-tests", Guid.NewGuid().ToString("N"));
        Host = new HeadlessHost(new HostOptions { Headless = true, DataDir = DataDir, Seed = 1 });
    }

    public void Step(int frames = 1) => Host.Step(frames);

    public void Dispose()
    {
        Host.Dispose();
        // Runs after the host is disposed; a folder that is locked or denied is left behind
        // without failing the test.
        try { Directory.Delete(DataDir, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }
}
