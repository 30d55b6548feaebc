/*
 * Every late update recomputes the danger display from scratch: it asks the watchers whether any
 * is hunting, places one chevron per hunter from a growing pool, hides the chevrons left over,
 * then steps the vignette's opacity. With no ghost, a dead one or locked controls, nothing counts
 * as hunting, so the chevrons vanish at once while the vignette fades out. The vignette exists
 * only if a pause menu canvas was found at start; the chevrons work without it.
 */
using System.Numerics;
using Quillmere.Engine;
using Quillmere.Engine.Interface;
using Quillmere.Engine.Rendering;
using Quillmere.Game.Core;
using Quillmere.Game.Interface;
using Quillmere.Game.Presentation;
using Quillmere.Game.Ship;

namespace Quillmere.Game.Stealth;

/// <summary>
/// Tells the player they are hunted: a chevron around the rocket for every hunting sentry, pointing at it,
/// and an ink vignette over the screen's edges while any sentry hunts.
/// </summary>
public sealed class HuntedSignals : Component
{
    /// <summary>Distance of the ticks from the rocket, world units.</summary>
    public const float TickRadius = 2.4f;
    public const float VignetteMax = 0.55f;
    public const float FadeInRate = 0.6f;
    public const float FadeOutRate = 0.3f;
    public const int TickSortingOrder = 40;

    /// <summary>
    /// Pool reused by index, so a given chevron may point at a different sentry from one frame to
    /// the next.
    /// </summary>
    readonly List<SpriteRenderer> ticks = new();
    Image? vignette;
    float vignetteAlpha;

    public IReadOnlyList<SpriteRenderer> Ticks => ticks;
    public Image? Vignette => vignette;
    public float VignetteAlpha => vignetteAlpha;

    protected override void Start()
    {
        var canvas = GameManager.InScene()?.PauseMenu?.Parent?.Transform;
        if (canvas == null) return;
        var rect = UIKit.Stretch("HuntedVignette", canvas);
        // First among its siblings, and below it takes no raycasts, so the vignette doesn't catch
        // presses meant for the controls.
        rect.SiblingIndex = 0;
        vignette = rect.SceneObject.AddComponent<Image>();
        vignette.sprite = ProceduralSprites.Vignette;
        vignette.raycastTarget = false;
        vignette.color = GameTheme.I.ink.WithAlpha(0f);
    }

    /// <summary>The i-th tick, made (with all before it) when it does not exist yet.</summary>
    public SpriteRenderer Tick(int i)
    {
        while (ticks.Count <= i)
        {
            var obj = new SceneObject("DangerTick");
            var sr = obj.AddComponent<SpriteRenderer>();
            sr.sprite = ProceduralSprites.Chevron;
            sr.material = InkStyle.Hero;
            sr.sortingOrder = TickSortingOrder;
            ticks.Add(sr);
        }
        return ticks[i];
    }

    protected override void LateUpdate()
    {
        bool hunted = false;
        int used = 0;
        var ghost = Ghost.Instance;
        if (ghost != null && ghost.IsAlive && !ghost.ControlsLocked)
        {
            hunted = Watcher.AnyHunting();
            Vector2 p = ghost.Transform.Position2;
            var ink = GameTheme.I.ink;
            var all = Watcher.All;
            // Testing hunted here skips the whole scan when nobody hunts.
            for (int n = 0; hunted && n < all.Count; n++)
            {
                var w = all[n];
                if (!w.IsAlive || !w.IsHunting) continue;
                Vector2 v = w.Transform.Position2 - p;
                float q = v.LengthSquared();
                // Within 0.1 units the direction is meaningless, so no chevron is used up, though
                // the vignette still shows.
                if (q < 0.01f) continue;

                var tick = Tick(used++);
                // A sentry straight above gives a quarter turn: the chevron sits 2.4 units up,
                // rotated 90 degrees.
                float a = MathF.Atan2(v.Y, v.X);
                tick.Transform.Position = new Vector3(p + TickRadius * new Vector2(MathF.Cos(a), MathF.Sin(a)), 0f);
                tick.Transform.Rotation = a * Mathx.Rad2Deg;
                // At 7 units k is 0.5, giving scale 0.475 and opacity 0.75.
                float k = Closeness(MathF.Sqrt(q));
                float s = 0.35f + 0.25f * k;
                tick.Transform.LocalScale = new Vector3(s, s, s);
                tick.color = ink.WithAlpha(0.5f + 0.5f * k);
                if (!tick.SceneObject.ActiveSelf) tick.SceneObject.SetActive(true);
            }
        }
        for (int i = used; i < ticks.Count; i++)
            if (ticks[i].SceneObject.ActiveSelf) ticks[i].SceneObject.SetActive(false);

        if (vignette == null || !vignette.IsAlive) return;
        // Unscaled time keeps the fade running at the same pace when game time slows or stops.
        vignetteAlpha = FadeStep(vignetteAlpha, hunted, Time.UnscaledDeltaTime);
        vignette.color = vignette.color.WithAlpha(vignetteAlpha);
    }

    /// <summary>1 at 2 units or closer, 0 at 12 or farther.</summary>
    public static float Closeness(float distance) => Mathx.Clamp01((12f - distance) / 10f);

    /// <summary>The vignette's opacity after dt real seconds, rising while hunted and falling twice as slowly after.</summary>
    public static float FadeStep(float alpha, bool hunted, float dt)
    {
        float target = hunted ? VignetteMax : 0f;
        float rate = hunted ? FadeInRate : FadeOutRate;
        // MoveTowards stops at the target, so a long frame can't overshoot; a full rise takes
        // about 0.9 s, a full fall about 1.8 s.
        return Mathx.MoveTowards(alpha, target, rate * dt);
    }

    protected override void OnDestroy()
    {
        // The chevrons are created without being attached to this object, so they are destroyed
        // here by hand.
        foreach (var t in ticks)
            if (t.SceneObject.IsAlive) SceneObject.Destroy(t.SceneObject);
        ticks.Clear();
    }
}
