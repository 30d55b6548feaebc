using System.Numerics;
using Quillmere.Engine;
using Quillmere.Engine.Rendering;
using Quillmere.Game.Core;
using Quillmere.Game.Presentation;

namespace Quillmere.Game.Hazards;

/// <summary>
/// The flat rings that spread along the edge where the rocket bounces or a bullet bursts. Kept and spread
/// again: a bounce or a burst in play makes no new object.
/// </summary>
public sealed class BarrierRipples
{
    /// <summary>Ripples made with the edge, enough for a bounce and a few bursts at once.</summary>
    public const int Prepared = 3;
    public const float Lifetime = 0.4f;
    public const int SortingOrder = 4;
    /// <summary>A ring starts at this share of its size and grows by the spread.</summary>
    public const float StartScale = 0.4f, Spread = 2.2f;
    /// <summary>The ring is squashed across the edge to this share of its length.</summary>
    public const float Flatness = 0.35f;
    public const float StartAlpha = 0.9f;
    /// <summary>The ink puff of a size-1 ripple: its particles, speed and life.</summary>
    public const float PuffCount = 10f, PuffSpeed = 3f, PuffLife = 0.18f;

    readonly List<RippleRun> runs = new();

    /// <summary>Tops the kept ripples up to <see cref="Prepared"/>, each prepared on <paramref name="owner"/>.</summary>
    public void Prepare(Component owner)
    {
        while (runs.Count < Prepared) runs.Add(New(owner));
    }

    /// <summary>A ring at a point of the edge, spreading along it, and a puff of ink.</summary>
    public void Start(Component owner, Vector2 at, Vector2 normal, float size)
    {
        owner.StartSequence(Free(owner).Set(at, normal, size));
        Feedback.Burst(new Vector3(at, 0f), GameTheme.I.ink, (int)MathF.Round(PuffCount * size, MidpointRounding.ToEven), PuffSpeed * size, PuffLife);
    }

    /// <summary>Destroys every kept ripple's sprite; a ripple's sequence dies with the barrier, its sprite must not stay behind.</summary>
    public void Clear()
    {
        foreach (var r in runs) r.Destroy();
        runs.Clear();
    }

    RippleRun Free(Component owner)
    {
        foreach (var r in runs)
            if (!r.IsRunning && r.Alive) return r;
        runs.RemoveAll(static r => !r.Alive);
        var made = New(owner);
        runs.Add(made);
        return made;
    }

    static RippleRun New(Component owner)
    {
        var r = new RippleRun();
        owner.PrepareSequence(r);
        return r;
    }

    static void Apply(SceneObject obj, SpriteRenderer sr, Color ink, float size, float t)
    {
        float u = 1f - t / Lifetime;
        float e = Mathx.Clamp01(1f - u * u);
        float scale = size * (StartScale + Spread * e);
        obj.Transform.LocalScale = new Vector3(Flatness * scale, scale, 1f);
        sr.color = ink.WithAlpha(StartAlpha * u);
    }

    // On real time, so it plays on through hit-stops and the pause.
    sealed class RippleRun : Routine
    {
        readonly SceneObject obj;
        readonly SpriteRenderer sr;
        Vector2 at, normal;
        Color ink;
        float size, t;
        bool shown;

        public RippleRun()
        {
            obj = new SceneObject("BarrierRipple");
            sr = obj.AddComponent<SpriteRenderer>();
            sr.sprite = ProceduralSprites.Ring;
            sr.sortingOrder = SortingOrder;
            obj.SetActive(false);
        }

        public bool Alive => obj.IsAlive;

        public void Destroy() => SceneObject.Destroy(obj);

        public RippleRun Set(Vector2 at, Vector2 normal, float size)
        {
            this.at = at;
            this.normal = normal;
            this.size = size;
            shown = false;
            return this;
        }

        protected override bool Step()
        {
            if (!shown)
            {
                if (!obj.IsAlive) return false;
                shown = true;
                obj.SetActive(true);
                obj.Transform.Position = new Vector3(at, 0f);
                obj.Transform.Rotation = MathF.Atan2(normal.Y, normal.X) * Mathx.Rad2Deg;
                ink = GameTheme.I.ink;
                t = 0f;
                Apply(obj, sr, ink, size, t);
                return true;
            }
            t += Time.UnscaledDeltaTime;
            if (t >= Lifetime || !obj.IsAlive)
            {
                if (obj.IsAlive) obj.SetActive(false);
                return false;
            }
            Apply(obj, sr, ink, size, t);
            return true;
        }
    }
}
