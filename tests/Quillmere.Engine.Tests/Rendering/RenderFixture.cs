/*
 * Gives the rendering tests a disposable world with a camera, plus helpers to build objects,
 * advance frames and compare results. A test creates the fixture, adds components with Add, steps
 * if time matters, then calls Collect and inspects the draw list. Disposing the fixture disposes
 * its TestWorld.
 */
using System.Numerics;
using Quillmere.Engine.Rendering;

namespace Quillmere.Engine.Tests.Rendering;

/// <summary>A test world with a main camera at the origin (size 5, window 540 x 960) and a draw list to collect into.</summary>
public sealed class RenderFixture : IDisposable
{
    public TestWorld Test { get; } = new();
    public DrawList List { get; } = new();
    public Camera Camera { get; }

    public RenderFixture()
    {
        // Property initialisers run before this body, so the TestWorld exists by the time the
        // camera object is made.
        var camObject = new SceneObject("Main Camera") { Tag = Camera.MainCameraTag };
        camObject.Transform.Position = new Vector3(0, 0, -10);
        Camera = camObject.AddComponent<Camera>();
    }

    public World World => Test.World;

    public void Step(int frames = 1) => Test.Step(frames);

    public void Seconds(float s) => Test.Host.RunSeconds(s);

    /// <summary>
    /// Refills and returns the same List on each call, so read what you need from one collect
    /// before starting the next.
    /// </summary>
    public DrawList Collect()
    {
        World.Rendering.Collect(List);
        return List;
    }

    public static T Add<T>(string name, Vector2 at = default) where T : Component, new()
    {
        var o = new SceneObject(name);
        o.Transform.Position = new Vector3(at, 0);
        return o.AddComponent<T>();
    }

    public static Texture SolidTexture(int w, int h, WrapMode wrap = WrapMode.Clamp, string name = "tex")
    {
        var t = new Texture(w, h, name) { Wrap = wrap };
        t.Fill(Color.White);
        return t;
    }

    /// <summary>The vertices a command's indices reach, in index order.</summary>
    public static DrawVertex[] VerticesOf(DrawList list, in DrawCommand cmd)
    {
        // Indices count from the start of the whole list, not from the command's first vertex.
        // Shared corners repeat, so a quad with six indices gives six entries.
        var verts = list.Vertices;
        var idx = list.Indices.Slice(cmd.FirstIndex, cmd.IndexCount);
        var result = new DrawVertex[idx.Length];
        for (int i = 0; i < idx.Length; i++) result[i] = verts[idx[i]];
        return result;
    }

    public static void Near(Vector2 expected, Vector2 actual, float eps = 1e-4f)
    {
        Assert.True(Vector2.Distance(expected, actual) <= eps, $"expected {expected}, got {actual}");
    }

    public static void Near(Color expected, Color actual, float eps = 1e-4f)
    {
        // Each channel is compared on its own, so eps limits the worst channel rather than a
        // combined distance.
        var d = expected.ToVector4() - actual.ToVector4();
        Assert.True(MathF.Abs(d.X) <= eps && MathF.Abs(d.Y) <= eps && MathF.Abs(d.Z) <= eps && MathF.Abs(d.W) <= eps,
            $"expected {expected}, got {actual}");
    }

    public void Dispose() => Test.Dispose();
}
