/*
 * Exercises the life of scene objects and components: hook order, activation, destruction, lookup,
 * scene loads and copying. Each test opens its own TestWorld, builds objects in it and advances it
 * by hand with Step, where one step is a frame of a sixtieth of a second. What happened is read
 * from the log that Recorder keeps, or from the objects themselves. Activation takes effect at
 * once, while destruction and queued scene loads wait for the end of a frame, so the tests must
 * step before they check those.
 */
using System.Collections;
using Quillmere.Engine;

namespace Quillmere.Engine.Tests.Core;

public class LifecycleTests
{
    sealed class Recorder : Component
    {
        /// <summary>
        /// Static, so that hooks of different objects land in one list and their relative order can
        /// be compared. Tests that read it put in a new list first. xUnit runs the tests of one
        /// class one after another, so they do not mix their entries.
        /// </summary>
        public static List<string> Calls = new();
        public string label = "";
        public Action<Recorder>? onUpdate;
        public Action? onDestroy;
        void Add(string what) => Calls.Add($"{label}:{what}");
        protected internal override void Awake() => Add("Awake");
        protected internal override void OnEnable() => Add("OnEnable");
        protected internal override void Start() => Add("Start");
        /// <summary>
        /// The hook is logged before the callback runs, so whatever the callback causes appears
        /// after this entry.
        /// </summary>
        protected internal override void Update() { Add("Update"); onUpdate?.Invoke(this); }
        protected internal override void LateUpdate() => Add("LateUpdate");
        protected internal override void FixedUpdate() => Add("FixedUpdate");
        protected internal override void OnDisable() => Add("OnDisable");
        protected internal override void OnDestroy() { Add("OnDestroy"); onDestroy?.Invoke(); }
    }

    /// <summary>
    /// On an active object AddComponent runs Awake and OnEnable before it returns, while label is
    /// still empty, so they are logged as ":Awake" and ":OnEnable". On an inactive object both
    /// hooks wait, and by the time they run the label is there, giving "c:Awake".
    /// </summary>
    static Recorder Make(string label, SceneObject? on = null)
    {
        on ??= new SceneObject(label);
        // Label is set after Awake; record Awake under the object's name instead.
        var r = on.AddComponent<Recorder>();
        r.label = label;
        return r;
    }

    /// <summary>
    /// Changes the scene from inside an Update and pins the exact log of that frame and the next.
    /// </summary>
    [Fact]
    public void Hooks_run_in_order_and_changes_mid_frame_take_effect_safely()
    {
        using var tw = new TestWorld();
        Recorder.Calls = new();
        var a = Make("a");
        Recorder? added = null;
        SceneObject? victim = new SceneObject("victim");
        var v = Make("v", victim);
        a.onUpdate = self =>
        {
            // Limits the change to the first frame; without the check the second Update would make
            // another "b" and spoil the second list.
            if (Time.FrameCount == 1)
            {
                added = Make("b");               // added mid-frame: starts next frame
                SceneObject.Destroy(victim);     // marked: goes at end of frame
            }
        };
        tw.Step(1);
        // No FixedUpdate appears here because fixed steps are 0.02 s apart and the first frame
        // brings only about 0.0167 s. The second frame brings the total to about 0.033 s, which is
        // why "a:FixedUpdate" shows up in the next list.
        Assert.Equal(new[]
        {
            ":Awake", ":OnEnable", ":Awake", ":OnEnable",          // a and v, labels set after Awake
            "a:Start", "v:Start",
            "a:Update", ":Awake", ":OnEnable", "v:Update",           // b wakes when added; v still updates this frame
            "a:LateUpdate", "v:LateUpdate",
            "v:OnDisable", "v:OnDestroy",
        }, Recorder.Calls);
        Recorder.Calls.Clear();
        tw.Step(1);
        // Entries for b's FixedUpdate are filtered out, so the test does not settle whether an
        // object gets a fixed step in the frame in which it starts.
        Assert.Equal(new[] { "b:Start", "a:FixedUpdate", "a:Update", "b:Update", "a:LateUpdate", "b:LateUpdate" },
            Recorder.Calls.Where(c => !c.StartsWith("b:Fixed")).ToArray());
        // The reference outlives the object: a destroyed object can still be asked whether it is
        // alive, but lookups no longer return it.
        Assert.False(victim.IsAlive);
        Assert.Null(SceneObject.Find("victim"));
    }

