using System.Numerics;
using Quillmere.Engine;
using Quillmere.Engine.Controls;
using Quillmere.Engine.Physics;
using Quillmere.Game.Core;
using Quillmere.Game.Hazards;
using Quillmere.Game.Ship;
using Quillmere.Game.Stealth;

namespace Quillmere.Game.Autopilot;

/// <summary>
/// A pilot in code. Every frame it writes a stick value into the "Move" action and presses "Dodge", as the
/// on-screen stick and DASH button do, and taps the tool buttons' actions; it never moves the rocket itself.
/// It plans grid paths to each astronaut and then the portal, holds back while a searchlight sweeps over the
/// way ahead, cloaks when a sentry is filling its gauge on it, pings astronauts lost in the fog, and dashes
/// through bullets about to hit.
/// </summary>
public sealed class Autopilot : Component
{
    public const float PlanEvery = 3f;
    public const float StuckSeconds = 2f;
    public const float MaxWait = 6f;
    /// <summary>How far along the path the searchlight check looks, world units.</summary>
    public const float LookAhead = 3.5f;
    public const float ScanRadius = 6f;

    /// <summary>After the results page has shown this long (real seconds), fly the next rescue; negative stays.</summary>
    public float advanceAfter = -1f;

    /// <summary>What it is doing, for tests and for a look in the debugger.</summary>
    public PilotActivity Activity { get; private set; } = PilotActivity.Starting;
    public int Dashes { get; private set; }
    public int Cloaks { get; private set; }
    public int Pings { get; private set; }
    public int Replans { get; private set; }

    readonly List<Vector2> path = new(256);
    readonly List<Astro> astros = new();
    readonly List<Astro> order = new();
    List<Asteroid> rocks = new();
    readonly Collider[] near = new Collider[64];
    NavGrid? grid;
    GameManager? gm;
    Abilities? tools;
    FogOfWar? fog;
    Portal? portal;
    InputAction? move, dodge, pingKey, cloakKey;
    bool pingDown, cloakDown;
    Component? goal;
    int pathIndex;
    int frames;
    bool dodgeDown;
    bool rocksSwept = true;
    float planAt, waitFor, resultsFor, rocketRadius = 0.45f;
    float stuckCheckAt, stuckBest;
    bool huntedAtPlan, fled;
    Watcher? fledFrom;
    float holdLeft;
    float goalSince;

    /// <summary>After this long on one goal the pilot stops hiding and just goes: a rescue matters more than a star.</summary>
    public const float PatienceSeconds = 45f;

    protected override void OnDisable() => Release();

    protected override void Update()
    {
        gm ??= GameManager.InScene();
        var rocket = Ghost.Instance;
        move ??= ControlMap.Get(ControlMap.Move);
        dodge ??= ControlMap.Get(ControlMap.Dodge);
        pingKey ??= ControlMap.Get(ControlMap.Ping);
        cloakKey ??= ControlMap.Get(ControlMap.Cloak);
        LiftTools();
        if (gm == null || rocket == null || !rocket.IsAlive) { Release(); return; }

        if (gm.LevelComplete || gm.isGameOver)
        {
            Release();
            Activity = gm.LevelComplete ? PilotActivity.Done : PilotActivity.Down;
            if (gm.LevelComplete && advanceAfter >= 0f && (resultsFor += Time.UnscaledDeltaTime) >= advanceAfter
                && gm.CurrentLvL < SceneBuildList.RescueCount)
            {
                advanceAfter = -1f;
                gm.NextLvL();
            }
            return;
        }
        if (GameManager.isPaused) { Release(); CloseCards(); return; }
        if (rocket.ControlsLocked) { Release(); return; }
        // The sentries and tools are added on the level controller's first frame; start when they stand.
        if (grid == null) { if (++frames >= 3) Begin(rocket); return; }

        Fly(rocket);
    }

    // ------------------------------------------------------------------ planning

    void Begin(Ghost rocket)
    {
        var body = rocket.GetComponent<Collider>();
        if (body != null) rocketRadius = MathF.Max(body.Bounds.Extents.X, body.Bounds.Extents.Y);
        grid = LevelMap.Build(rocketRadius);
        LevelMap.AddWatcherCost(grid);
        grid.SaveCost();
        rocks = LevelMap.DriftingRocks();
        tools = gm!.GetComponent<Abilities>();
        fog = gm.GetComponent<FogOfWar>();
        portal = SceneObject.FindObjectOfType<Portal>();
        StampObstacles(true);

        astros.Clear();
        SceneObject.FindObjectsOfType(false, astros);
        var points = new List<Vector2> { rocket.Transform.Position2 };
        foreach (var a in astros) points.Add(a.Transform.Position2);
        points.Add(portal != null ? portal.Transform.Position2 : rocket.Transform.Position2);
        var visit = RoutePlanner.Order(RoutePlanner.Distances(grid, points), astros.Count);
        order.Clear();
        foreach (int i in visit) order.Add(astros[i - 1]);
        Activity = PilotActivity.Flying;
    }

