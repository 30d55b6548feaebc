using System.Numerics;
using nkast.Aether.Physics2D.Dynamics;

namespace Quillmere.Engine.Physics;

/// <summary>
/// Puts its object (and the colliders on it and its children) under physics. A dynamic body drives its
/// transform; a transform moved by code moves the body there at the next step (a teleport). The public
/// fields are the authored settings and may be set at any time; they take effect at the next step.
/// </summary>
public sealed class Rigidbody : Component
{
    public RigidbodyType bodyType = RigidbodyType.Dynamic;
    public RigidbodyInterpolation interpolation = RigidbodyInterpolation.None;
    /// <summary>Swept collision against other moving bodies too, so fast bodies do not tunnel.</summary>
    public bool continuousCollision;
    public float mass = 1f;
    public float linearDamping;
    public float angularDamping;
    /// <summary>Multiplies the world's gravity (which is zero unless set: this is space).</summary>
    public float gravityScale = 1f;
    public bool freezeRotation;
    public bool simulated = true;

    public RigidbodyType BodyType { get => bodyType; set { bodyType = value; Physics.ApplySettings(this); } }
    public RigidbodyInterpolation Interpolation { get => interpolation; set => interpolation = value; }
    public bool ContinuousCollision { get => continuousCollision; set { continuousCollision = value; Physics.ApplySettings(this); } }
    public float Mass { get => mass; set { mass = value; Physics.ApplySettings(this); } }
    public float LinearDamping { get => linearDamping; set { linearDamping = value; Physics.ApplySettings(this); } }
    public float AngularDamping { get => angularDamping; set { angularDamping = value; Physics.ApplySettings(this); } }
    public float GravityScale { get => gravityScale; set => gravityScale = value; }
    public bool FreezeRotation { get => freezeRotation; set { freezeRotation = value; Physics.ApplySettings(this); } }

    /// <summary>False takes the body out of the simulation: it neither moves, collides nor shows in queries.</summary>
    public bool Simulated
    {
        get => simulated;
        set
        {
            if (simulated == value) return;
            simulated = value;
            if (!value)
                for (int i = 0; i < colliders.Count; i++) Physics.Forget(colliders[i]);
            Physics.MarkStructureDirty();
        }
    }

    /// <summary>Linear velocity in units per second.</summary>
    public Vector2 Velocity
    {
        get => body != null ? body.LinearVelocity.ToNumerics() : velocity;
        set
        {
            if (!float.IsFinite(value.X) || !float.IsFinite(value.Y)) return;
            velocity = value;
            if (body != null && body.BodyType != nkast.Aether.Physics2D.Dynamics.BodyType.Static) body.LinearVelocity = value.ToAether();
        }
    }

    /// <summary>Angular velocity in degrees per second, counter-clockwise.</summary>
    public float AngularVelocity
    {
        get => body != null ? body.AngularVelocity * Mathx.Rad2Deg : angularVelocity;
        set
        {
            if (!float.IsFinite(value)) return;
            angularVelocity = value;
            if (body != null && body.BodyType != nkast.Aether.Physics2D.Dynamics.BodyType.Static) body.AngularVelocity = value * Mathx.Deg2Rad;
        }
    }

    /// <summary>The body's position after the last step; setting it teleports body and transform.</summary>
    public Vector2 Position
    {
        get => body != null ? body.Position.ToNumerics() : Transform.Position2;
        set
        {
            Transform.Position2 = value;
            Physics.Teleport(this);
        }
    }

    /// <summary>The body's rotation in degrees after the last step; setting it teleports body and transform.</summary>
    public float Rotation
    {
        get => body != null ? body.Rotation * Mathx.Rad2Deg : Transform.Rotation;
        set
        {
            Transform.Rotation = value;
            Physics.Teleport(this);
        }
    }

    /// <summary>Moves the body to <paramref name="position"/> during the next step, sweeping through contacts on the way.</summary>
    public void MovePosition(Vector2 position)
    {
        if (!float.IsFinite(position.X) || !float.IsFinite(position.Y)) return;
        moveTarget = position;
        hasMove = true;
    }

    /// <summary>Turns the body to <paramref name="degrees"/> during the next step.</summary>
    public void MoveRotation(float degrees)
    {
        if (!float.IsFinite(degrees)) return;
        rotationTarget = degrees;
        hasRotationMove = true;
    }

    /// <summary>A force (mass × units/s²) acting through the centre of mass during the next step.</summary>
    public void AddForce(Vector2 force)
    {
        if (float.IsFinite(force.X) && float.IsFinite(force.Y)) pendingForce += force;
    }

    public void AddTorque(float torque)
    {
        if (float.IsFinite(torque)) pendingTorque += torque;
    }

    /// <summary>An instant change of momentum (mass × units/s) through the centre of mass.</summary>
    public void AddImpulse(Vector2 impulse)
    {
        if (!float.IsFinite(impulse.X) || !float.IsFinite(impulse.Y) || bodyType != RigidbodyType.Dynamic) return;
        if (body != null) body.ApplyLinearImpulse(impulse.ToAether());
        else velocity += impulse / (mass > 0f ? mass : 1f);
    }

    /// <summary>True when the body is in the simulation (simulated, on an active object).</summary>
    public bool IsSimulating => body != null && body.Enabled;

    PhysicsWorld Physics => owner.World.Physics;

    // ---- simulation state, kept by PhysicsWorld ----
    internal Body? body;
    internal readonly List<Collider> colliders = new();
    internal Vector2 velocity;
    internal float angularVelocity;
    internal Vector2 moveTarget, pendingForce;
    internal float rotationTarget, pendingTorque;
    /// <summary>This step's bounds on travel, turn (radians) and the farthest a fixture point can move.</summary>
    internal float stepReach, stepTurn, stepSpan;
    internal bool hasMove, hasRotationMove;
    internal Vector2 savedVelocity, stepVelocity;
    internal float savedAngular;
    internal bool movedThisStep, rotatedThisStep;
    internal Vector2 previousPosition, currentPosition;
    internal float previousRotation, currentRotation;
    internal Vector2 writtenPosition;
    internal float writtenRotation;
    internal int writtenVersion = int.MinValue;
    internal bool massDirty = true;
    internal float appliedMass = float.NaN;

    protected internal override void OnEnable() => Physics.MarkStructureDirty();
    protected internal override void OnDisable() => Physics.MarkStructureDirty();
}
