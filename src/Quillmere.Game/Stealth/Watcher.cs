using Quillmere.Engine;

namespace Quillmere.Game.Stealth;

/// <summary>
/// A sentry. Stand-in until the sentry behaviour lands: only the registry and the state the music reads.
/// </summary>
public class Watcher : Component
{
    public enum State
    {
        Patrol = 0,
        Suspicious = 1,
        Hunting = 2,
        Searching = 3,
    }

    /// <summary>Every sentry alive, in the order they woke.</summary>
    public static readonly List<Watcher> All = new();

    static Watcher() => EngineServices.Resetting += All.Clear;

    public State Current { get; set; } = State.Patrol;

    public bool IsHunting => Current == State.Hunting;

    protected override void Awake() => All.Add(this);

    protected override void OnDestroy() => All.Remove(this);
}
