using Quillmere.Engine;

namespace Quillmere.Game.Replay;

/// <summary>
/// Everything a run depends on besides its frames: where and when it started, the generators' seeds, the
/// clocks, the window, the ad network, the save record as it stood, and how the actions stood; and, once it
/// is over, how it ended.
/// </summary>
public sealed class ReplayHeader
{
    /// <summary>The game's version that recorded it.</summary>
    public string Game { get; set; } = "";
    public DateTimeOffset Recorded { get; set; }
    public string Scene { get; set; } = "";
    public int BuildIndex { get; set; } = -1;
    /// <summary>The level controller's rescue number.</summary>
    public int Rescue { get; set; }
    public int PlaySeed { get; set; }
    public int SharedSeed { get; set; }
    public ClockState Clock { get; set; }
    public int ScreenWidth { get; set; }
    public int ScreenHeight { get; set; }
    public bool HostPaused { get; set; }
    public string Ads { get; set; } = "off";
    /// <summary>The consent answer kept then (true: personalised ads), null when none was.</summary>
    public bool? Consent { get; set; }
    /// <summary>The ad network had finished starting when the run began.</summary>
    public bool AdsReady { get; set; }
    /// <summary>The save record's file text as it stood when the run began.</summary>
    public string Save { get; set; } = "";
    public Dictionary<string, int> Prefs { get; set; } = new();
    /// <summary>The actions in the order frames list them, each "name:button" or "name:vector".</summary>
    public List<string> Actions { get; set; } = new();
    /// <summary>Each action's value when the run began, as x and y.</summary>
    public List<float[]> StartActions { get; set; } = new();
    /// <summary>Frames from the start that the pilot in code flew; 0 when the player flew it all.</summary>
    public int PilotFrames { get; set; }
    /// <summary>
    /// Flown as "Watch a way through": the pilot's frames were the player watching, and a playback hands the
    /// rocket over where the player took it (so its stars are capped as they were).
    /// </summary>
    public bool WayThrough { get; set; }
    public RunAssists Assists { get; set; } = RunAssists.None;
    public int CheckpointEvery { get; set; } = 60;
    /// <summary>Seconds of level time between two points of the rocket's track.</summary>
    public float TrackEvery { get; set; } = 0.1f;
    public RunResult Result { get; set; } = new();

    /// <summary>True when the pilot flew every frame of it.</summary>
    public bool FlownByPilot => PilotFrames > 0 && PilotFrames >= Result.Frames;
}
