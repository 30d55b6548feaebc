using Quillmere.Engine;
using Quillmere.Engine.Physics;

namespace Quillmere.Game.Hazards;

/// <summary>A turret's plain shot: aimed once at the rocket when it is made, then it flies on its body's velocity.</summary>
public class Bullet : Component
{
    public const float Lifetime = 2f;

    public SceneObject? target;
    /// <summary>Set in the template; there is no sensible default.</summary>
    public float speed;
    public Rigidbody? bulletRB;

    protected override void Start()
    {
        bulletRB = GetComponent<Rigidbody>();
        target = SceneObject.FindWithTag(BulletStyle.PlayerTag);
        if (bulletRB != null)
            bulletRB.Velocity = target == null ? default : speed * TurretMath.AimDirection(Transform.Position, target.Transform.Position);
        BulletStyle.Apply(SceneObject);
        SceneObject.Destroy(SceneObject, Lifetime);
    }

    protected override void OnTriggerEnter(Collider other)
    {
        // A wall and the rocket can both begin in one step; the bullet ends once.
        if (!SceneObject.IsAlive || !BulletStyle.ShouldBurst(other)) return;
        BulletStyle.Pop(Transform.Position);
        SceneObject.Destroy(SceneObject);
    }
}
