/*
 * These tests check the geometry and views that the interface writes into a DrawList. Each builds
 * a small scene in a UiFixture, draws it, and reads back vertices, commands, clips or views.
 * Rectangles placed at zero are centred on the origin with +y up, so a 100 x 100 image spans -50
 * to 50. Vertex order matters in many checks, because positions are compared by index. Changes
 * made to a control show up in the next Draw, so a test can alter a property and draw again.
 */
using System.Numerics;
using Quillmere.Engine.Interface;
using Quillmere.Engine.Rendering;

namespace Quillmere.Engine.Tests.Interface;

public class DrawingTests
{
    static Vector2[] Positions(DrawList list) => list.Vertices.ToArray().Select(v => Round(v.Position)).ToArray();

    /// <summary>
    /// Adding 0f turns a negative zero, which rounding a tiny negative number leaves, into plain
    /// zero.
    /// </summary>
    static Vector2 Round(Vector2 v) => new(MathF.Round(v.X, 3) + 0f, MathF.Round(v.Y, 3) + 0f);

    [Fact]
    public void Radial_fill_runs_clockwise_from_the_top()
    {
        using var f = new UiFixture();
        var ring = f.Image("DashCooldown", null, Vector2.Zero, new Vector2(100, 100), catches: false);
        ring.type = ImageType.Filled;

        // An empty ring must emit no triangles at all, not merely flat ones.
        ring.fillAmount = 0f;
        Assert.Equal(0, f.Draw().IndexCount);

        ring.fillAmount = 0.25f; // the top-right quarter: centre, top middle, top-right corner, right middle
        var quarter = f.Draw();
        // The fill is a fan around the centre: four points make two triangles, hence six indices.
        Assert.Equal(new[] { new Vector2(0, 0), new Vector2(0, 50), new Vector2(50, 50), new Vector2(50, 0) }, Positions(quarter));
        Assert.Equal(6, quarter.IndexCount);
        // Texture coordinates follow position across the whole rectangle, position / 100 + 0.5, so
        // a partial fill reveals part of the image and does not squeeze it.
        var uv = quarter.Vertices.ToArray().Select(v => Round(v.Uv)).ToArray();
        Assert.Equal(new[] { new Vector2(0.5f, 0.5f), new Vector2(0.5f, 1), new Vector2(1, 1), new Vector2(1, 0.5f) }, uv);

        // 0.7 of a turn is 252 degrees clockwise from the top. The bottom-left corner lies at 225
        // and the middle of the left edge at 270, so the last point is 18 degrees below that
        // middle: 50 * tan(18) is about 16.25 down.
        ring.fillAmount = 0.7f; // past the bottom-left corner, ending on the left edge
        var more = Positions(f.Draw());
        Assert.Equal(new Vector2(-50, -50), more[^2]);
        Assert.Equal(-50f, more[^1].X);
        Assert.Equal(-50f * MathF.Tan(18f * MathF.PI / 180f), more[^1].Y, 2);

        // A full ring drops the fan and its centre point, and becomes a plain quad that starts at
        // the bottom left.
        ring.fillAmount = 1f;
        var full = Positions(f.Draw());
        Assert.Equal(new[] { new Vector2(-50, -50), new Vector2(50, -50), new Vector2(50, 50), new Vector2(-50, 50) }, full);
    }

