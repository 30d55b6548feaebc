/*
 * Checks how prefab files become scene objects: with overrides and extras, nested in other
 * prefabs, as shared templates, and through run-time calls. Each test registers JSON text with a
 * SceneFixture, loads a scene or calls Prefabs, then looks objects up by path and reads their
 * Probe components. The recurring rule is that a reference written inside a prefab binds within
 * its own instance, while one written in a scene's override can reach other scene objects. Prefabs
 * must be registered before the scene that names them is loaded.
 */
using System.Numerics;
using Quillmere.Engine;

namespace Quillmere.Engine.Tests.Scenes;

public class PrefabTests
{
    /// <summary>
    /// Its references are paths from the object that holds the component: "Barrel/Tip" goes down
    /// from the root, and ".." on the gun goes up to it. It sets speed but not range, so a test can
    /// tell an override from the component's own value.
    /// </summary>
    const string Turret = """
    { "name": "Turret", "tag": "Hazard",
      "components": [ { "type": "ProbeLinks", "fields": { "muzzle": "Barrel/Tip", "gun": "Barrel" } } ],
      "children": [
        { "name": "Barrel", "transform": { "position": [0, 1] },
          "components": [ { "type": "ProbeGun", "fields": { "speed": 5, "barrel": ".." } } ],
          "children": [ { "name": "Tip" } ] }
      ] }
    """;

    [Fact]
    public void Instances_take_overrides_and_extras_and_keep_their_inner_references_to_their_own_parts()
    {
        using var fx = new SceneFixture();
        fx.Prefab("Turret", Turret);
        // Override keys are child paths inside the instance, with "" for its root. East refers to
        // West, which comes later in the list and is inactive, so references must bind after the
        // objects have been made and must find inactive ones.
        fx.Scene("Yard", """
        { "objects": [
          { "prefab": "Turret", "name": "East", "transform": { "position": [10, 0] },
            "overrides": {
              "Barrel": { "ProbeGun": { "range": 25, "bullet": "West" } },
              "": { "ProbeLinks": { "target": "West/Barrel/Tip" } }
            },
            "components": [ { "type": "ProbeBullet", "fields": { "speed": 1 } } ],
            "children": [ { "name": "Flag" } ] },
          { "prefab": "Turret", "name": "West", "active": false },
          { "name": "Group", "children": [ { "prefab": "Turret" } ] }
        ] }
        """);
        fx.Load("Yard");

        var east = fx.Find("East");
        var eastGun = fx.Find("East/Barrel").GetComponent<ProbeGun>()!;
        var westGun = fx.Find("West/Barrel").GetComponent<ProbeGun>()!;
        Assert.Equal("Hazard", east.Tag);
        Assert.Equal(new Vector3(10, 0, 0), east.Transform.LocalPosition);
        Assert.Equal(new Vector3(0, 1, 0), fx.Find("East/Barrel").Transform.LocalPosition);
        // Speed 5 comes from the prefab and 25 from the override. West shows 10, the range it has
        // when no file sets one.
        Assert.Equal((5f, 25f), (eastGun.speed, eastGun.range));
        Assert.Equal((5f, 10f), (westGun.speed, westGun.range));        // the override touched one instance only
        Assert.Same(fx.Find("West"), eastGun.bullet);
        Assert.False(fx.Find("West").ActiveSelf);

        var eastLinks = east.GetComponent<ProbeLinks>()!;
        Assert.Same(eastGun, eastLinks.gun);
        // Both turrets hold the same "Barrel/Tip" text, yet each must get its own tip; the same
        // check for West follows below.
        Assert.Same(fx.Find("East/Barrel/Tip").Transform, eastLinks.muzzle);
        // The override's path starts at a scene object, so it leaves East and lands in the other
        // instance.
        Assert.Same(fx.Find("West/Barrel/Tip"), eastLinks.target);
        Assert.Same(fx.Find("West/Barrel/Tip").Transform, fx.Find("West").GetComponent<ProbeLinks>()!.muzzle);
        Assert.Same(east.Transform, eastGun.barrel);
        // The extra component and the Flag child are added to what the prefab brings; they do not
        // replace it.
        Assert.Equal(1f, east.GetComponent<ProbeBullet>()!.speed);
        Assert.NotNull(east.FindChild("Flag"));
        Assert.NotNull(fx.Find("Group/Turret/Barrel/Tip"));           // unnamed instance keeps the prefab's name
    }

    [Fact]
    public void Prefabs_nest_inside_prefabs_and_a_cycle_is_a_clear_error()
    {
        using var fx = new SceneFixture();
        fx.Prefab("Turret", Turret);
        fx.Prefab("Battery", """
        { "children": [
            { "prefab": "Turret", "name": "Left", "overrides": { "Barrel": { "ProbeGun": { "speed": 9 } } } },
            { "prefab": "Turret", "name": "Right" } ] }
        """);
        // An override path can reach through a nested prefab: "Right/Barrel" is resolved inside
        // Battery, whose Right is itself a Turret instance. Battery has no name in its file, so it
        // takes the prefab's name.
        fx.Scene("Fort", """{ "objects": [ { "prefab": "Battery", "overrides": { "Right/Barrel": { "ProbeGun": { "speed": 1 } } } } ] }""");
        fx.Load("Fort");
        // Left gets its 9 from Battery and Right its 1 from the scene, both in place of Turret's
        // 5.
        Assert.Equal(9f, fx.Find("Battery/Left/Barrel").GetComponent<ProbeGun>()!.speed);
        Assert.Equal(1f, fx.Find("Battery/Right/Barrel").GetComponent<ProbeGun>()!.speed);

        fx.Prefab("Ping", """{ "children": [ { "prefab": "Pong" } ] }""");
        // Ping holds Pong, and Pong holds Ping one level down. Registering them raises nothing;
        // the loop is reported when a scene uses one.
        fx.Prefab("Pong", """{ "children": [ { "name": "Deep", "children": [ { "prefab": "Ping" } ] } ] }""");
        fx.Scene("Loop", """{ "objects": [ { "prefab": "Ping" } ] }""");
        var e = Assert.Throws<SceneLoadException>(() => SceneFiles.LoadScene("Loop"));
        // The error points at the reference that closes the loop, which is the one in Pong's file
        // under Deep, not at the scene where loading began.
        Assert.Equal("Prefabs/Pong.json", e.File);
        Assert.Equal("Pong/Deep/Ping", e.ObjectPath);
        Assert.Equal("prefab", e.Field);
        Assert.Contains("prefab cycle: Ping -> Pong -> Ping", e.Message);
    }