    Component? NextGoal()
    {
        foreach (var a in order)
            if (a.IsAlive && !a.collected && a.SceneObject.ActiveInHierarchy) return a;
        return portal != null && portal.IsAlive ? portal : null;
    }

    void Plan(Vector2 from, bool hunted)
    {
        var g = grid!;
        Replans++;
        g.RestoreCost();
        foreach (var w in Watcher.All)
        {
            // Keep off the sentries' bodies, and well away from any that hunts.
            g.AddCostCircle(w.Transform.Position2, w.IsHunting ? 3.5f : 1.6f, w.IsHunting ? 20f : 12f);
        }
        StampObstacles(rocksSwept);
        Vector2 to = goal!.Transform.Position2;
        bool found = g.FindPath(from, to, path);
        bool loose = !rocksSwept;
        if (!found && rocksSwept)
        {
            // A swinging rock closes the way over its whole swing; plan past where it is now and look again soon.
            StampObstacles(false);
            found = g.FindPath(from, to, path);
            loose = true;
        }
        if (!found)
        {
            path.Clear();
            path.Add(to);
        }
        pathIndex = 0;
        planAt = Time.Now + (found && !loose ? PlanEvery : 0.5f);
        huntedAtPlan = hunted;
        rocksSwept = true;
    }

    /// <summary>How far beyond the portal's trigger and the hull the pilot keeps while astronauts are still out.</summary>
    public const float PortalBerth = 0.4f;

    /// <summary>
    /// The drifting rocks, and the portal while it is not the goal: it takes the rocket at any time, so a path
    /// across it would end the rescue with astronauts left behind.
    /// </summary>
    void StampObstacles(bool swept)
    {
        var g = grid!;
        LevelMap.StampRocks(g, rocks, swept);
        if (portal == null || !portal.IsAlive || goal == portal) return;
        float keepOut = PortalReach() + rocketRadius + PortalBerth;
        Vector2 at = portal.Transform.Position2;
        g.BlockRock(at, at, MathF.Max(0f, keepOut - g.Clearance));
    }

    /// <summary>The portal's trigger radius at its largest: it swells and beats as rescues come in.</summary>
    float PortalReach()
    {
        var trigger = portal!.GetComponent<Collider>();
        if (trigger == null) return 1f;
        var ext = trigger.Bounds.Extents;
        float now = MathF.Max(ext.X, ext.Y);
        var scale = portal.Transform.LocalScale;
        float factor = portal.baseScale.X > 1e-4f ? MathF.Abs(scale.X / portal.baseScale.X) : 1f;
        return now / MathF.Max(factor, 0.1f) * Portal.LargestFactor;
    }

    // ------------------------------------------------------------------ flying

    void Fly(Ghost rocket)
    {
        Vector2 pos = rocket.Transform.Position2;
        float now = Time.Now;
        var next = NextGoal();
        if (next == null) { Release(); return; }
        bool hunted = Watcher.AnyHunting();
        if (next != goal || now >= planAt || hunted != huntedAtPlan)
        {
            if (next != goal) { stuckBest = float.MaxValue; stuckCheckAt = now + StuckSeconds; goalSince = now; waitFor = 0f; holdLeft = MaxHold; }
            goal = next;
            Plan(pos, hunted);
        }
        CheckStuck(pos, now);
        if (Dodge(rocket, pos)) return;
        UseTools(rocket, pos);
        if (Stealthy(now) && !rocket.IsCloaked && Watching(pos, out var watcher, out float fillIn)
            && Remaining(pos) / MathF.Max(rocket.MoveSpeed, 0.01f) > fillIn * 0.8f)
        {
            Flee(rocket, pos, watcher!, fillIn);
            return;
        }
        if (fled) { fled = false; planAt = now; }
        if (Calming(now, pos))
        {
            Activity = PilotActivity.Hiding;
            Steer(-rocket.Velocity / MathF.Max(rocket.MoveSpeed, 0.01f));
            return;
        }

        // Follow the path: skip corners already behind or in plain sight.
        while (pathIndex < path.Count - 1
               && (Vector2.Distance(pos, path[pathIndex]) < 0.5f || grid!.Clear(pos, path[pathIndex + 1])))
            pathIndex++;
        Vector2 carrot = path[pathIndex];
        Vector2 toCarrot = carrot - pos;
        float d = toCarrot.Length();
        Vector2 dir = d > 1e-4f ? toCarrot / d : Vector2.Zero;
        float speed = CornerSpeed(rocket.MoveSpeed, d, dir);

        if (Stealthy(now) && ShouldWait(rocket, pos))
        {
            Activity = PilotActivity.Waiting;
            waitFor += Time.DeltaTime;
            Steer(-rocket.Velocity / MathF.Max(rocket.MoveSpeed, 0.01f));
            return;
        }
        if (!Ahead(pos, 0.5f)) waitFor = 0f;
        Activity = hunted ? PilotActivity.Escaping : PilotActivity.Flying;
        Steer(dir * (speed / MathF.Max(rocket.MoveSpeed, 0.01f)));
    }

