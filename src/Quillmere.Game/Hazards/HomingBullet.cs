using System.Numerics;
using Quillmere.Engine;
using Quillmere.Engine.Physics;

namespace Quillmere.Game.Hazards;

/// <summary>
/// A shot that bends toward the rocket at a limited turn rate, so a sharp turn or a dash shakes it off. It ends
/// on walls by its own overlap test, not by contact, so grazing a wall's edge does not stop it.
/// </summary>
public class HomingBullet : Component
{
    public const float Lifetime = 3f;

    public float speed = 5f;
    /// <summary>Degrees per second; lower is easier to shake off.</summary>
    public float turnRate = 110f;
    public Transform? player;
    public Vector2 direction;
    /// <summary>Radius of the wall test.</summary>
    public float radius = 0.15f;

    bool launched, ended;

    protected override void Start() => Launch();

    /// <summary>Heads for the rocket, takes the bullet look and starts the lifetime; a kept bullet does it again on every shot.</summary>
    internal void Launch()
    {
        launched = true;
        ended = false;
        player = SceneObject.FindWithTag(BulletStyle.PlayerTag)?.Transform;
        if (player != null) direction = TurretMath.UnitOrZero(player.Position2 - Transform.Position2);
        var circle = GetComponent<CircleCollider>();
        if (circle != null) radius = circle.radius * Transform.LocalScale.X;
        BulletStyle.Apply(SceneObject);
        BulletPool.Expire(SceneObject, Lifetime);
    }

    /// <summary>Waiting for its launch again, as a fresh copy does; its fields are the pool's to reset.</summary>
    internal void Rewind() => launched = ended = false;

    protected override void Update()
    {
        if (!launched || ended || !SceneObject.IsAlive) return;
        float dt = Time.DeltaTime;
        if (player != null && player.SceneObject.IsAlive)
        {
            var toward = TurretMath.UnitOrZero(player.Position2 - Transform.Position2);
            direction = TurretMath.RotateToward(direction, toward, turnRate * dt);
        }
        Transform.Translate(direction * (speed * dt));
        var at = Transform.Position;
        if (LevelGeometry.OverlapsWall(new Vector2(at.X, at.Y), radius))
        {
            BulletStyle.Pop(at);
            ended = true;
            BulletPool.End(SceneObject);
        }
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (!launched || ended || !SceneObject.IsAlive || !other.SceneObject.CompareTag(BulletStyle.PlayerTag) || !BulletStyle.ShouldBurst(other)) return;
        BulletStyle.Pop(Transform.Position);
        ended = true;
        BulletPool.End(SceneObject);
    }
}
