/*
 * Boots a headless host for ad tests and drives it frame by frame: a test constructs it, calls
 * Initialize, may answer the consent screen through Answer, then steps or settles and disposes it.
 */
using Quillmere.Engine.Ads;

namespace Quillmere.Engine.Tests.Ads;

/// <summary>A headless host with the network in one mode, over a data folder that can outlive it (a second run).</summary>
public sealed class AdFixture : IDisposable
{
    readonly bool ownsData;

    public HeadlessHost Host { get; }
    public World World => Host.World;
    public string DataDir { get; }
    public int MainThread { get; } = Environment.CurrentManagedThreadId;

    public AdFixture(string mode = "test", string? dataDir = null)
    {
        // Only a folder made up here is deleted by Dispose; one passed in stays, so a second
        // fixture can open the same data, and its caller removes it with DeleteDir.
        ownsData = dataDir == null;
        DataDir = dataDir ?? Path.Combine(Path.GetTempPath(), "quillmere-tests", Guid.NewGuid().ToString("N"));
        Host = new HeadlessHost(new HostOptions { Headless = true, DataDir = DataDir, Ads = mode });
    }

    public void Step(int frames = 1) => Host.Step(frames);
    public void RunSeconds(float seconds) => Host.RunSeconds(seconds);

    /// <summary>Steps until the network has nothing left to deliver (bounded).</summary>
    public void Settle(float maxSeconds = 10f) => Assert.True(Host.RunUntil(() => AdNetwork.Dispatcher!.Idle, maxSeconds), "the network never settled");

    public void Initialize()
    {
        bool done = false;
        AdNetwork.Initialize(_ => done = true);
        Assert.True(Host.RunUntil(() => done, 10f));
        Assert.True(AdNetwork.IsInitialized);
    }

    public void Answer(bool accept)
    {
        // Starts non-null so that the closing Assert.Null also fails when the callback never runs,
        // not just when it reports an error.
        string? error = "none";
        Consent.Gather(e => error = e);
        Step();
        Assert.True(AdNetwork.Screen.Press(accept ? "Accept" : "Decline"));
        Step();
        Assert.Null(error);
    }

    public void Dispose()
    {
        Host.Dispose();
        if (!ownsData) return;
        // DirectoryNotFoundException is an IOException, so a folder that was never created passes
        // quietly, as does a locked one.
        try { Directory.Delete(DataDir, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }

    public static void DeleteDir(string dir)
    {
        try { Directory.Delete(dir, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }
}
