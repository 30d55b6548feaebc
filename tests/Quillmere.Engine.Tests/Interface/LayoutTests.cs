/*
 * These tests check how a RectTransform turns anchors, pivot, position and size into a rectangle,
 * and how the canvas scales that to window pixels. Expected values are worked out by hand for
 * parents centred on the origin with +y up. WorldRect and PixelRect carry a local rectangle
 * through the matrices and take its bounds, and the Assert helpers compare within a small
 * tolerance.
 */
using System.Numerics;
using Quillmere.Engine.Interface;
using Quillmere.Engine.Rendering;

namespace Quillmere.Engine.Tests.Interface;

public class LayoutTests
{
    /// <summary>
    /// A RectF here is the lower-left corner, then width and height. In the last case the parent's
    /// top-right corner is (230, 30). The offset puts the pivot at (220, 20), and taking off the 50
    /// x 20 size gives (170, 0).
    /// </summary>
    public static TheoryData<Vector2, Vector2, Vector2, Vector2, Vector2, RectF> Cases => new()
    {
        // anchorMin, anchorMax, pivot, anchoredPosition, sizeDelta -> world rect inside a 460 x 60 parent at the origin
        { new(0.5f), new(0.5f), new(0.5f), new(0, 130), new(200, 50), new RectF(-100, 105, 200, 50) },
        // stretched band inset 8 at each end, 14 tall (offsets (8, -7) and (-8, 7))
        { new(0, 0.5f), new(1, 0.5f), new(0.5f), Vector2.Zero, new(-16, 14), new RectF(-222, -7, 444, 14) },
        // pivot at the bottom centre, anchored to the parent's bottom edge
        { new(0.5f, 0), new(0.5f, 0), new(0.5f, 0), Vector2.Zero, new(100, 400), new RectF(-50, -30, 100, 400) },
        // left edge, full height, 4 taller than the parent
        { new(0, 0), new(0, 1), new(0.5f), Vector2.Zero, new(64, 4), new RectF(-262, -32, 64, 64) },
        // top-right corner, pivot top-right
        { new(1, 1), new(1, 1), new(1, 1), new(-10, -10), new(50, 20), new RectF(170, 0, 50, 20) },
    };

    /// <summary>
    /// Size is the parent's size times the anchor span, plus sizeDelta: in the stretched case 460 *
    /// 1 - 16 = 444 wide and 60 * 0 + 14 = 14 tall. The pivot point then sits at anchoredPosition
    /// from the anchors.
    /// </summary>
    [Theory, MemberData(nameof(Cases))]
    public void Child_rect_follows_anchors_pivot_and_size(Vector2 aMin, Vector2 aMax, Vector2 pivot, Vector2 pos, Vector2 size, RectF expected)
    {
        using var f = new UiFixture();
        var parent = f.Rect("Parent", null, Vector2.Zero, new Vector2(460, 60));
        var child = f.Rect("Child", parent, Vector2.Zero, Vector2.Zero);
        child.AnchorMin = aMin;
        child.AnchorMax = aMax;
        child.Pivot = pivot;
        child.AnchoredPosition = pos;
        child.SizeDelta = size;
        AssertRect(expected, WorldRect(child));
    }

    [Fact]
    public void Offsets_write_through_to_size_and_position_and_read_back()
    {
        using var f = new UiFixture();
        var parent = f.Rect("Slider", null, new Vector2(130, 0), new Vector2(460, 60));
        var area = f.Rect("Fill Area", parent, Vector2.Zero, Vector2.Zero);
        area.SetAnchors(new Vector2(0, 0.5f), new Vector2(1, 0.5f));
        // Offsets run from each anchor to the matching corner, so the two together mean a
        // sizeDelta of (-16, 14).
        area.OffsetMin = new Vector2(8, -7);
        area.OffsetMax = new Vector2(-8, 7);
        Assert.Equal(new Vector2(8, -7), area.OffsetMin);
        Assert.Equal(new Vector2(-8, 7), area.OffsetMax);
        // The parent is centred at x 130 and the band is 460 - 16 = 444 wide, so it starts 222 to
        // the left of 130.
        AssertRect(new RectF(130 - 222, -7, 444, 14), WorldRect(area));

        parent.SizeDelta = new Vector2(300, 60); // the band follows its parent without being touched
        // Only the parent changed: 300 - 16 = 284 wide, half of it 142.
        AssertRect(new RectF(130 - 142, -7, 284, 14), WorldRect(area));
    }

