/*
 * Guards the rule that a settled scene steps and collects without allocating managed memory. One
 * large scene mixes sprites, a line, a trail, particles, a mesh, camera components and an overlay,
 * and Frame changes it much as a game would. Warm-up frames let buffers reach their steady size,
 * then the thread's allocation counter is compared across 60 more frames. An allocation on this
 * thread in any update or draw path used here fails the test.
 */
using System.Numerics;
using Quillmere.Engine.Rendering;
using static Quillmere.Engine.Tests.Rendering.RenderFixture;

namespace Quillmere.Engine.Tests.Rendering;

public class SteadyStateAllocationTests
{
    sealed class Orbit : Component
    {
        public float radius = 3f;
        protected internal override void Update()
        {
            // Two radians a second at radius 3 is 6 units a second, or 0.1 a frame. That is above
            // the trail's 0.05 minimum distance, so the trail keeps gaining points.
            float a = Time.Now * 2f;
            Transform.Position = new Vector3(MathF.Cos(a) * radius, MathF.Sin(a) * radius, 0);
        }
    }

    sealed class Canvas : IOverlayDrawer
    {
        public int SortingOrder => 100;
        public void DrawOverlay(DrawList list)
        {
            // The view index belongs to the list being filled, so the view is added again on each
            // draw and its result passed straight to AddQuad.
            int view = list.AddView(new DrawView { ToPixels = Matrix3x2.Identity });
            var v = new DrawVertex(Vector2.Zero, Vector2.Zero, Color.White);
            list.AddQuad(view, Texture.White, null, v, v, v, v);
        }
    }

    [Fact]
    public void Frames_of_steady_drawing_allocate_nothing()
    {
        using var fx = new RenderFixture();
        var tex = SolidTexture(16, 16, WrapMode.Repeat);
        var mat = new Material("Quillmere/InkBoil") { MainTexture = tex };
        for (int i = 0; i < 40; i++)
        {
            var sr = Add<SpriteRenderer>("Mote", new Vector2(i % 7, i / 7));
            sr.sprite = Sprite.Create(tex);
            // Gives 0, 2, 4, 1, 3 and repeats, so draw order differs from creation order and the
            // sort has real work to do.
            sr.sortingOrder = (i * 7) % 5;
            if (i % 10 == 0) { sr.drawMode = SpriteDrawMode.Tiled; sr.size = new Vector2(3, 2); }
        }
        var tiles = Add<SpriteRenderer>("clamped tiles");
        tiles.sprite = Sprite.Create(SolidTexture(16, 16));
        tiles.drawMode = SpriteDrawMode.Tiled;
        // At 100 pixels per unit a 16 pixel tile is 0.16 units, so this makes about 25 x 19
        // separate quads and supplies most of the vertices.
        tiles.size = new Vector2(4, 3);

        var line = Add<LineRenderer>("Outline");
        line.loop = true;
        line.numCornerVertices = 2;
        line.textureMode = LineTextureMode.Tile;
        line.material = mat;
        var pts = new Vector3[16];
        // 16 points at 22.5 degrees make a full circle; loop joins the last back to the first.
        for (int i = 0; i < 16; i++) pts[i] = new Vector3(VectorMath.FromAngle(i * 22.5f) * 4f, 0);
        line.SetPositions(pts);

        var rocket = Add<Orbit>("Ghost");
        var trail = rocket.AddComponent<TrailRenderer>();
        trail.time = 0.3f;
        trail.minVertexDistance = 0.05f;
        trail.widthCurve = Curve.Linear(0, 0.35f, 1, 0);
        var puffs = rocket.AddComponent<ParticleEmitter>();
        puffs.simulationSpace = ParticleSpace.World;
        puffs.rateOverTime = 40f;
        puffs.startLifetime = new FloatRange(0.6f, 1.1f);
        puffs.sizeOverLifetime = Curve.EaseInOut(0, 0.7f, 1, 2.4f);
        puffs.colorOverLifetime = new Gradient(Color.White, Color.Clear);

        var mesh = new Mesh("cone");
        var verts = new Vector3[16];
        var cols = new Color[16];
        var tris = new int[42];
        // A fan of 14 triangles around vertex 0, the last being 0, 15, 14. Vertices must be set
        // before triangles, because SetTriangles refuses indices beyond the vertex count.
        for (int k = 0; k < 14; k++) { tris[3 * k] = 0; tris[3 * k + 1] = k + 2; tris[3 * k + 2] = k + 1; }
        mesh.SetVertices(verts);
        mesh.SetTriangles(tris);
        var cone = Add<MeshRenderer>("Searchlight");
        cone.mesh = mesh;
        cone.material = mat;
        var boil = new Material(mat);

        var shake = Add<CameraShake>("Feedback");
        var vcam = Add<FollowCamera>("vcam");
        vcam.follow = rocket.Transform;
        vcam.AddComponent<LookaheadFraming>().lookaheadTime = 0.1f;
        fx.World.Rendering.AddOverlay(new Canvas());

        // Overwrites arrays made once outside, so the refill adds no garbage of its own to the
        // measurement.
        void Frame(int i)
        {
            // What game code does every frame: refill the mesh, recolour the line, crawl the dashes, shake.
            for (int k = 0; k < 16; k++)
            {
                verts[k] = new Vector3(VectorMath.FromAngle(k * 5f + i) * 6f, 0);
                cols[k] = new Color(0, 0, 0, k == 0 ? 0.3f : 0.15f);
            }
            mesh.SetVertices(verts);
            mesh.SetColors(cols);
            line.StartColor = new Color(0, 0, 0, 0.5f);
            line.EndColor = new Color(0, 0, 0, 0.2f);
            boil.TextureOffset = new Vector2(-0.6f * i / 60f, 0);
            if (i % 20 == 0) shake.GenerateImpulse(0.1f);
            fx.Step();
            fx.Collect();
        }

        // Three seconds outlast the longest puff (1.1 s) and the trail (0.3 s), so births and
        // deaths balance before measuring starts.
        for (int i = 0; i < 180; i++) Frame(i); // warm up: buffers grow to their steady size
        // Proves the scene is really drawing; an empty one would pass the allocation check for the
        // wrong reason.
        Assert.True(fx.List.VertexCount > 500);
        Assert.True(puffs.ParticleCount > 20 && trail.PositionCount > 5);

        long before = GC.GetAllocatedBytesForCurrentThread();
        // The index carries on from the warm-up so motion stays continuous, and frames 180, 200
        // and 220 include a shake impulse.
        for (int i = 180; i < 240; i++) Frame(i);
        // The difference is taken before the assertion runs, so what the assertion allocates is
        // not counted.
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.Equal(0, allocated);
    }
}
