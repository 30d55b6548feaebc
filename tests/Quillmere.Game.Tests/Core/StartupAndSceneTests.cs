/*
 * Checks that booting applies the start-up settings, and that a scene button pressed during a
 * pause loads its scene by build index and ends the pause. The button test does not boot; it
 * registers small scenes of its own.
 */
using Quillmere.Engine;
using Quillmere.Game.Core;

namespace Quillmere.Game.Tests.Core;

public class StartupAndSceneTests
{
    [Fact]
    public void Boot_runs_the_start_up_hook_before_the_first_scene()
    {
        using var game = new TestGame();
        // Checked before booting, so that the 60 below can only have been set by the boot.
        Assert.Equal(-1, App.TargetFrameRate);
        Assert.True(game.Host.Boot(typeof(AppStartup).Assembly));
        Assert.Equal(60, App.TargetFrameRate);
        Assert.True(App.KeepScreenAwake);
    }

    [Fact]
    public void Scene_button_unpauses_restores_time_and_loads_its_build_index()
    {
        using var game = new TestGame();
        var scenes = game.World.Scenes;
        // The button's sceneIndex of 1 refers to this order, so Level Select must stay second.
        scenes.SetBuildList(new[] { "GameMenu", "Level Select", "Level 01" });
        scenes.Register("Level 01", _ => new SceneObject("Back").AddComponent<OpenScene>().sceneIndex = 1);
        scenes.Register("Level Select", _ => new SceneObject("Chart"));
        Assert.True(scenes.LoadNow("Level 01", 2));
        game.Step();

        Time.TimeScale = 0f;
        GameManager.isPaused = true;
        SceneObject.FindObjectOfType<OpenScene>()!.openScene();
        game.Step();

        Assert.Equal("Level Select", scenes.Active.Name);
        Assert.Equal(1, scenes.Active.BuildIndex);
        Assert.Equal(1f, Time.TimeScale);
        Assert.False(GameManager.isPaused);
    }
}
