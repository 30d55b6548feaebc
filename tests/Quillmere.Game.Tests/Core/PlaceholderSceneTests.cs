/*
 * Boots the game on each of the first three scenes by index, steps it, and checks the active
 * scene's name, the collected draw list and the clear colour. A second test pins the order of the
 * scene build list.
 */
using Quillmere.Engine;
using Quillmere.Engine.Rendering;
using Quillmere.Game.Core;

namespace Quillmere.Game.Tests.Core;

public class PlaceholderSceneTests
{
    [Theory]
    [InlineData("0", "GameMenu")]
    [InlineData("1", "Level Select")]
    [InlineData("2", "Level 01")]
    public void First_scenes_load_by_index_and_draw(string scene, string name)
    {
        using var game = new TestGame(scene: scene);
        Assert.True(game.Boot());
        Assert.Equal(name, game.World.Scenes.Active.Name);
        game.Step(120);
        var list = new DrawList { ScreenWidth = 540, ScreenHeight = 960 };
        game.World.Rendering.Collect(list);
        Assert.True(list.CommandCount >= 1);
        Assert.True(list.IndexCount >= 3 * 6); // at least the mesh
        Assert.Equal(GameTheme.I.paper, list.ClearColor);
    }

    [Fact]
    public void Build_list_has_the_menu_the_chart_and_thirty_rescues()
    {
        using var game = new TestGame();
        game.Boot();
        var names = game.World.Scenes.BuildList;
        // Two menu scenes come before the 30 levels, so level n sits at index n + 1: Level 01 at
        // 2, Level 30 at 31.
        Assert.Equal(32, names.Count);
        Assert.Equal("GameMenu", names[0]);
        Assert.Equal("Level Select", names[1]);
        Assert.Equal("Level 01", names[SceneBuildList.RescueIndex(1)]);
        Assert.Equal("Level 30", names[31]);
    }
}
