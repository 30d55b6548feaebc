using System.Globalization;
using System.Numerics;
using System.Reflection;
using Quillmere.Engine;
using Quillmere.Engine.Ads;
using Quillmere.Engine.Controls;
using Quillmere.Engine.Interface;
using Quillmere.Game.Ads;
using Quillmere.Game.Core;

namespace Quillmere.Game.Replay;

/// <summary>
/// Plays a recording back in a fresh host: the save, preferences and consent answer the run began with go
/// into the host's (throwaway) data folder, the ad network is brought to where it stood, and as the level is
/// built the clocks, seeds and actions are set to the recorded start. Then each frame takes its time, its
/// actions' values, its pointers and its window from the recording; every second the run's checksum is
/// compared, and at the last frame the end state.
/// </summary>
public sealed class ReplayPlayer : IFrameSystem, IFrameFeed
{
    /// <summary>Longest the ad network is given to start before the level is loaded, in simulated seconds.</summary>
    const float AdsSettleSeconds = 30f;

    readonly World world;
    readonly ReplayFile file;
    readonly ReplayHeader header;
    readonly FrameReader reader;
    readonly VirtualInputDevices devices = new() { KeyboardPresent = false };
    int[] map = Array.Empty<int>();
    bool started, feeding;
    int frame;
    int? divergedAt;
    int lastMatched;
    float lingerLeft;

    ReplayPlayer(World world, ReplayFile file)
    {
        this.world = world;
        this.file = file;
        header = file.Header;
        reader = new FrameReader(file.Frames, RunStart.VectorKinds(header), RunStart.FirstState(header));
    }

    public ReplayFile File => file;
    /// <summary>Frames played so far.</summary>
    public int Frame => frame;
    public PlaybackVerdict? Verdict { get; private set; }
    /// <summary>Real seconds the game keeps running after the verdict before it quits (a window's viewer sees the end).</summary>
    public float Linger { get; set; }

    /// <summary>The options a host needs to play this recording over the given (throwaway) data folder.</summary>
    public static HostOptions OptionsFor(ReplayFile file, string dataDir, bool headless)
    {
        var h = file.Header;
        return new HostOptions
        {
            Headless = headless,
            DataDir = dataDir,
            Ads = h.Ads,
            Width = h.ScreenWidth > 0 ? Math.Clamp(h.ScreenWidth, 100, 8192) : 540,
            Height = h.ScreenHeight > 0 ? Math.Clamp(h.ScreenHeight, 100, 8192) : 960,
            SizeGiven = true,
        };
    }

    /// <summary>
    /// Plays a recording headless, as fast as it goes, over a data folder of its own that is removed after;
    /// answers the verdict (a "could not load" verdict when its scene is missing).
    /// </summary>
    public static PlaybackVerdict PlayHeadless(ReplayFile file, params Assembly[] game)
    {
        string scratch = Path.Combine(Path.GetTempPath(), "quillmere-replay-" + Guid.NewGuid().ToString("N"));
        try
        {
            using var host = new HeadlessHost(OptionsFor(file, scratch, headless: true), HookErrorPolicy.Log);
            host.World.AddSystem(new Engine.Audio.NullAudioOutput());
            var player = Prepare(host, file);
            if (player.Boot(host, game.Length > 0 ? game : new[] { typeof(ReplayPlayer).Assembly })) host.Run();
            return player.Verdict ?? player.Conclude(player.frame, "the playback stopped before its end");
        }
        finally
        {
            try { Directory.Delete(scratch, recursive: true); }
            catch (IOException) { }
            catch (UnauthorizedAccessException) { }
        }
    }

