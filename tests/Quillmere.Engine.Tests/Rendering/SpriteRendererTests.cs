/*
 * Checks the geometry SpriteRenderer writes for simple, tiled and sliced sprites, and the order in
 * which renderers are drawn. Each test sets up renderers through RenderFixture, collects, and
 * compares vertices with positions worked out by hand. Quad corners run bottom-left, bottom-right,
 * top-right, top-left, so index 0 and index 2 of a quad give its full extent. Changing that order
 * would break most position and UV checks here.
 */
using System.Numerics;
using Quillmere.Engine.Rendering;
using static Quillmere.Engine.Tests.Rendering.RenderFixture;

namespace Quillmere.Engine.Tests.Rendering;

public class SpriteRendererTests
{
    [Fact]
    public void Simple_sprite_is_a_quad_at_its_world_corners_with_rect_uvs_and_colour()
    {
        using var fx = new RenderFixture();
        var tex = SolidTexture(200, 100);
        // A 100 x 50 pixel rect from (50, 0), pivot at its bottom-left, 50 pixels per unit: 2 x 1 units.
        var sprite = new Sprite(tex, new RectF(50, 0, 100, 50), Vector2.Zero, 50f);
        var sr = Add<SpriteRenderer>("s", new Vector2(3, 4));
        sr.sprite = sprite;
        sr.color = new Color(1, 0.5f, 0.25f, 0.8f);
        // Doubles the 2 unit width to 4, so with the pivot at the bottom-left the quad spans X 3
        // to 7 and Y 4 to 5.
        sr.Transform.LocalScale = new Vector3(2, 1, 1);
        var mat = new Material(Material.DefaultShader, "custom");
        sr.material = mat;

        var list = fx.Collect();
        var cmd = Assert.Single(list.Commands.ToArray());
        Assert.Same(tex, cmd.Texture);
        Assert.Same(mat, cmd.Material);
        Assert.Equal(6, cmd.IndexCount);
        var v = list.Vertices;
        Assert.Equal(4, v.Length);
        Near(new Vector2(3, 4), v[0].Position);
        Near(new Vector2(7, 4), v[1].Position);
        Near(new Vector2(7, 5), v[2].Position);
        Near(new Vector2(3, 5), v[3].Position);
        // UVs are the pixel rect over the texture size: X from 50 / 200 = 0.25 to 150 / 200 =
        // 0.75, Y from 0 to 50 / 100 = 0.5.
        Near(new Vector2(0.25f, 0f), v[0].Uv);
        Near(new Vector2(0.75f, 0.5f), v[2].Uv);
        Assert.All(v.ToArray(), x => Assert.Equal(sr.color, x.Color));
    }

    [Fact]
    public void Rotation_and_flip_mirror_about_the_pivot()
    {
        using var fx = new RenderFixture();
        var sr = Add<SpriteRenderer>("s");
        sr.sprite = Sprite.Create(SolidTexture(100, 100)); // 1 x 1 around the centre
        sr.Transform.LocalRotation = 90f;
        sr.flipX = true;
        var v = fx.Collect().Vertices;
        // Flipped: local bottom-left (-0.5, -0.5) becomes (0.5, -0.5), then turned 90 degrees to (0.5, 0.5).
        Near(new Vector2(0.5f, 0.5f), v[0].Position);
        // The flip moves the corner but leaves its UV alone, and that is what mirrors the picture.
        Near(Vector2.Zero, v[0].Uv);
    }

