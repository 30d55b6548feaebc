/*
 * Checks what a good scene file turns into, and what happens to the current scene when another is
 * loaded or refused. Tests write JSON through SceneFixture, load it into a headless world, then
 * look objects up by path and compare them with the file; the Probe components supply the fields
 * to fill. LoadNow gives its result at once, while Load is followed by stepped frames.
 * SceneFiles.LoadScene is called directly where a test wants the file name or the exception.
 * Resolvers, object kinds and ProbeAwake.Seen are static state, which the tests using them set up
 * or undo themselves.
 */
using System.Numerics;
using Quillmere.Engine;

namespace Quillmere.Engine.Tests.Scenes;

public class SceneLoadingTests
{
    /// <summary>
    /// Several expectations come from what the file leaves out: UI has no tag and reads Untagged, a
    /// position of two numbers gets z 0, and a scale of two numbers gets z 1.
    /// </summary>
    [Fact]
    public void Builds_nested_objects_with_tags_activity_transforms_and_disabled_components()
    {
        using var fx = new SceneFixture();
        fx.Scene("Nest", """
        {
          // comments and trailing commas are tolerated: scenes are edited by hand
          "objects": [
            { "name": "GameManager", "components": [ { "type": "ProbeGun", "enabled": false } ] },
            { "name": "Rocket", "tag": "Player",
              "transform": { "position": [1, 2], "rotation": 90, "scale": 2 } },
            { "name": "UI", "children": [
              { "name": "Lives", "active": false, "children": [
                { "name": "Heart", "transform": { "position": [0, 1, -3], "scale": [0.5, 2] } },
              ] },
              { "name": "Astro" }
            ] }
          ]
        }
        """);
        var scene = fx.Load("Nest");

        Assert.Equal(new[] { "GameManager", "Rocket", "UI" }, scene.RootObjects.Select(o => o.Name));
        var rocket = fx.Find("Rocket");
        Assert.Equal("Player", rocket.Tag);
        Assert.Equal("Untagged", fx.Find("UI").Tag);
        Assert.Equal(new Vector3(1, 2, 0), rocket.Transform.LocalPosition);
        Assert.Equal(90f, rocket.Transform.LocalRotation);
        // A single number scales all three axes, so 2 becomes (2, 2, 2).
        Assert.Equal(new Vector3(2, 2, 2), rocket.Transform.LocalScale);

        var heart = fx.Find("UI/Lives/Heart");
        Assert.Equal("UI/Lives/Heart", heart.Transform.Path);
        Assert.Equal(new Vector3(0, 1, -3), heart.Transform.LocalPosition);
        Assert.Equal(new Vector3(0.5f, 2, 1), heart.Transform.LocalScale);
        // Heart is active by its own flag, but its parent Lives is not, and that makes it inactive
        // in the hierarchy. It can be looked up at all because fx.Find searches inactive objects
        // too.
        Assert.True(heart.ActiveSelf);
        Assert.False(heart.ActiveInHierarchy);
        Assert.False(fx.Find("UI/Lives").ActiveSelf);
        Assert.Equal(new[] { "Lives", "Astro" }, fx.Find("UI").Transform.Children.Select(c => c.SceneObject.Name));

        var gun = fx.Find("GameManager").GetComponent<ProbeGun>()!;
        Assert.False(gun.Enabled);
        // GameManager itself is active, so this false can only come from the component's own
        // enabled key.
        Assert.False(gun.IsActiveAndEnabled);
        Assert.Same(scene, rocket.Scene);
    }

