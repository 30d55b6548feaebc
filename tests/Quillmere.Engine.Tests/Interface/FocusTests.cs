using System.Numerics;
using Quillmere.Engine.Interface;
using Quillmere.Engine.Rendering;

namespace Quillmere.Engine.Tests.Interface;

public class FocusTests
{
    /// <summary>Writes what a control hears, pointer events and clicks alike, as "name:event".</summary>
    sealed class Recorder : Component, IPointerDownHandler, IPointerUpHandler
    {
        public List<string>? log;
        public void OnPointerDown(PointerEventData e) => log!.Add(Name + ":down");
        public void OnPointerUp(PointerEventData e) => log!.Add(Name + ":up");
    }

    sealed class Page
    {
        public required FocusScope Scope;
        public required UiFixture F;
        public readonly List<string> Log = new();

        public Button Button(string name, Vector2 pos, Vector2? size = null, Transform? parent = null)
        {
            var img = F.Image(name, parent ?? Scope.Transform, pos, size ?? new Vector2(200, 80));
            var b = img.SceneObject.AddComponent<Button>();
            var r = img.SceneObject.AddComponent<Recorder>();
            r.log = Log;
            b.onClick.AddListener(() => Log.Add(name + ":click"));
            return b;
        }
    }

    static Page NewPage(UiFixture f, string name = "Page", Transform? parent = null)
    {
        var rt = f.Rect(name, parent, Vector2.Zero, new Vector2(1000, 1800));
        return new Page { Scope = rt.SceneObject.AddComponent<FocusScope>(), F = f };
    }

    static string? FocusName(UiFixture f) => f.Ui.Focus.Focused?.Name;

    [Fact]
    public void Up_and_down_walk_rows_keeping_the_column_and_wrap_while_left_and_right_stay_in_the_row()
    {
        using var f = new UiFixture();
        var p = NewPage(f);
        // Built out of order on purpose: the order comes from where they sit, not when they were made.
        p.Button("Bottom", new Vector2(0, -600));
        p.Button("B2", new Vector2(250, 0));
        p.Button("A1", new Vector2(-250, 300));
        p.Button("A2", new Vector2(250, 300));
        p.Button("B1", new Vector2(-250, 10)); // a little off its row's line still counts as the row
        p.Button("Off", new Vector2(0, -300)).interactable = false;
        p.Button("Hidden", new Vector2(0, -400)).SceneObject.SetActive(false);
        p.Button("Unlisted", new Vector2(0, -500)).focusable = false;
        f.Step();

        var nav = f.Ui.Focus;
        Assert.Equal(new[] { "A1", "A2", "B1", "B2", "Bottom" }, nav.Controls().Select(c => c.Name));
        Assert.Equal("A1", FocusName(f)); // no main control named: the first in reading order

        var steps = new (NavigationDirection Dir, string Expect)[]
        {
            (NavigationDirection.Right, "A2"), (NavigationDirection.Right, "A2"), // the row's end holds
            (NavigationDirection.Down, "B2"), (NavigationDirection.Down, "Bottom"),
            (NavigationDirection.Down, "A1"), // round to the top; Bottom is nearest both columns, A1 first
            (NavigationDirection.Up, "Bottom"), (NavigationDirection.Up, "B1"),
            (NavigationDirection.Left, "B1"), (NavigationDirection.Up, "A1"),
        };
        foreach (var (dir, expect) in steps)
        {
            nav.Move(dir);
            Assert.Equal(expect, FocusName(f));
        }
    }

