using System.Numerics;
using Quillmere.Engine;
using Quillmere.Game.Stealth;

namespace Quillmere.Game.Tests.Stealth;

/// <summary>
/// Holds a sentry where and as a test put it, after the sentry's own frame: for tests of what reads the
/// sentries (ticks, pings), not of how they think.
/// </summary>
sealed class PinnedSentry : Component
{
    Watcher? watcher;
    Vector3 at;
    Watcher.State state;

    public static Watcher Place(Vector2 position, Watcher.State state)
    {
        var o = new SceneObject("Sentry");
        o.Transform.Position = new Vector3(position, 0f);
        var w = o.AddComponent<Watcher>();
        w.Current = state;
        var pin = o.AddComponent<PinnedSentry>();
        pin.watcher = w;
        pin.at = o.Transform.Position;
        pin.state = state;
        return w;
    }

    /// <summary>Changes the state the sentry is held in.</summary>
    public static void Hold(Watcher w, Watcher.State state)
    {
        w.Current = state;
        var pin = w.GetComponent<PinnedSentry>();
        if (pin != null) pin.state = state;
    }

    protected override void Update()
    {
        if (watcher == null) return;
        watcher.Transform.Position = at;
        watcher.Current = state;
    }
}
