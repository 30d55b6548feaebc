using System.Collections;
using System.Numerics;
using Quillmere.Engine;
using Quillmere.Engine.Rendering;
using Quillmere.Game.Audio;
using Quillmere.Game.Core;
using Quillmere.Game.Presentation;
using Quillmere.Game.Ship;

namespace Quillmere.Game.Hazards;

/// <summary>
/// A code-made mine: harmless at first, then blinking; the rocket close by lights its fuse, and the blast
/// hurts a rocket still near it, or counts as a perfect dodge when the rocket dashes through. No collider:
/// triggering and the blast are distance tests.
/// </summary>
public class Mine : Component
{
    public const float ArmTime = 0.9f;
    public const float TriggerRadius = 1.9f;
    public const float BlastRadius = 1.7f;
    public const float FuseTime = 0.55f;
    public const float Lifetime = 14f;
    /// <summary>Within this distance an armed mine blinks fast.</summary>
    public const float NearBlinkDistance = 3.8f;
    public const float BodySize = 0.75f;
    public const float LampSize = 0.3f;
    /// <summary>
    /// The paper window the lamp sits in, against its size. The lamp is danger-coloured and danger is drawn in
    /// ink, like the body: without the window its blink and its swell would not show.
    /// </summary>
    public const float SocketRatio = 1.5f;
    /// <summary>The distance used when there is no rocket: far from everything.</summary>
    public const float NoRocketDistance = 99f;

    public SpriteRenderer? body;
    public SpriteRenderer? lamp;
    public SpriteRenderer? socket;
    public float born;
    public bool fusing;

    public float Age => Time.Now - born;
    public bool Armed => Age > ArmTime;

    /// <summary>Builds a mine at a position, with its body and lamp, and puffs a little ink.</summary>
    public static Mine Create(Vector3 position)
    {
        var obj = new SceneObject("Mine");
        obj.Transform.Position = position;
        var mine = obj.AddComponent<Mine>();
        var theme = GameTheme.I;
        mine.body = Sprite(obj.Transform, ProceduralSprites.Mine, theme.ink, BodySize, 2);
        // Same order as the lamp and made first, so it draws just under it.
        mine.socket = Sprite(obj.Transform, ProceduralSprites.Dot, theme.paper, LampSize * SocketRatio, 3);
        mine.lamp = Sprite(obj.Transform, ProceduralSprites.Dot, theme.danger, LampSize, 3);
        mine.born = Time.Now;
        Feedback.Burst(position, theme.ink, 4, 1.5f, 0.15f);
        return mine;
    }

    /// <summary>A child "Part" showing a sprite at a uniform size.</summary>
    public static SpriteRenderer Sprite(Transform parent, Sprite sprite, Color color, float size, int order)
    {
        var obj = new SceneObject("Part");
        obj.SetParent(parent.SceneObject, worldPositionStays: false);
        obj.Transform.LocalPosition = Vector3.Zero;
        obj.Transform.LocalScale = new Vector3(size, size, size);
        var sr = obj.AddComponent<SpriteRenderer>();
        sr.sprite = sprite;
        sr.color = color;
        sr.sortingOrder = order;
        return sr;
    }

    // A mine placed from a file counts its age from when it wakes.
    protected override void Awake() => born = Time.Now;

    /// <summary>Lamp blink rate when armed, by the rocket's distance.</summary>
    public static float BlinkHz(float distance) => distance < NearBlinkDistance ? 2.5f : 1f;

    /// <summary>Lamp opacity: dim while unarmed, blinking when armed (blink 0..1, steady 1 under reduce motion).</summary>
    public static float LampAlpha(bool armed, float blink) => armed ? 0.25f + 0.75f * Mathx.Clamp01(blink) : 0.3f;

    protected override void Update()
    {
        if (GameManager.isPaused) return;
        float now = Time.Now;
        float age = now - born;
        if (body != null)
        {
            var bt = body.Transform;
            bt.LocalRotation += 20f * Time.DeltaTime;
            float s = BodySize * (1f + 0.04f * MathF.Sin(3f * now));
            bt.LocalScale = new Vector3(s, s, s);
        }
        if (age > Lifetime && !fusing)
        {
            Fizzle();
            return;
        }

        bool armed = age > ArmTime;
        var ghost = Ghost.Instance;
        float d = ghost == null ? NoRocketDistance : HazardMath.PlanarDistance(Transform.Position, ghost.Transform.Position);
        if (lamp != null)
        {
            float f = Comfort.ReduceMotion ? 1f : 0.5f + 0.5f * MathF.Sin(2f * MathF.PI * BlinkHz(d) * now);
            lamp.color = lamp.color.WithAlpha(LampAlpha(armed, f));
        }
        if (armed && d < TriggerRadius && !fusing && ghost != null && !ghost.ControlsLocked)
            StartSequence(Fuse());
    }

    /// <summary>The burning fuse; the rocket leaving does not put it out.</summary>
    public IEnumerator Fuse()
    {
        fusing = true;
        Sfx.Play(SfxId.EnemyCharge, 0.7f, 1.6f);
        float t = 0f;
        while (true)
        {
            t += Time.DeltaTime;
            if (lamp != null)
            {
                lamp.color = GameTheme.I.danger;
                float s = LampSize + 0.4f * t / FuseTime;
                lamp.Transform.LocalScale = new Vector3(s, s, s);
                if (socket != null) socket.Transform.LocalScale = new Vector3(s, s, s) * SocketRatio;
            }
            if (t >= FuseTime)
            {
                Explode();
                yield break;
            }
            yield return null;
        }
    }

    public void Explode()
    {
        var at = Transform.Position;
        var theme = GameTheme.I;
        Feedback.Burst(at, theme.danger, 22, 6f, 0.3f);
        Feedback.Burst(at, theme.ink, 14, 4f, 0.35f);
        Sfx.Play(SfxId.Hit, 0.8f, 0.55f);
        var ghost = Ghost.Instance;
        if (ghost != null && HazardMath.PlanarDistance(at, ghost.Transform.Position) < BlastRadius)
        {
            if (ghost.IsDashing) ghost.PerfectDodge(at);
            else ghost.TakeHit(new Vector2(at.X, at.Y));
        }
        SceneObject.Destroy(SceneObject);
    }

    public void Fizzle()
    {
        Feedback.Burst(Transform.Position, GameTheme.I.ink, 5, 1.2f, 0.15f);
        SceneObject.Destroy(SceneObject);
    }
}