    [Fact]
    public void The_page_on_top_holds_the_focus_and_closing_it_gives_back_the_focus_beneath()
    {
        using var f = new UiFixture();
        var cover = NewPage(f, "Cover");
        var begin = cover.Button("Begin", new Vector2(0, 0));
        cover.Button("Settings", new Vector2(0, -200));
        cover.Scope.firstSelected = begin;
        f.Step();
        Assert.Equal("Begin", FocusName(f));
        f.Ui.Focus.Move(NavigationDirection.Down);
        Assert.Equal("Settings", FocusName(f));

        // A page opened later in the hierarchy draws over the cover and takes the focus at its main control.
        var sheet = NewPage(f, "Sheet");
        sheet.Button("Music", new Vector2(0, 300));
        var done = sheet.Button("Done", new Vector2(0, -300));
        sheet.Scope.firstSelected = done;
        f.Step();
        Assert.Same(sheet.Scope, f.Ui.Focus.Page);
        Assert.Equal("Done", FocusName(f));
        Assert.DoesNotContain(f.Ui.Focus.Controls(), c => c.Name == "Begin");

        // Closing it comes back where the cover's focus was; opening it again starts at its main control.
        f.Ui.Focus.Move(NavigationDirection.Up);
        sheet.Scope.SceneObject.SetActive(false);
        f.Step();
        Assert.Equal("Settings", FocusName(f));
        sheet.Scope.SceneObject.SetActive(true);
        f.Step();
        Assert.Equal("Done", FocusName(f));

        // A canvas sorted above wins over hierarchy order, whenever it was made.
        var over = UIObject.CreateCanvas("Over", sortingOrder: 10);
        var modal = NewPage(f, "Modal", over.Transform);
        modal.Button("Accept", Vector2.Zero);
        f.Step();
        Assert.Equal("Accept", FocusName(f));
        cover.Scope.Transform.SetAsLastSibling();
        f.Step();
        Assert.Equal("Accept", FocusName(f));

        // With no page open there is no focus.
        over.SceneObject.SetActive(false);
        cover.Scope.SceneObject.SetActive(false);
        sheet.Scope.SceneObject.SetActive(false);
        f.Step();
        Assert.Null(f.Ui.Focus.Focused);
        Assert.Null(f.Ui.Focus.Page);
        Assert.False(f.Ui.Focus.Move(NavigationDirection.Down));
    }

    [Fact]
    public void A_greyed_main_control_gets_the_focus_once_it_can_take_it_unless_the_player_has_moved()
    {
        using var f = new UiFixture();
        var p = NewPage(f);
        var keep = p.Button("Continue", new Vector2(0, 200));
        p.Button("Retry", new Vector2(0, 0));
        p.Scope.firstSelected = keep;
        keep.interactable = false;
        f.Step();
        Assert.Equal("Retry", FocusName(f));
        keep.interactable = true;
        f.Step();
        Assert.Equal("Continue", FocusName(f));
        keep.interactable = false; // greyed again before the player touched anything: the focus moves off it
        f.Step();
        Assert.Equal("Retry", FocusName(f));
        keep.interactable = true;
        f.Step();

        // Once the player chose, a control greying out under the focus keeps it; one that vanishes does not.
        f.Ui.Focus.Move(NavigationDirection.Down);
        f.Ui.Focus.Move(NavigationDirection.Up);
        keep.interactable = false;
        f.Step();
        Assert.Equal("Continue", FocusName(f));
        f.Ui.Focus.Move(NavigationDirection.Down);
        Assert.Equal("Retry", FocusName(f)); // and one can move off it
        p.Log.Clear();
        f.Ui.Focus.Submit();
        Assert.Equal(new[] { "Retry:down", "Retry:up", "Retry:click" }, p.Log);
        f.Ui.Focus.Focused!.SceneObject.SetActive(false);
        f.Step();
        Assert.Null(f.Ui.Focus.Focused); // Continue is greyed and Retry gone: nothing left to focus
    }