    /// <summary>
    /// Readies a host that has not booted: its data folder gets the run's save, preferences and consent answer;
    /// the window's own focus notices are ignored; and the recorder stays out.
    /// </summary>
    public static ReplayPlayer Prepare(GameHost host, ReplayFile file)
    {
        var world = host.World;
        var player = new ReplayPlayer(world, file);
        world.AddSystem(player);
        App.HostNoticesFromReplay = true;
        var h = file.Header;
        if (!string.IsNullOrEmpty(h.Save)) Storage.Write(SaveSystem.FileName, h.Save, "Replay: the run's save could not be set up");
        else Storage.Delete(SaveSystem.FileName);
        Prefs.DeleteAll();
        foreach (var (key, value) in h.Prefs) Prefs.SetInt(key, value);
        Prefs.Flush();
        Consent.Preset(h.Consent);
        world.Scenes.Building += player.OnBuilding;
        world.Scenes.Leaving += player.OnLeaving;
        return player;
    }

    /// <summary>Runs the game's start-up hooks, lets the ad network start if it had, and loads the run's scene.</summary>
    public bool Boot(GameHost host, params Assembly[] game)
    {
        host.RunStartupHooks(game);
        if (header.AdsReady)
        {
            for (int i = 0; i < AdsSettleSeconds * 60 && !AdManager.IsInitialized; i++) world.Frame(1f / 60f);
            if (!AdManager.IsInitialized) Log.Warning("Replay: the ad network did not start as it had in the run; ads may differ.");
        }
        world.Input.Devices = devices;
        bool loaded = world.Scenes.LoadNow(header.Scene, header.BuildIndex);
        if (!loaded) Verdict = Conclude(null, $"its scene '{header.Scene}' could not be loaded") with { Unplayable = true };
        return loaded;
    }

    void OnBuilding(Scene scene)
    {
        if (started || scene.Name != header.Scene) return;
        started = true;
        world.Clock.Restore(header.Clock);
        Rng.Play.Reseed(header.PlaySeed);
        Rng.SeedShared(header.SharedSeed);
        MapActions();
        var first = RunStart.FirstState(header);
        var actions = world.Input.Actions;
        for (int i = 0; i < actions.Count; i++) actions[i].Prime(map[i] >= 0 ? first.Actions[map[i]] : Vector2.Zero);
        ApplyScreen(header.ScreenWidth, header.ScreenHeight);
        if (header.HostPaused != App.HostPaused) App.ReplayHostPaused(header.HostPaused);
        world.Feed = this;
        feeding = header.Result.Frames > 0;
        if (!feeding) Verdict = Conclude(null, null);
    }

    void MapActions()
    {
        var actions = world.Input.Actions;
        map = new int[actions.Count];
        for (int i = 0; i < actions.Count; i++)
        {
            map[i] = -1;
            for (int j = 0; j < header.Actions.Count; j++)
                if (ReplayFile.NameOf(header.Actions[j]) == actions[i].Name) map[i] = j;
        }
    }

    void ApplyScreen(int w, int h)
    {
        if (w <= 0 || h <= 0) return;
        InterfaceSystem.For(world).ScreenSize = new Vector2(w, h);
        world.Rendering.SetScreenSize(w, h);
    }

    public float BeginFrame(World w, float hostDelta)
    {
        if (!feeding) return hostDelta;
        bool more;
        try { more = reader.Next(); }
        catch (FormatException e)
        {
            feeding = false;
            Verdict = Conclude(frame + 1, "the recording is damaged at frame " + (frame + 1).ToString(CultureInfo.InvariantCulture) + ": " + e.Message);
            return hostDelta;
        }
        if (!more)
        {
            feeding = false;
            Verdict = Conclude(frame + 1, "the recording holds only " + frame.ToString(CultureInfo.InvariantCulture) + " of its frames");
            return hostDelta;
        }
        frame++;
        var f = reader.Current;
        ApplyScreen(f.ScreenWidth, f.ScreenHeight);
        if (f.HostPaused != App.HostPaused) App.ReplayHostPaused(f.HostPaused);
        devices.ClearPointers();
        for (int i = 0; i < f.Pointers.Count; i++) devices.SetPointer(f.Pointers[i].Id, f.Pointers[i].Position, f.Pointers[i].Down);
        devices.WheelDelta = f.Wheel;
        return f.Delta;
    }

