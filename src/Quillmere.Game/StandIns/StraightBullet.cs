/*
 * Builds a complete bullet object in Fire, with sprite, trigger collider, kinematic body and timed
 * destruction, then moves it each frame in Update along a velocity fixed at launch.
 */
using System.Numerics;
using Quillmere.Engine;
using Quillmere.Engine.Physics;
using Quillmere.Engine.Rendering;
using Quillmere.Game.Core;

namespace Quillmere.Game.Hazards;

/// <summary>Stand-in for the code-made bullet: it is made, flies straight and expires; no bursting yet.</summary>
public class StraightBullet : Component
{
    public Vector2 velocity;

    public static StraightBullet Fire(Sprite? sprite, Vector3 position, Vector2 direction, float speed, float lifetime)
    {
        var obj = new SceneObject("SpinnerBullet") { Tag = "Bullet" };
        obj.Transform.Position = position;
        var sr = obj.AddComponent<SpriteRenderer>();
        sr.sprite = sprite;
        sr.color = GameTheme.I.danger;
        sr.sortingOrder = 3;
        var col = obj.AddComponent<CircleCollider>();
        // The radius is 80% of half the sprite's shorter side: a 0.5 by 1 sprite gives 0.2.
        col.radius = sprite == null ? 0.15f : 0.8f * MathF.Min(sprite.Size.X, sprite.Size.Y) * 0.5f;
        col.isTrigger = true;
        obj.AddComponent<Rigidbody>().BodyType = RigidbodyType.Kinematic;
        var b = obj.AddComponent<StraightBullet>();
        float len = direction.Length();
        // Normalising keeps the speed independent of the direction's length: (3, 4) at speed 10
        // gives (6, 8). A near-zero direction leaves the bullet still until its lifetime ends.
        b.velocity = len > 0.00001f ? direction / len * speed : Vector2.Zero;
        SceneObject.Destroy(obj, lifetime);
        return b;
    }

    protected override void Update() => Transform.Translate(velocity * Time.DeltaTime);
}
