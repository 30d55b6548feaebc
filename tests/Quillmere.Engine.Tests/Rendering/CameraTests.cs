/*
 * Checks how a camera maps world units to pixels, which camera counts as the main one, and in what
 * order the world and the overlays reach the draw list. The tests set up fx.Camera or the world's
 * Rendering, then call Collect and read the views, vertices and clear colour of the resulting
 * list. Overlay is a small drawer that adds a view and one quad in a colour of its own, so the
 * draw order can be read back from the vertices.
 */
using System.Numerics;
using Quillmere.Engine.Rendering;
using static Quillmere.Engine.Tests.Rendering.RenderFixture;

namespace Quillmere.Engine.Tests.Rendering;

public class CameraTests
{
    [Fact]
    public void World_view_maps_world_units_to_window_pixels_with_y_down()
    {
        using var fx = new RenderFixture();
        var cam = fx.Camera;
        cam.Transform.Position = new Vector3(10, 2, -10);
        // The size is half the view's height: 16 units over 1920 pixels is 120 pixels per unit,
        // and 1080 pixels make 9 units across. Around (10, 2) the view runs from 5.5 to 14.5 in x
        // and from -6 to 10 in y.
        cam.orthographicSize = 8f;
        cam.backgroundColor = new Color(0.9f, 0.85f, 0.7f, 1f);
        fx.List.ScreenWidth = 1080;
        fx.List.ScreenHeight = 1920;
        var list = fx.Collect();

        Assert.Equal(cam.backgroundColor, list.ClearColor);
        var view = Assert.Single(list.Views.ToArray());
        Assert.True(view.IsWorld);
        Near(new Vector2(540, 960), Vector2.Transform(new Vector2(10, 2), view.ToPixels));
        Near(new Vector2(540, 0), Vector2.Transform(new Vector2(10, 10), view.ToPixels));   // size 8 above the centre
        Near(new Vector2(1080, 1920), Vector2.Transform(new Vector2(10 + 4.5f, -6), view.ToPixels));

        Assert.Equal(1080f / 1920f, cam.Aspect, 5);
        var world = new Vector2(7.5f, -1.25f);
        Near(world, cam.ScreenToWorld(cam.WorldToScreen(world)), 1e-3f);
        Near(new Vector2(10 - 4.5f, 10), cam.ScreenToWorld(Vector2.Zero), 1e-3f);
        Assert.Equal(new RectF(5.5f, -6, 9, 16), cam.ViewRect);
    }

    [Fact]
    public void Main_camera_is_the_tagged_one_and_no_camera_draws_no_world()
    {
        using var fx = new RenderFixture();
        var other = Add<Camera>("Other");
        Assert.Same(fx.Camera, Camera.Main);
        // A disabled camera no longer counts, tagged or not, and neither does one on an inactive
        // object.
        fx.Camera.Enabled = false;
        Assert.Same(other, Camera.Main);
        other.SceneObject.SetActive(false);
        Assert.Null(Camera.Main);

        // Something to draw, so the zero counts below come from the missing camera and not from an
        // empty scene.
        var sr = Add<SpriteRenderer>("s");
        sr.sprite = Sprite.Create(SolidTexture(4, 4));
        var list = fx.Collect();
        Assert.Equal(0, list.ViewCount);
        Assert.Equal(0, list.VertexCount);
        Assert.Equal(Color.Black, list.ClearColor);
    }

    [Fact]
    public void Broken_sizes_fall_back_instead_of_dividing_by_zero()
    {
        using var fx = new RenderFixture();
        fx.Camera.orthographicSize = 0f;
        var m = fx.Camera.WorldToPixels(540, 960);
        Assert.True(float.IsFinite(m.M11) && float.IsFinite(m.M22));
        fx.Camera.orthographicSize = float.NaN;
        // Even with a NaN size the camera's own position must land in the middle of the window.
        Near(new Vector2(270, 480), fx.Camera.WorldToScreen(Vector2.Zero, 540, 960));
        Assert.True(float.IsFinite(fx.Camera.WorldToScreen(Vector2.One, 0, 0).X));
    }

    sealed class Overlay : IOverlayDrawer
    {
        public int SortingOrder { get; init; }
        public Color Mark { get; init; }
        public void DrawOverlay(DrawList list)
        {
            int view = list.AddView(new DrawView { ToPixels = Matrix3x2.Identity, IsWorld = false });
            var v = new DrawVertex(Vector2.Zero, Vector2.Zero, Mark);
            list.AddQuad(view, Texture.White, null, v, v, v, v);
        }
    }

    [Fact]
    public void Overlays_draw_after_the_world_in_their_own_order_equal_orders_as_added()
    {
        using var fx = new RenderFixture();
        var sr = Add<SpriteRenderer>("world");
        sr.sprite = Sprite.Create(SolidTexture(4, 4));
        // Far above the overlays' orders, yet the sprite still comes first: sprite orders and
        // overlay orders are not compared with each other.
        sr.sortingOrder = 1000;
        sr.color = new Color(0.5f, 0, 0, 1);
        var rw = fx.World.Rendering;
        var late = new Overlay { SortingOrder = 100, Mark = new Color(0.3f, 0, 0, 1) };
        rw.AddOverlay(late);
        rw.AddOverlay(new Overlay { SortingOrder = 0, Mark = new Color(0.1f, 0, 0, 1) });
        rw.AddOverlay(new Overlay { SortingOrder = 100, Mark = new Color(0.4f, 0, 0, 1) });
        var list = fx.Collect();
        var reds = new List<float>();
        // Each quad has four vertices of one colour, so every fourth vertex stands for one quad.
        for (int i = 0; i < list.VertexCount; i += 4) reds.Add(list.Vertices[i].Color.R);
        Assert.Equal(new[] { 0.5f, 0.1f, 0.3f, 0.4f }, reds);
        Assert.Equal(4, list.ViewCount);

        rw.RemoveOverlay(late);
        // Three quads are left of four, at four vertices each.
        Assert.Equal(12, fx.Collect().VertexCount);
    }
}
