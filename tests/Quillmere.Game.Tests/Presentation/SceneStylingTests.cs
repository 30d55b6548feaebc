/*
 * Loads small scenes built in code and checks what the styling hook made of their sprites,
 * cameras, canvases and text. BootFixture boots a game, registers a scene whose builder runs on
 * load, and loads it; the tests then find the objects by path and compare their materials and
 * fonts by reference with those of InkStyle. The later tests cover the shader globals set at boot,
 * the fallback without the ink shader, and a real rescue scene whose draw commands are collected
 * and inspected.
 */
using System.Numerics;
using Quillmere.Engine;
using Quillmere.Engine.Interface;
using Quillmere.Engine.Rendering;
using Quillmere.Game.Core;
using Quillmere.Game.Presentation;

namespace Quillmere.Game.Tests.Presentation;

/// <summary>
/// Stand-ins for the ship and the hazards, found by their class names. They sit inside a generic class so
/// scene files never resolve them: the real ship and hazard keep their plain names to themselves.
/// </summary>
internal static class StylingDoubles<T>
{
    public sealed class Ghost : Component { }
    public class Hazard : Component { }
    /// <summary>
    /// Derives from the hazard double, so it is styled as a hazard only if the search by class name
    /// also looks at base classes.
    /// </summary>
    public sealed class Charger : Hazard { }
    public sealed class Bullet : Component { }
}

public class SceneStylingTests
{
    const string Fixture = "Styling Fixture";

    static SceneObject Obj(string name, Transform? parent = null)
    {
        var o = new SceneObject(name);
        if (parent != null) o.Transform.SetParent(parent, false);
        return o;
    }

    static SpriteRenderer Sprite(string name, Transform? parent = null, Material? material = null)
    {
        var sr = Obj(name, parent).AddComponent<SpriteRenderer>();
        sr.material = material;
        return sr;
    }

    /// <summary>
    /// Inactive objects are included because Hidden/Dust has to be found as well.
    /// </summary>
    static SpriteRenderer SpriteAt(string path) => SceneObject.Find(path, includeInactive: true)!.GetComponent<SpriteRenderer>()!;

    // One scene holding every case of the pass; loaded after boot so the hook styles it as the game would.
    static TestGame BootFixture(bool ownResources = false, Action? build = null)
    {
        var game = new TestGame(ownResources);
        // The caller's using takes over only once the game is returned, so a failed boot or load
        // has to dispose it here.
        try
        {
            // Has to be in place before Boot, which loads the first scene.
            if (ownResources) WriteEmptyMenu(game);
            Assert.True(game.Boot());
            // The builder is only stored here and runs inside LoadNow, so the objects belong to
            // the loaded scene. With no builder the scene is empty.
            game.World.Scenes.Register(Fixture, _ => build?.Invoke());
            Assert.True(game.World.Scenes.LoadNow(Fixture));
            return game;
        }
        catch
        {
            game.Dispose();
            throw;
        }
    }

    // A resources folder of a test's own still needs a first scene to boot into.
    static void WriteEmptyMenu(TestGame game) => game.WriteResource("Scenes/GameMenu.json", "{ \"objects\": [] }");

    /// <summary>
    /// Shared by the builder and the assertion, since the test asks for this very object and not an
    /// equal one.
    /// </summary>
    static readonly Material Custom = new("Custom/Glow", "glow");

    static void BuildSprites()
    {
        var ship = Obj("Ship");
        ship.AddComponent<StylingDoubles<int>.Ghost>();
        Sprite("Body", ship.Transform);
        var shield = Obj("Shield", ship.Transform);
        // Puts a hazard between the spark and the ship. The nearest match would give Still; the
        // expected Hero shows that the ship wins from further up.
        shield.AddComponent<StylingDoubles<int>.Hazard>();
        Sprite("Spark", shield.Transform);

        var mine = Obj("Mine");
        mine.AddComponent<StylingDoubles<int>.Hazard>();
        Sprite("Shell", mine.Transform);
        Sprite("Charger").SceneObject.AddComponent<StylingDoubles<int>.Charger>();
        Sprite("Shot").SceneObject.AddComponent<StylingDoubles<int>.Bullet>();

        Sprite("Rock");
        Sprite("Painted", null, InkStyle.Plain);
        Sprite("Glowing", null, Custom);
        var hidden = Obj("Hidden");
        Sprite("Dust", hidden.Transform);
        // Switching off the parent is enough to make Dust inactive in the hierarchy, which a
        // search for active objects would miss.
        hidden.SetActive(false);
    }

