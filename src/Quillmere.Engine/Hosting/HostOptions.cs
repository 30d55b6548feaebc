namespace Quillmere.Engine;

/// <summary>What a host was asked to do, from the command line or a test.</summary>
public sealed class HostOptions
{
    /// <summary>Build index or scene name of the first scene; null for build index 0.</summary>
    public string? Scene { get; set; }
    public string? DataDir { get; set; }
    /// <summary>
    /// True when this host opens a data folder that another host or copy may be running on, on purpose (tests
    /// that start the game twice at once, scratch folders of tools). Without it a folder in use is refused.
    /// </summary>
    public bool ShareDataFolder { get; set; }
    public bool Headless { get; set; }
    /// <summary>Quit after this many frames; null runs until quit.</summary>
    public int? Frames { get; set; }
    public string? ScreenshotPath { get; set; }
    public int? Seed { get; set; }
    public int Width { get; set; } = 540;
    public int Height { get; set; } = 960;
    /// <summary>True when the size was asked for (--size), so it wins over the window size kept from the last run.</summary>
    public bool SizeGiven { get; set; }
    public bool Fullscreen { get; set; }
    public string Ads { get; set; } = "test";
    /// <summary>The game flies every level itself (the desktop's --autopilot).</summary>
    public bool Autopilot { get; set; }
    /// <summary>A recording to play back (the desktop's --replay).</summary>
    public string? Replay { get; set; }
}
