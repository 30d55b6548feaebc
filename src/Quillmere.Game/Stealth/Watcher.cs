using System.Collections;
using System.Numerics;
using Quillmere.Engine;
using Quillmere.Engine.Physics;
using Quillmere.Engine.Rendering;
using Quillmere.Game.Audio;
using Quillmere.Game.Core;
using Quillmere.Game.Hazards;
using Quillmere.Game.Presentation;
using Quillmere.Game.Ship;

namespace Quillmere.Game.Stealth;

/// <summary>
/// A searchlight sentry. It takes over the turret on its object: walks a patrol line sweeping its cone, fills a
/// suspicion gauge while it sees the rocket, hunts and shoots with the turret's bullets once the gauge is full,
/// searches where the rocket was last seen and calms down again.
/// </summary>
public sealed partial class Watcher : Component
{
    public enum State
    {
        Patrol = 0,
        Suspicious = 1,
        Hunting = 2,
        Searching = 3,
    }

    /// <summary>Every enabled sentry, in the order they were enabled.</summary>
    public static readonly List<Watcher> All = new();

    public const float AlertRadius = 7f;
    public const float AlertLevel = 0.6f;
    public const float MinShotInterval = 1.2f;
    public const float ChargeSeconds = 0.5f;
    public const float FirstShotDelay = 0.8f;
    public const int PatrolTries = 24;
    /// <summary>A suspicious sentry whose gauge is at least this holds still and stares; below it walks its patrol.</summary>
    public const float StareLevel = 0.3f;

    static Watcher() => EngineServices.Resetting += () =>
    {
        All.Clear();
        dashedOutline = null;
    };

    public float coneLength = 6.5f;
    public float coneHalfAngle = 22f;
    public float sweepAngle = 28f;
    public float sweepHz = 0.2f;
    public float noticeTimeFar = 1.8f;
    public float noticeTimeNear = 0.6f;
    /// <summary>Every notice time is this many times as long (the notice assist); 1 normally.</summary>
    public float noticeScale = 1f;
    public float touchRadius = 1.4f;
    public float calmDownTime = 2.5f;
    public float loseSightTime = 2.5f;
    public float searchTime = 3.5f;
    public float startGrace = 3f;
    public float detailNear = 16f;
    public float detailFar = 24f;
    public float stubLength = 1.4f;
    public float patrolSpeed = 1.1f;
    public float patrolLength = 4.5f;

    public State Current { get; set; } = State.Patrol;
    /// <summary>The suspicion gauge, 0 to 1.</summary>
    public float Suspicion { get; set; }
    public bool IsHunting => Current == State.Hunting;
    /// <summary>True while the sentry walks its patrol line when it does not see the rocket.</summary>
    public bool Patrolling => Current == State.Patrol || (Current == State.Suspicious && Suspicion < StareLevel);
    /// <summary>How far the cone reaches in the current state.</summary>
    public float Reach => WatcherMath.Reach(Current, coneLength);
    /// <summary>The cone's half angle in the current state.</summary>
    public float HalfAngle => WatcherMath.HalfAngle(Current, coneHalfAngle);

    /// <summary>True while some sentry that still exists is hunting the rocket.</summary>
    public static bool AnyHunting()
    {
        var all = All;
        for (int i = 0; i < all.Count; i++)
        {
            var w = all[i];
            if (w != null && w.IsAlive && w.IsHunting) return true;
        }
        return false;
    }

    public Enemyfollow? source;
    public GameManager? gm;
    public SpriteRenderer? sr;
    public Color baseColor = Color.White;
    public Vector3 baseScale = Vector3.One;
    public float bodyRadius = 0.6f;
    public Vector2 home;
    public Vector2 patrolEnd;
    public Vector2 patrolTarget;
    /// <summary>Cone direction in degrees, counter-clockwise from +x; not wrapped.</summary>
    public float heading;
    public float sweepPhase;
    public Vector2 lastSeen;
    public float lastSeenTime;
    public float searchUntil;
    public float nextFire;
    public bool charging;

