using System.Numerics;
using Quillmere.Engine;
using Quillmere.Engine.Rendering;
using Quillmere.Game.Core;
using Quillmere.Game.Presentation;
using Quillmere.Game.Ship;

namespace Quillmere.Game.Hazards;

/// <summary>
/// Base of the introduced hazards: a faint danger ring that flares during a wind-up, a one-time "NEW:"
/// introduction per save, and the shared rocket queries. Subclasses call <c>base.Update()</c> first.
/// </summary>
public abstract class Hazard : Component
{
    public const float IdleAlpha = 0.45f;
    public const float IntroDistance = 9f;
    public const float CaptionLift = 1.2f;
    public const float CaptionSize = 3.6f;
    public const float CaptionDuration = 2.6f;
    public const string RingName = "DangerRing";

    public string displayName = "Hazard";
    public string hint = "";
    public bool introduced;
    public SpriteRenderer? halo;
    public float ringSize = 1f;

    /// <summary>The rocket's transform, or none without a rocket.</summary>
    public Transform? Player => Ghost.Instance?.Transform;

    /// <summary>Hazards hold still while paused, without a rocket, or while its controls are locked.</summary>
    public static bool Frozen
    {
        get
        {
            if (GameManager.isPaused) return true;
            var ghost = Ghost.Instance;
            return ghost == null || ghost.ControlsLocked;
        }
    }

    public Color Danger => GameTheme.I.danger;

    protected override void Awake() => MakeRing();

    void MakeRing()
    {
        var own = GetComponent<SpriteRenderer>();
        if (own == null || own.sprite == null) return;
        var size = own.sprite.Size;
        ringSize = 1.2f * MathF.Max(size.X, size.Y);

        var obj = new SceneObject(RingName);
        obj.SetParent(SceneObject, worldPositionStays: false);
        obj.Transform.LocalPosition = Vector3.Zero;
        obj.Transform.LocalScale = new Vector3(ringSize, ringSize, 1f);
        var sr = obj.AddComponent<SpriteRenderer>();
        sr.sprite = ProceduralSprites.ThinRing;
        sr.material = InkStyle.Still;
        sr.color = GameTheme.I.ink.WithAlpha(IdleAlpha);
        sr.sortingOrder = own.sortingOrder + 1;
        halo = sr;
    }

    /// <summary>Shows a pulse of the given strength (0..1) in the ring's opacity.</summary>
    public void PulseHalo(float strength)
    {
        if (halo == null) return;
        halo.color = halo.color.WithAlpha(HazardMath.RingAlpha(strength));
    }

    /// <summary>Planar distance to the rocket; the largest finite float without one.</summary>
    public float DistanceToPlayer()
    {
        var p = Player;
        return p == null ? float.MaxValue : HazardMath.PlanarDistance(Transform.Position, p.Position);
    }

    /// <summary>The shared per-frame routine: the ring's pulse fades, and the introduction is tried.</summary>
    protected override void Update()
    {
        if (halo != null && halo.color.A > 0.46f)
        {
            float s = HazardMath.PulseOf(halo.color.A);
            PulseHalo(MathF.Max(0f, s - 2f * Time.DeltaTime));
        }
        if (!introduced && Player != null) TryIntroduce();
    }

    void TryIntroduce()
    {
        if (DistanceToPlayer() > IntroDistance) return;
        introduced = true;
        string name = displayName ?? "";
        var seen = SaveSystem.Data.seenHazards ??= new List<string>();
        if (seen.Contains(name)) return;
        seen.Add(name);
        SaveSystem.Save();
        var at = Transform.Position + new Vector3(0f, CaptionLift, 0f);
        Feedback.FloatingText(at, HazardMath.IntroCaption(name, hint), GameTheme.I.ink, CaptionSize, CaptionDuration);
    }

    /// <summary>The ring keeps upright whatever the body does, and breathes.</summary>
    protected override void LateUpdate()
    {
        if (halo == null || !halo.IsAlive) return;
        var t = halo.Transform;
        t.Rotation = 0f;
        float s = HazardMath.RingScale(ringSize, halo.color.A, Time.Now);
        t.LocalScale = new Vector3(s, s, 1f);
    }
}