    [Fact]
    public void A_key_presses_through_the_pointer_path_and_clicks_only_on_release_over_the_same_control()
    {
        using var f = new UiFixture();
        var p = NewPage(f);
        var a = p.Button("A", new Vector2(0, 200));
        var b = p.Button("B", new Vector2(0, 0));
        f.Step();
        var nav = f.Ui.Focus;

        nav.Press();
        Assert.Equal(new[] { "A:down" }, p.Log); // held: the control shows its press, nothing happens yet
        Assert.True(nav.Pressing);
        nav.Release();
        Assert.Equal(new[] { "A:down", "A:up", "A:click" }, p.Log);

        p.Log.Clear();
        nav.Press();
        nav.Move(NavigationDirection.Down); // moving away lets go without a click
        nav.Release();
        Assert.Equal(new[] { "A:down", "A:up" }, p.Log);

        p.Log.Clear();
        b.interactable = false;
        nav.Submit(); // greyed: as deaf as to a pointer
        Assert.Empty(p.Log);
        Assert.Same(b, nav.Focused);

        // The page closing under a held key: the release clicks nothing.
        b.interactable = true;
        nav.Press();
        p.Scope.SceneObject.SetActive(false);
        f.Step();
        nav.Release();
        Assert.Equal(new[] { "B:down" }, p.Log); // a switched-off control hears nothing more
        Assert.Equal(1, a.onClick.ListenerCount);
    }

    [Fact]
    public void Left_and_right_step_a_slider_to_the_next_tenth_and_flip_a_switch()
    {
        using var f = new UiFixture();
        var p = NewPage(f);
        var bar = f.Image("Bar", p.Scope.Transform, new Vector2(0, 200), new Vector2(460, 60));
        var slider = bar.SceneObject.AddComponent<Slider>();
        slider.SetValueWithoutNotify(0.43f);
        var heard = new List<float>();
        slider.onValueChanged.AddListener(heard.Add);
        var toggle = p.Button("Toggle", new Vector2(0, 0));
        toggle.pressOnAdjust = true;
        p.Button("Plain", new Vector2(0, -200));
        f.Step();
        var nav = f.Ui.Focus;
        Assert.Same(slider, nav.Focused);

        nav.Move(NavigationDirection.Right);
        nav.Move(NavigationDirection.Right);
        nav.Move(NavigationDirection.Left);
        Assert.Equal(new[] { 0.5f, 0.6f, 0.5f }, heard.Select(v => MathF.Round(v, 4)));
        nav.Submit(); // confirming a slider leaves it where it is (no press in its middle)
        Assert.Equal(0.5f, slider.Value, 4);

        nav.Move(NavigationDirection.Down);
        nav.Move(NavigationDirection.Left);
        nav.Move(NavigationDirection.Right);
        Assert.Equal(2, p.Log.Count(l => l == "Toggle:click"));
        nav.Move(NavigationDirection.Down);
        Assert.False(nav.Move(NavigationDirection.Right)); // a plain button has no neighbour and no value
        Assert.DoesNotContain("Plain:click", p.Log);
    }

    [Theory]
    [InlineData(0.43f, 1, 0.5f)]
    [InlineData(0.43f, -1, 0.4f)]
    [InlineData(0.5f, 1, 0.6f)]
    [InlineData(0.6000001f, -1, 0.5f)] // a hair above a tenth counts as on it
    [InlineData(0.95f, 1, 1f)]
    [InlineData(1f, 1, 1f)]
    [InlineData(0f, -1, 0f)]
    public void A_slider_step_lands_on_the_next_multiple_of_its_step(float from, int direction, float expect)
    {
        Assert.Equal(expect, Slider.StepFrom(from, 0.1f, direction), 4);
    }

    [Fact]
    public void Whole_number_sliders_step_by_at_least_one()
    {
        using var f = new UiFixture();
        var p = NewPage(f);
        var slider = f.Image("Bar", p.Scope.Transform, Vector2.Zero, new Vector2(460, 60)).SceneObject.AddComponent<Slider>();
        slider.maxValue = 5;
        slider.wholeNumbers = true;
        slider.SetValueWithoutNotify(2);
        slider.Step(1);
        Assert.Equal(3f, slider.Value);
        slider.Step(-1);
        slider.Step(-1);
        Assert.Equal(1f, slider.Value);
    }

