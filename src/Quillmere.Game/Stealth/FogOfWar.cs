using System.Numerics;
using Quillmere.Engine;
using Quillmere.Engine.Physics;
using Quillmere.Engine.Rendering;
using Quillmere.Game.Core;
using Quillmere.Game.Hazards;
using Quillmere.Game.Presentation;
using Quillmere.Game.Ship;

namespace Quillmere.Game.Stealth;

/// <summary>
/// The fog over a level: a map of explored ground that the rocket's lamp sketches in as it flies, handed with
/// the lamp to the ink shader as global values. Explored ground never goes back to fog.
/// </summary>
public sealed class FogOfWar : Component
{
    /// <summary>Fog levels, which are also the stealth levels: every level of the game.</summary>
    public static readonly IReadOnlySet<int> Levels = new HashSet<int>(Enumerable.Range(1, 30));

    public const string FogEnabled = "_FogEnabled", FogTex = "_FogTex", FogRect = "_FogRect", FogLamp = "_FogLamp";
    public const string MemoryName = "FogMemory";
    /// <summary>Margin around the barrier that the map also covers.</summary>
    public const float AreaMargin = 3f;
    /// <summary>The arena assumed when a level has no barrier.</summary>
    public static readonly RectF DefaultArena = new(-15f, -20f, 30f, 40f);

    /// <summary>Lamp radius in world units; replaced at start by the lamp upgrade.</summary>
    public float lampRadius = 4.5f;
    public float softEdge = 1.2f;
    /// <summary>Seconds for a newly reached place to be fully sketched.</summary>
    public float sketchInTime = 0.25f;
    /// <summary>Cells per world unit of the explored map.</summary>
    public float pixelsPerUnit = 4f;

    Texture? memory;
    MeshRenderer? dark;
    byte[] pixels = Array.Empty<byte>();
    RectF area;
    int width, height;
    bool dirty;
    bool started;

    public Texture? Memory => memory;
    /// <summary>The world area the map covers, grown to whole cells.</summary>
    public RectF Area => area;
    public int Width => width;
    public int Height => height;
    /// <summary>Explored amount per cell, 0 to 255, row 0 at the bottom.</summary>
    public ReadOnlySpan<byte> Pixels => pixels;

    protected override void Start()
    {
        lampRadius = Upgrades.LampRadius;
        var level = LevelArea();
        if (!(pixelsPerUnit > 0f) || float.IsInfinity(pixelsPerUnit))
        {
            Log.Warning($"Fog map resolution {pixelsPerUnit} is unusable; using 4 cells per unit.");
            pixelsPerUnit = 4f;
        }
        // Past 512 cells a side the map would no longer reach the far edge, so a huge area gets a coarser map.
        float longest = MathF.Max(level.Width, level.Height);
        if (longest * pixelsPerUnit > FogSketch.MaxSize) pixelsPerUnit = FogSketch.MaxSize / longest;
        width = FogSketch.MapSize(level.Width, pixelsPerUnit);
        height = FogSketch.MapSize(level.Height, pixelsPerUnit);
        // The map spans whole cells, so the shader's mapping and the sketching agree to the last cell.
        area = new RectF(level.X, level.Y, width / pixelsPerUnit, height / pixelsPerUnit);

        pixels = new byte[width * height];
        memory = new Texture(width, height, MemoryName) { Filter = FilterMode.Bilinear, Wrap = WrapMode.Clamp };
        Upload();

        ShaderGlobals.SetTexture(FogTex, memory);
        ShaderGlobals.SetVector(FogRect, new Vector4(area.X, area.Y, 1f / area.Width, 1f / area.Height));
        ShaderGlobals.SetFloat(FogEnabled, 1f);
        dark = InkStyle.SpreadDark(Transform, area);
        started = true;
        UpdateLamp();
    }