    [Fact]
    public void Template_fields_share_one_sleeping_instance_under_the_hidden_prefab_root()
    {
        using var fx = new SceneFixture();
        fx.Prefab("Bullet", """{ "tag": "Bullet", "components": [ { "type": "ProbeBullet", "fields": { "speed": 12 } } ] }""");
        fx.Prefab("Spawner", """{ "components": [ { "type": "ProbeSpawner", "fields": { "self": { "prefab": "Spawner" } } } ] }""");
        // Three fields name the same prefab. Two of them take the object and bulletTemplate takes
        // its ProbeBullet component, so sharing is checked across both kinds of field.
        fx.Scene("Range", """
        { "objects": [ { "name": "Gun", "components": [ { "type": "ProbeLinks", "fields": {
            "template": { "prefab": "Bullet" }, "sameTemplate": { "prefab": "Bullet" }, "bulletTemplate": { "prefab": "Bullet" } } } ] },
          { "prefab": "Spawner" } ] }
        """);
        var scene = fx.Load("Range");
        var links = fx.Find("Gun").GetComponent<ProbeLinks>()!;

        var template = links.template!;
        Assert.Same(template, links.sameTemplate);
        Assert.Same(template.GetComponent<ProbeBullet>(), links.bulletTemplate);
        Assert.Equal("__Prefabs/Bullet", template.Transform.Path);
        Assert.Contains(scene.RootObjects, r => r.Name == SceneFiles.TemplateRootName && !r.ActiveSelf);
        Assert.False(template.ActiveInHierarchy);
        // Awake has not run, because the template sits under an inactive root.
        Assert.Equal(0, template.GetComponent<ProbeBullet>()!.awakes);

        var shot = SceneObject.Instantiate(template);
        // The copy is active although its source sleeps, so it cannot have been placed under the
        // hidden root. It keeps the tag and speed and has been woken exactly once.
        Assert.True(shot.ActiveInHierarchy);
        Assert.Equal(("Bullet", 12f, 1), (shot.Tag, shot.GetComponent<ProbeBullet>()!.speed, shot.GetComponent<ProbeBullet>()!.awakes));

        // A prefab naming itself as template binds to its one template, not to an endless chain.
        var spawnerTemplate = fx.Find("Spawner").GetComponent<ProbeSpawner>()!.self!;
        Assert.Equal("__Prefabs/Spawner", spawnerTemplate.Transform.Path);
        // The scene's Spawner points to the template and the template points to itself, so the
        // chain ends after one step.
        Assert.Same(spawnerTemplate, spawnerTemplate.GetComponent<ProbeSpawner>()!.self);
    }

    [Fact]
    public void Run_time_instances_are_woken_placed_and_made_from_a_cached_document()
    {
        using var fx = new SceneFixture();
        fx.Prefab("Turret", Turret);
        fx.Prefab("Bullet", """{ "components": [ { "type": "ProbeBullet" } ] }""");
        fx.Scene("Empty", """{ "objects": [ { "name": "Holder" } ] }""");
        fx.Load("Empty");
        var holder = fx.Find("Holder");

        var a = Prefabs.Instantiate("Turret", holder.Transform);
        var b = Prefabs.Instantiate("Turret", new Vector3(3, 4, 0), 45f);
        Assert.Equal("Holder/Turret", a.Transform.Path);
        Assert.Equal(new Vector2(3, 4), b.Transform.Position2);
        Assert.Equal(45f, b.Transform.Rotation);
        // The two instances come from one document but must not share parts; each gun reference
        // stays inside its own turret.
        Assert.NotSame(a.GetComponent<ProbeLinks>()!.gun, b.GetComponent<ProbeLinks>()!.gun);
        Assert.Same(b.FindChild("Barrel")!.GetComponent<ProbeGun>(), b.GetComponent<ProbeLinks>()!.gun);

        var bullet = Prefabs.Instantiate("Bullet");
        // No frame has run since the call, so Awake must happen within Instantiate itself.
        Assert.Equal(1, bullet.GetComponent<ProbeBullet>()!.awakes);

        // Cached after the first read: a changed file is not seen until the cache is cleared.
        fx.Prefab("Bullet", """{ "name": "Changed" }""");
        // The new text carries the name "Changed", so still getting "Bullet" shows that the cached
        // document was used.
        Assert.Equal("Bullet", Prefabs.Instantiate("Bullet").Name);
        SceneFiles.ClearCache();
        Assert.Equal("Changed", Prefabs.Instantiate("Bullet").Name);

        using var log = new LogRecorder();
        // The two calls report a missing prefab differently: Instantiate throws, while
        // TryInstantiate returns null and logs an error that names the file.
        Assert.Throws<SceneLoadException>(() => Prefabs.Instantiate("Nowhere"));
        Assert.Null(Prefabs.TryInstantiate("Nowhere"));
        Assert.Contains(log.Of(LogLevel.Error), l => l.Contains("Prefabs/Nowhere.json"));
    }
}
