/*
 * Takes one frame of a running world apart into a flat list of pixel-space items that a plain
 * raylib loop can draw. Take collects the whole frame once for its clear colour, then walks the
 * visible renderers, the interface and the overlays in that order. Lines and trails go straight to
 * AddPolyline; the rest draw into a scratch list, which Split turns into quads and meshes. Items
 * keeps the order of the calls, so that order is the drawing order.
 */
using System.Numerics;
using Quillmere.Engine;
using Quillmere.Engine.Rendering;

namespace Quillmere.Bench.Window;

public enum ItemKind { Quad, Mesh, Polyline }

/// <summary>One thing a frame draws, as a plain raylib program would hold it: in window pixels.</summary>
public sealed class RecordedItem
{
    public ItemKind Kind;
    public Texture Texture = Texture.White;
    public Material? Material;
    /// <summary>
    /// Quads and meshes copy this from their draw command; AddPolyline leaves it, and Uvs, at the
    /// default.
    /// </summary>
    public RectI Clip;
    /// <summary>Quad: its four corners (bottom-left, bottom-right, top-right, top-left). Mesh: three a triangle. Polyline: its points.</summary>
    public Vector2[] Points = [];
    public Vector2[] Uvs = [];
    /// <summary>
    /// One colour for the whole item: the first vertex's colour times the material tint, or for a
    /// polyline the gradient's start times that tint.
    /// </summary>
    public Color Color = Color.White;
    /// <summary>Polyline thickness in pixels.</summary>
    public float Width;
}

/// <summary>
/// A frame of the game taken apart into the sprite and glyph quads, meshes and polylines it draws, in drawing
/// order with their textures, materials and clips, so a bare raylib program can draw the same workload.
/// </summary>
public sealed class FrameRecord
{
    public List<RecordedItem> Items { get; } = new();
    public Color ClearColor { get; private set; }
    public int Width { get; private set; }
    public int Height { get; private set; }

    /// <summary>
    /// The counts walk Items again on each read, so they belong in reports and not inside a timed
    /// loop.
    /// </summary>
    public int Quads => Items.Count(i => i.Kind == ItemKind.Quad);
    public int Meshes => Items.Count(i => i.Kind == ItemKind.Mesh);
    public int MeshTriangles => Items.Where(i => i.Kind == ItemKind.Mesh).Sum(i => i.Points.Length / 3);
    public int Polylines => Items.Count(i => i.Kind == ItemKind.Polyline);
    /// <summary>
    /// A closed line repeats its first point at the end, so a loop of 4 positions holds 5 points
    /// and counts 4 segments.
    /// </summary>
    public int Segments => Items.Where(i => i.Kind == ItemKind.Polyline).Sum(i => i.Points.Length - 1);

    public string Describe() =>
        $"{Quads} quads, {Meshes} meshes of {MeshTriangles} triangles, {Polylines} polylines of {Segments} segments, {Items.Select(i => i.Texture).Distinct().Count()} textures";

    public static FrameRecord Take(World world, int width, int height)
    {
        var rec = new FrameRecord { Width = width, Height = height };
        var rendering = world.Rendering;
        var full = new DrawList { ScreenWidth = width, ScreenHeight = height };
        rendering.Collect(full); // sets the frame's shader globals and the cameras' pixel sizes
        rec.ClearColor = full.ClearColor;

        var scratch = new DrawList { ScreenWidth = width, ScreenHeight = height };
        var cam = rendering.MainCamera;
        // Without a main camera only the world renderers are left out; the interface and overlays
        // are still recorded.
        if (cam != null)
        {
            var toPixels = cam.WorldToPixels(width, height);
            // The length of the transformed unit x vector is the scale even when the camera is
            // rotated: (30, 40) gives 50 pixels a unit.
            float pxPerUnit = new Vector2(toPixels.M11, toPixels.M12).Length();
            var ctx = new RenderContext { List = scratch, View = 0, Camera = cam };
            var renderers = new List<Renderer>();
            rendering.VisibleInOrder(renderers);
            foreach (var r in renderers)
            {
                if (r is LineRenderer line) rec.AddLine(line, toPixels, pxPerUnit);
                else if (r is TrailRenderer trail) rec.AddTrail(trail, toPixels, pxPerUnit);
                else
                {
                    // Clearing before each renderer stops Split from recording the previous one's
                    // triangles again. The view goes back in as number 0, which ctx.View points
                    // at.
                    scratch.Clear();
                    scratch.AddView(new DrawView { ToPixels = toPixels, IsWorld = true });
                    r.Draw(ctx);
                    rec.Split(scratch);
                }
            }
        }
        var ui = world.GetSystem<Quillmere.Engine.Interface.InterfaceSystem>();
        if (ui != null)
        {
            scratch.Clear();
            ui.Drawer.AppendTo(scratch, cam?.WorldToPixels(width, height));
            rec.Split(scratch);
        }
        var overlays = new List<IOverlayDrawer>();
        rendering.OverlaysInOrder(overlays);
        foreach (var o in overlays)
        {
            scratch.Clear();
            o.DrawOverlay(scratch);
            rec.Split(scratch);
        }
        return rec;
    }