    [Fact]
    public void Inactive_objects_wake_only_when_activated_and_children_follow_parents()
    {
        using var tw = new TestWorld();
        Recorder.Calls = new();
        var parent = new SceneObject("p");
        var child = new SceneObject("c");
        child.SetParent(parent);
        parent.SetActive(false);
        // The child is active itself but its parent is not, so adding the component wakes nothing,
        // and the label is set before any hook can run.
        var r = Make("c", child);
        tw.Step(2);
        Assert.DoesNotContain(Recorder.Calls, c => c.StartsWith("c:"));
                parent.SetActive(true);
        tw.Step(1);
        // FixedUpdate is left out because whether a fixed step falls in a given frame depends on
        // the time gathered so far.
        Assert.Equal(new[] { "c:Awake", "c:OnEnable", "c:Start", "c:Update", "c:LateUpdate" },
            Recorder.Calls.Where(c => !c.EndsWith("FixedUpdate")).ToArray());
        Recorder.Calls.Clear();
        parent.SetActive(false);
        // No step comes between the switch and the check, so OnDisable must run inside SetActive.
        Assert.Equal(new[] { "c:OnDisable" }, Recorder.Calls);
        Assert.False(r.IsActiveAndEnabled);
        Assert.Null(SceneObject.Find("p/c"));
        Assert.Same(child, SceneObject.Find("p/c", includeInactive: true));
    }

    [Fact]
    public void Delayed_destroy_uses_scaled_time()
    {
        using var tw = new TestWorld();
        var o = new SceneObject("doomed");
        SceneObject.Destroy(o, 0.5f);
        Time.TimeScale = 0f;
        // Two real seconds pass, but at scale 0 the scaled clock stands still and the half second
        // does not begin to run down.
        tw.Step(120);
        Assert.True(o.IsAlive);
        Time.TimeScale = 1f;
        // 29 frames make about 0.483 s, just short of the delay; the two after them reach about
        // 0.517 s. Checking on either side keeps the test off frame 30, where rounding could
        // decide.
        tw.Step(29);
        Assert.True(o.IsAlive);
        tw.Step(2);
        Assert.False(o.IsAlive);
    }

    /// <summary>
    /// Uses 2000 objects so that a wrong order, or a mark lost among many, would show in the
    /// comparison.
    /// </summary>
    [Fact]
    public void Destroys_go_in_the_order_marked_and_one_marked_while_destroying_goes_in_the_same_frame()
    {
        using var tw = new TestWorld();
        Recorder.Calls = new();
        var names = Enumerable.Range(0, 2000).Select(i => "d" + i).ToArray();
        var all = names.Select(n => Make(n)).ToList();
        var late = Make("late");
        var pending = Make("pending");
        // Gets the Start and first Update entries out of the way, so that after the Clear the log
        // holds only the frame that destroys.
        tw.Step(1);
        Recorder.Calls.Clear();

        SceneObject.Destroy(pending.SceneObject, 10f);
        // This object is marked twice, first with a short delay and then at once in the loop. The
        // expected list has "d5" a single time, between "d4" and "d6", so the earlier mark neither
        // moves it forward nor destroys it again.
        SceneObject.Destroy(all[5].SceneObject, 0.001f);
        foreach (var r in all) SceneObject.Destroy(r.SceneObject);
        // The first one's end takes another with it.
        all[0].onDestroy = () => SceneObject.Destroy(late.SceneObject);
        tw.Step(1);

        // Keeps the part before the colon, so "d12:OnDestroy" becomes "d12".
        var destroyed = Recorder.Calls.Where(c => c.EndsWith(":OnDestroy")).Select(c => c[..c.IndexOf(':')]).ToArray();
        Assert.Equal(names.Append("late"), destroyed);
        Assert.True(pending.SceneObject.IsAlive);
        tw.Host.RunSeconds(10f);
        Assert.False(pending.SceneObject.IsAlive);
    }