    bool Stealthy(float now) => now - goalSince < PatienceSeconds;

    /// <summary>How long, in all, the pilot holds out of sight on the way to one goal.</summary>
    public const float MaxHold = 8f;

    /// <summary>
    /// Just out of a cone that was filling: stay out until that sentry's gauge has drained, while the way on
    /// runs back into its sight. Stepping straight back in fills the gauge again before it has emptied, and a
    /// few such steps end in a hunt. The hold has a budget per goal, so a sentry that never looks away cannot
    /// keep the rocket waiting.
    /// </summary>
    bool Calming(float now, Vector2 pos)
    {
        var w = fledFrom;
        if (w == null) return false;
        if (!w.IsAlive || holdLeft <= 0f || !Stealthy(now) || Watcher.AnyHunting()
            || w.Current != Watcher.State.Suspicious || !Ahead(pos, 0f))
        {
            fledFrom = null;
            return false;
        }
        holdLeft -= Time.DeltaTime;
        return true;
    }

    /// <summary>Path length left to the goal.</summary>
    float Remaining(Vector2 pos)
    {
        float sum = 0f;
        Vector2 p = pos;
        for (int i = pathIndex; i < path.Count; i++) { sum += Vector2.Distance(p, path[i]); p = path[i]; }
        return sum;
    }

    /// <summary>The sentry filling its gauge on the rocket soonest, and how soon it will be full.</summary>
    static bool Watching(Vector2 pos, out Watcher? watcher, out float fillIn)
    {
        watcher = null;
        fillIn = float.MaxValue;
        foreach (var w in Watcher.All)
        {
            if (!w.IsAlive || w.Current != Watcher.State.Suspicious) continue;
            float dist = Vector2.Distance(w.Transform.Position2, pos);
            if (!w.CanSee(pos, dist)) continue;
            float rate = w.NoticeRate(dist);
            float t = (1f - w.Suspicion) / MathF.Max(rate, 0.01f);
            if (t < fillIn) { fillIn = t; watcher = w; }
        }
        return watcher != null;
    }

    /// <summary>
    /// Out of a cone that is filling: away from the sentry, out of its reach or behind cover, with a dash when
    /// the gauge is nearly full.
    /// </summary>
    void Flee(Ghost rocket, Vector2 pos, Watcher w, float fillIn)
    {
        fled = true;
        fledFrom = w;
        Activity = PilotActivity.Hiding;
        Vector2 from = w.Transform.Position2;
        Vector2 away = pos - from;
        away = away.LengthSquared() > 1e-6f ? Vector2.Normalize(away) : Vector2.UnitY;
        Vector2 best = away;
        float bestScore = float.MinValue;
        for (int i = 0; i < 16; i++)
        {
            float a = i * (MathF.Tau / 16f);
            var d = new Vector2(MathF.Cos(a), MathF.Sin(a));
            if (!Room(pos, d, 2f)) continue;
            float score = Vector2.Dot(d, away);
            if (!LevelGeometry.HasLineOfSight(from, pos + d * 2f)) score += 1.5f;
            // Out of one cone and into the next is no escape.
            if (Watched(pos + d * 2f, 0.4f, w)) score -= 2f;
            if (score > bestScore) { bestScore = score; best = d; }
        }
        if (fillIn < 0.7f && rocket.DashReady01 >= 1f && !rocket.IsDashing && !dodgeDown && Room(pos, best, 3.5f))
        {
            Press(best);
            return;
        }
        Steer(best);
    }

