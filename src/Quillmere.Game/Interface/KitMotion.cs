using Quillmere.Engine;

namespace Quillmere.Game.Interface;

/// <summary>
/// The kit's interface motions as routines an element keeps and plays again without allocating: on real
/// time, from the pose the element has when the motion begins, landing where it belongs; a gone element
/// just ends it.
/// </summary>
public abstract class KitMotion<T> : Routine where T : Transform
{
    T? target;
    float duration, elapsed;
    bool begun;

    protected void Begin(T t, float duration)
    {
        target = t;
        this.duration = duration;
        elapsed = 0f;
        begun = false;
    }

    /// <summary>Takes what the motion starts from, on its first step.</summary>
    protected virtual void Capture(T t) { }

    /// <summary>The pose <paramref name="elapsed"/> seconds in, <paramref name="u"/> of the way through.</summary>
    protected abstract void Pose(T t, float u, float elapsed);

    /// <summary>The pose it ends in.</summary>
    protected abstract void Land(T t);

    protected sealed override bool Step()
    {
        var t = target;
        if (t == null || !t.SceneObject.IsAlive) return false;
        if (!begun)
        {
            Capture(t);
            begun = true;
        }
        if (elapsed < duration)
        {
            elapsed += Time.UnscaledDeltaTime;
            Pose(t, elapsed / duration, elapsed);
            return true;
        }
        Land(t);
        return false;
    }
}