    protected override void Awake()
    {
        source = GetComponent<Enemyfollow>();
        // The turret's own aiming and firing stop; its body, collider and tunables stay for the sentry.
        if (source == null) return;
        source.Enabled = false;
        // A warning the turret began this frame would leave its body glowing and swollen for good.
        source.CancelCharge();
    }

    protected override void OnEnable() => All.Add(this);

    protected override void OnDisable() => All.Remove(this);

    protected override void Start()
    {
        gm = GameManager.InScene();
        if (gm != null) noticeScale = gm.AssistsInEffect.NoticePercent / 100f;
        sr = GetComponent<SpriteRenderer>();
        baseColor = sr != null ? sr.color : Color.White;
        baseScale = Transform.LocalScale;
        var collider = GetComponent<Collider>();
        if (collider != null)
        {
            var ext = collider.Bounds.Extents;
            bodyRadius = MathF.Max(ext.X, ext.Y);
        }

        home = Transform.Position2;
        var rocket = Rocket;
        Vector2 spawn = rocket != null ? rocket.Transform.Position2 : home;
        patrolEnd = PickPatrolEnd(spawn);
        patrolTarget = patrolEnd;
        heading = WatcherMath.Direction(home, patrolEnd);
        // A sentry near the rocket's start begins by looking away from it.
        if (Vector2.Distance(home, spawn) < coneLength * 1.4f) heading = WatcherMath.Direction(spawn, home);
        sweepPhase = Rng.Play.Range(0, 1 << 24) * (MathF.Tau / (1 << 24));

        BuildCone();
        BuildGlyph();
        PrepareSequence(fire ??= new FireRun(this));
        // Two shots a muzzle can be in the air at once (one every 1.7 s at most, none lives past 3 s).
        if (source != null && source.bullet is { IsAlive: true } bullet)
            BulletPool.Prepare(bullet, 2 * (1 + (source.extraBulletPoints?.Length ?? 0)));
    }

    /// <summary>How fast this sentry's gauge fills, per second, with the rocket seen at that distance.</summary>
    public float NoticeRate(float dist) =>
        WatcherMath.NoticeRate(dist, coneLength, touchRadius, noticeTimeFar, noticeTimeNear) / MathF.Max(noticeScale, 0.01f);

    static Ghost? Rocket => Ghost.Instance is { IsAlive: true } g ? g : null;

    GameManager? Controller => gm != null && gm.IsAlive ? gm : null;

    protected override void Update()
    {
        var rocket = Rocket;
        if (!GameManager.isPaused && rocket != null && !rocket.ControlsLocked) Think(rocket);
        UpdateCone();
        UpdateGlyph();
    }

    protected override void OnDestroy() => DestroyDrawing();

    // ------------------------------------------------------------------ perception and decisions

    /// <summary>Whether the sentry sees a rocket at <paramref name="at"/>, <paramref name="dist"/> away.</summary>
    public bool CanSee(Vector2 at, float dist)
    {
        var rocket = Rocket;
        if (rocket != null && rocket.IsCloaked) return false;
        var pos = Transform.Position2;
        if (dist > touchRadius && !WatcherMath.InCone(pos, heading, at, dist, Reach, HalfAngle)) return false;
        return LevelGeometry.HasLineOfSight(pos, at);
    }

