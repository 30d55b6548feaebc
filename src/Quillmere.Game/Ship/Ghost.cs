using System.Numerics;
using Quillmere.Engine;
using Quillmere.Engine.Controls;
using Quillmere.Engine.Physics;
using Quillmere.Engine.Rendering;
using Quillmere.Game.Core;
using Quillmere.Game.Presentation;

namespace Quillmere.Game.Ship;

/// <summary>
/// The player's rocket: reads the stick and the DASH button, flies toward the stick at three thrust rates with a
/// separate decaying knock, turns its nose toward the stick, dashes, takes hits, dies, revives and enters the portal.
/// </summary>
public sealed partial class Ghost : Component
{
    public const string PlayerTag = "Player";
    public const string BulletTag = "Bullet";
    /// <summary>Child that carries the rocket's picture, so the picture can squash and bank without the collider.</summary>
    public const string SpriteChild = "Sprite";
    /// <summary>Knock velocity from hits and bounces dies away at this rate, units/s².</summary>
    public const float KnockDecay = 25f;

    /// <summary>The rocket of the current scene.</summary>
    public static Ghost? Instance { get; private set; }

    /// <summary>Raised once at the start of every dash.</summary>
    public static event Action? Dashed;

    /// <summary>Full cruise speed, units/s.</summary>
    public float moveSpeed = 5f;
    /// <summary>Engine thrust: rate toward the target velocity, units/s².</summary>
    public float acceleration = 22f;
    /// <summary>Space drag: rate used when the stick is (nearly) released, units/s².</summary>
    public float deceleration = 8f;
    /// <summary>Rate used when steering against the current drift, units/s².</summary>
    public float counterThrust = 34f;
    /// <summary>Fastest turn of the nose, degrees/s.</summary>
    public float turnSpeed = 540f;
    public float dashDistance = 5f;
    public float dashDuration = 0.2f;
    public float dashSpeed = 20f;
    public float dashCooldown = 2f;
    /// <summary>Invincibility from the start of a dash (seconds).</summary>
    public float dashInvulnerability = 0.3f;
    /// <summary>Bullets passing this close during a dash count as a PERFECT dodge.</summary>
    public float nearMissRadius = 1.1f;
    public float hitInvulnerability = 1.2f;
    public float knockback = 7f;
    /// <summary>The level controller; found by name when the scene leaves it unset.</summary>
    public GameManager? gamemanager;

    internal Vector2 moveInput;
    internal Vector2 velocity;
    internal Vector2 knockVelocity;
    internal bool isDashing;
    internal bool isDashOnCooldown;
    internal float cooldownEnd;
    internal float invulnerableUntil;
    internal float nearMissUntil;
    internal bool perfectThisDash;
    internal readonly HashSet<int> dodgedBullets = new();
    internal Rigidbody? rb;
    internal SpriteRenderer? sr;
    internal TrailRenderer? trail;
    internal Color baseColor = Color.White;
    internal Color tint = Color.White;
    internal float flashAlpha = 1f;
    internal float cloakAlpha = 1f;
    internal Vector3 baseScale = Vector3.One;

    /// <summary>When set, the rocket ignores input and is held still; set by death and portal entry.</summary>
    public bool ControlsLocked { get; set; }

    /// <summary>Set and cleared by the cloak; fades the sprite while set.</summary>
    public bool IsCloaked { get; set; }

    /// <summary>Total distance flown under steering (knocks do not count).</summary>
    public float DistanceMoved { get; private set; }

    internal ShipFX? fx;

    static Ghost() => EngineServices.Resetting += () =>
    {
        Instance = null;
        Dashed = null;
    };

    public float InputStrength => MathF.Min(moveInput.Length(), 1f);

    public float Speed => isDashing ? dashSpeed : velocity.Length();

    public float MoveSpeed => moveSpeed;

    public Vector2 Velocity => isDashing && rb != null ? rb.Velocity : velocity;

    public bool IsDashing => isDashing;

    public bool IsInvulnerable => Time.Now < invulnerableUntil;

    /// <summary>Dash readiness for the HUD ring: 0 through the dash, then up to 1 over the cooldown.</summary>
    public float DashReady01 => FlightMath.DashReady(isDashOnCooldown, cooldownEnd, Time.Now, dashCooldown);

    Vector2 BodyPosition => rb != null ? rb.Position : Transform.Position2;
    float BodyRotation => rb != null ? rb.Rotation : Transform.Rotation;

    protected override void Awake()
    {
        Instance = this;
        // The rocket's input component binds to the actions when it wakes, just after this.
        ControlMap.Ensure(SceneObject.World.Input);
    }

    protected override void OnDestroy()
    {
        if (Instance == this) Instance = null;
    }