    [Fact]
    public void Back_presses_the_back_control_or_runs_the_page_action_and_a_page_without_a_back_still_keeps_the_key()
    {
        using var f = new UiFixture();
        var nav = f.Ui.Focus;
        f.Step();
        Assert.False(nav.Back()); // no page: the key is for whoever wants it
        Assert.False(nav.TookBackThisFrame);

        var p = NewPage(f);
        p.Button("Main", new Vector2(0, 200));
        var done = p.Button("Done", new Vector2(0, -200));
        f.Step();
        Assert.True(nav.Back()); // no back yet: nothing happens, but the page keeps the key
        Assert.True(nav.TookBackThisFrame);
        Assert.Empty(p.Log);
        f.Step();
        Assert.False(nav.TookBackThisFrame);

        p.Scope.backControl = done;
        Assert.True(nav.Back());
        Assert.Equal(new[] { "Done:click" }, p.Log); // a shortcut: no press shown
        Assert.Equal("Main", FocusName(f)); // pressing the back control does not move the focus

        int backs = 0;
        p.Scope.backControl = null;
        p.Scope.onBack.AddListener(() => backs++);
        nav.Back();
        Assert.Equal(1, backs);
    }

    [Fact]
    public void A_moving_pointer_takes_the_focus_but_a_page_opening_under_a_resting_one_keeps_its_main_control()
    {
        using var f = new UiFixture();
        var p = NewPage(f);
        var main = p.Button("Main", new Vector2(0, 300));
        p.Button("Other", new Vector2(0, 0));
        p.Scope.firstSelected = main;
        f.Step();

        f.MoveTo(new Vector2(0, 0));
        f.MoveTo(new Vector2(10, 0));
        Assert.Equal("Other", FocusName(f));
        f.MoveTo(new Vector2(0, 600)); // over nothing: the focus stays
        Assert.Equal("Other", FocusName(f));

        // A sheet opens over the page right where the pointer rests, with a dim that blocks the page.
        var sheet = NewPage(f, "Sheet");
        f.Image("Dim", sheet.Scope.Transform, Vector2.Zero, new Vector2(1000, 1800));
        var ok = sheet.Button("Ok", new Vector2(0, -300));
        sheet.Button("Under", new Vector2(0, 600));
        sheet.Scope.firstSelected = ok;
        f.Step(2);
        Assert.Equal("Ok", FocusName(f));
        f.MoveTo(new Vector2(0, 10)); // over the dim, above the page's own "Other": nothing to take
        Assert.Equal("Ok", FocusName(f));
        f.MoveTo(new Vector2(0, 590));
        Assert.Equal("Under", FocusName(f));
    }

