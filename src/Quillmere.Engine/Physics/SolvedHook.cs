using nkast.Aether.Physics2D.Collision;
using nkast.Aether.Physics2D.Dynamics;

namespace Quillmere.Engine.Physics;

/// <summary>
/// The library's broad phase with one addition: it calls back just before it pairs new contacts, which the
/// solver does right after it has moved every body and again after each time-of-impact sub-step. That is the
/// moment a body's path for the step is known and its swept pass has not yet run. It calls back again once
/// the new contacts are paired, so the pass's pairs are all there.
/// </summary>
internal sealed class SolvedHook : DynamicTreeBroadPhase, IBroadPhase
{
    public Action? BeforePairing, AfterPairing;

    // Room for the pairs and moved proxies of a busy level from the start: the broad phase doubles its
    // buffers when they fill, and a first crowd of pairs late in play would otherwise make a new one then.
    const int Room = 256;

    public SolvedHook()
    {
        Grow("_pairBuffer", "_pairCapacity");
        Grow("_moveBuffer", "_moveCapacity");
    }

    void Grow(string buffer, string capacity)
    {
        var type = typeof(DynamicTreeBroadPhase<FixtureProxy>);
        const System.Reflection.BindingFlags Flags = System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.NonPublic;
        var items = type.GetField(buffer, Flags);
        var room = type.GetField(capacity, Flags);
        // Another version of the library: it grows as it always has.
        if (items?.GetValue(this) is not Array old || room?.FieldType != typeof(int) || old.Length >= Room) return;
        var grown = Array.CreateInstance(old.GetType().GetElementType()!, Room);
        Array.Copy(old, grown, old.Length);
        items.SetValue(this, grown);
        room.SetValue(this, Room);
    }

    void IBroadPhase<FixtureProxy>.UpdatePairs(BroadphaseDelegate callback)
    {
        BeforePairing?.Invoke();
        UpdatePairs(callback);
        AfterPairing?.Invoke();
    }
}
