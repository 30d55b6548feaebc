/*
 * Fire assembles a complete bullet and sets it flying; Update then moves it each frame until a
 * contact that BulletStyle.ShouldBurst accepts, or the end of its lifetime, destroys it.
 */
using System.Numerics;
using Quillmere.Engine;
using Quillmere.Engine.Physics;
using Quillmere.Engine.Rendering;

namespace Quillmere.Game.Hazards;

/// <summary>A bullet made in code that flies a fixed velocity: the spinner's shots.</summary>
public class StraightBullet : Component
{
    public const string ObjectName = "SpinnerBullet";
    public const float DefaultRadius = 0.15f;

    public Vector2 velocity;

    /// <summary>One bullet at <paramref name="position"/> flying along <paramref name="direction"/>; gone after <paramref name="lifetime"/> seconds.</summary>
    public static StraightBullet Fire(Sprite? sprite, Vector3 position, Vector2 direction, float speed, float lifetime)
    {
        var obj = new SceneObject(ObjectName) { Tag = BulletStyle.BulletTag };
        obj.Transform.Position = position;
        obj.AddComponent<SpriteRenderer>().sprite = sprite;
        // The radius is 80 % of half the sprite's shorter side: a 0.5 by 0.4 sprite gives 0.8 *
        // 0.4 * 0.5 = 0.16.
        obj.AddComponent<CircleCollider>().radius = sprite == null
            ? DefaultRadius
            : 0.8f * MathF.Min(sprite.Size.X, sprite.Size.Y) * 0.5f;
        // Kinematic because Update does the moving, not forces.
        obj.AddComponent<Rigidbody>().BodyType = RigidbodyType.Kinematic;
        var b = obj.AddComponent<StraightBullet>();
        // Normalised, so the direction's length does not change the speed; a near-zero direction
        // leaves the bullet hanging in place until its lifetime ends.
        b.velocity = speed * TurretMath.UnitOrZero(direction);
        BulletStyle.Apply(obj);
        SceneObject.Destroy(obj, lifetime);
        return b;
    }

    protected override void Update() => Transform.Translate(velocity * Time.DeltaTime);

    protected override void OnTriggerEnter(Collider other)
    {
        // A bullet already destroyed ignores further contacts, so it pops once.
        if (!SceneObject.IsAlive || !BulletStyle.ShouldBurst(other)) return;
        BulletStyle.Pop(Transform.Position);
        SceneObject.Destroy(SceneObject);
    }
}