    /// <summary>
    /// The two factors multiply: 0.7 × 0.5 = 0.35, so ten real seconds give 3.5 scaled seconds and
    /// 3.5 / 0.02 = 175 fixed steps. The range allows one step either way for rounding.
    /// </summary>
    [Fact]
    public void Game_speed_scales_every_scaled_clock_under_the_time_scale_and_refuses_nonsense()
    {
        using var tw = new TestWorld();
        var clock = tw.World.Clock;
        clock.GameSpeed = 0.7f;
        Time.TimeScale = 0.5f;
        double scaled = clock.ScaledTime, real = clock.UnscaledTime;
        int steps = clock.FixedStepCount;
        tw.Step(600); // ten seconds
        Assert.Equal(10.0, clock.UnscaledTime - real, 3);
        Assert.Equal(3.5, clock.ScaledTime - scaled, 3);
        Assert.InRange(clock.FixedStepCount - steps, 174, 176);

        foreach (float bad in new[] { 0f, -1f, float.NaN, float.PositiveInfinity })
        {
            // A value that is zero, negative or not finite sets the speed to 1; it does not leave
            // the earlier 0.7 in place.
            clock.GameSpeed = bad;
            Assert.Equal(1f, clock.GameSpeed);
        }
        Time.TimeScale = 1f;
    }

    [Fact]
    public void Lookups_by_name_path_tag_type_and_instance_ids()
    {
        using var tw = new TestWorld();
        var ui = new SceneObject("UI");
        var lives = new SceneObject("Lives"); lives.SetParent(ui);
        var heart = new SceneObject("Heart") { Tag = "Player" }; heart.SetParent(lives);
        // Shares its tag with "Heart" and carries the only Recorder so far. Being inactive, it
        // shows that lookups by tag and type pass over inactive objects unless asked to include
        // them.
        var hidden = new SceneObject("Hidden") { Tag = "Player" };
        hidden.AddComponent<Recorder>();
        hidden.SetActive(false);

        Assert.Same(heart, SceneObject.Find("UI/Lives/Heart"));
        Assert.Same(heart, SceneObject.Find("Heart"));
        Assert.Same(heart, SceneObject.FindWithTag("Player"));
        Assert.Single(SceneObject.FindAllWithTag("Player"));
        Assert.Null(SceneObject.FindObjectOfType<Recorder>());
        Assert.NotNull(SceneObject.FindObjectOfType<Recorder>(includeInactive: true));
        Assert.Equal("UI/Lives/Heart", heart.Transform.Path);
        Assert.Equal(3, new[] { ui.InstanceId, lives.InstanceId, heart.InstanceId }.Distinct().Count());

        // In hierarchy order, into the caller's list, and without allocating once the list has room.
        var first = lives.AddComponent<Recorder>();
        var second = new SceneObject("Later").AddComponent<Recorder>();
        var found = new List<Recorder>(8);
        var tagged = new List<SceneObject>(8);
        var kept = new SceneObject("Kept");
        SceneObject.DontDestroyOnLoad(kept);
        // These first calls keep one-time allocations out of the measurement below. What they put
        // in the list is cleared before it is filled again.
        SceneObject.FindObjectsOfType(true, found);
        int walked = 0;
        foreach (var o in tw.World.AllObjects(false)) walked++;
        long before = GC.GetAllocatedBytesForCurrentThread();
        found.Clear();
        SceneObject.FindObjectsOfType(false, found);
        SceneObject.FindAllWithTag("Player", tagged);
        var one = SceneObject.FindObjectOfType<Recorder>();
        var byPath = SceneObject.Find("UI/Lives/Heart");
        var byName = SceneObject.Find("Later");
        var inactive = SceneObject.Find("Hidden", includeInactive: true);
        walked = 0;
        foreach (var o in tw.World.AllObjects(true)) walked++;
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        // The six walked are UI, Lives, Heart, Hidden, Later and Kept.
        Assert.Equal((heart, second.SceneObject, hidden, 6), (byPath, byName, inactive, walked));
        // Parents before children, siblings in order, the active scene before what survives loads; an
        // inactive object is left out with all under it.
        Assert.Equal(new[] { "UI", "Lives", "Heart", "Hidden", "Later", "Kept" }, tw.World.AllObjects(true).Select(o => o.Name));
        hidden.SetActive(true);
        var deep = new SceneObject("Deep");
        // "Deep" is never switched off itself; it drops out of the active walk only because its
        // parent is inactive. "Heart" goes the same way with "Lives".
        deep.SetParent(hidden);
        hidden.SetActive(false);
        lives.SetActive(false);
        Assert.Equal(new[] { "UI", "Later", "Kept" }, tw.World.AllObjects(false).Select(o => o.Name));
        Assert.Equal(new[] { "UI", "Lives", "Heart", "Hidden", "Deep", "Later", "Kept" }, tw.World.AllObjects(true).Select(o => o.Name));
        lives.SetActive(true);
        // Both lists were filled during the measurement, when "Hidden" was inactive, so its
        // Recorder and its tag are missing from them.
        Assert.Equal(new[] { first, second }, found);
        Assert.Equal(new[] { heart }, tagged);
        Assert.Same(first, one);
    }