    /// <summary>One decision step against the rocket.</summary>
    public void Think(Ghost rocket)
    {
        float now = Time.Now, dt = Time.DeltaTime;
        Vector2 at = rocket.Transform.Position2;
        float dist = Vector2.Distance(Transform.Position2, at);
        var controller = Controller;
        bool seen = (controller == null || controller.LevelTime >= startGrace) && CanSee(at, dist);
        if (seen)
        {
            lastSeen = at;
            lastSeenTime = now;
        }

        switch (Current)
        {
            case State.Patrol:
            case State.Suspicious:
                if (!seen)
                {
                    Suspicion = MathF.Max(0f, Suspicion - dt / calmDownTime);
                    if (Suspicion <= 0f)
                    {
                        Current = State.Patrol;
                        Patrol();
                    }
                    else if (Suspicion < StareLevel) Patrol();
                    // A sentry alerted by a neighbour keeps walking; a suspicious one holds still and stares.
                    else if (Current == State.Patrol) Patrol();
                }
                else
                {
                    float rate = NoticeRate(dist);
                    Current = State.Suspicious;
                    Suspicion = MathF.Min(1f, Suspicion + dt * rate);
                    TurnToward(at, 120f);
                    if (Suspicion >= 1f) BeginHunt();
                }
                break;

            case State.Hunting:
            {
                Vector2 target = seen ? at : lastSeen;
                TurnToward(target, 240f);
                var gun = source != null && source.IsAlive ? source : null;
                float speed = gun != null ? MathF.Max(gun.speed * 1.3f, 1.8f) : 2.2f;
                float keep = gun != null ? gun.shootingRange * 0.8f : 2f;
                MoveToward(target, speed, keep);
                if (seen && gun != null && dist <= gun.shootingRange * 1.6f && now >= nextFire && !charging)
                    StartSequence(Fire());
                if (now - lastSeenTime > loseSightTime)
                {
                    Current = State.Searching;
                    Suspicion = 0.8f;
                    searchUntil = now + searchTime;
                    SetGlyph("?");
                }
                break;
            }

            case State.Searching:
                if (seen)
                {
                    BeginHunt();
                    break;
                }
                MoveToward(lastSeen, patrolSpeed * 1.4f, 0.2f);
                heading += 70f * dt;
                if (now > searchUntil)
                {
                    Current = State.Suspicious;
                    Suspicion = 0.5f;
                }
                break;
        }
    }

    /// <summary>Starts (or resumes) a hunt; only a fresh sighting is reported and alerts the neighbours.</summary>
    public void BeginHunt()
    {
        float now = Time.Now;
        var prev = Current;
        Current = State.Hunting;
        Suspicion = 1f;
        lastSeenTime = now;
        nextFire = now + FirstShotDelay;
        SetGlyph("!");
        glyphPunch = 1f;
        if (prev is State.Hunting or State.Searching) return;

        Controller?.OnSpotted();
        Sfx.Play(SfxId.EnemyCharge, 0.9f, 1.4f);
        Feedback.Vibrate(40);
        Vector2 pos = Transform.Position2;
        for (int i = 0; i < All.Count; i++)
        {
            var other = All[i];
            if (other == this) continue;
            if (Vector2.Distance(other.Transform.Position2, pos) < AlertRadius)
                other.Suspicion = MathF.Max(other.Suspicion, AlertLevel);
        }
    }

    // ------------------------------------------------------------------ movement

    /// <summary>One patrol step: walk between home and the patrol end, sweeping the cone about the walking direction.</summary>
    public void Patrol()
    {
        Vector2 before = Transform.Position2;
        patrolTarget = WatcherMath.PatrolTarget(before, patrolTarget, home, patrolEnd);
        MoveToward(patrolTarget, patrolSpeed, 0f);
        heading = WatcherMath.PatrolHeading(heading, before, patrolTarget, SweepAt(Time.Now), Time.DeltaTime);
    }

    /// <summary>The sweep about the walking direction at a time; none under reduce motion.</summary>
    public float SweepAt(float time) => Comfort.ReduceMotion ? 0f : WatcherMath.Sweep(sweepAngle, sweepPhase, sweepHz, time);

    /// <summary>Steps toward a point unless already within <paramref name="keepDistance"/>; a step into a wall is dropped.</summary>
    public void MoveToward(Vector2 target, float speed, float keepDistance)
    {
        Vector2 pos = Transform.Position2;
        float d = Vector2.Distance(pos, target);
        if (d <= keepDistance) return;
        Vector2 next = WatcherMath.StepToward(pos, target, speed * Time.DeltaTime);
        if (LevelGeometry.OverlapsWall(next, bodyRadius * 0.9f)) return;
        Transform.Position = new Vector3(next, 0f);
    }

    /// <summary>Turns the cone toward a point at a limited rate.</summary>
    public void TurnToward(Vector2 target, float degPerSec)
    {
        Vector2 pos = Transform.Position2;
        if (Vector2.DistanceSquared(pos, target) < 0.0001f) return;
        heading = WatcherMath.Turn(heading, WatcherMath.Direction(pos, target), degPerSec * Time.DeltaTime);
    }

    // ------------------------------------------------------------------ firing and contact

