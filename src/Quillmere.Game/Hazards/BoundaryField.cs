using System.Collections;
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
/// "Top", draws it in ink (crawling dashed sides, rounded corners, chevrons, hatching and far stars outside),
/// lights it up near the rocket, bounces the rocket back when it presses outward, and ripples.
/// </summary>
public sealed class BoundaryField : Component
{
    public const string GeneratedName = "__BoundaryVisuals";
    /// <summary>World length of one dash plus its gap.</summary>
    public const float DashPeriod = 0.55f;
    /// <summary>The rocket's half-size when it has no collider.</summary>
    public const float PlayerRadius = 0.6f;
    /// <summary>How close to a face the rocket's box must come to count as pressing on it.</summary>
    public const float ContactSkin = 0.15f;
    public const float MinOutwardSpeed = 0.5f;
    public const float BounceInterval = 0.25f;
    /// <summary>A burst this close to an edge ripples it.</summary>
    public const float SparkReach = 0.8f;
    public const float RippleSeconds = 0.4f;
    /// <summary>Longest stretch of a side between two of its points.</summary>
    public const float SideStep = 0.25f;
    // Caps on the points and chevrons of one side, so an absurd arena in a scene file draws coarsely rather
    // than overflowing or filling memory.
    const float MaxSideSegments = 4096f;
    const int MaxStars = 90, StarAttempts = 400;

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
    internal readonly LineRenderer[] sides = new LineRenderer[4];
    internal readonly LineRenderer[] corners = new LineRenderer[4];
    internal readonly List<LineRenderer> chevrons = new();
    internal readonly List<Vector2> chevronPos = new();
    internal Material? dashMaterial;
    internal Material? solidMaterial;
    internal float lastBounce;

