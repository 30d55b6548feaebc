/*
 * Tests how Instantiate copies an object tree and how ResetFrom makes a used copy match its
 * template again without building a new one. Template makes a small inactive tree whose Kinds
 * component holds fields of many sorts, with references both into the tree and out of it.
 * AssertCopied then checks a copy against it: references into the tree must lead to the copy's own
 * parts, references to outside things are kept, and arrays and lists are new objects.
 */
using System.Numerics;
using Quillmere.Engine.Rendering;

namespace Quillmere.Engine.Tests.Core;

/// <summary>Copies of objects, and copies put back as new ones (what a pool does with its objects).</summary>
public class ClonerTests
{
    /// <summary>
    /// Lets a field be typed as an interface, so that a reference must be mapped by the object it
    /// holds, not by the field's type.
    /// </summary>
    interface IPart { }

    sealed class Part : Component, IPart { }

    sealed class Kinds : Component
    {
        public float speed = 2f;
        public Vector3 offset;
        public Color tint = Color.White;
        public BlendMode blend;
        public string label = "a";
        public Material? shared;
        public SceneObject? child;
        public Transform? pivot;
        public Part? part;
        public object? anything;
        public IPart? anyPart;
        public SceneObject?[] marks = { null };
        public List<Part> parts = new();
        public int[][] grid = { new[] { 1 } };
        public readonly List<int> kept = new();
        /// <summary>
        /// Private, so a reset leaves it alone; the count shows that a reused copy keeps its own
        /// state.
        /// </summary>
        int launches;
        public int Launches => launches;
        public void Launch() => launches++;
    }

    static (SceneObject Template, Kinds Kinds, SceneObject Child, SceneObject Outside) Template()
    {
        var outside = new SceneObject("outside");
        var tpl = new SceneObject("tpl") { Tag = "Shot" };
        tpl.SetActive(false);
        var child = new SceneObject("child");
        child.SetParent(tpl);
        var part = child.AddComponent<Part>();
        var k = tpl.AddComponent<Kinds>();
        k.speed = 5f;
        k.offset = new Vector3(1f, 2f, 3f);
        k.tint = new Color(0.1f, 0.2f, 0.3f, 0.4f);
        k.blend = BlendMode.Additive;
        k.label = "b";
        k.shared = new Material("Quillmere/Plain");
        k.child = child;
        k.pivot = child.Transform;
        k.part = part;
        k.anything = child;
        k.anyPart = part;
        // One mark inside the tree and one outside, so that mapping is decided element by element.
        k.marks = new[] { child, outside };
        k.parts = new List<Part> { part };
        k.grid = new[] { new[] { 1, 2 } };
        return (tpl, k, child, outside);
    }

    /// <summary>Every field points where a fresh copy's does: into the copy for parts of the tree, elsewhere for the rest.</summary>
    static void AssertCopied(SceneObject copy, Kinds original, SceneObject outside)
    {
        var k = copy.GetComponent<Kinds>()!;
        var child = copy.FindChild("child")!;
        var part = child.GetComponent<Part>()!;
        Assert.Equal((5f, new Vector3(1f, 2f, 3f), new Color(0.1f, 0.2f, 0.3f, 0.4f), BlendMode.Additive, "b"),
            (k.speed, k.offset, k.tint, k.blend, k.label));
        // A material is shared by copy and template, not duplicated.
        Assert.Same(original.shared, k.shared);
        Assert.Same(child, k.child);
        Assert.Same(child.Transform, k.pivot);
        Assert.Same(part, k.part);
        Assert.Same(child, k.anything);
        Assert.Same(part, k.anyPart);
        Assert.NotSame(original.marks, k.marks);
        Assert.Equal(new[] { child, outside }, k.marks);
        Assert.NotSame(original.parts, k.parts);
        Assert.Equal(new[] { part }, k.parts);
        // The inner arrays have to be copied too; sharing them would let a change in one copy
        // reach the template.
        Assert.NotSame(original.grid[0], k.grid[0]);
        Assert.Equal(new[] { 1, 2 }, k.grid[0]);
        Assert.Equal(("tpl", "Shot"), (copy.Name, copy.Tag));
    }

