using Quillmere.Engine;
using Quillmere.Engine.Controls;
using Quillmere.Engine.Interface;
using Quillmere.Game.Core;
using Quillmere.Game.Ship;

namespace Quillmere.Game.Replay;

/// <summary>
/// Records every level as it is flown, by the player or the pilot in code: at each scene load it seeds the
/// generators afresh (and notes the seeds), and from the level's first frame it writes each frame's time and
/// the value of every action, the pointers and the window; once a second a checksum of the run, and ten
/// times a second the rocket's place. When the level ends (through the portal, left, or the program closing)
/// the run goes to the shelf. Steady frames write into buffers already there.
/// </summary>
public sealed class RunRecorder : IFrameSystem, IFrameTap
{
    readonly World world;
    readonly FrameWriter frames = new();
    // Sized for several minutes of the busiest input, and kept from run to run, so play rarely grows them.
    readonly RocketTrack.Writer track = new();
    readonly FrameInput frame = new(0);
    FrameInput now = new(0);
    uint[] checkpoints = new uint[2048];
    int checkpointCount;
    ReplayHeader? header;
    ReplayHeader? starting;
    GameManager? gm;
    Component? pilot;
    bool pilotLooked;
    bool pilotFlying;
    int pilotFrames;

    RunRecorder(World world) => this.world = world;

    /// <summary>Whether runs are kept in the data folder; tests that only want the run in memory turn it off.</summary>
    public bool KeepOnShelf { get; set; } = true;

    /// <summary>The last run that ended, in memory.</summary>
    public ReplayFile? LastRun { get; private set; }

    /// <summary>True while a level is being recorded.</summary>
    public bool Recording => header != null;

    /// <summary>Frames recorded so far in this run.</summary>
    public int Frames => frames.Frames;

    /// <summary>Raised with each run as it ends (before it is shelved).</summary>
    public event Action<ReplayFile>? RunEnded;

    public static RunRecorder? For(World world) => world.GetSystem<RunRecorder>();

    /// <summary>Every world that plays the game records, unless a replay is playing in it.</summary>
    [StartupHook]
    public static void Install()
    {
        var world = World.Active;
        if (world.GetSystem<ReplayPlayer>() != null || For(world) != null) return;
        var r = new RunRecorder(world);
        world.AddSystem(r);
        world.Tap = r;
        world.Scenes.Leaving += _ => r.End(null);
        world.Scenes.Building += r.OnBuilding;
        world.Scenes.Loaded += r.OnLoaded;
        App.Quitting += () => r.End(RunOutcome.Unfinished);
    }

    void OnBuilding(Scene scene)
    {
        End(null);
        // Every scene starts its draws afresh from seeds a recording can name.
        int playSeed = Rng.NextSeed(), sharedSeed = Rng.NextSeed();
        Rng.Play.Reseed(playSeed);
        Rng.SeedShared(sharedSeed);
        starting = RunStart.Read(world, scene, playSeed, sharedSeed);
    }

    void OnLoaded(Scene scene)
    {
        var h = starting;
        starting = null;
        gm = GameManager.InScene();
        if (h == null || gm == null) return;
        h.Rescue = gm.CurrentLvL;
        h.Assists = gm.AssistsInEffect;
        header = h;
        var first = RunStart.FirstState(h);
        if (now.Actions.Length != first.Actions.Length) now = new FrameInput(first.Actions.Length);
        frames.Begin(RunStart.VectorKinds(h), first);
        track.Begin();
        checkpointCount = 0;
        pilot = null;
        pilotLooked = false;
        pilotFlying = true;
        pilotFrames = 0;
    }

    public void OnInputRead(World w)
    {
        if (header == null) return;
        if (frames.Frames == 0) RunStart.ReadServices(header);
        var input = w.Input;
        var f = now;
        f.Delta = w.Clock.UnscaledDelta;
        var actions = input.Actions;
        for (int i = 0; i < f.Actions.Length && i < actions.Count; i++) f.Actions[i] = actions[i].Value;
        f.Pointers.Clear();
        var pointers = input.Pointers;
        for (int i = 0; i < pointers.Count; i++) f.Pointers.Add(pointers[i]);
        f.Wheel = input.WheelDelta;
        var size = InterfaceSystem.For(w).ScreenSize;
        f.ScreenWidth = (int)size.X;
        f.ScreenHeight = (int)size.Y;
        f.HostPaused = App.HostPaused;
        frames.Append(f);
    }

    void IFrameSystem.OnLateFrame(World w)
    {
        var h = header;
        if (h == null) return;
        if (gm == null || !gm.IsAlive)
        {
            End(RunOutcome.Left);
            return;
        }
        int n = frames.Frames;
        if (pilotFlying)
        {
            // The pilot boards as the level loads; once it leaves the controls, the player has them.
            if (!pilotLooked)
            {
                pilotLooked = true;
                pilot = SceneObject.FindObjectOfType<Autopilot.Autopilot>();
                h.WayThrough = gm.Flown != FlownBy.Player;
            }
            if (pilot != null && pilot.IsAlive && pilot.Enabled) pilotFrames = n;
            else pilotFlying = false;
        }
        var rocket = Ghost.Instance;
        if (rocket != null)
        {
            var body = rocket.rb;
            track.Sample(gm.LevelTime, h.TrackEvery, body != null ? body.Position : rocket.Transform.Position2,
                body != null ? body.Rotation : rocket.Transform.Rotation);
        }
        if (n % h.CheckpointEvery == 0)
        {
            if (checkpointCount == checkpoints.Length) Array.Resize(ref checkpoints, checkpoints.Length * 2);
            checkpoints[checkpointCount++] = RunState.Checksum(gm);
        }
        if (gm.LevelComplete) End(RunOutcome.Cleared);
        else if (w.Scenes.HasPendingLoad) End(null);
    }

    /// <summary>Closes the run being recorded, if one is; null takes the outcome from the level.</summary>
    void End(RunOutcome? outcome)
    {
        var h = header;
        if (h == null) return;
        header = null;
        frames.Finish();
        var level = gm;
        gm = null;
        var o = outcome ?? (level != null && level.IsAlive ? RunState.OutcomeOf(level) : RunOutcome.Left);
        if (o == RunOutcome.Unfinished && level != null && level.IsAlive && level.isGameOver) o = RunOutcome.Lost;
        h.Result = level != null && level.IsAlive
            ? RunState.Capture(level, o, frames.Frames)
            : h.Result with { Outcome = o, Frames = frames.Frames };
        h.PilotFrames = pilotFrames;
        var run = new ReplayFile
        {
            Header = h,
            Frames = frames.Sink.ToArray(),
            Checkpoints = checkpoints.AsSpan(0, checkpointCount).ToArray(),
            Track = track.Sink.ToArray(),
        };
        LastRun = run;
        RunEnded?.Invoke(run);
        if (KeepOnShelf) ReplayShelf.Keep(run);
    }
}