    /// <summary>
    /// The values in the file all differ from the defaults in ProbeKinds, so a field the loader
    /// skipped would fail its assert. The exception is untouched, which the file does not mention
    /// and which must keep its 42.
    /// </summary>
    [Fact]
    public void Binds_every_kind_of_field_value_and_keeps_class_defaults_for_the_rest()
    {
        using var fx = new SceneFixture();
        SceneFiles.RegisterAssetResolver<ProbeAsset>(path => path.StartsWith("Sprites/") ? new ProbeAsset(path) : null);
        try
        {
            fx.Scene("Kinds", """
            { "objects": [ { "name": "Sink", "components": [ { "type": "ProbeKinds", "fields": {
                "flag": true, "count": -3, "big": 9007199254740993, "small": 255, "speed": 2.25, "precise": 0.1,
                "label": "hello", "nothing": null, "mood": "hunting", "layers": "Walls, Fog",
                "v2": [1, 2], "v3": [1, 2], "v4": [1, 2, 3, 4],
                "tint": [1, 0.5, 0], "hex": "#FF800040",
                "weights": [0.5, 1.5], "ids": [3, 1, 2], "moods": ["Calm", 1],
                "icon": "Sprites/Star"
            } } ] } ] }
            """);
            fx.Load("Kinds");
            var k = fx.Find("Sink").GetComponent<ProbeKinds>()!;

            Assert.True(k.flag);
            Assert.Equal(-3, k.count);
            // This is 2^53 + 1, which a double cannot hold: a loader that read the number through
            // a double would give 9007199254740992.
            Assert.Equal(9007199254740993L, k.big);
            Assert.Equal((byte)255, k.small);
            Assert.Equal(2.25f, k.speed);
            Assert.Equal(0.1, k.precise);
            Assert.Equal("hello", k.label);
            // The field starts out as "set", so a null in the file has to overwrite it rather than
            // count as absent.
            Assert.Null(k.nothing);
            // The file says "hunting", so enum names match without regard to case.
            Assert.Equal(ProbeMood.Hunting, k.mood);
            // Names separated by commas combine as flags: Walls (1) and Fog (4) give 5.
            Assert.Equal(ProbeLayers.Walls | ProbeLayers.Fog, k.layers);
            Assert.Equal(new Vector2(1, 2), k.v2);
            Assert.Equal(new Vector3(1, 2, 0), k.v3);
            Assert.Equal(new Vector4(1, 2, 3, 4), k.v4);
            // Three numbers leave alpha at 1. The hex form below is read in pairs as red, green,
            // blue and alpha, so 80 is 128/255 and 40 is 64/255.
            Assert.Equal(new Color(1, 0.5f, 0, 1), k.tint);
            Assert.Equal(new Color(1, 128 / 255f, 0, 64 / 255f), k.hex);
            Assert.Equal(new[] { 0.5f, 1.5f }, k.weights);
            Assert.Equal(new List<int> { 3, 1, 2 }, k.ids);
            // One list may mix names and numbers; the 1 is ProbeMood.Alert.
            Assert.Equal(new List<ProbeMood> { ProbeMood.Calm, ProbeMood.Alert }, k.moods);
            Assert.Equal("Sprites/Star", k.icon!.Path);
            Assert.Equal(42, k.untouched);
        }
        finally
        {
            SceneFiles.UnregisterAssetResolver(typeof(ProbeAsset));
        }
    }

    /// <summary>
    /// Turret is the first object in the file yet points at Rocket and Heart further down, so a
    /// path cannot be resolved as soon as its own object has been read.
    /// </summary>
    [Fact]
    public void References_bind_by_absolute_and_relative_paths_including_objects_later_in_the_file()
    {
        using var fx = new SceneFixture();
        // Paths that begin with a dot start at the object holding the component: from Turret, "."
        // is Turret itself, "./Barrel" its child and "../Rocket" a neighbour at the top level.
        // Others, such as "UI/Lives/Heart", start at the top of the scene.
        fx.Scene("Refs", """
        { "objects": [
          { "name": "Turret", "components": [ { "type": "ProbeLinks", "fields": {
              "target": "Rocket",
              "muzzle": "./Barrel/Tip",
              "gun": "./Barrel",
              "points": ["./Barrel", "./Barrel/Tip", "UI/Lives/Heart"],
              "others": [".", "../Rocket"]
            } } ],
            "children": [ { "name": "Barrel", "components": [ { "type": "ProbeGun", "fields": { "barrel": ".." } } ],
                            "children": [ { "name": "Tip" } ] } ] },
          { "name": "Rocket" },
          { "name": "UI", "children": [ { "name": "Lives", "children": [ { "name": "Heart" } ] } ] }
        ] }
        """);
        fx.Load("Refs");
        var links = fx.Find("Turret").GetComponent<ProbeLinks>()!;

        Assert.Same(fx.Find("Rocket"), links.target);
        Assert.Same(fx.Find("Turret/Barrel/Tip").Transform, links.muzzle);
        // The type of the field decides what a path yields: "./Barrel" gives the ProbeGun on that
        // object here, but its Transform in points.
        Assert.Same(fx.Find("Turret/Barrel").GetComponent<ProbeGun>(), links.gun);
        Assert.Equal(new[] { "Turret/Barrel", "Turret/Barrel/Tip", "UI/Lives/Heart" }, links.points.Select(p => p.Path));
        Assert.Equal(new[] { fx.Find("Turret"), fx.Find("Rocket") }, links.others);
        Assert.Same(fx.Find("Turret").Transform, links.gun!.barrel);
    }