    public Vector2? ActionValue(int index, InputAction action)
    {
        if (!feeding || index >= map.Length || map[index] < 0) return Vector2.Zero;
        return reader.Current.Actions[map[index]];
    }

    void IFrameSystem.OnLateFrame(World w)
    {
        if (Verdict != null)
        {
            if (feeding) return;
            lingerLeft -= w.Clock.UnscaledDelta;
            if (lingerLeft <= 0f) App.Quit();
            return;
        }
        if (!feeding) return;
        var gm = GameManager.InScene();
        int every = header.CheckpointEvery;
        if (frame % every == 0 && frame / every - 1 < file.Checkpoints.Length && gm != null)
        {
            if (RunState.Checksum(gm) == file.Checkpoints[frame / every - 1]) { if (divergedAt == null) lastMatched = frame; }
            else divergedAt ??= frame;
        }
        if (frame < header.Result.Frames) return;
        feeding = false;
        if (gm == null)
        {
            Verdict = Conclude(frame, "the level was gone by the last frame");
            return;
        }
        var outcome = gm.LevelComplete ? RunOutcome.Cleared
            : w.Scenes.HasPendingLoad ? RunState.OutcomeOf(gm)
            : gm.isGameOver ? RunOutcome.Lost : RunOutcome.Unfinished;
        var played = RunState.Capture(gm, outcome, frame);
        Verdict = Conclude(frame, header.Result.Difference(played), played);
    }

    void OnLeaving(Scene scene)
    {
        if (!feeding || Verdict != null || scene.Name != header.Scene) return;
        feeding = false;
        Verdict = Conclude(frame, "the level was left at frame " + frame.ToString(CultureInfo.InvariantCulture)
            + " of " + header.Result.Frames.ToString(CultureInfo.InvariantCulture));
    }

    /// <summary>The verdict once the end is reached (or the run is known to have gone elsewhere).</summary>
    PlaybackVerdict Conclude(int? atFrame, string? difference, RunResult? played = null)
    {
        lingerLeft = Linger;
        bool matched = difference == null && divergedAt == null;
        int? first = matched ? null : divergedAt ?? atFrame;
        var r = header.Result;
        string what = FormattableString.Invariant($"rescue {header.Rescue} (\"{header.Scene}\", {r.Frames} frames, {GameManager.FormatTime(r.Time)} of play)");
        string summary = matched
            ? $"Replay of {what} matched: {Ending(r)}."
            : $"Replay of {what} diverged: first at frame {first}{Seconds(first)}"
              + (lastMatched > 0 ? $", still in step at frame {lastMatched}" : "")
              + (difference != null ? $"; {difference}" : "") + ".";
        if (header.Game != ReplayFile.GameVersion) summary += $" (Recorded with version {header.Game}; this is {ReplayFile.GameVersion}.)";
        return new PlaybackVerdict { Matched = matched, DivergedAt = first, LastMatched = lastMatched, Played = played, Difference = difference, Summary = summary };
    }

    string Seconds(int? f)
    {
        if (f is not int n || n <= 0 || header.Result.Frames <= 0) return "";
        // Frames are not all the same length in a window; a share of the run's time reads well enough.
        return FormattableString.Invariant($" (about {header.Result.Time * n / header.Result.Frames:0.0} s in)");
    }

    static string Ending(RunResult r)
    {
        string end = RunResult.Describe(r.Outcome);
        string stars = r.Outcome == RunOutcome.Cleared ? FormattableString.Invariant($", {r.Stars} star{(r.Stars == 1 ? "" : "s")}") : "";
        return FormattableString.Invariant(
            $"{end}{stars}, {GameManager.FormatTime(r.Time)}, {r.Astronauts}/{r.TotalAstronauts} aboard, {r.Hits} hit{(r.Hits == 1 ? "" : "s")}, spotted {r.Spotted} time{(r.Spotted == 1 ? "" : "s")}");
    }
}