    [Fact]
    public void Tiled_sprite_repeats_its_uvs_over_the_size()
    {
        using var fx = new RenderFixture();
        // On a repeating texture one quad carries coordinates past 1.
        var wrap = Add<SpriteRenderer>("hatch");
        // 64 pixels at 64 per unit make a tile of 1 unit, so a size of 3 x 2 gives UVs up to (3,
        // 2).
        wrap.sprite = Sprite.Create(SolidTexture(64, 64, WrapMode.Repeat), 64f);
        wrap.drawMode = SpriteDrawMode.Tiled;
        wrap.size = new Vector2(3, 2);
        var list = fx.Collect();
        Assert.Equal(4, list.VertexCount);
        Near(new Vector2(-1.5f, -1f), list.Vertices[0].Position);
        Near(Vector2.Zero, list.Vertices[0].Uv);
        Near(new Vector2(3, 2), list.Vertices[2].Uv);

        // On a clamped texture the tiles are separate quads and the last column is cut short.
        wrap.Enabled = false;
        var clamp = Add<SpriteRenderer>("tiles");
        clamp.sprite = Sprite.Create(SolidTexture(64, 64), 64f);
        clamp.drawMode = SpriteDrawMode.Tiled;
        clamp.size = new Vector2(2.5f, 1f);
        list = fx.Collect();
        // A width of 2.5 needs two whole tiles and a half one: 3 quads of 4 vertices.
        Assert.Equal(12, list.VertexCount);
        var last = list.Vertices.Slice(8, 4);
        // The sprite starts at X = -1.25, so the third tile runs from 0.75 to 1.25 and shows only
        // the left half of the texture, U up to 0.5.
        Near(new Vector2(0.75f, -0.5f), last[0].Position);
        Near(new Vector2(1.25f, 0.5f), last[2].Position);
        Near(new Vector2(0.5f, 1f), last[2].Uv);
    }

    [Fact]
    public void Sliced_sprite_keeps_its_border_size_and_shrinks_it_when_too_small()
    {
        using var fx = new RenderFixture();
        var sr = Add<SpriteRenderer>("panel");
        // 100 px, border 25 px at 100 ppu: corners 0.25 units.
        sr.sprite = Sprite.Create(SolidTexture(100, 100), 100f, new Vector4(25, 25, 25, 25));
        sr.drawMode = SpriteDrawMode.Sliced;
        sr.size = new Vector2(4, 2);
        var list = fx.Collect();
        // Sliced drawing makes a 3 x 3 grid of quads, with the bottom-left corner piece first.
        Assert.Equal(9 * 4, list.VertexCount);
        var corner = list.Vertices.Slice(0, 4);
        Near(new Vector2(-2f, -1f), corner[0].Position);
        // The corner keeps its 0.25 units however large the sprite is: -2 + 0.25 and -1 + 0.25.
        // Its UV is 25 / 100 on both axes.
        Near(new Vector2(-1.75f, -0.75f), corner[2].Position);
        Near(new Vector2(0.25f, 0.25f), corner[2].Uv);

        sr.size = new Vector2(0.25f, 2f); // narrower than both borders: they share the width
        list = fx.Collect();
        // The two borders want 0.5 units but have 0.25, so each shrinks to 0.125 and they meet at
        // X = 0. The height still fits, so the Y border stays 0.25.
        Near(new Vector2(-0.125f + 0.125f, -0.75f), list.Vertices[2].Position);
    }

    [Fact]
    public void Sorting_order_decides_draw_order_and_equal_orders_keep_creation_order()
    {
        using var fx = new RenderFixture();
        var sprite = Sprite.Create(SolidTexture(8, 8));
        // The red value serves as a name tag: it is read back from the vertices to tell which
        // renderer drew each quad.
        SpriteRenderer Make(string name, int order, float red)
        {
            var sr = Add<SpriteRenderer>(name);
            sr.sprite = sprite;
            sr.sortingOrder = order;
            sr.color = new Color(red, 0, 0, 1);
            return sr;
        }
        Make("a", 5, 0.1f);
        Make("b", -1, 0.2f);
        Make("c", 5, 0.3f);
        Make("d", 0, 0.4f);
        // Orders 1 and 2 would place these two between "d" and "a", so a wrongly drawn one would
        // show up in the middle of the expected list.
        var hidden = Make("hidden", 1, 0.9f);
        hidden.SceneObject.SetActive(false);
        var off = Make("off", 2, 0.8f);
        off.Enabled = false;

        var list = fx.Collect();
        var reds = new List<float>();
        // Four vertices per quad, so each step reads the first corner of the next sprite.
        for (int i = 0; i < list.VertexCount; i += 4) reds.Add(list.Vertices[i].Color.R);
        Assert.Equal(new[] { 0.2f, 0.4f, 0.1f, 0.3f }, reds);
        // Same texture and material: the four quads merge into one command.
        Assert.Equal(1, list.CommandCount);

        // Destroyed renderers drop out.
        SceneObject.Destroy(SceneObject.Find("b"));
        // A frame runs after Destroy before the count is checked: three sprites remain, 3 * 4 = 12
        // vertices.
        fx.Step();
        Assert.Equal(12, fx.Collect().VertexCount);
    }
}