    [Fact]
    public void Every_object_exists_and_is_bound_before_the_first_Awake()
    {
        using var fx = new SceneFixture();
        // Seen is static, so it could still hold notes from an earlier load.
        ProbeAwake.Seen = new();
        fx.Scene("Order", """
        { "objects": [
          { "name": "First", "components": [ { "type": "ProbeAwake", "fields": { "other": "Last", "gun": "Last" } } ] },
          { "name": "Middle", "children": [ { "name": "Inner" } ] },
          { "name": "Last", "components": [ { "type": "ProbeGun", "fields": { "range": 4.5 } } ] }
        ] }
        """);
        fx.Load("Order");

        // First wakes when all four objects exist (First, Middle, Inner and Last), and sees the
        // range 4.5 from the file instead of ProbeGun's default of 10, though Last comes after it.
        // A single entry also shows that Awake ran once.
        Assert.Equal(new[] { "First: other=Last gun.range=4.5 objects=4" }, ProbeAwake.Seen);
    }

    [Fact]
    public void A_broken_scene_file_keeps_the_previous_scene_and_raises_no_Loaded_event()
    {
        using var fx = new SceneFixture();
        fx.Scene("Good", """{ "objects": [ { "name": "Keeper", "components": [ { "type": "ProbeBullet" } ] } ] }""");
        // A is valid and comes before the faulty B, so a loader that added objects to the world
        // while reading would leave A behind.
        fx.Scene("Broken", """{ "objects": [ { "name": "A" }, { "name": "B", "components": [ { "type": "ProbeGun", "fields": { "speed": "fast" } } ] } ] }""");
        fx.Load("Good");
        var keeper = fx.Find("Keeper");
        var loaded = new List<string>();
        // Subscribed only after Good has loaded, and the log recorder likewise, so what they
        // gather comes from the attempts on Broken.
        fx.World.Scenes.Loaded += s => loaded.Add(s.Name);
        using var log = new LogRecorder();

        // Both ways of loading are tried, a request followed by two frames and a direct call that
        // returns the outcome, hence the two errors expected below.
        fx.World.Scenes.Load("Broken");
        fx.Test.Step(2);
        bool direct = fx.World.Scenes.LoadNow("Broken");

        Assert.False(direct);
        Assert.Empty(loaded);
        Assert.Equal("Good", fx.World.Scenes.Active.Name);
        Assert.True(keeper.IsAlive);
        Assert.True(keeper.ActiveInHierarchy);
        Assert.Null(fx.World.Find("A", includeInactive: true));
        var errors = log.Of(LogLevel.Error).ToArray();
        Assert.Equal(2, errors.Length);
        Assert.All(errors, e => Assert.Contains("Scenes/Broken.json, object 'B', field 'ProbeGun.speed'", e));
    }

    [Fact]
    public void Demo_scenes_load_by_bare_name_from_their_folder_and_the_game_folder_wins_a_clash()
    {
        using var fx = new SceneFixture();
        fx.Write("Scenes/Demos/Yard.json", """{ "objects": [ { "name": "FromDemos" } ] }""");
        fx.Write("Scenes/Demos/Twin.json", """{ "objects": [ { "name": "DemoTwin" } ] }""");
        fx.Scene("Twin", """{ "objects": [ { "name": "GameTwin" } ] }""");

        Assert.Equal("Yard", fx.Load("Yard").Name);
        Assert.NotNull(fx.World.Find("FromDemos", includeInactive: false));
        // The world's scene keeps the bare name; it is File that shows which folder the scene was
        // found in.
        Assert.Equal("Scenes/Demos/Yard.json", SceneFiles.LoadScene("Yard").File);
        fx.Load("Twin");
        Assert.NotNull(fx.World.Find("GameTwin", includeInactive: false));
        Assert.Null(fx.World.Find("DemoTwin", includeInactive: false));
        // Missing everywhere: the error names the game folder's file, as it always has.
        Assert.Equal("Scenes/Nowhere.json", SceneFiles.SceneFile("Nowhere"));
    }

