using nkast.Aether.Physics2D.Collision;
using nkast.Aether.Physics2D.Dynamics;

namespace Quillmere.Engine.Physics;

/// <summary>
/// The library's broad phase with one addition: it calls back just before it pairs new contacts, which the
/// solver does right after it has moved every body and again after each time-of-impact sub-step. That is the
/// moment a body's path for the step is known and its swept pass has not yet run.
/// </summary>
internal sealed class SolvedHook : DynamicTreeBroadPhase, IBroadPhase
{
    public Action? BeforePairing;

    void IBroadPhase<FixtureProxy>.UpdatePairs(BroadphaseDelegate callback)
    {
        BeforePairing?.Invoke();
        UpdatePairs(callback);
    }
}
