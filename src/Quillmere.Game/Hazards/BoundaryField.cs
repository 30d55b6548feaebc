using System.Numerics;
using Quillmere.Engine;
using Quillmere.Engine.Physics;
using Quillmere.Engine.Rendering;
using Quillmere.Game.Audio;
using Quillmere.Game.Core;
using Quillmere.Game.Presentation;
using Quillmere.Game.Ship;

namespace Quillmere.Game.Hazards;

/// <summary>
/// The arena's edge. Reads the playable rectangle between four box walls named "Left", "Right", "Bottom" and
/// "Top", has it drawn in ink (<see cref="BarrierEdge"/>, <see cref="BarrierOutside"/>), lights it up near the
/// rocket, bounces the rocket back when it presses outward, and ripples (<see cref="BarrierRipples"/>).
/// </summary>
public sealed class BoundaryField : Component
{
    public const string GeneratedName = "__BoundaryVisuals";
    /// <summary>World length of one dash plus its gap.</summary>
    public const float DashPeriod = 0.55f;
    /// <summary>The rocket's half-size when it has no collider.</summary>
    public const float PlayerRadius = 0.6f;
    public const float MinOutwardSpeed = 0.5f;
    public const float BounceInterval = 0.25f;
    /// <summary>How hard a bounce and a bullet's burst ripple the edge.</summary>
    public const float BounceRipple = 1f, SparkRipple = 0.45f;
    public const float BounceVolume = 0.7f;
    public const int BounceBuzzMs = 20;
    /// <summary>The dash texture: this many columns, the first <see cref="DashColumns"/> opaque.</summary>
    const int DashTextureWidth = 32, DashTextureHeight = 4, DashColumns = 19;

    /// <summary>Radius of the rounded corners before capping.</summary>
    public float cornerRadius = 1.4f;
    /// <summary>Width of the edge lines in world units.</summary>
    public float lineWidth = 0.07f;
    /// <summary>Distance at which the edge starts to light up near the rocket.</summary>
    public float revealDistance = 3.5f;
    /// <summary>Opacity of the edge when the rocket is far (0 to 1).</summary>
    public float idleAlpha = 0.18f;
    /// <summary>Knock-back speed given to the rocket on a bounce.</summary>
    public float bounceStrength = 6f;

    static BoundaryField? instance;
    static Texture? dashTexture;

    internal RectF inner;
    internal Transform? root;
    internal readonly BarrierEdge edge = new();
    internal float lastBounce;
    readonly BarrierRipples ripples = new();

    static BoundaryField() => EngineServices.Resetting += () =>
    {
        instance = null;
        dashTexture = null;
    };

    /// <summary>The active barrier, or null.</summary>
    public static BoundaryField? Instance => instance != null && instance.IsAlive ? instance : null;

    /// <summary>The playable area as last built.</summary>
    public RectF Inner => inner;

    /// <summary>True when the walls gave a usable rectangle and the edge is drawn.</summary>
    public bool HasArea => root != null;

    protected override void OnEnable()
    {
        instance = this;
        Build();
    }

    protected override void OnDisable()
    {
        if (instance == this) instance = null;
        if (root != null) SceneObject.Destroy(root.SceneObject);
        root = null;
        ripples.Clear();
    }

    protected override void OnDestroy() => ripples.Clear();

    /// <summary>
    /// The rectangle between the inner faces of the named walls on this object or below it, inactive ones
    /// included; a later wall of the same name wins. True only when all four faces were found and finite.
    /// </summary>
    public bool ComputeInnerRect(out RectF rect)
    {
        float x0 = float.NaN, x1 = float.NaN, y0 = float.NaN, y1 = float.NaN;
        foreach (var box in SceneObject.GetComponentsInChildren<BoxCollider>(true))
        {
            var b = box.Bounds;
            switch (box.SceneObject.Name)
            {
                case "Left": x0 = b.Max.X; break;
                case "Right": x1 = b.Min.X; break;
                case "Bottom": y0 = b.Max.Y; break;
                case "Top": y1 = b.Min.Y; break;
            }
        }
        rect = new RectF(x0, y0, x1 - x0, y1 - y0);
        return float.IsFinite(x0) && float.IsFinite(x1) && float.IsFinite(y0) && float.IsFinite(y1);
    }