    [Fact]
    public void A_copy_takes_every_kind_of_public_field_and_points_into_itself()
    {
        using var tw = new TestWorld();
        var (tpl, k, _, outside) = Template();
        var copy = SceneObject.Instantiate(tpl);
        AssertCopied(copy, k, outside);
        Assert.False(copy.ActiveSelf);
    }

    [Fact]
    public void A_copy_put_back_is_a_fresh_copy_again_its_private_state_and_active_flag_left_to_it_and_nothing_allocated()
    {
        using var tw = new TestWorld();
        var (tpl, k, _, outside) = Template();
        // Copied arrays and lists are new objects on each reset, so they are emptied or nulled
        // here to let the reset run without allocating.
        k.marks = Array.Empty<SceneObject?>();
        k.parts = null!;
        k.grid = null!;
        var copy = SceneObject.Instantiate(tpl);
        copy.SetActive(true);
        var ck = copy.GetComponent<Kinds>()!;
        ck.Launch();

        // Changes what a reset must restore, including references turned to the template itself.
        // It leaves the active flag alone.
        void Spoil()
        {
            copy.Name = "spent";
            copy.Tag = "Untagged";
            copy.Transform.LocalScale = new Vector3(3f, 3f, 3f);
            ck.speed = -1f;
            ck.tint = Color.Black;
            ck.blend = BlendMode.Multiply;
            ck.shared = null;
            ck.child = tpl;
            ck.anything = tpl;
            ck.part = null;
            ck.Enabled = false;
        }

        Spoil();
        Assert.True(copy.ResetFrom(tpl));            // the first one builds the copy plans
        Spoil();
        // Only the second reset is measured, and its result is kept in a variable so that no
        // assertion allocates inside the measured stretch.
        long before = GC.GetAllocatedBytesForCurrentThread();
        bool reset = copy.ResetFrom(tpl);
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.True(reset);
        Assert.Equal(0, bytes);
        Assert.Equal(("tpl", "Shot", Vector3.One), (copy.Name, copy.Tag, copy.Transform.LocalScale));
        Assert.Equal((5f, new Color(0.1f, 0.2f, 0.3f, 0.4f), BlendMode.Additive), (ck.speed, ck.tint, ck.blend));
        Assert.Same(k.shared, ck.shared);
        Assert.Same(copy.FindChild("child"), ck.child);
        Assert.Same(copy.FindChild("child"), ck.anything);
        Assert.Same(copy.FindChild("child")!.GetComponent<Part>(), ck.part);
        Assert.True(ck.Enabled);
        Assert.Equal(1, ck.Launches);
        // The template is inactive, yet the copy stays active: whoever reuses it decides that.
        Assert.True(copy.ActiveSelf);

        // With its arrays and lists back it allocates those anew, as a copy does.
        k.marks = new[] { tpl.FindChild("child"), outside };
        k.parts = new List<Part> { tpl.FindChild("child")!.GetComponent<Part>()! };
        k.grid = new[] { new[] { 1, 2 } };
        Assert.True(copy.ResetFrom(tpl));
        AssertCopied(copy, k, outside);
    }

    [Fact]
    public void A_copy_whose_tree_no_longer_matches_is_left_as_it_is()
    {
        using var tw = new TestWorld();
        var (tpl, _, _, _) = Template();
        var copy = SceneObject.Instantiate(tpl);
        copy.Name = "spent";
        // The template gains a component the copy lacks, so the two no longer line up.
        tpl.AddComponent<Part>();
        Assert.False(copy.ResetFrom(tpl));
        // A refusal must leave the copy untouched, down to its name.
        Assert.Equal("spent", copy.Name);

        // Made after the template grew, so it matches until the extra child is added; this time
        // the surplus is on the copy's side.
        var other = SceneObject.Instantiate(tpl);
        new SceneObject("extra").SetParent(other);
        other.Name = "spent";
        Assert.False(other.ResetFrom(tpl));
        Assert.Equal("spent", other.Name);
    }
}