    [Fact]
    public void Persistent_objects_survive_scene_loads()
    {
        using var tw = new TestWorld();
        tw.World.Scenes.SetBuildList(new[] { "A", "B" });
        // The registered function fills the scene when it loads, so finding "inA" or "inB" tells
        // which scene is present.
        tw.World.Scenes.Register("A", _ => new SceneObject("inA"));
        tw.World.Scenes.Register("B", _ => new SceneObject("inB"));
        Scene? loaded = null;
        tw.World.Scenes.Loaded += s => loaded = s;
        tw.World.Scenes.LoadNow("A", 0);
        var keeper = new SceneObject("keeper");
        SceneObject.DontDestroyOnLoad(keeper);
        // Loads by position in the build list, where index 1 is "B".
        tw.World.Scenes.Load(1);
        Assert.NotNull(SceneObject.Find("inA")); // loads wait for the end of the frame
        tw.Step(1);
        Assert.Null(SceneObject.Find("inA"));
        Assert.NotNull(SceneObject.Find("inB"));
        Assert.Same(keeper, SceneObject.Find("keeper"));
        Assert.Equal("B", loaded!.Name);
        Assert.Equal(1, loaded.BuildIndex);
        // The kept object is still found by name but is not a root of the new scene.
        Assert.Equal(new[] { "inB" }, loaded.RootObjects.Select(o => o.Name));
    }

    /// <summary>
    /// Each field stands for one case of copying: a reference to a child, one to the component
    /// itself, an array, and an object outside the template. The private counter shows whether
    /// Awake ran on this very instance.
    /// </summary>
    sealed class Holder : Component
    {
        public SceneObject? child;
        public Holder? self;
        public int[] numbers = { 1, 2 };
        public SceneObject? outside;
        int awakeCount;
        public int AwakeCount => awakeCount;
        protected internal override void Awake() => awakeCount++;
    }

    [Fact]
    public void Instantiate_copies_public_fields_and_remaps_inner_references()
    {
        using var tw = new TestWorld();
        var outside = new SceneObject("outside");
        var tpl = new SceneObject("tpl");
        var kid = new SceneObject("kid"); kid.SetParent(tpl);
        var h = tpl.AddComponent<Holder>();
        h.child = kid; h.self = h; h.outside = outside;
        // The template has already woken, so its own counter is 1. Switching it off makes the copy
        // start inactive, which holds back the copy's Awake until it is activated; the copy's
        // count of 0 also shows that the private field was not carried over.
        tpl.SetActive(false);

        var copy = SceneObject.Instantiate(tpl);
        var ch = copy.GetComponent<Holder>()!;
        Assert.False(copy.ActiveSelf);
        Assert.Equal(0, ch.AwakeCount);
        copy.SetActive(true);
        Assert.Equal(1, ch.AwakeCount);
        Assert.Same(copy.FindChild("kid"), ch.child);
        Assert.Same(ch, ch.self);
        Assert.Same(outside, ch.outside);
        // The array is a new one with equal contents, so changing the copy's numbers leaves the
        // template's alone.
        Assert.NotSame(h.numbers, ch.numbers);
        Assert.Equal(h.numbers, ch.numbers);
    }
}