    void AddLine(LineRenderer line, in Matrix3x2 toPixels, float pxPerUnit)
    {
        if (line.positions.Length < 2) return;
        // System.Numerics applies the left matrix first, so local points go to world space and
        // then to pixels.
        var m = line.useWorldSpace ? toPixels : line.Transform.LocalToWorld * toPixels;
        var pts = new List<Vector2>();
        foreach (var p in line.positions) pts.Add(Vector2.Transform(new Vector2(p.X, p.Y), m));
        if (line.loop) pts.Add(pts[0]);
        AddPolyline(line, pts, pxPerUnit);
    }

    void AddTrail(TrailRenderer trail, in Matrix3x2 toPixels, float pxPerUnit)
    {
        var pts = new List<Vector2>();
        // While the trail emits, its present position leads, followed by the stored points from
        // the last index down to 0. That is why the length check comes afterwards: one stored
        // point plus the live one already makes a segment.
        if (trail.Emitting) pts.Add(Vector2.Transform(trail.Transform.Position2, toPixels));
        for (int i = trail.PositionCount - 1; i >= 0; i--) pts.Add(Vector2.Transform(trail.GetPosition(i), toPixels));
        if (pts.Count < 2) return;
        AddPolyline(trail, pts, pxPerUnit);
    }

    void AddPolyline(StrokeRenderer stroke, List<Vector2> pts, float pxPerUnit)
    {
        // A missing or destroyed texture falls back to white. The width curve is sampled once, at
        // its middle, and the result is held to at least 1 pixel: 0.1 units at 50 pixels a unit
        // gives 5, while 0.01 gives 0.5 and becomes 1.
        var tex = stroke.material?.MainTexture;
        Items.Add(new RecordedItem
        {
            Kind = ItemKind.Polyline,
            Texture = tex != null && !tex.IsDestroyed ? tex : Texture.White,
            Material = stroke.material,
            Points = pts.ToArray(),
            Color = stroke.colorGradient.Evaluate(0f) * (stroke.material?.Color ?? Color.White),
            Width = MathF.Max(1f, stroke.widthMultiplier * stroke.widthCurve.Evaluate(0.5f) * pxPerUnit),
        });
    }

    /// <summary>Every run of triangles becomes quads where six indices make one, and a mesh of the rest.</summary>
    void Split(DrawList list)
    {
        var idx = list.Indices.ToArray();
        var verts = list.Vertices.ToArray();
        var views = list.Views.ToArray();
        foreach (var cmd in list.Commands.ToArray())
        {
            var toPixels = views[cmd.View].ToPixels;
            var tint = cmd.Material?.Color ?? Color.White;
            var mesh = new List<int>();
            int end = cmd.FirstIndex + cmd.IndexCount;
            // The step is 3 or 6 indices, so a quad is found after any number of loose triangles.
            for (int k = cmd.FirstIndex; k + 2 < end;)
            {
                // Matches the pattern a b c, a c d with d different from b: 0 1 2 0 2 3 is a quad
                // with corners 0, 1, 2, 3, while 0 1 2 0 2 1 is one triangle drawn from both sides
                // and stays in the mesh.
                bool quad = k + 5 < end && idx[k + 3] == idx[k] && idx[k + 4] == idx[k + 2] && idx[k + 5] != idx[k + 1];
                if (!quad)
                {
                    mesh.Add(idx[k]); mesh.Add(idx[k + 1]); mesh.Add(idx[k + 2]);
                    k += 3;
                    continue;
                }
                // Triangles gathered so far must be added before the quad, or they would be drawn
                // on top of it instead of beneath.
                AddMesh(cmd, mesh, verts, toPixels, tint);
                int[] corner = { idx[k], idx[k + 1], idx[k + 2], idx[k + 5] };
                Items.Add(new RecordedItem
                {
                    Kind = ItemKind.Quad, Texture = cmd.Texture, Material = cmd.Material, Clip = cmd.Clip,
                    Points = corner.Select(c => Vector2.Transform(verts[c].Position, toPixels)).ToArray(),
                    Uvs = corner.Select(c => verts[c].Uv).ToArray(),
                    Color = verts[corner[0]].Color * tint,
                });
                k += 6;
            }
            AddMesh(cmd, mesh, verts, toPixels, tint);
        }
    }

    void AddMesh(in DrawCommand cmd, List<int> mesh, DrawVertex[] verts, Matrix3x2 toPixels, Color tint)
    {
        // Nothing is pending when two quads follow each other or a command ends on a quad.
        if (mesh.Count == 0) return;
        Items.Add(new RecordedItem
        {
            Kind = ItemKind.Mesh, Texture = cmd.Texture, Material = cmd.Material, Clip = cmd.Clip,
            Points = mesh.Select(c => Vector2.Transform(verts[c].Position, toPixels)).ToArray(),
            Uvs = mesh.Select(c => verts[c].Uv).ToArray(),
            Color = verts[mesh[0]].Color * tint,
        });
        // The caller goes on filling this same list, so it is emptied once ToArray has copied what
        // the item needs.
        mesh.Clear();
    }
}
