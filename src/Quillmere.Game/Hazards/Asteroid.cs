using System.Numerics;
using Quillmere.Engine;
using Quillmere.Engine.Physics;
using Quillmere.Engine.Rendering;
using Quillmere.Game.Core;
using Quillmere.Game.Presentation;

namespace Quillmere.Game.Hazards;

/// <summary>
/// A solid rock generated from a radius and a seed: white fill, ink outline, hatching on the lower right and
/// a few craters. It may spin its drawing and drift back and forth along a vector. Its collider is a wall.
/// </summary>
public sealed class Asteroid : Component
{
    public const string GeneratedName = "__AsteroidShape";
    /// <summary>Smallest drift period honoured; shorter ones would make the rock shiver.</summary>
    public const float MinDriftPeriod = 0.5f;
    const float NoDrift = 1e-10f;

    /// <summary>Nominal radius in world units (0.6 to 3).</summary>
    public float radius = 1.3f;
    public int seed = 1;
    /// <summary>Turn rate of the drawing, degrees per second.</summary>
    public float spin = 8f;
    /// <summary>When not zero, the rock swings between home − drift and home + drift.</summary>
    public Vector2 drift;
    /// <summary>Seconds for one full drift cycle.</summary>
    public float driftPeriod = 6f;

    internal Transform? shape;
    internal PolygonCollider? poly;
    internal Vector3 home;
    internal float phase;

    // One material per colour, shared by every rock of the world.
    static readonly WorldLocal<Dictionary<Color, Material>> materials = new(() => new Dictionary<Color, Material>());

    /// <summary>The generated child holding the drawing.</summary>
    public Transform? Shape => shape;

    /// <summary>The solid collider on the asteroid itself.</summary>
    public PolygonCollider? Collider => poly;

    protected override void OnEnable()
    {
        Build();
        home = Transform.Position;
        phase = PhaseOf(seed);
    }

    protected override void OnDisable()
    {
        if (shape != null) SceneObject.Destroy(shape.SceneObject);
        shape = null;
    }

    /// <summary>Drift phase offset in cycles: the truncated fractional part of seed × 0.37.</summary>
    public static float PhaseOf(int seed) => (float)(seed * 0.37 % 1.0);

    /// <summary>Where the drift puts the rock at a given scaled time.</summary>
    public static Vector3 DriftTarget(Vector3 home, Vector2 drift, float phase, float driftPeriod, float time)
    {
        float s = MathF.Sin(MathF.Tau * (phase + time / MathF.Max(driftPeriod, MinDriftPeriod)));
        return new Vector3(home.X + drift.X * s, home.Y + drift.Y * s, home.Z);
    }

    /// <summary>
    /// The collider's path: the outline itself for a still rock. A spinning one only turns its drawing, so it
    /// gets the 0.85 × radius near-circle that fits the rock in every rotation.
    /// </summary>
    public static Vector2[] ColliderPath(ReadOnlySpan<Vector2> outline, float radius, float spin)
    {
        var path = outline.ToArray();
        if (spin == 0f) return path;
        for (int i = 0; i < path.Length; i++) path[i] = VectorMath.NormalizedOrZero(path[i]) * (0.85f * radius);
        return path;
    }

    /// <summary>Makes everything again from <see cref="radius"/> and <see cref="seed"/>.</summary>
    public void Build()
    {
        var kids = Transform.Children;
        for (int i = kids.Count - 1; i >= 0; i--)
        {
            if (kids[i].SceneObject.Name == GeneratedName) SceneObject.Destroy(kids[i].SceneObject);
        }

        var design = AsteroidDesign.Generate(radius, seed);

        var shapeObj = new SceneObject(GeneratedName);
        shapeObj.Transform.SetParent(Transform, false);
        shape = shapeObj.Transform;

        var fill = new SceneObject("Fill");
        fill.Transform.SetParent(shape, false);
        var mr = fill.AddComponent<MeshRenderer>();
        mr.mesh = FanMesh(design.Outline);
        mr.material = SharedMaterial(Color.White);
        mr.sortingOrder = 2;

        Line("Outline", shape, design.Outline, 0.065f, true, 3);
        foreach (var stroke in design.Hatches) Line("Hatch", shape, stroke, 0.025f, false, 3);
        foreach (var rim in design.Craters) Line("Crater", shape, rim, 0.04f, true, 3);

        poly = GetComponent<PolygonCollider>() ?? AddComponent<PolygonCollider>();
        poly.isTrigger = false;
        poly.SetPath(ColliderPath(design.Outline, radius, spin));

        if (drift.LengthSquared() >= NoDrift && GetComponent<Rigidbody>() == null)
        {
            var rb = AddComponent<Rigidbody>();
            rb.BodyType = RigidbodyType.Kinematic;
            rb.Interpolation = RigidbodyInterpolation.Interpolate;
        }
    }

    protected override void Update()
    {
        float dt = Time.DeltaTime;
        if (shape != null) shape.LocalRotation += spin * dt;
        if (drift.LengthSquared() < NoDrift) return;
        var target = DriftTarget(home, drift, phase, driftPeriod, Time.Now);
        var rb = GetComponent<Rigidbody>();
        if (rb != null) rb.MovePosition(new Vector2(target.X, target.Y));
        else Transform.Position = new Vector3(target.X, target.Y, 0f);
    }

    /// <summary>A fan around the centre; each triangle wound clockwise for a counter-clockwise outline.</summary>
    public static Mesh FanMesh(ReadOnlySpan<Vector2> outline)
    {
        int n = outline.Length;
        var verts = new Vector3[n + 1];
        for (int i = 0; i < n; i++) verts[i + 1] = new Vector3(outline[i], 0f);
        var tris = new int[3 * n];
        for (int i = 0; i < n; i++)
        {
            tris[3 * i] = 0;
            tris[3 * i + 1] = (i + 1) % n + 1;
            tris[3 * i + 2] = i + 1;
        }
        var mesh = new Mesh("AsteroidFill");
        mesh.SetVertices(verts);
        mesh.SetTriangles(tris);
        mesh.RecalculateBounds();
        return mesh;
    }

    /// <summary>The boiling ink in one colour, made once per colour and shared by every rock.</summary>
    public static Material SharedMaterial(Color color)
    {
        var made = materials.Value;
        if (made.TryGetValue(color, out var m) && !m.IsDestroyed) return m;
        m = new Material(InkStyle.Boil) { Name = "AsteroidInk (runtime)", Color = color };
        made[color] = m;
        return m;
    }

    /// <summary>An ink line child through points in the parent's local coordinates.</summary>
    public static LineRenderer Line(string name, Transform parent, ReadOnlySpan<Vector2> points, float width, bool loop, int order)
    {
        var obj = new SceneObject(name);
        obj.Transform.SetParent(parent, false);
        var lr = obj.AddComponent<LineRenderer>();
        lr.useWorldSpace = false;
        lr.SetPositions(points);
        lr.loop = loop;
        lr.widthMultiplier = width;
        lr.numCornerVertices = 3;
        lr.numCapVertices = 3;
        lr.material = SharedMaterial(Color.White);
        var ink = GameTheme.I.ink;
        lr.colorGradient.SetColors(ink, ink);
        lr.sortingOrder = order;
        return lr;
    }
}