    public static TheoryData<string, string> SpriteCases => new()
    {
        { "Ship/Body", "hero" },
        { "Ship/Shield/Spark", "hero" },        // under a hazard, but the ship comes first
        { "Mine/Shell", "still" },
        { "Charger", "still" },                 // a kind of hazard counts as a hazard
        { "Shot", "still" },
        { "Rock", "boil" },                     // no material at all
        { "Painted", "boil" },                  // the plain material is the default sprite shader
        { "Hidden/Dust", "boil" },              // inactive objects are styled too
        { "Glowing", "custom" },                // a material of its own is left alone
    };

    [Theory]
    [MemberData(nameof(SpriteCases))]
    public void Sprites_get_the_ink_material_of_what_they_belong_to(string path, string expected)
    {
        using var game = BootFixture(build: BuildSprites);
        // Read while the game is open, so the materials are the ones that the hook used in this
        // game.
        var want = expected switch { "hero" => InkStyle.Hero, "still" => InkStyle.Still, "boil" => InkStyle.Boil, _ => Custom };
        Assert.Same(want, SpriteAt(path).material);
        // Without the shader, Hero, Still and Boil are one and the same plain material, and the
        // cases above could not tell them apart. This makes sure that they are distinct.
        Assert.Equal(InkStyle.InkShader, InkStyle.Boil.Shader);
    }

    [Fact]
    public void Cameras_canvases_and_scalers_take_the_paper_look()
    {
        using var game = BootFixture(build: () =>
        {
            Obj("Cam").AddComponent<Camera>().backgroundColor = Color.Black;
            // Shrink is set so that the change to Expand shows; the order of 7 must survive,
            // because the sorting order is replaced on root world canvases and not on overlays.
            UIObject.CreateCanvas("Overlay", CanvasRenderMode.Overlay, 7).GetComponent<CanvasScaler>()!.screenMatchMode = ScreenMatchMode.Shrink;
            var world = UIObject.CreateCanvas("WorldUI", CanvasRenderMode.World, 3);
            var inner = new UIObject("Inner", world.Transform).AddComponent<Canvas>();
            // World mode like its parent, so being nested is what spares its sorting order.
            inner.renderMode = CanvasRenderMode.World;
            inner.sortingOrder = 5;
            var fixedScale = new UIObject("Fixed").AddComponent<CanvasScaler>();
            // A scaler of constant pixel size keeps its match mode, unlike the overlay's.
            fixedScale.uiScaleMode = CanvasScaleMode.ConstantPixelSize;
            fixedScale.screenMatchMode = ScreenMatchMode.Shrink;
        });
        Assert.Equal(GameTheme.I.paper, SceneObject.Find("Cam")!.GetComponent<Camera>()!.backgroundColor);
        var overlay = SceneObject.Find("Overlay")!;
        Assert.Equal(7, overlay.GetComponent<Canvas>()!.sortingOrder);
        Assert.Equal(ScreenMatchMode.Expand, overlay.GetComponent<CanvasScaler>()!.screenMatchMode);
        Assert.Equal(InkStyle.CanvasSortingOrder, SceneObject.Find("WorldUI")!.GetComponent<Canvas>()!.sortingOrder);
        Assert.Equal(5, SceneObject.Find("WorldUI/Inner")!.GetComponent<Canvas>()!.sortingOrder); // not a root canvas
        Assert.Equal(ScreenMatchMode.Shrink, SceneObject.Find("Fixed")!.GetComponent<CanvasScaler>()!.screenMatchMode);
    }

    [Fact]
    public void Text_takes_the_hand_font_unless_it_already_has_it()
    {
        var ownMaterial = new Material("Custom/Text", "inked text");
        using var game = BootFixture(build: () =>
        {
            var keeps = new UIObject("Keeps").AddComponent<Label>();
            // Already in the hand font, so the pass must skip this label and leave its material
            // alone. The label below differs in its font, which is why it loses the same material.
            keeps.font = InkStyle.Hand;
            keeps.material = ownMaterial;
            var typed = new UIObject("Typed").AddComponent<Label>();
            typed.font = InkStyle.Type;
            typed.material = ownMaterial;
            Obj("Sign").AddComponent<WorldText>();
        });
        var kept = SceneObject.Find("Keeps")!.GetComponent<Label>()!;
        Assert.Same(ownMaterial, kept.material);
        var typed = SceneObject.Find("Typed")!.GetComponent<Label>()!;
        Assert.Same(InkStyle.Hand, typed.font);
        Assert.Null(typed.material); // the font's own distance-field material
        Assert.Same(InkStyle.Hand, SceneObject.Find("Sign")!.GetComponent<WorldText>()!.font);

        // A direct call with the typewriter flag swaps the hand font that the pass gave this label
        // for the typed one.
        InkStyle.StyleText(typed, typewriter: true);
        Assert.Same(InkStyle.Type, typed.font);
        // The cast gives the null a type, so the call is bound to the version for labels.
        InkStyle.StyleText((Label?)null); // nothing to style, nothing thrown
    }