    [Fact]
    public void Nine_slice_keeps_its_border_at_any_size()
    {
        using var f = new UiFixture();
        var tex = new Texture(64, 64, "paper");
        // The border is 16 texels on each side of a 64 texel texture, so the cuts fall at 16 / 64
        // = 0.25 and 0.75 in texture coordinates.
        var paper = Sprite.Create(tex, 100f, new Vector4(16, 16, 16, 16));
        var panel = f.Image("Panel", null, Vector2.Zero, new Vector2(300, 100));
        panel.sprite = paper;
        panel.type = ImageType.Sliced;

        // Each call draws again, so the columns and rows reflect the size and settings at that
        // moment.
        float[] Xs() => Positions(f.Draw()).Select(p => p.X).Distinct().Order().ToArray();
        float[] Ys() => Positions(f.Draw()).Select(p => p.Y).Distinct().Order().ToArray();
        // The 16 texel border is drawn 16 canvas units wide: -150 + 16 = -134.
        Assert.Equal(new[] { -150f, -134f, 134f, 150f }, Xs());
        Assert.Equal(new[] { -50f, -34f, 34f, 50f }, Ys());
        var us = f.Draw().Vertices.ToArray().Select(v => v.Uv.X).Distinct().Order().ToArray();
        Assert.Equal(new[] { 0f, 0.25f, 0.75f, 1f }, us);

        panel.RectTransform!.SizeDelta = new Vector2(1040, 2100);
        Assert.Equal(new[] { -520f, -504f, 504f, 520f }, Xs());

        panel.RectTransform.SizeDelta = new Vector2(20, 100); // too narrow for both borders: they share it
        // The borders want 16 + 16 = 32 units but only 20 exist, so each gets 10 and the two inner
        // cuts meet at 0, leaving three distinct columns.
        Assert.Equal(new[] { -10f, 0f, 10f }, Xs());

        panel.pixelsPerUnitMultiplier = 2f; // a denser sprite draws a thinner border
        panel.RectTransform.SizeDelta = new Vector2(300, 100);
        // The multiplier divides the border: 16 / 2 = 8 units, so the cut moves to -150 + 8 =
        // -142.
        Assert.Equal(new[] { -150f, -142f, 142f, 150f }, Xs());
    }

    [Fact]
    public void Preserve_aspect_fits_the_sprite_inside_the_rectangle()
    {
        using var f = new UiFixture();
        var img = f.Image("Heart", null, Vector2.Zero, new Vector2(200, 100));
        img.sprite = Sprite.Create(new Texture(50, 50));
        img.preserveAspect = true;
        // A square sprite in a 200 x 100 rectangle is limited by the height, so it is drawn 100 x
        // 100 and centred.
        Assert.Equal(new[] { new Vector2(-50, -50), new Vector2(50, -50), new Vector2(50, 50), new Vector2(-50, 50) }, Positions(f.Draw()));
        img.preserveAspect = false;
        Assert.Equal(new Vector2(-100, -50), Positions(f.Draw())[0]);
    }

    [Fact]
    public void Canvases_draw_by_sorting_order_each_in_its_own_view_with_group_alpha()
    {
        using var f = new UiFixture(540, 960);
        var hud = f.Canvas;
        hud.sortingOrder = 100;
        var back = f.Image("Back", null, Vector2.Zero, new Vector2(100, 100));
        var front = f.Image("Front", back.Transform, Vector2.Zero, new Vector2(10, 10)); // children over parents
        // The group sits on the parent, so its alpha multiplies into both the parent and the child
        // beneath it.
        var group = back.SceneObject.AddComponent<CanvasGroup>();
        group.alpha = 0.5f;
        front.color = new Color(1, 0, 0, 0.5f);

        var menu = UIObject.CreateCanvas("Menu", sortingOrder: 0);
        var page = f.Image("Page", menu.Transform, Vector2.Zero, new Vector2(40, 40));
        var hidden = f.Image("Hidden", menu.Transform, Vector2.Zero, new Vector2(40, 40));
        hidden.SceneObject.SetActive(false);
        var clear = f.Image("HitArea", menu.Transform, Vector2.Zero, new Vector2(40, 40));
        // A fully transparent image adds no vertices, which the total of three quads below relies
        // on.
        clear.color = new Color(0, 0, 0, 0);

        var list = f.Draw();
        Assert.Equal(2, list.ViewCount);
        var cmds = list.Commands.ToArray();
        Assert.Equal(new[] { 0, 1 }, cmds.Select(c => c.View).Distinct());
        // Menu first (order 0): just the page; then the HUD: back, then front. Merged where nothing changes.
        Assert.Equal(3 * 4, list.VertexCount);
        // Four vertices per image in draw order: page 0 to 3, back 4 to 7, front 8 to 11. Back has
        // alpha 1 * 0.5, and front has its own 0.5 * 0.5 = 0.25.
        var v = list.Vertices.ToArray();
        Assert.Equal(0.5f, v[4].Color.A);
        Assert.Equal(0.25f, v[8].Color.A);
        Assert.Equal(new Vector2(-5, -5), Round(v[8].Position));

        // Canvas units (expand of 1080 x 1920 into 540 x 960 is one half) to window pixels, +y down.
        Assert.Equal(new Vector2(270, 480), Vector2.Transform(Vector2.Zero, list.Views[1].ToPixels));
        // 100 units become 50 pixels, so the point lands at 270 + 50 and, with y flipped, 480 -
        // 50.
        Assert.Equal(new Vector2(320, 430), Vector2.Transform(new Vector2(100, 100), list.Views[1].ToPixels));
    }

