using System.Numerics;

namespace Quillmere.Engine.Rendering;

/// <summary>
/// A virtual camera that follows a target; the main camera takes its pose in the late update. With a
/// <see cref="LookaheadFraming"/> on the same object it frames ahead of the target's motion. Among several live
/// follow cameras the highest <see cref="priority"/> drives the main camera.
/// </summary>
public sealed class FollowCamera : Component
{
    public Transform? follow;
    /// <summary>Seconds to close about two thirds of the gap to the target; 0 stays locked on.</summary>
    public float damping;
    /// <summary>Added to the target's position, in world units.</summary>
    public Vector2 offset;
    public int priority = 10;

    internal long sequence;

    Vector2 position, lead, lastTarget;
    bool hasTarget;

    /// <summary>The look-ahead currently applied, in world units.</summary>
    public Vector2 Lead => lead;

    protected internal override void OnEnable() => hasTarget = false;

    protected internal override void LateUpdate()
    {
        var t = follow;
        if (t == null || !t.SceneObject.IsAlive) return;
        float dt = Time.DeltaTime;
        var target = t.Position2;
        var framing = GetComponent<LookaheadFraming>();

        if (!hasTarget)
        {
            // First sight of the target: jump there rather than sweep in from wherever the camera was.
            hasTarget = true;
            lead = Vector2.Zero;
            position = target + offset;
        }
        else if (dt > 0f)
        {
            bool looking = framing != null && framing.IsActiveAndEnabled && framing.lookaheadTime > 0f;
            if (looking)
            {
                var velocity = (target - lastTarget) / dt;
                var goal = LookaheadFraming.Lead(velocity, framing!.lookaheadTime, framing.lookaheadIgnoreY);
                // A teleport (a revive, a level reset) must not throw the view off the target.
                float limit = Camera.SafeSize(Camera.Main?.orthographicSize ?? 5f) * 0.5f;
                goal = VectorMath.ClampMagnitude(goal, limit);
                lead = Vector2.Lerp(lead, goal, Approach(dt, LookaheadFraming.SmoothingTime(framing.lookaheadSmoothing)));
            }
            else lead = Vector2.Zero;
            position = Vector2.Lerp(position, target + offset + lead, Approach(dt, damping));
        }
        lastTarget = target;

        var p = Transform.Position;
        Transform.Position = new Vector3(position, p.Z);
        var cam = Camera.Main;
        if (cam != null && cam.Transform != Transform && SceneObject.World.Rendering.LiveFollowCamera == this)
        {
            var cp = cam.Transform.Position;
            cam.Transform.Position = new Vector3(position, cp.Z);
        }
    }

    /// <summary>Share of the remaining gap closed in <paramref name="dt"/> with time constant <paramref name="tau"/>.</summary>
    public static float Approach(float dt, float tau) => tau > 0f ? 1f - MathF.Exp(-dt / tau) : 1f;
}