    protected override void LateUpdate()
    {
        if (!started) return;
        var rocket = Rocket();
        UpdateLamp();
        if (rocket != null && IsFinite(rocket.Transform.Position2))
        {
            var (cx, cy) = FogSketch.NearestCell(rocket.Transform.Position2, area.Min, pixelsPerUnit);
            byte step = FogSketch.Step(Time.DeltaTime, sketchInTime);
            int r = FogSketch.LampDisc(lampRadius, pixelsPerUnit);
            if (FogSketch.Raise(pixels, width, height, cx, cy, r, step)) dirty = true;
        }
        if (dirty)
        {
            Upload();
            dirty = false;
        }
    }

    /// <summary>Sketches a disc fully at once (the ping). Shown at the end of this frame.</summary>
    public void RevealCircle(Vector2 center, float radius)
    {
        if (!started || !IsFinite(center)) return;
        var (cx, cy) = FogSketch.NearestCell(center, area.Min, pixelsPerUnit);
        FogSketch.Raise(pixels, width, height, cx, cy, FogSketch.Disc(radius, pixelsPerUnit), FogSketch.Full);
        dirty = true;
    }

    /// <summary>Explored amount at a world point, 0 to 1; 0 outside the map.</summary>
    public float ExploredAt(Vector2 world)
    {
        if (!started || !IsFinite(world)) return 0f;
        var (x, y) = FogSketch.CellAt(world, area.Min, pixelsPerUnit);
        if (x < 0 || y < 0 || x >= width || y >= height) return 0f;
        return pixels[x + y * width] / 255f;
    }

    /// <summary>The barrier's boxes (or a fixed arena without one), grown by the margin on every side.</summary>
    public static RectF LevelArea()
    {
        var arena = DefaultArena;
        var barrier = BoundaryField.Instance ?? SceneObject.FindObjectOfType<BoundaryField>();
        if (barrier != null)
        {
            var boxes = barrier.SceneObject.GetComponentsInChildren<BoxCollider>(true);
            if (boxes.Count > 0)
            {
                var min = new Vector2(float.PositiveInfinity);
                var max = new Vector2(float.NegativeInfinity);
                foreach (var box in boxes)
                {
                    var b = box.Bounds;
                    min = Vector2.Min(min, b.Min);
                    max = Vector2.Max(max, b.Max);
                }
                arena = new RectF(min.X, min.Y, max.X - min.X, max.Y - min.Y);
            }
        }
        return new RectF(arena.X - AreaMargin, arena.Y - AreaMargin, arena.Width + 2f * AreaMargin, arena.Height + 2f * AreaMargin);
    }

    protected override void OnDestroy()
    {
        if (!started) return;
        // A fog that started after this one owns the globals now; leave them to it.
        if (ReferenceEquals(ShaderGlobals.GetTexture(FogTex), memory))
        {
            ShaderGlobals.SetFloat(FogEnabled, 0f);
            ShaderGlobals.SetTexture(FogTex, null);
        }
        memory?.Destroy();
        memory = null;
        if (dark != null && dark.SceneObject.IsAlive) SceneObject.Destroy(dark.SceneObject);
        dark = null;
        started = false;
    }

    // A point at infinity or NaN would convert to some edge cell; it lies nowhere on the map.
    static bool IsFinite(Vector2 p) => float.IsFinite(p.X) && float.IsFinite(p.Y);

    static Ghost? Rocket() => Ghost.Instance is { IsAlive: true } g ? g : null;

    void UpdateLamp()
    {
        var at = Rocket()?.Transform.Position2 ?? Vector2.Zero;
        ShaderGlobals.SetVector(FogLamp, new Vector4(at.X, at.Y, lampRadius, softEdge));
    }

    // Grey with full white: the shader reads min(red, alpha), and the texture's own buffer is reused.
    void Upload()
    {
        if (memory == null) return;
        var rgba = memory.Pixels;
        for (int i = 0, j = 0; i < pixels.Length; i++, j += 4)
        {
            byte v = pixels[i];
            rgba[j] = v;
            rgba[j + 1] = v;
            rgba[j + 2] = v;
            rgba[j + 3] = v;
        }
        memory.Apply();
    }
}