    /// <summary>The charge (glow and swell, held while paused), then a volley from every muzzle if still hunting.</summary>
    public IEnumerator Fire() => (fire ??= new FireRun(this)).Set();

    FireRun? fire;

    // Kept for the sentry's life: every volley of a hunt runs it again without allocating.
    sealed class FireRun : Routine
    {
        readonly Watcher w;
        float t;
        bool begun;

        public FireRun(Watcher w) => this.w = w;

        public FireRun Set()
        {
            begun = false;
            return this;
        }

        protected override bool Step()
        {
            if (!begun)
            {
                begun = true;
                w.charging = true;
                Sfx.Play(SfxId.EnemyCharge, 0.5f, 1f);
                t = 0f;
            }
            if (t < ChargeSeconds)
            {
                if (GameManager.isPaused) return true;
                t += Time.DeltaTime;
                float k = t / ChargeSeconds;
                if (w.sr != null && w.sr.IsAlive)
                    w.sr.color = Color.Lerp(w.baseColor, GameTheme.I.danger, Math.Clamp(k * (0.6f + 0.4f * Comfort.Pulse(Time.Now)), 0f, 1f));
                w.Transform.LocalScale = w.baseScale * (1f + 0.15f * k);
                return true;
            }
            w.Volley();
            return false;
        }
    }

    void Volley()
    {
        if (sr != null && sr.IsAlive) sr.color = baseColor;
        Transform.LocalScale = baseScale;

        var gun = source != null && source.IsAlive ? source : null;
        if (Current == State.Hunting && gun != null && gun.bullet is { IsAlive: true } bullet && gun.bulletPoint is { IsAlive: true } muzzle)
        {
            BulletPool.Fire(bullet, muzzle.Transform.Position);
            if (gun.extraBulletPoints != null)
                foreach (var extra in gun.extraBulletPoints)
                    if (extra != null && extra.IsAlive) BulletPool.Fire(bullet, extra.Transform.Position);
            Sfx.Play(SfxId.EnemyShoot, 0.8f, 1f);
        }
        nextFire = Time.Now + (gun != null ? MathF.Max(gun.FireRate, MinShotInterval) : 1.5f);
        charging = false;
    }

    protected override void OnCollisionEnter(Collision collision)
    {
        if (Current != State.Hunting) return;
        var rocket = collision.OtherCollider.GetComponentInParent<Ghost>();
        rocket?.TakeHit(Transform.Position2);
    }

    // ------------------------------------------------------------------ patrol planning

    /// <summary>
    /// The reachable point on the patrol circle farthest from the rocket's start; home when none is reachable.
    /// Seeded from home, so a replay gives the same patrol.
    /// </summary>
    public Vector2 PickPatrolEnd(Vector2 spawn)
    {
        var random = new SeededRandom(WatcherMath.PatrolSeed(home));
        Vector2 best = home;
        float bestDistance = float.MinValue;
        for (int i = 0; i < PatrolTries; i++)
        {
            double angle = 2.0 * Math.PI * (random.NextUInt() / 4294967296.0);
            var candidate = home + patrolLength * new Vector2((float)Math.Cos(angle), (float)Math.Sin(angle));
            if (!LevelGeometry.HasLineOfSight(home, candidate)) continue;
            if (LevelGeometry.OverlapsWall(candidate, bodyRadius + 0.4f)) continue;
            if (!InsideBarrier(candidate)) continue;
            float d = Vector2.Distance(candidate, spawn);
            if (d > bestDistance)
            {
                best = candidate;
                bestDistance = d;
            }
        }
        return best;
    }

    /// <summary>False when the point lies in one of the barrier's wall boxes; true without a barrier.</summary>
    public static bool InsideBarrier(Vector2 p)
    {
        var barrier = BoundaryField.Instance;
        if (barrier == null) return true;
        foreach (var box in barrier.SceneObject.GetComponentsInChildren<BoxCollider>(includeInactive: true))
        {
            var b = box.Bounds;
            if (p.X >= b.Min.X && p.X <= b.Max.X && p.Y >= b.Min.Y && p.Y <= b.Max.Y) return false;
        }
        return true;
    }
}
