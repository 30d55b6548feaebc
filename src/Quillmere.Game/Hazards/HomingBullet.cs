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

    protected override void Start()
    {
        player = SceneObject.FindWithTag(BulletStyle.PlayerTag)?.Transform;
        if (player != null) direction = TurretMath.UnitOrZero(player.Position2 - Transform.Position2);
        var circle = GetComponent<CircleCollider>();
        if (circle != null) radius = circle.radius * Transform.LocalScale.X;
        BulletStyle.Apply(SceneObject);
        SceneObject.Destroy(SceneObject, Lifetime);
    }

    protected override void Update()
    {
        if (!SceneObject.IsAlive) return;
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
            SceneObject.Destroy(SceneObject);
        }
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (!SceneObject.IsAlive || !other.SceneObject.CompareTag(BulletStyle.PlayerTag) || !BulletStyle.ShouldBurst(other)) return;
        BulletStyle.Pop(Transform.Position);
        SceneObject.Destroy(SceneObject);
    }
}