    [Fact]
    public void Mask_clips_its_subtree_with_a_pixel_scissor_and_skips_what_lies_fully_outside()
    {
        using var f = new UiFixture(1080, 1920);
        var viewport = f.Image("Viewport", null, new Vector2(0, -70), new Vector2(980, 1740));
        viewport.SceneObject.AddComponent<RectMask>();
        var inside = f.Image("Dot", viewport.Transform, new Vector2(0, 2000), new Vector2(12, 12)); // scrolled out of view, still drawn clipped
        var list = f.Draw();
        var cmds = list.Commands.ToArray();
        // The scale is 1 here. The left edge is 540 - 490 = 50. The top edge is at -70 + 870 = 800
        // units, which is 960 - 800 = 160 pixels from the top of the window.
        Assert.All(cmds, c => Assert.Equal(new RectI(50, 960 - 870 + 70, 980, 1740), c.Clip));

        // A mask inside the viewport that lies wholly outside it hides its children completely.
        var outside = f.Rect("Outside", viewport.Transform, new Vector2(0, 3000), new Vector2(100, 100));
        outside.SceneObject.AddComponent<RectMask>();
        f.Image("Lost", outside, Vector2.Zero, new Vector2(50, 50));
        // The first count is read before Draw runs, so the comparison works even if both calls
        // fill the same list.
        Assert.Equal(list.VertexCount, f.Draw().VertexCount);
        Assert.Null(f.Ui.Raycast(f.Px(new Vector2(0, 2000)))); // clipped-away parts catch nothing
        _ = inside;
    }

    [Fact]
    public void World_canvas_draws_through_the_camera_it_is_given_and_catches_input_there()
    {
        using var f = new UiFixture(540, 960);
        var sign = UIObject.CreateCanvas("Sign", CanvasRenderMode.World);
        var rect = sign.RectTransform!;
        // A world canvas is sized in world units: 4 x 2 around (10, 5) covers x 8 to 12 and y 4 to
        // 6.
        rect.SizeDelta = new Vector2(4, 2);
        rect.Position = new Vector3(10, 5, 0);
        var img = sign.SceneObject.AddComponent<Image>();

        Assert.Equal(0, f.Draw().VertexCount); // no camera, no world canvas
        // Moves (10, 5) to the origin, scales to 50 pixels per unit with y flipped, then shifts to
        // the middle of the 540 x 960 window.
        var camera = Matrix3x2.CreateTranslation(-10, -5) * Matrix3x2.CreateScale(50, -50) * Matrix3x2.CreateTranslation(270, 480);
        var list = f.Draw(camera);
        Assert.Equal(camera, list.Views[0].ToPixels);
        Assert.Equal(new Vector2(8, 4), Round(list.Vertices[0].Position));
        // At 50 pixels per unit this is 1.8 units right and 0.8 up, inside the half size of 2 x 1.
        // The next point is 2.2 units right and misses.
        Assert.Same(img, f.Ui.Raycast(new Vector2(270 + 90, 480 - 40)));
        Assert.Null(f.Ui.Raycast(new Vector2(270 + 110, 480)));
    }
}
