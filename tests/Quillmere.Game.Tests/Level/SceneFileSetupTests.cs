/*
 * Checks how the text of scene files turns into live objects: sprite paths, the level's canvas
 * with its controls, and the error for a sprite path that resolves to nothing. Each test creates
 * its own game or level run and disposes it at the end.
 */
using Quillmere.Engine;
using Quillmere.Engine.Interface;
using Quillmere.Game.Core;
using Quillmere.Game.Presentation;

namespace Quillmere.Game.Tests.Level;

public class SceneFileSetupTests
{
    [Theory]
    [InlineData("Procedural/Box", true)]
    [InlineData("Procedural/Hatch", true)]
    [InlineData("Procedural/Nothing", false)]
    [InlineData("Box", false)]
    [InlineData("", false)]
    public void Sprite_paths_name_the_run_time_sprites(string path, bool known)
    {
        using var game = new TestGame();
        var sprite = SceneFileSetup.ResolveSprite(path);
        // "Box" without its folder and the empty path must both give null, so a bare sprite name
        // is not enough.
        Assert.Equal(known, sprite != null);
        if (path == "Procedural/Box") Assert.Same(ProceduralSprites.Box, sprite);
    }

    [Fact]
    public void The_level_canvas_is_made_of_interface_objects_with_working_controls()
    {
        using var run = new LevelRun();
        Assert.IsType<RectTransform>(run.Ui.Transform);
        Assert.NotNull(run.Ui.GetComponent<Canvas>());
        var scaler = run.Ui.GetComponent<CanvasScaler>()!;
        Assert.Equal((new System.Numerics.Vector2(1080, 1920), ScreenMatchMode.Expand), (scaler.referenceResolution, scaler.screenMatchMode));

        var stick = LevelRun.Find("UI/Joystick").GetComponent<OnScreenStick>()!;
        // The stick must hold the very transform of the knob in the scene, since that is the
        // object it has to move.
        Assert.Same(LevelRun.Find("UI/Joystick/Knob").Transform, stick.knob);
        Assert.Equal("Move", stick.actionName);
        Assert.Equal("Dodge", LevelRun.Find("UI/Dodge").GetComponent<OnScreenButton>()!.actionName);
        Assert.Same(run.Ui, run.Gm.PauseMenu!.Parent);
    }

    [Fact]
    public void A_scene_naming_an_unknown_sprite_fails_to_load_with_the_field_named()
    {
        using var game = new TestGame(ownResources: true);
        game.Boot();
        game.WriteResource("Scenes/Broken.json", """
            { "objects": [ { "name": "Crate", "components": [ { "type": "SpriteRenderer", "fields": { "sprite": "Procedural/Crate" } } ] } ] }
            """);
        // The unresolved path must stop the load, and the exception must carry both the object and
        // the component's field, so an author can find the bad entry.
        var e = Assert.Throws<SceneLoadException>(() => SceneFiles.LoadScene("Broken"));
        Assert.Equal(("Crate", "SpriteRenderer.sprite"), (e.ObjectPath, e.Field));
    }
}