    /// <summary>Builds every visual from nothing.</summary>
    public void Build()
    {
        var kids = Transform.Children;
        for (int i = kids.Count - 1; i >= 0; i--)
        {
            if (kids[i].SceneObject.Name == GeneratedName) SceneObject.Destroy(kids[i].SceneObject);
        }
        root = null;

        if (!ComputeInnerRect(out inner))
        {
            Log.Warning($"BoundaryField on '{Transform.Path}': needs four box colliders named Left, Right, Bottom and Top; the edge is not drawn and does not bounce.");
            return;
        }
        // Walls swapped or overlapping would leave the rocket pressing on every side at once.
        if (!(inner.Width > 0f && inner.Height > 0f))
        {
            Log.Warning($"BoundaryField on '{Transform.Path}': the walls leave no room between them ({inner.Width} x {inner.Height}); the edge is not drawn and does not bounce.");
            return;
        }

        var rootObj = new SceneObject(GeneratedName);
        rootObj.Transform.SetParent(Transform, false);
        var ws = Transform.LossyScale;
        // Children are laid out in world units whatever the barrier's own pose.
        rootObj.Transform.LocalScale = new Vector3(1f / MathF.Max(ws.X, 0.0001f), 1f / MathF.Max(ws.Y, 0.0001f), 1f);
        rootObj.Transform.Position = Vector3.Zero;
        rootObj.Transform.Rotation = 0f;
        root = rootObj.Transform;
        ripples.Prepare(this);

        float r = BarrierGeometry.CornerRadiusFor(cornerRadius, inner.Width, inner.Height);
        edge.Build(root, inner, r, lineWidth, DashTexture(), DashPeriod);
        BarrierOutside.Build(root, inner, GameTheme.I.ink);
        SetAlpha(idleAlpha);
    }

    /// <summary>White pixels, the first columns opaque: 19/32 of each period is dash.</summary>
    public static Texture DashTexture()
    {
        if (dashTexture != null && !dashTexture.IsDestroyed) return dashTexture;
        var t = new Texture(DashTextureWidth, DashTextureHeight, "BarrierDash") { Wrap = WrapMode.Repeat, Filter = FilterMode.Bilinear };
        for (int y = 0; y < DashTextureHeight; y++)
            for (int x = 0; x < DashTextureWidth; x++) t.SetPixel(x, y, new Color(1f, 1f, 1f, x < DashColumns ? 1f : 0f));
        t.Apply();
        return dashTexture = t;
    }

    /// <summary>Sides and corners at alpha <paramref name="a"/>, chevrons fainter.</summary>
    public void SetAlpha(float a)
    {
        if (root == null) return;
        edge.SetAlpha(GameTheme.I.ink, a);
    }

    protected override void Update()
    {
        var ghost = Ghost.Instance;
        if (root == null || ghost == null) return;
        edge.Reveal(ghost.Transform.Position2, GameTheme.I.ink, idleAlpha, revealDistance, lineWidth, Time.Now);
    }

    protected override void FixedUpdate()
    {
        if (root == null) return;
        var ghost = Ghost.Instance;
        if (ghost == null || ghost.ControlsLocked) return;
        float now = Time.Now;
        if (now - lastBounce < BounceInterval) return;

        var col = ghost.GetComponent<Collider>();
        var box = col != null ? col.Bounds : new Bounds2D(ghost.Transform.Position2, new Vector2(PlayerRadius, PlayerRadius));
        if (!BarrierGeometry.PushNormal(box, inner, out var n, out var contact)) return;
        if (!(-Vector2.Dot(ghost.Velocity, n) >= MinOutwardSpeed)) return;

        lastBounce = now;
        ghost.Bounce(n, bounceStrength);
        Ripple(contact, n, BounceRipple);
        Sfx.Play(SfxId.Shield, BounceVolume, 1f);
        Feedback.Vibrate(BounceBuzzMs);
    }

    /// <summary>Ripples the active barrier where a bullet burst near its edge; otherwise nothing.</summary>
    public static void TrySpark(Vector2 p)
    {
        var b = Instance;
        if (b == null || b.root == null) return;
        if (BarrierGeometry.SparkNormal(p, b.inner, out var n)) b.Ripple(p, n, SparkRipple);
    }

    /// <summary>A flat ring spreading along the edge at a point, and a puff of ink.</summary>
    public void Ripple(Vector2 at, Vector2 normal, float size) => ripples.Start(this, at, normal, size);
}