    float CornerSpeed(float top, float d, Vector2 dir)
    {
        if (pathIndex >= path.Count - 1) return top;
        Vector2 after = path[pathIndex + 1] - path[pathIndex];
        if (after.LengthSquared() < 1e-6f) return top;
        float cos = Vector2.Dot(dir, Vector2.Normalize(after));
        // A sharp corner close ahead: slow enough that the counter-thrust makes the turn inside the margin.
        float cornerSpeed = top * Math.Clamp(0.55f + 0.45f * cos, 0.35f, 1f);
        return MathF.Min(top, MathF.Sqrt(cornerSpeed * cornerSpeed + 2f * 20f * MathF.Max(0f, d - 0.3f)));
    }

    void CheckStuck(Vector2 pos, float now)
    {
        if (goal == null) return;
        float d = Vector2.Distance(pos, goal.Transform.Position2);
        if (d < stuckBest - 0.4f) { stuckBest = d; stuckCheckAt = now + StuckSeconds; return; }
        if (now < stuckCheckAt || Activity == PilotActivity.Waiting) return;
        // No progress for a while: a rock or a sentry may stand in the way. Plan around where things are now.
        stuckBest = d;
        stuckCheckAt = now + StuckSeconds;
        rocksSwept = false;
        Plan(pos, Watcher.AnyHunting());
    }

    void Steer(Vector2 stick)
    {
        move?.SetControl(this, stick);
        Lift(dodge, ref dodgeDown);
    }

    void Press(Vector2 stick)
    {
        move?.SetControl(this, stick);
        dodge?.SetControl(this, true);
        dodgeDown = true;
        Dashes++;
    }

    void Release()
    {
        LiftTools();
        move?.SetControl(this, Vector2.Zero);
        Lift(dodge, ref dodgeDown);
    }

    /// <summary>Lets go of a button the pilot holds, so its next press is a new one.</summary>
    void Lift(InputAction? button, ref bool down)
    {
        if (!down) return;
        button?.SetControl(this, false);
        down = false;
    }

    // ------------------------------------------------------------------ bullets and hunters

    /// <summary>Bullets closer than this many seconds from touching the hull are dashed through.</summary>
    public const float DashWindow = 0.16f;
    /// <summary>Bullets this far off are sidestepped while the dash recharges.</summary>
    public const float SidestepWindow = 0.6f;

    /// <summary>
    /// Dashes straight through a bullet about to touch the hull (the dash makes the rocket untouchable, and the
    /// close pass is a PERFECT dodge), sidesteps one while the dash recharges, and dashes clear of a hunter
    /// right on top of it. True when it took the stick this frame.
    /// </summary>
    bool Dodge(Ghost rocket, Vector2 pos)
    {
        if (dodgeDown) { Lift(dodge, ref dodgeDown); return false; }
        if (rocket.IsDashing) return false;
        bool ready = rocket.DashReady01 >= 1f;
        Vector2 v = rocket.Velocity;
        float touch = rocketRadius + 0.2f;
        int n = Physics2D.OverlapCircle(pos, ScanRadius, near);
        Vector2 threat = Vector2.Zero, threatAt = Vector2.Zero;
        float soonest = float.MaxValue;
        bool homing = false;
        for (int i = 0; i < n; i++)
        {
            var c = near[i];
            if (!c.CompareTag(Ghost.BulletTag)) continue;
            Vector2 bp = c.Transform.Position2;
            Vector2 bv = BulletVelocity(c);
            float t = TimeToTouch(bp - pos, bv - v, touch);
            if (t < soonest)
            {
                soonest = t;
                threatAt = bp;
                homing = c.GetComponent<HomingBullet>() != null;
                threat = bv.LengthSquared() > 1e-4f ? Vector2.Normalize(bv) : Vector2.Normalize(pos - bp + new Vector2(1e-4f, 0f));
            }
        }
        Array.Clear(near, 0, n);

        if (soonest < DashWindow && ready)
        {
            // Into the shot: it passes through a dashing rocket, and it is behind when the dash ends.
            Vector2 into = -threat;
            Vector2 dir = Room(pos, into, 2f) ? into : Across(pos, threat);
            Activity = PilotActivity.Dashing;
            Press(dir);
            return true;
        }
        if (soonest < SidestepWindow && !ready)
        {
            // A straight shot is stepped across; a homing one turns after the rocket, so outrun it instead.
            Activity = PilotActivity.Sidestepping;
            Vector2 away = pos - threatAt;
            away = away.LengthSquared() > 1e-6f ? Vector2.Normalize(away) : -threat;
            Steer(homing ? Open(pos, away, 1.5f) : Across(pos, threat));
            return true;
        }
        if (!ready) return false;
        foreach (var w in Watcher.All)
        {
            if (!w.IsHunting || Vector2.Distance(w.Transform.Position2, pos) > 2.2f) continue;
            Vector2 away = pos - w.Transform.Position2 + new Vector2(1e-3f, 0f);
            Activity = PilotActivity.Dashing;
            Press(Across(pos, new Vector2(-away.Y, away.X) / away.Length()));
            return true;
        }
        return false;
    }