    protected override void Start()
    {
        PrepareRoutines();
        rb = GetComponent<Rigidbody>();
        if (rb == null)
        {
            Log.Warning($"Ghost on '{Transform.Path}' has no Rigidbody; adding a dynamic one.");
            rb = AddComponent<Rigidbody>();
        }
        rb.Interpolation = RigidbodyInterpolation.Interpolate;
        rb.ContinuousCollision = true;
        rb.FreezeRotation = false;

        sr = FindSprite(SceneObject);
        if (sr != null)
        {
            sr.sortingOrder = 5;
            // Without its own picture the rocket borrows the theme's drawing, brought to its size.
            if (sr.sprite == null || sr.sprite == SceneFileSetup.MissingPicture) sr.sprite = StandInPicture(GameTheme.I.ghost) ?? sr.sprite;
        }

        baseScale = Transform.LocalScale;
        gamemanager ??= SceneObject.Find("GameManager")?.GetComponent<GameManager>();
        ApplyInkStyle();
        // The prefab may carry its effects already (with a tuned nozzle); never make a second set.
        fx = GetComponent<ShipFX>() ?? AddComponent<ShipFX>();
    }

    /// <summary>Height in world units of the rocket's picture, nose to nozzle.</summary>
    public const float PictureHeight = 1.8f;

    static Sprite? standIn;

    /// <summary>
    /// The theme's rocket (the cover's large drawing) brought down to the rocket's own size, for a level whose
    /// rocket picture is missing; none when the theme has none.
    /// </summary>
    internal static Sprite? StandInPicture(Sprite? themePicture)
    {
        if (themePicture == null || !themePicture.IsUsable) return null;
        if (standIn != null && standIn.IsUsable && standIn.Texture == themePicture.Texture) return standIn;
        return standIn = Sprite.Create(themePicture.Texture, themePicture.Rect.Height / PictureHeight);
    }

    /// <summary>The rocket's picture: on the rocket itself, or on its "Sprite" child.</summary>
    internal static SpriteRenderer? FindSprite(SceneObject rocket) =>
        rocket.GetComponent<SpriteRenderer>() ?? rocket.FindChild(SpriteChild)?.GetComponent<SpriteRenderer>();

    void ApplyInkStyle()
    {
        baseColor = tint = Color.White;
        var ink = GameTheme.I.ink;
        trail = AddComponent<TrailRenderer>();
        trail.time = 0.22f;
        trail.minVertexDistance = 0.05f;
        trail.widthCurve = Curve.Linear(0f, 0.35f, 1f, 0f);
        trail.material = InkStyle.Plain;
        trail.StartColor = ink.WithAlpha(0.7f);
        trail.EndColor = ink.WithAlpha(0f);
        trail.sortingOrder = 4;
        trail.Emitting = false;
    }

    // ---------------------------------------------------------------- input

    /// <summary>The stick's current value; its release delivers zero.</summary>
    public void OnMove(InputContext context) => moveInput = context.ReadVector();

    /// <summary>The DASH button, and every key and pad button the control map gives "Dodge".</summary>
    public void OnDodge(InputContext context)
    {
        if (context.Started) TryDash();
    }

    protected override void Update()
    {
        if (ControlsLocked) return;
        if (isDashOnCooldown && Time.Now >= cooldownEnd) isDashOnCooldown = false;
    }

    // ---------------------------------------------------------------- flight

    protected override void FixedUpdate()
    {
        if (rb == null) return;
        if (ControlsLocked)
        {
            rb.Velocity = Vector2.Zero;
            return;
        }
        if (!isDashing) FlightStep(rb, Time.DeltaTime);
        NearMissCheck();
    }

    void FlightStep(Rigidbody body, float dt)
    {
        Vector2 input = FlightMath.CappedInput(moveInput);
        Vector2 target = input * moveSpeed;
        float rate = FlightMath.ThrustRate(moveInput, target, velocity, acceleration, deceleration, counterThrust);
        velocity = VectorMath.MoveTowards(velocity, target, rate * dt);
        knockVelocity = VectorMath.MoveTowards(knockVelocity, Vector2.Zero, KnockDecay * dt);

        body.Velocity = Vector2.Zero;
        body.AngularVelocity = 0f;
        body.MovePosition(body.Position + (velocity + knockVelocity) * dt);
        DistanceMoved += velocity.Length() * dt;

        // With the stick released the nose keeps its heading.
        if (moveInput.LengthSquared() > FlightMath.DeadZoneSquared)
            body.MoveRotation(FlightMath.TurnToward(body.Rotation, FlightMath.HeadingOf(input), turnSpeed * dt));
    }

    // ---------------------------------------------------------------- look

    protected override void LateUpdate()
    {
        if (sr == null) return;
        cloakAlpha = Mathx.MoveTowards(cloakAlpha, IsCloaked ? 0.3f : 1f, 4f * Time.DeltaTime);
        sr.color = tint.WithAlpha(tint.A * cloakAlpha * flashAlpha);
    }

    /// <summary>The bullet a collider belongs to: tagged itself, or riding on a tagged body; else null.</summary>
    static SceneObject? BulletOf(Collider other)
    {
        if (other.CompareTag(BulletTag)) return other.SceneObject;
        var body = other.AttachedRigidbody;
        return body != null && body.CompareTag(BulletTag) ? body.SceneObject : null;
    }

    static void RaiseDashed()
    {
        var handlers = Dashed;
        if (handlers == null) return;
        // One broken listener must not leave the rocket stuck mid-dash.
        foreach (var h in Delegate.EnumerateInvocationList(handlers))
        {
            try { h(); }
            catch (Exception e) { Log.Error($"Ghost.Dashed listener {h.Method.Name} threw {e.GetType().Name}: {e.Message}"); }
        }
    }
}