    [Fact]
    public void Scene_names_that_leave_the_scene_folders_are_refused()
    {
        using var fx = new SceneFixture();
        fx.Scene("Home", """{ "objects": [ { "name": "Home" } ] }""");
        fx.Write("Scenes/Demos/Yard.json", """{ "objects": [ { "name": "Yard" } ] }""");
        // The fixture's Resources folder lies directly in DataDir, so "../../Outside" taken from
        // the Scenes folder lands on this file. It has to exist, or a refusal could just mean that
        // nothing was found.
        string outside = Path.Combine(fx.Test.DataDir, "Outside.json");
        File.WriteAllText(outside, """{ "objects": [ { "name": "Outside" } ] }""");
        fx.Load("Home");
        using var log = new LogRecorder();

        // Besides two relative ways out, the list holds a path that leaves Scenes and comes back
        // to an existing file, and an absolute path. The last drops its .json because scene names
        // are given without it.
        foreach (var name in new[] { "../../Outside", "Demos/../../../Outside", "../Scenes/Demos/Yard", Path.ChangeExtension(outside, null) })
        {
            Assert.False(fx.World.Scenes.LoadNow(name), name);
            Assert.Equal("Home", fx.World.Scenes.Active.Name);
        }
        Assert.Equal(4, log.Of(LogLevel.Error).Count());
    }

    [Fact]
    public void A_good_load_replaces_the_scene_and_raises_Loaded_after_waking()
    {
        using var fx = new SceneFixture();
        fx.Scene("One", """{ "objects": [ { "name": "Old" } ] }""");
        fx.Scene("Two", """{ "objects": [ { "name": "New", "components": [ { "type": "ProbeBullet" } ] } ] }""");
        fx.Load("One");
        var old = fx.Find("Old");
        // If this stays at -1 the handler never ran, while 0 would mean that Loaded was raised
        // before Awake.
        int awakesAtLoaded = -1;
        // Must be subscribed after One has loaded: the root object there has no ProbeBullet, so
        // the handler would run into a null.
        fx.World.Scenes.Loaded += s => awakesAtLoaded = s.RootObjects[0].GetComponent<ProbeBullet>()!.awakes;

        fx.World.Scenes.Load("Two");
        fx.Test.Step(1);

        Assert.Equal("Two", fx.World.Scenes.Active.Name);
        Assert.False(old.IsAlive);
        Assert.Equal(1, awakesAtLoaded);
    }

    [Fact]
    public void Objects_of_a_registered_kind_get_their_own_transform_and_its_members()
    {
        using var fx = new SceneFixture();
        // ProbePanel makes a ProbeRect as its own transform, the same type the registration names.
        SceneFiles.RegisterObjectKind<ProbeRect>("Panel", name => new ProbePanel(name));
        try
        {
            // Here position is an ordinary transform key, while size, Anchor and follow are
            // members of ProbeRect. Anchor is a property and still binds, although a property on a
            // component, such as ProbeKinds.Speedy, is refused.
            fx.Scene("Canvas", """
            { "objects": [
              { "name": "Rocket" },
              { "name": "UI", "kind": "Panel", "transform": { "position": [0, 5], "size": [100, 40], "Anchor": [0.5, 1], "follow": "Rocket" },
                "children": [ { "name": "Heart", "kind": "Panel", "transform": { "size": [8, 8] } } ] }
            ] }
            """);
            fx.Load("Canvas");

            var ui = Assert.IsType<ProbePanel>(fx.Find("UI"));
            var rect = Assert.IsType<ProbeRect>(ui.Transform);
            Assert.Equal((new Vector2(100, 40), new Vector2(0.5f, 1)), (rect.size, rect.Anchor));
            Assert.Equal(new Vector3(0, 5, 0), rect.LocalPosition);
            Assert.Same(fx.Find("Rocket").Transform, rect.follow);
            Assert.Equal(64f, Assert.IsType<ProbeRect>(fx.Find("UI/Heart").Transform).Area);

            // Area is computed from size and has no setter, so a file cannot give it. This runs
            // inside the try because Panel must still be registered for the member to be what
            // fails.
            fx.Scene("BadMember", """{ "objects": [ { "name": "UI", "kind": "Panel", "transform": { "Area": 3 } } ] }""");
            var member = Assert.Throws<SceneLoadException>(() => SceneFiles.LoadScene("BadMember"));
            Assert.Equal(("UI", "transform.Area"), (member.ObjectPath, member.Field));
            fx.Scene("BadKind", """{ "objects": [ { "name": "UI", "kind": "Pannel" } ] }""");
            var kind = Assert.Throws<SceneLoadException>(() => SceneFiles.LoadScene("BadKind"));
            Assert.Equal(("UI", "kind"), (kind.ObjectPath, kind.Field));
            Assert.Contains("unknown object kind 'Pannel'", kind.Message);
        }
        finally
        {
            // The kind is registered on the static SceneFiles and would otherwise outlive this
            // test.
            SceneFiles.UnregisterObjectKind("Panel");
        }
    }
}