    [Fact]
    public void Expand_keeps_the_whole_reference_layout_in_a_landscape_window()
    {
        using var f = new UiFixture(1200, 800);
        // Expand takes the smaller of 1200 / 1080 and 800 / 1920. The height decides, and the
        // spare width makes the canvas 2880 units wide.
        float s = 800f / 1920f;
        Assert.Equal(s, f.Canvas.ScaleFactor, 5);
        Assert.Equal(new Vector2(1200 / s, 1920), f.Root.Size);

        // A stretched child is the whole window; the reference column sits in the middle.
        var full = f.Rect("Full", null, Vector2.Zero, Vector2.Zero);
        full.Stretch();
        AssertRect(new RectF(-1440, -960, 2880, 1920), WorldRect(full));
        // The column is 1660 tall and centred at 130, so its top is 130 + 830 = 960, the top edge
        // of the canvas, which is pixel row 0.
        var column = f.Rect("Column", null, new Vector2(0, 130), new Vector2(1080, 1920 - 260));
        var px = PixelRect(f, column);
        Assert.Equal(600 - 540 * s, px.X, 3);
        Assert.Equal(0, px.Y, 3);
        Assert.Equal(1080 * s, px.Width, 3);

        var corner = f.Rect("Corner", null, Vector2.Zero, new Vector2(100, 100));
        corner.SetAnchors(Vector2.One, Vector2.One);
        corner.Pivot = Vector2.One;
        // With anchors and pivot all at the top right and no offset, the pivot is the window's
        // top-right corner, and pixel y counts down from there.
        Assert.Equal(new Vector2(1200, 0), f.Px(corner.Position2));

        // The window becomes portrait: the next layout pass follows.
        f.Ui.ScreenSize = new Vector2(540, 960);
        // The new size needs a layout pass to take effect. Both ratios are now 0.5, so the canvas
        // is exactly the 1080 x 1920 reference, and the stretched child follows.
        f.Ui.Layout();
        Assert.Equal(new Vector2(1080, 1920), f.Root.Size);
        AssertRect(new RectF(-540, -960, 1080, 1920), WorldRect(full));
    }

    [Fact]
    public void Rotation_and_scale_turn_about_the_pivot()
    {
        using var f = new UiFixture();
        var r = f.Rect("Stamp", null, new Vector2(100, 0), new Vector2(40, 20));
        // With the pivot at the middle of the left edge, the local rectangle runs from x 0 to 40
        // and y -10 to 10.
        r.Pivot = new Vector2(0, 0.5f);
        r.LocalRotation = 90;
        r.LocalScale = new Vector3(2, 2, 1);
        Span<Vector2> c = stackalloc Vector2[4];
        r.GetWorldCorners(c);
        AssertNear(new Vector2(120, 0), c[0]); // bottom-left: 10 below the pivot turns to 20 to the right
        // Corners go counter-clockwise, so index 1 is the bottom right: (40, -10) doubles to (80,
        // -20), turns to (20, 80), and lands at (120, 80).
        AssertNear(new Vector2(120, 80), c[1]);
    }

    [Fact]
    public void Reparenting_and_copies_keep_the_rectangle()
    {
        using var f = new UiFixture();
        var a = f.Rect("A", null, new Vector2(-200, 300), new Vector2(400, 400));
        var b = f.Rect("B", null, new Vector2(200, -100), new Vector2(300, 300));
        var item = f.Rect("Item", a, new Vector2(50, 60), new Vector2(80, 40));
        Vector2 world = item.Position2;

        item.SetParent(b, worldPositionStays: true);
        Assert.Equal(world, item.Position2);
        // The item's anchors and b's pivot are both central, so the anchored position is simply
        // the distance between them: (-150, 360) - (200, -100) = (-350, 460).
        Assert.Equal(world - b.Position2, item.AnchoredPosition);

        Vector2 local = item.AnchoredPosition;
        item.SetParent(a, worldPositionStays: false); // keeps its local values, so it moves with the new parent
        AssertNear(local, item.AnchoredPosition);
        AssertNear(a.Position2 + local, item.Position2);

        // Pivot and anchors are moved off the centre before copying, so a copy that fell back to
        // centred values would fail the checks.
        item.Pivot = new Vector2(0, 1);
        item.SetAnchors(new Vector2(0, 1), new Vector2(0, 1));
        var copy = UIObject.RectOf(SceneObject.Instantiate(item.SceneObject, a))!;
        Assert.Equal(item.AnchorMin, copy.AnchorMin);
        Assert.Equal(item.Pivot, copy.Pivot);
        Assert.Equal(item.SizeDelta, copy.SizeDelta);
        AssertNear(item.AnchoredPosition, copy.AnchoredPosition);
        AssertRect(WorldRect(item), WorldRect(copy));
    }

    static RectF WorldRect(RectTransform r) => RectMathForTests.Bounds(r.Rect, r.LocalToWorld);

    /// <summary>
    /// The pixel matrix flips y, so after taking bounds Y is the top edge of the rectangle in the
    /// window.
    /// </summary>
    static RectF PixelRect(UiFixture f, RectTransform r) => RectMathForTests.Bounds(r.Rect, r.LocalToWorld * f.Canvas.WorldToPixels);

    internal static void AssertRect(RectF expected, RectF actual)
    {
        Assert.True(Near(expected.X, actual.X) && Near(expected.Y, actual.Y) && Near(expected.Width, actual.Width) && Near(expected.Height, actual.Height),
            $"expected {expected}, got {actual}");
    }

    internal static void AssertNear(Vector2 expected, Vector2 actual) =>
        Assert.True(Vector2.Distance(expected, actual) < 1e-3f, $"expected {expected}, got {actual}");

    /// <summary>
    /// An absolute tolerance of a thousandth of a unit absorbs float rounding from the matrices,
    /// yet is far below any difference that matters in these layouts.
    /// </summary>
    static bool Near(float a, float b) => MathF.Abs(a - b) < 1e-3f;
}