    [Theory]
    [InlineData(null, true)]
    [InlineData("", true)]
    [InlineData(Material.DefaultShader, true)]
    [InlineData(InkStyle.InkShader, false)]
    public void Default_sprite_material_is_none_no_shader_or_the_default_one(string? shader, bool expected)
    {
        // A null shader name stands for having no material, while the empty string makes a
        // material whose shader has no name; both count as default.
        var m = shader == null ? null : new Material(shader);
        Assert.Equal(expected, InkStyle.IsDefaultSpriteMaterial(m));
    }

    [Fact]
    public void Hook_sets_an_opaque_paper_tint_and_no_fog()
    {
        using var game = new TestGame(ownResources: true);
        // The alpha of 0.5 is there to be overruled: the tint must keep the three colours and come
        // out with an alpha of 1.
        game.WriteResource("GameTheme.json", "{\"paper\": [0.2, 0.3, 0.4, 0.5]}");
        WriteEmptyMenu(game);
        // Switched on beforehand, so the 0 read after boot can only come from something that wrote
        // it.
        ShaderGlobals.SetFloat(InkStyle.FogEnabled, 1f);
        Assert.True(game.Boot());
        Assert.Equal(new Vector4(0.2f, 0.3f, 0.4f, 1f), ShaderGlobals.GetVector(InkStyle.PaperTint));
        Assert.Equal(0f, ShaderGlobals.GetFloat(InkStyle.FogEnabled));
    }

    [Fact]
    public void Without_the_ink_shader_sprites_fall_back_to_the_plain_material_and_the_game_runs_on()
    {
        using var game = BootFixture(ownResources: true, build: BuildSprites);
        Assert.Same(InkStyle.Plain, SpriteAt("Ship/Body").material);
        Assert.Same(InkStyle.Plain, SpriteAt("Mine/Shell").material);
        // Running on for ten frames shows that the fallback materials do not stop the game.
        game.Step(10);
    }

    // The first rescue's placeholder, styled on load and drawn: the world is in ink, and the shader is told
    // where window pixels sit in the world so the fog can be drawn there.
    [Fact]
    public void A_loaded_scene_draws_in_ink_and_maps_pixels_back_to_the_world()
    {
        using var game = new TestGame(scene: "2");
        Assert.True(game.Boot());
        game.Step(30);
        var sprites = SceneObject.FindObjectsOfType<SpriteRenderer>();
        Assert.NotEmpty(sprites);
        // Scene-placed sprites are inked by the pass; code-built ones choose their ink themselves.
        Assert.All(sprites, s => Assert.False(InkStyle.IsDefaultSpriteMaterial(s.material), s.SceneObject.Transform.Path));
        Assert.Contains(sprites, s => s.material == InkStyle.Boil);

        // The same 540 by 960 window is used for WorldToScreen below. Pixel positions depend on
        // the window size, so the two must agree.
        var list = new DrawList { ScreenWidth = 540, ScreenHeight = 960 };
        game.World.Rendering.Collect(list);
        int inked = 0;
        foreach (var cmd in list.Commands)
            if (list.Views[cmd.View].IsWorld && cmd.Material?.Shader == InkStyle.InkShader) inked++;
        Assert.True(inked > 0, "no world drawing went through the ink shader");

        var cam = Camera.Main!;
        var world = new Vector2(1.5f, -2.25f);
        var px = cam.WorldToScreen(world, 540, 960);
        var x = ShaderGlobals.GetVector(RenderWorld.PixelToWorldXProperty);
        var y = ShaderGlobals.GetVector(RenderWorld.PixelToWorldYProperty);
        // Each vector holds one row of an affine map: X and Y weigh the pixel's coordinates and Z
        // is the offset. Sending a world point to pixels and back must return it, here to within a
        // thousandth of a unit. The point is off centre on both axes, so a swapped axis or a wrong
        // sign would show.
        var back = new Vector2(px.X * x.X + px.Y * x.Y + x.Z, px.X * y.X + px.Y * y.Y + y.Z);
        Assert.True(Vector2.Distance(world, back) < 1e-3f, $"{world} came back as {back}");
    }
}
