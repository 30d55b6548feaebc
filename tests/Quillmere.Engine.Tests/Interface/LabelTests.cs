/*
 * These tests check text on a canvas and in the world by reading back the vertices it draws.
 * Canvas labels run in a UiFixture, while world text runs in a TestWorld and is collected by its
 * rendering system into a fresh DrawList. Exact glyph shapes are not compared, so positions are
 * checked against ranges.
 */
using System.Numerics;
using Quillmere.Engine.Interface;
using Quillmere.Engine.Rendering;
using Quillmere.Engine.Text;

namespace Quillmere.Engine.Tests.Interface;

public class LabelTests
{
    [Fact]
    public void A_label_wraps_to_its_rectangle_and_draws_its_glyphs_inside_it_in_its_colour()
    {
        using var f = new UiFixture();
        var rt = f.Rect("Note", null, new Vector2(100, 200), new Vector2(400, 300));
        var label = rt.SceneObject.AddComponent<Label>();
        label.text = "one two three four five six seven eight nine ten";
        label.fontSize = 48;
        label.color = new Color(1, 0, 0, 1);
        Assert.False(label.raycastTarget);
        // Ten words at size 48 do not fit in 400 units, so the layout must break them into several
        // lines.
        Assert.True(label.Layout.Lines.Length > 1);

        var list = f.Draw();
        Assert.True(list.CommandCount >= 1);
        Assert.Equal(SdfTextShader.Name, list.Commands[0].Material!.Shader);
        var bounds = RectMathForTests.Bounds(rt.Rect, rt.LocalToWorld);
        foreach (var v in list.Vertices)
        {
            Assert.InRange(v.Position.X, bounds.X - 60, bounds.XMax + 60); // glyph quads carry padding
            Assert.Equal(1f, v.Color.R);
            Assert.Equal(0f, v.Color.G);
        }
    }

    [Fact]
    public void Group_opacity_fades_labels_and_unchanged_labels_reuse_their_layout()
    {
        using var f = new UiFixture();
        var rt = f.Rect("Note", null, Vector2.Zero, new Vector2(600, 100));
        rt.SceneObject.AddComponent<CanvasGroup>().alpha = 0.5f;
        var label = rt.SceneObject.AddComponent<Label>();
        label.text = "Hull";
        f.Draw();
        // The version is copied after the first draw has built the layout. An equal number after
        // the second draw shows that it was not built again.
        int version = label.Layout.Version;
        var list = f.Draw();
        Assert.Equal(version, label.Layout.Version);
        // The label's own colour is untouched, so the 0.5 comes from the group.
        Assert.All(list.Vertices.ToArray(), v => Assert.Equal(0.5f, v.Color.A, 3));
    }

    [Fact]
    public void World_text_is_placed_on_its_object_in_world_units()
    {
        using var tw = new TestWorld();
        new SceneObject("Main Camera") { Tag = Camera.MainCameraTag }.AddComponent<Camera>();
        var o = new SceneObject("Sign");
        o.Transform.Position = new Vector3(3, 4, 0);
        var t = o.AddComponent<WorldText>();
        t.text = "!";
        t.fontSize = 10;
        var list = new DrawList();
        tw.World.Rendering.Collect(list);
        Assert.True(list.CommandCount >= 1);
        var pts = list.Vertices.ToArray();
        // Averaging the corners of the glyph quads gives the middle of the drawn text, which
        // should lie near the object at (3, 4).
        float cx = pts.Average(v => v.Position.X), cy = pts.Average(v => v.Position.Y);
        Assert.InRange(cx, 2.5f, 3.5f);
        Assert.InRange(cy, 3.3f, 4.7f);
        // Font size is not a height in world units: at size 10 the mark must stand between 0.5 and
        // 3 units tall.
        Assert.InRange(pts.Max(v => v.Position.Y) - pts.Min(v => v.Position.Y), 0.5f, 3f);
    }
}