    /// <summary>Seconds until a point moving at <paramref name="rel"/> from <paramref name="r"/> comes within <paramref name="radius"/>; infinite when it never does.</summary>
    public static float TimeToTouch(Vector2 r, Vector2 rel, float radius)
    {
        float c = r.LengthSquared() - radius * radius;
        if (c <= 0f) return 0f;
        float a = rel.LengthSquared();
        float b = Vector2.Dot(r, rel);
        if (a < 1e-6f || b >= 0f) return float.MaxValue;
        float disc = b * b - a * c;
        if (disc < 0f) return float.MaxValue;
        return (-b - MathF.Sqrt(disc)) / a;
    }

    /// <summary>Of sixteen directions with room for <paramref name="length"/>, the one nearest to <paramref name="wanted"/>.</summary>
    Vector2 Open(Vector2 pos, Vector2 wanted, float length)
    {
        Vector2 best = wanted;
        float bestDot = float.MinValue;
        for (int i = 0; i < 16; i++)
        {
            float a = i * (MathF.Tau / 16f);
            var d = new Vector2(MathF.Cos(a), MathF.Sin(a));
            float dot = Vector2.Dot(d, wanted);
            if (dot > bestDot && Room(pos, d, length)) { bestDot = dot; best = d; }
        }
        return best;
    }

    /// <summary>Across a line of fire, to the side that keeps to the path and has room.</summary>
    Vector2 Across(Vector2 pos, Vector2 line)
    {
        Vector2 side = new(-line.Y, line.X);
        Vector2 along = pathIndex < path.Count ? path[pathIndex] - pos : side;
        if (Vector2.Dot(side, along) < 0f) side = -side;
        if (Room(pos, side)) return side;
        if (Room(pos, -side)) return -side;
        return along.LengthSquared() > 1e-6f ? Vector2.Normalize(along) : side;
    }

    bool Room(Vector2 pos, Vector2 dir, float length = 3.5f)
    {
        var g = grid!;
        for (float s = 0.5f; s <= length; s += 0.5f)
            if (g.IsBlocked(pos + dir * s)) return false;
        return true;
    }

    static Vector2 BulletVelocity(Collider c)
    {
        var body = c.AttachedRigidbody;
        if (body != null && body.Velocity.LengthSquared() > 1e-4f) return body.Velocity;
        var homing = c.GetComponent<HomingBullet>();
        if (homing != null) return homing.direction * homing.speed;
        var straight = c.GetComponent<StraightBullet>();
        return straight != null ? straight.velocity : Vector2.Zero;
    }

    // ------------------------------------------------------------------ searchlights and tools

    /// <summary>
    /// Holds still while the way just ahead lies in a cone that will be there on arrival and the spot it waits
    /// on stays dark; gives up after a while (then the cloak, or a quick dash across, has to do).
    /// </summary>
    bool ShouldWait(Ghost rocket, Vector2 pos)
    {
        if (rocket.IsCloaked || waitFor > MaxWait || Watcher.AnyHunting()) return false;
        if (!Ahead(pos, 0f)) return false;
        return !Watched(pos, 0f) && !Watched(pos, 0.6f);
    }

    /// <summary>Whether any point of the path within the look-ahead lies in a cone when the rocket gets there.</summary>
    bool Ahead(Vector2 pos, float extra)
    {
        float travelled = 0f;
        Vector2 p = pos;
        for (int i = pathIndex; i < path.Count && travelled < LookAhead + extra; i++)
        {
            Vector2 q = path[i];
            float seg = Vector2.Distance(p, q);
            for (float s = 0.6f; s <= seg && travelled + s <= LookAhead + extra; s += 0.6f)
            {
                var at = Vector2.Lerp(p, q, s / seg);
                if (Watched(at, (travelled + s) / 5f)) return true;
            }
            travelled += seg;
            p = q;
        }
        return false;
    }