    [Fact]
    public void A_scrolled_list_is_read_where_its_viewport_sits_and_glides_to_keep_the_focus_in_view()
    {
        using var f = new UiFixture();
        var p = NewPage(f);
        p.Button("Header", new Vector2(-300, 850));
        p.Button("Footer", new Vector2(0, -850));
        var view = f.Image("View", p.Scope.Transform, Vector2.Zero, new Vector2(900, 1000));
        view.SceneObject.AddComponent<RectMask>();
        var list = f.Rect("List", view.Transform, Vector2.Zero, new Vector2(900, 4300));
        list.SetAnchors(new Vector2(0.5f, 0f), new Vector2(0.5f, 0f));
        list.Pivot = new Vector2(0.5f, 0f);
        list.AnchoredPosition = Vector2.Zero;
        var scroll = view.SceneObject.AddComponent<ScrollRect>();
        scroll.content = list;
        scroll.focusMargin = 100;
        var items = new List<Button>();
        for (int i = 0; i < 16; i++)
        {
            var b = p.Button("Item" + i, Vector2.Zero, parent: list);
            var rt = (RectTransform)b.Transform;
            rt.SetAnchors(new Vector2(0.5f, 0f), new Vector2(0.5f, 0f));
            rt.AnchoredPosition = new Vector2(i % 2 == 0 ? -200 : 200, 150 + 250 * i); // a zigzag up the list
            items.Add(b);
        }
        p.Scope.firstSelected = items[0];
        f.Step(2);
        var nav = f.Ui.Focus;

        // Most of the list lies far above the page's header while scrolled to the bottom; it still reads as one block.
        var names = nav.Controls().Select(c => c.Name).ToList();
        Assert.Equal("Header", names[0]);
        Assert.Equal("Item15", names[1]);
        Assert.Equal("Item0", names[^2]);
        Assert.Equal("Footer", names[^1]);

        RectF ViewRect() => view.RectTransform!.Rect;
        bool Shown(Button b, float margin)
        {
            var rt = (RectTransform)b.Transform;
            var local = Vector2.Transform(rt.Rect.Center, rt.LocalToWorld * Matrix3x2Invert(view.Transform.LocalToWorld));
            return local.Y - 40 >= ViewRect().Y + margin - 0.6f && local.Y + 40 <= ViewRect().YMax - margin + 0.6f;
        }

        for (int i = 1; i < 16; i++)
        {
            nav.Move(NavigationDirection.Up);
            Assert.Same(items[i], nav.Focused);
            f.Step(30);
            Assert.False(scroll.IsGliding);
            Assert.True(Shown(items[i], 100), $"item {i} out of view");
        }
        Assert.InRange(scroll.VerticalNormalizedPosition, 0.9f, 1f);
        nav.Move(NavigationDirection.Up);
        Assert.Equal("Header", FocusName(f));

        // Down from the header goes to the top of the list; a wheel notch mid-glide stops the glide.
        nav.Move(NavigationDirection.Down);
        Assert.Same(items[15], nav.Focused);
        nav.Focus(items[3]);
        Assert.True(scroll.IsGliding);
        f.Devices.SetPointer(0, f.Px(Vector2.Zero), false);
        f.Devices.WheelDelta = 1;
        f.Step();
        f.Devices.WheelDelta = 0;
        Assert.False(scroll.IsGliding);
    }

    static Matrix3x2 Matrix3x2Invert(Matrix3x2 m) => Matrix3x2.Invert(m, out var inv) ? inv : Matrix3x2.Identity;

    [Fact]
    public void A_page_inside_a_page_keeps_its_controls_to_itself()
    {
        using var f = new UiFixture();
        var outer = NewPage(f, "Outer");
        outer.Button("Out", new Vector2(0, 600));
        var inner = NewPage(f, "Inner", outer.Scope.Transform);
        inner.Button("In", new Vector2(0, 0));
        f.Step();
        Assert.Same(inner.Scope, f.Ui.Focus.Page); // drawn after its parent, so on top
        Assert.Equal(new[] { "In" }, f.Ui.Focus.Controls().Select(c => c.Name));
        inner.Scope.SceneObject.SetActive(false);
        f.Step();
        Assert.Equal(new[] { "Out" }, f.Ui.Focus.Controls().Select(c => c.Name));
    }

    [Fact]
    public void Draw_order_follows_the_hierarchy()
    {
        using var f = new UiFixture();
        var a = f.Rect("A", null, Vector2.Zero, Vector2.One);
        var a1 = f.Rect("A1", a, Vector2.Zero, Vector2.One);
        var b = f.Rect("B", null, Vector2.Zero, Vector2.One);
        var b1 = f.Rect("B1", b, Vector2.Zero, Vector2.One);
        Assert.True(FocusNavigator.DrawsAfter(a1, a));
        Assert.False(FocusNavigator.DrawsAfter(a, a1));
        Assert.True(FocusNavigator.DrawsAfter(b, a1));
        Assert.True(FocusNavigator.DrawsAfter(b1, a1));
        Assert.False(FocusNavigator.DrawsAfter(a1, b1));
        Assert.False(FocusNavigator.DrawsAfter(a, a));
    }
}
