using System.Numerics;
using Quillmere.Engine;
using Quillmere.Engine.Rendering;
using Quillmere.Game.Core;
using Quillmere.Game.Ship;

namespace Quillmere.Game.Presentation;

/// <summary>
/// Two endless layers of ink specks around the camera: far stars that lag behind the world and twinkle, and
/// near streaks that outrun it and stretch along the rocket's motion, so speed and dashes read at a glance.
/// Every speck is made once and recycled by wrapping.
/// </summary>
public class SpaceAtmosphere : Component
{
    /// <summary>One speck of a layer.</summary>
    public sealed class Mote
    {
        public required Transform t;
        public required SpriteRenderer sr;
        public float baseAlpha;
        public float phase;
    }

    public const int NearCount = 14;
    public const int FarCount = 34;
    public const float NearParallax = 1.3f;
    public const float FarParallax = 0.4f;
    public const string RootName = "SpaceDust";
    public static readonly Color SpeckColor = new(0.08f, 0.06f, 0.06f, 1f);

    public Camera? cam;
    public Vector3 lastCamPos;
    public Mote[] near = [];
    public Mote[] far = [];
    public Transform? root;

    protected override void Start()
    {
        cam = Camera.Main;
        if (cam == null)
        {
            Enabled = false;
            return;
        }
        lastCamPos = cam.Transform.Position;
        root = new SceneObject(RootName).Transform;
        near = Spawn(Comfort.ReduceMotion ? 0 : NearCount, ProceduralSprites.Zip, 0.2f, 0.55f, 1);
        far = Spawn(FarCount, ProceduralSprites.Star, 0.45f, 0.12f, 1);
    }

    protected override void OnDestroy()
    {
        if (root != null) SceneObject.Destroy(root.SceneObject);
    }

    public Mote[] Spawn(int count, Sprite sprite, float alpha, float size, int order)
    {
        var motes = new Mote[count];
        var centre = cam?.Transform.Position ?? Vector3.Zero;
        var h = HalfExtents();
        for (int i = 0; i < count; i++)
        {
            var o = new SceneObject("Mote");
            o.Transform.SetParent(root, false);
            var sr = o.AddComponent<SpriteRenderer>();
            sr.sprite = sprite;
            sr.sortingOrder = order;
            sr.material = InkStyle.Still;
            float a0 = Rng.Range(0.5f, 1f);
            sr.color = SpeckColor.WithAlpha(a0 * alpha);
            float x = centre.X + Rng.Range(-h.X, h.X);
            float y = centre.Y + Rng.Range(-h.Y, h.Y);
            o.Transform.Position = new Vector3(x, y, 0f);
            float s = size * Rng.Range(0.6f, 1.2f);
            o.Transform.LocalScale = new Vector3(s, s, s);
            motes[i] = new Mote { t = o.Transform, sr = sr, baseAlpha = a0 * alpha, phase = Rng.Range(0f, 10f) };
        }
        return motes;
    }

    /// <summary>Half the size of the area the specks cover around the camera.</summary>
    public Vector2 HalfExtents() => cam == null ? new Vector2(12f, 12f) : HalfExtentsFor(cam.orthographicSize, cam.Aspect);

    /// <summary>The view of an orthographic camera plus a margin of 2 on every side.</summary>
    public static Vector2 HalfExtentsFor(float orthographicSize, float aspect)
    {
        float h = orthographicSize + 2f;
        return new Vector2(h * aspect + 2f, h);
    }

    protected override void LateUpdate()
    {
        if (cam == null || !cam.IsAlive) return;
        var camPos = cam.Transform.Position;
        var delta = camPos - lastCamPos;
        lastCamPos = camPos;
        var h = HalfExtents();

        var ghost = Ghost.Instance;
        var v = ghost?.Velocity ?? Vector2.Zero;
        float speed = v.Length();
        float k = ghost != null ? Mathx.Clamp01(speed / MathF.Max(ghost.moveSpeed, 0.01f)) : 0f;
        float angle = speed > 0.1f ? VectorMath.Angle(v) : 90f;
        bool dashing = speed > dashThreshold(ghost);
        var nearShift = -delta * (NearParallax - 1f);
        var streak = StreakScale(k, dashing);
        float streakAlpha = StreakAlpha(k);

        for (int i = 0; i < near.Length; i++)
        {
            var m = near[i];
            m.t.Position += nearShift;
            Wrap(m.t, camPos, h);
            m.t.Rotation = angle;
            m.t.LocalScale = streak;
            m.sr.color = m.sr.color.WithAlpha(streakAlpha * m.baseAlpha);
        }

        var farShift = delta * (1f - FarParallax);
        float now = Time.Now;
        for (int i = 0; i < far.Length; i++)
        {
            var m = far[i];
            m.t.Position += farShift;
            Wrap(m.t, camPos, h);
            m.sr.color = m.sr.color.WithAlpha(m.baseAlpha * Twinkle(now, m.phase));
        }
    }

    /// <summary>Streaks grow long with speed and longer still in a dash.</summary>
    public static Vector3 StreakScale(float k, bool dashing)
    {
        float m = dashing ? 1.3f : 1f;
        return new Vector3(0.6f * ((1.15f * k + 0.25f) * m + 0.35f), 0.18f, 0.6f);
    }

    public static float StreakAlpha(float k) => 0.35f + 0.65f * k;

    public static float Twinkle(float time, float phase) => 0.55f + 0.45f * MathF.Sin(1.7f * time + phase);

    /// <summary>Speeds above this count as a dash; none without a rocket.</summary>
    public static float dashThreshold(Ghost? ghost) => ghost == null ? 999f : 1.2f * ghost.moveSpeed;

    /// <summary>A speck that left the covered area comes back on the far side, as far past that edge as it went.</summary>
    public static void Wrap(Transform t, Vector3 c, Vector2 h)
    {
        var p = t.Position;
        var wrapped = WrapPoint(p, c, h);
        if (wrapped != p) t.Position = wrapped;
    }

    public static Vector3 WrapPoint(Vector3 p, Vector3 c, Vector2 h)
    {
        if (p.X > c.X + h.X) p.X -= 2f * h.X;
        else if (p.X < c.X - h.X) p.X += 2f * h.X;
        if (p.Y > c.Y + h.Y) p.Y -= 2f * h.Y;
        else if (p.Y < c.Y - h.Y) p.Y += 2f * h.Y;
        return p;
    }
}