    /// <summary>Whether a calm sentry (other than <paramref name="skip"/>) would see a rocket at <paramref name="p"/> in <paramref name="ahead"/> seconds.</summary>
    internal static bool Watched(Vector2 p, float ahead, Watcher? skip = null)
    {
        foreach (var w in Watcher.All)
        {
            if (!w.IsAlive || w == skip) continue;
            // Nothing beyond the longest reach, and a walk of a second or two, can come into the light in time.
            if (Vector2.Distance(w.Transform.Position2, p) > WatcherMath.Reach(Watcher.State.Hunting, w.coneLength) + 1.5f) continue;
            float heading = PredictedHeading(w, ahead, out var at);
            float dist = Vector2.Distance(at, p);
            // The sentry's own cone, a little longer and wider for what the forecast leaves out.
            if (dist > w.touchRadius + 0.6f && !WatcherMath.InCone(at, heading, p, dist, w.Reach + 0.5f, w.HalfAngle + 7f)) continue;
            if (LevelGeometry.HasLineOfSight(at, p)) return true;
        }
        return false;
    }

    /// <summary>
    /// Where a patrolling sentry will look: its own patrol steps run forward (walls aside), so a turn at the end
    /// of the line is forecast as slow as it is. Others keep looking where they look (a suspicious one turns
    /// toward the rocket, which counts as seen).
    /// </summary>
    internal static float PredictedHeading(Watcher w, float ahead, out Vector2 at)
    {
        at = w.Transform.Position2;
        float heading = w.heading;
        if (!w.Patrolling || ahead <= 0f) return heading;
        float t = Time.Now;
        Vector2 target = w.patrolTarget;
        int steps = Math.Max(1, (int)MathF.Ceiling(ahead / 0.1f));
        float dt = ahead / steps;
        for (int i = 0; i < steps; i++)
        {
            t += dt;
            Vector2 before = at;
            target = WatcherMath.PatrolTarget(before, target, w.home, w.patrolEnd);
            at = WatcherMath.StepToward(before, target, w.patrolSpeed * dt);
            heading = WatcherMath.PatrolHeading(heading, before, target, w.SweepAt(t), dt);
        }
        return heading;
    }

    void UseTools(Ghost rocket, Vector2 pos)
    {
        if (tools == null || !tools.IsAlive) return;
        // The tools are pressed as a player presses them, through their actions: the press lands next frame.
        if (tools.CloakUnlocked && !rocket.IsCloaked && tools.CloakReady01 >= 1f && !cloakDown && NeedsCloak(pos))
        {
            cloakKey?.SetControl(this, true);
            cloakDown = true;
            Cloaks++;
        }
        if (tools.PingUnlocked && tools.PingReady01 >= 1f && !pingDown && fog != null && fog.IsAlive && goal is Astro a
            && Vector2.Distance(pos, a.Transform.Position2) < tools.pingRadius
            && fog.ExploredAt(a.Transform.Position2) < 0.5f)
        {
            pingKey?.SetControl(this, true);
            pingDown = true;
            Pings++;
        }
    }

    /// <summary>A tool pressed last frame has had its press; let go so the next one is a new press.</summary>
    void LiftTools()
    {
        Lift(pingKey, ref pingDown);
        Lift(cloakKey, ref cloakDown);
    }

    /// <summary>A sentry filling its gauge on the rocket, or a long wait that has to cross a cone after all.</summary>
    bool NeedsCloak(Vector2 pos)
    {
        foreach (var w in Watcher.All)
        {
            if (!w.IsAlive) continue;
            bool watching = w.Current == Watcher.State.Hunting || (w.Current == Watcher.State.Suspicious && w.Suspicion >= 0.12f);
            if (watching && w.CanSee(pos, Vector2.Distance(w.Transform.Position2, pos))) return true;
        }
        return waitFor > MaxWait && Ahead(pos, 0f);
    }

    /// <summary>A tutorial card holds the level: close it as a player would, and fly on.</summary>
    void CloseCards()
    {
        if (gm == null || gm.LevelComplete || gm.isGameOver) return;
        if (gm.PauseMenu != null && gm.PauseMenu.ActiveSelf) return;
        bool closed = false;
        foreach (var card in SceneObject.FindObjectsOfType<Tutorial>())
        {
            if (card.tutorial == null || !card.tutorial.ActiveSelf) continue;
            card.closetutorial();
            closed = true;
        }
        if (closed) gm.resumeGame();
    }
}