    // Side end points, in the order of sides, kept for the per-frame reveal.
    readonly Vector2[] sideA = new Vector2[4];
    readonly Vector2[] sideB = new Vector2[4];
    readonly float[] near = new float[4];
    readonly List<RippleRun> ripples = new();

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
        ClearRipples();
    }

    // A ripple's sequence dies with the barrier; its free-standing sprite must not stay behind.
    protected override void OnDestroy() => ClearRipples();

    void ClearRipples()
    {
        foreach (var r in ripples) r.Destroy();
        ripples.Clear();
    }

    // ------------------------------------------------------------------ the rectangle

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

    // ------------------------------------------------------------------ building

    /// <summary>Builds every visual from nothing.</summary>
    public void Build()
    {
        var kids = Transform.Children;
        for (int i = kids.Count - 1; i >= 0; i--)
        {
            if (kids[i].SceneObject.Name == GeneratedName) SceneObject.Destroy(kids[i].SceneObject);
        }
        root = null;
        chevrons.Clear();
        chevronPos.Clear();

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
        while (ripples.Count < PreparedRipples) ripples.Add(NewRipple());

        dashMaterial = new Material(InkStyle.Boil)
        {
            Name = "BarrierDash (runtime)",
            MainTexture = DashTexture(),
            TextureScale = new Vector2(1f / DashPeriod, 1f),
        };
        solidMaterial = new Material(InkStyle.Boil) { Name = "BarrierSolid (runtime)" };

        float r = CornerRadiusFor(cornerRadius, inner.Width, inner.Height);
        float x0 = inner.X, y0 = inner.Y, x1 = inner.XMax, y1 = inner.YMax;

        SetSide(0, "Top", new(x0 + r, y1), new(x1 - r, y1));
        SetSide(1, "Right", new(x1, y1 - r), new(x1, y0 + r));
        SetSide(2, "Bottom", new(x1 - r, y0), new(x0 + r, y0));
        SetSide(3, "Left", new(x0, y0 + r), new(x0, y1 - r));

        corners[0] = Line("CornerTR", Arc(new(x1 - r, y1 - r), r, 90f, 0f), solidMaterial, lineWidth);
        corners[1] = Line("CornerBR", Arc(new(x1 - r, y0 + r), r, 0f, -90f), solidMaterial, lineWidth);
        corners[2] = Line("CornerBL", Arc(new(x0 + r, y0 + r), r, 270f, 180f), solidMaterial, lineWidth);
        corners[3] = Line("CornerTL", Arc(new(x0 + r, y1 - r), r, 180f, 90f), solidMaterial, lineWidth);

        AddChevrons(sideA[0], sideB[0], new Vector2(0f, -1f));
        AddChevrons(sideA[1], sideB[1], new Vector2(-1f, 0f));
        AddChevrons(sideA[2], sideB[2], new Vector2(0f, 1f));
        AddChevrons(sideA[3], sideB[3], new Vector2(1f, 0f));

        BuildOutside();
        SetAlpha(idleAlpha);
    }

    /// <summary>The corner radius, capped so that no side is eaten by its corners.</summary>
    public static float CornerRadiusFor(float cornerRadius, float width, float height) =>
        MathF.Min(cornerRadius, MathF.Min(0.25f * width, 0.25f * height));

    void SetSide(int i, string name, Vector2 a, Vector2 b)
    {
        sideA[i] = a;
        sideB[i] = b;
        sides[i] = Line(name, SidePoints(a, b), dashMaterial!, lineWidth);
    }

    /// <summary>
    /// A side from a to b with in-between points no more than <see cref="SideStep"/> apart. Lines take their
    /// colour at their points only, so a bare two-point side could not show the lit patch near the rocket.
    /// </summary>
    public static Vector2[] SidePoints(Vector2 a, Vector2 b)
    {
        int segments = (int)Math.Clamp(MathF.Ceiling(Vector2.Distance(a, b) / SideStep), 1f, MaxSideSegments);
        var pts = new Vector2[segments + 1];
        for (int k = 0; k <= segments; k++) pts[k] = Vector2.Lerp(a, b, (float)k / segments);
        pts[segments] = b;
        return pts;
    }

    /// <summary>Ten points on an arc, from and to in degrees.</summary>
    public static Vector2[] Arc(Vector2 centre, float radius, float from, float to)
    {
        var pts = new Vector2[10];
        for (int k = 0; k < 10; k++)
        {
            float a = (from + (to - from) * k / 9f) * Mathx.Deg2Rad;
            pts[k] = centre + radius * new Vector2(MathF.Cos(a), MathF.Sin(a));
        }
        return pts;
    }

    /// <summary>32 × 4 white pixels, the first 19 columns opaque: 19/32 of each period is dash.</summary>
    public static Texture DashTexture()
    {
        if (dashTexture != null && !dashTexture.IsDestroyed) return dashTexture;
        var t = new Texture(32, 4, "BarrierDash") { Wrap = WrapMode.Repeat, Filter = FilterMode.Bilinear };
        for (int y = 0; y < 4; y++)
            for (int x = 0; x < 32; x++) t.SetPixel(x, y, new Color(1f, 1f, 1f, x < 19 ? 1f : 0f));
        t.Apply();
        return dashTexture = t;
    }

    LineRenderer Line(string name, Vector2[] points, Material material, float width)
    {
        var obj = new SceneObject(name);
        obj.Transform.SetParent(root, false);
        var lr = obj.AddComponent<LineRenderer>();
        lr.useWorldSpace = true;
        lr.SetPositions(points);
        lr.widthMultiplier = width;
        lr.numCapVertices = 2;
        lr.numCornerVertices = 2;
        lr.material = material;
        lr.textureMode = ReferenceEquals(material, dashMaterial) ? LineTextureMode.Tile : LineTextureMode.Stretch;
        lr.sortingOrder = 3;
        return lr;
    }

    /// <summary>One V per 2.6 units of side (at least one), its tip pointing into the arena.</summary>
    void AddChevrons(Vector2 a, Vector2 b, Vector2 inward)
    {
        int count = ChevronCount(a, b);
        float len = Vector2.Distance(a, b);
        Vector2 u = len <= 0.00001f ? Vector2.Zero : (b - a) / len;
        for (int i = 0; i < count; i++)
        {
            float c = Mathx.Clamp01((i + 0.5f) / count);
            Vector2 m = a + (b - a) * c + inward * 0.45f;
            chevrons.Add(Line("Chevron", new[] { m - 0.22f * u, m + 0.2f * inward, m + 0.22f * u }, solidMaterial!, 0.7f * lineWidth));
            chevronPos.Add(m);
        }
    }

    public static int ChevronCount(Vector2 a, Vector2 b) => (int)Math.Clamp(MathF.Floor(Vector2.Distance(a, b) / 2.6f), 1f, MaxSideSegments);

    void BuildOutside()
    {
        var hatch = GameTheme.I.ink.WithAlpha(0.12f);
        float x0 = inner.X, y0 = inner.Y, x1 = inner.XMax, y1 = inner.YMax, w = inner.Width, h = inner.Height;
        HatchStrip("HatchTop", new RectF(x0 - 14f, y1, w + 28f, 14f), hatch);
        HatchStrip("HatchBottom", new RectF(x0 - 14f, y0 - 14f, w + 28f, 14f), hatch);
        HatchStrip("HatchLeft", new RectF(x0 - 14f, y0, 14f, h), hatch);
        HatchStrip("HatchRight", new RectF(x1, y0, 14f, h), hatch);

        // The same arena size always gets the same sky.
        var rng = new SeededRandom(SkySeed(w, h));
        int placed = 0;
        for (int attempt = 0; attempt < StarAttempts && placed < MaxStars; attempt++)
        {
            float x = x0 - 9f + (w + 18f) * SeededDraws.Real(rng);
            float y = y0 - 9f + (h + 18f) * SeededDraws.Real(rng);
            if (x >= x0 && x < x1 && y >= y0 && y < y1) continue;
            float scale = 0.1f + 0.18f * SeededDraws.Real(rng);
            bool dot = SeededDraws.Real(rng) < 0.6f;
            float alpha = 0.35f + 0.3f * SeededDraws.Real(rng);
            var star = new SceneObject("FarStar");
            star.Transform.SetParent(root, false);
            star.Transform.Position = new Vector3(x, y, 0f);
            star.Transform.LocalScale = new Vector3(scale, scale, scale);
            var sr = star.AddComponent<SpriteRenderer>();
            sr.sprite = dot ? ProceduralSprites.Dot : ProceduralSprites.Star;
            sr.color = new Color(0.08f, 0.06f, 0.06f, alpha);
            sr.sortingOrder = 0;
            placed++;
        }
    }

    /// <summary>round(width × 100 + height), half to even.</summary>
    public static int SkySeed(float width, float height) => (int)MathF.Round(width * 100f + height, MidpointRounding.ToEven);

    void HatchStrip(string name, RectF rect, Color color)
    {
        var obj = new SceneObject(name);
        obj.Transform.SetParent(root, false);
        obj.Transform.Position = new Vector3(rect.Center, 0f);
        var sr = obj.AddComponent<SpriteRenderer>();
        sr.sprite = ProceduralSprites.Hatch;
        sr.drawMode = SpriteDrawMode.Tiled;
        sr.size = new Vector2(rect.Width, rect.Height);
        sr.color = color;
        sr.sortingOrder = 1;
        sr.material = InkStyle.Boil;
    }

    /// <summary>Sides and corners at alpha <paramref name="a"/>, chevrons at 0.8 × a.</summary>
    public void SetAlpha(float a)
    {
        if (root == null) return;
        var ink = GameTheme.I.ink;
        for (int i = 0; i < 4; i++)
        {
            sides[i].colorGradient.SetColors(ink.WithAlpha(a), ink.WithAlpha(a));
            corners[i].colorGradient.SetColors(ink.WithAlpha(a), ink.WithAlpha(a));
        }
        foreach (var c in chevrons) c.colorGradient.SetColors(ink.WithAlpha(0.8f * a), ink.WithAlpha(0.8f * a));
    }

    // ------------------------------------------------------------------ the reveal

    protected override void Update()
    {
        var ghost = Ghost.Instance;
        if (root == null || ghost == null) return;
        Vector2 p = ghost.Transform.Position2;
        var ink = GameTheme.I.ink;
        float reveal = MathF.Max(revealDistance, 0.0001f);
        float idle = idleAlpha;

        // 0.6 periods a second: the dashes crawl 0.33 units a second along the sides.
        dashMaterial!.TextureOffset = new Vector2(-0.6f * Time.Now, 0f);

        Span<GradientColorKey> colours = stackalloc GradientColorKey[2];
        colours[0] = new GradientColorKey(ink, 0f);
        colours[1] = new GradientColorKey(ink, 1f);
        Span<GradientAlphaKey> alphas = stackalloc GradientAlphaKey[5];
        for (int i = 0; i < 4; i++)
        {
            Vector2 a = sideA[i], b = sideB[i];
            float len = Vector2.Distance(a, b);
            float tP = len > 0.00001f ? Mathx.Clamp01(Vector2.Dot(p - a, b - a) / len / len) : 0f;
            near[i] = Mathx.Clamp01(1f - DistanceToSegment(p, a, b) / reveal);
            float w = len > 0.00001f ? MathF.Min(5f / len, 1f) : 1f;
            alphas[0] = new GradientAlphaKey(idle, 0f);
            alphas[1] = new GradientAlphaKey(idle, Mathx.Clamp01(tP - w));
            alphas[2] = new GradientAlphaKey(idle + near[i] * (1f - idle), tP);
            alphas[3] = new GradientAlphaKey(idle, Mathx.Clamp01(tP + w));
            alphas[4] = new GradientAlphaKey(idle, 1f);
            sides[i].colorGradient.SetKeys(colours, alphas);
            sides[i].widthMultiplier = lineWidth * (1f + 0.6f * near[i]);
        }
        for (int i = 0; i < 4; i++)
        {
            float lit = Mathx.Clamp01(0.8f * MathF.Max(near[i], near[(i + 1) % 4]));
            var c = ink.WithAlpha(idle + lit * (0.9f - idle));
            corners[i].colorGradient.SetColors(c, c);
        }
        float baseAlpha = 0.6f * idle;
        for (int j = 0; j < chevrons.Count; j++)
        {
            float n = Mathx.Clamp01(1f - Vector2.Distance(p, chevronPos[j]) / reveal);
            var c = ink.WithAlpha(baseAlpha + n * (0.9f - baseAlpha));
            chevrons[j].colorGradient.SetColors(c, c);
        }
    }

    /// <summary>Distance from p to the segment a–b.</summary>
    public static float DistanceToSegment(Vector2 p, Vector2 a, Vector2 b)
    {
        Vector2 ab = b - a;
        float t = Mathx.Clamp01(Vector2.Dot(p - a, ab) / MathF.Max(ab.LengthSquared(), 0.0001f));
        return Vector2.Distance(p, a + ab * t);
    }

    // ------------------------------------------------------------------ the bounce

    protected override void FixedUpdate()
    {
        if (root == null) return;
        var ghost = Ghost.Instance;
        if (ghost == null || ghost.ControlsLocked) return;
        float now = Time.Now;
        if (now - lastBounce < BounceInterval) return;

        var col = ghost.GetComponent<Collider>();
        var box = col != null ? col.Bounds : new Bounds2D(ghost.Transform.Position2, new Vector2(PlayerRadius, PlayerRadius));
        if (!PushNormal(box, inner, out var n, out var contact)) return;
        if (!(-Vector2.Dot(ghost.Velocity, n) >= MinOutwardSpeed)) return;

        lastBounce = now;
        ghost.Bounce(n, bounceStrength);
        Ripple(contact, n, 1f);
        Sfx.Play(SfxId.Shield, 0.7f, 1f);
        Feedback.Vibrate(20);
    }

    /// <summary>
    /// The way back into the arena for a box pressing on its faces (a corner gives the diagonal) and the point
    /// of the edge it touches; false when it presses on none.
    /// </summary>
    public static bool PushNormal(Bounds2D box, RectF inner, out Vector2 normal, out Vector2 contact)
    {
        Vector2 c = box.Center, e = box.Extents;
        float x0 = inner.X, y0 = inner.Y, x1 = inner.XMax, y1 = inner.YMax;
        Vector2 push = Vector2.Zero;
        contact = c;
        if (c.X + e.X > x1 - ContactSkin) { push.X = -1f; contact.X = x1; }
        else if (c.X - e.X < x0 + ContactSkin) { push.X = 1f; contact.X = x0; }
        if (c.Y + e.Y > y1 - ContactSkin) { push.Y = -1f; contact.Y = y1; }
        else if (c.Y - e.Y < y0 + ContactSkin) { push.Y = 1f; contact.Y = y0; }
        normal = push == Vector2.Zero ? Vector2.Zero : Vector2.Normalize(push);
        return push != Vector2.Zero;
    }

    // ------------------------------------------------------------------ ripples

    /// <summary>Ripples the active barrier where a bullet burst within 0.8 of its edge; otherwise nothing.</summary>
    public static void TrySpark(Vector2 p)
    {
        var b = Instance;
        if (b == null || b.root == null) return;
        if (SparkNormal(p, b.inner, out var n)) b.Ripple(p, n, 0.45f);
    }

    /// <summary>The normal into the arena from the edge nearest to p, when p lies within 0.8 of it.</summary>
    public static bool SparkNormal(Vector2 p, RectF inner, out Vector2 normal)
    {
        float dL = MathF.Abs(p.X - inner.X), dR = MathF.Abs(p.X - inner.XMax);
        float dB = MathF.Abs(p.Y - inner.Y), dT = MathF.Abs(p.Y - inner.YMax);
        float h = MathF.Min(dL, dR), v = MathF.Min(dB, dT);
        if (!(MathF.Min(h, v) <= SparkReach)) { normal = Vector2.Zero; return false; }
        if (h < v) normal = dL < dR ? new Vector2(1f, 0f) : new Vector2(-1f, 0f);
        else normal = dB < dT ? new Vector2(0f, 1f) : new Vector2(0f, -1f);
        return true;
    }

    /// <summary>A flat ring spreading along the edge at a point, and a puff of ink.</summary>
    public void Ripple(Vector2 at, Vector2 normal, float size)
    {
        StartSequence(FreeRipple().Set(at, normal, size));
        Feedback.Burst(new Vector3(at, 0f), GameTheme.I.ink, (int)MathF.Round(10f * size, MidpointRounding.ToEven), 3f * size, 0.18f);
    }

    /// <summary>Ripples made with the edge, enough for a bounce and a few bursts at once.</summary>
    public const int PreparedRipples = 3;

    // Ripples are kept and spread again: a bounce or a burst in play makes no new object.
    RippleRun FreeRipple()
    {
        foreach (var r in ripples)
            if (!r.IsRunning && r.Alive) return r;
        ripples.RemoveAll(static r => !r.Alive);
        var made = NewRipple();
        ripples.Add(made);
        return made;
    }

    RippleRun NewRipple()
    {
        var r = new RippleRun();
        PrepareSequence(r);
        return r;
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
            sr.sortingOrder = 4;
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
                ApplyRipple(obj, sr, ink, size, t);
                return true;
            }
            t += Time.UnscaledDeltaTime;
            if (t >= RippleSeconds || !obj.IsAlive)
            {
                if (obj.IsAlive) obj.SetActive(false);
                return false;
            }
            ApplyRipple(obj, sr, ink, size, t);
            return true;
        }
    }

    static void ApplyRipple(SceneObject obj, SpriteRenderer sr, Color ink, float size, float t)
    {
        float u = 1f - t / RippleSeconds;
        float e = Mathx.Clamp01(1f - u * u);
        float scale = size * (0.4f + 2.2f * e);
        obj.Transform.LocalScale = new Vector3(0.35f * scale, scale, 1f);
        sr.color = ink.WithAlpha(0.9f * u);
    }
}
