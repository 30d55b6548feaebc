using System.Numerics;
using Quillmere.Engine;

namespace Quillmere.Engine.Tests.Scenes;

// Scene files set these fields by reflection, which the compiler cannot see.
#pragma warning disable CS0649

// Component kinds the scene tests bind into. Names are unusual so the game's own components never clash.

internal enum ProbeMood { Calm, Alert, Hunting }

[Flags]
internal enum ProbeLayers { None = 0, Walls = 1, Rocks = 2, Fog = 4 }

/// <summary>Stands for a sprite or clip: something made from a resource path by a resolver.</summary>
internal sealed class ProbeAsset(string path)
{
    public string Path { get; } = path;
}

/// <summary>A class no resolver knows.</summary>
internal sealed class ProbeUnknownAsset;

internal sealed class ProbeKinds : Component
{
    public bool flag;
    public int count = 7;
    public long big;
    public byte small;
    public float speed = 1.5f;
    public double precise;
    public string label = "default";
    public string? nothing = "set";
    public ProbeMood mood;
    public ProbeLayers layers;
    public Vector2 v2;
    public Vector3 v3;
    public Vector4 v4;
    public Color tint = Color.White;
    public Color hex;
    public float[] weights = Array.Empty<float>();
    public List<int> ids = new();
    public List<ProbeMood> moods = new();
    public ProbeAsset? icon;
    public ProbeUnknownAsset? mystery;
    public int untouched = 42;
    public readonly int fixedValue = 1;
    public static int shared;
    public float Speedy { get; set; }
    public (int, int) pair;
}

internal sealed class ProbeLinks : Component
{
    public SceneObject? target;
    public Transform? muzzle;
    public ProbeGun? gun;
    public Transform[] points = Array.Empty<Transform>();
    public List<SceneObject> others = new();
    public SceneObject? template;
    public SceneObject? sameTemplate;
    public ProbeBullet? bulletTemplate;
}

internal sealed class ProbeGun : Component
{
    public float speed = 3f;
    public float range = 10f;
    public Transform? barrel;
    public SceneObject? bullet;
}

internal sealed class ProbeBullet : Component
{
    public float speed = 8f;
    public int awakes;
    protected internal override void Awake() => awakes++;
}

/// <summary>Notes, at its Awake, what of the scene already exists and is bound.</summary>
internal sealed class ProbeAwake : Component
{
    public static List<string> Seen = new();
    public SceneObject? other;
    public ProbeGun? gun;
    protected internal override void Awake()
    {
        int objects = World.Active.AllObjects(true).Count();
        Seen.Add($"{Name}: other={other?.Name ?? "null"} gun.range={gun?.range.ToString() ?? "null"} objects={objects}");
    }
}

/// <summary>Spawns copies of itself: a prefab naming itself as its template.</summary>
internal sealed class ProbeSpawner : Component
{
    public SceneObject? self;
}

internal static class ProbeTwinA
{
    internal sealed class ProbeTwin : Component;
}

internal static class ProbeTwinB
{
    internal sealed class ProbeTwin : Component;
}

/// <summary>A transform with state of its own, as interface rectangles have.</summary>
internal sealed class ProbeRect(SceneObject owner) : Transform(owner)
{
    public Vector2 size;
    public Vector2 Anchor { get; set; }
    public Transform? follow;
    public float Area => size.X * size.Y;
}

internal sealed class ProbePanel(string name) : SceneObject(name, o => new ProbeRect(o));
