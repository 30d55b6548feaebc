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

    bool launched, ended;

    protected override void Start() => Launch();

    /// <summary>Aims at the rocket, takes the bullet look and starts the lifetime; a kept bullet does it again on every shot.</summary>
    internal void Launch()
    {
        launched = true;
        ended = false;
        bulletRB = GetComponent<Rigidbody>();
        target = SceneObject.FindWithTag(BulletStyle.PlayerTag);
        if (bulletRB != null)
            bulletRB.Velocity = target == null ? default : speed * TurretMath.AimDirection(Transform.Position, target.Transform.Position);
        BulletStyle.Apply(SceneObject);
        BulletPool.Expire(SceneObject, Lifetime);
    }

    /// <summary>Waiting for its launch again, as a fresh copy does; its fields are the pool's to reset.</summary>
    internal void Rewind() => launched = ended = false;

    protected override void OnTriggerEnter(Collider other)
    {
        // A wall and the rocket can both begin in one step; the bullet ends once.
        if (!launched || ended || !SceneObject.IsAlive || !BulletStyle.ShouldBurst(other)) return;
        BulletStyle.Pop(Transform.Position);
        ended = true;
        BulletPool.End(SceneObject);
    }
}
