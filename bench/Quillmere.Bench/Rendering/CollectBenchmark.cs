/*
 * Measures the time and allocation of one Collect call that fills a draw list from a fixed scene.
 * Setup builds the scene for each Sprites value and steps the host twice. The benchmark then
 * collects over and over without stepping, so the world stands still between calls, and the same
 * DrawList is reused.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Quillmere.Engine;
using Quillmere.Engine.Rendering;

namespace Quillmere.Bench.Rendering;

/// <summary>One frame's collection for a busy level: sprites, searchlight cones and outlines, a trail, exhaust.</summary>
[MemoryDiagnoser]
public class CollectBenchmark
{
    HeadlessHost host = null!;
    readonly DrawList list = new();

    [Params(200, 1000)]
    public int Sprites;

    [GlobalSetup]
    public void Setup()
    {
        host = new HeadlessHost(new HostOptions { Headless = true, DataDir = Path.Combine(Path.GetTempPath(), "quillmere-bench"), ShareDataFolder = true });
        new SceneObject("Main Camera") { Tag = Camera.MainCameraTag }.AddComponent<Camera>();
        var tex = new Texture(64, 64);
        var sprite = Sprite.Create(tex, 64f);
        // Positions form a grid 30 wide, x from -15 to 14: i = 31 lands at (-14, -14).
        for (int i = 0; i < Sprites; i++)
        {
            var o = new SceneObject("Mote");
            o.Transform.Position = new Vector3(i % 30 - 15, i / 30 - 15, 0);
            var sr = o.AddComponent<SpriteRenderer>();
            sr.sprite = sprite;
            sr.sortingOrder = i % 7;
        }
        for (int w = 0; w < 12; w++)
        {
            var mesh = new Mesh("SearchlightCone");
            var verts = new Vector3[16];
            for (int k = 1; k < 16; k++) verts[k] = new Vector3(VectorMath.FromAngle(k * 5f) * 6f, 0);
            mesh.SetVertices(verts);
            // verts[0] stays at the origin as the hub of a fan. Its 14 triangles need 42 indices:
            // k = 0 gives 0, 2, 1 and k = 13 gives 0, 15, 14.
            var tris = new int[42];
            for (int k = 0; k < 14; k++) { tris[3 * k] = 0; tris[3 * k + 1] = k + 2; tris[3 * k + 2] = k + 1; }
            mesh.SetTriangles(tris);
            var o = new SceneObject("Searchlight");
            o.AddComponent<MeshRenderer>().mesh = mesh;
            var outline = o.AddComponent<LineRenderer>();
            outline.loop = true;
            outline.numCornerVertices = 2;
            outline.SetPositions(verts);
        }
        var fx = new SceneObject("FxParticles").AddComponent<ParticleEmitter>();
        fx.playOnAwake = false;
        fx.maxParticles = 600;
        // Long enough to outlast the two steps below, so the emitted particles are still there to
        // collect.
        fx.startLifetime = 100f;
        fx.Emit(600);
        host.Step(2);
    }

    [Benchmark]
    public int Collect()
    {
        host.World.Rendering.Collect(list);
        return list.VertexCount;
    }

    [GlobalCleanup]
    public void Cleanup() => host.Dispose();
}
