/*
 * Loads the scene "Level 99" as it stands and lets it play for six seconds, to show that its three
 * hazards work together with the rocket and the save, and not only alone in an empty scene.
 */
using Quillmere.Engine;
using Quillmere.Game.Core;
using Quillmere.Game.Hazards;

namespace Quillmere.Game.Tests.Hazards;

public class HazardYardSceneTests
{
    [Fact]
    public void The_yard_loads_by_name_and_every_hazard_plays_its_part()
    {
        using var rig = new HazardRig(scene: "Level 99");
        Assert.Equal("Level 99", rig.World.Scenes.Active.Name);
        // An index of -1 means the scene has no place in the numbered order and is reached only by
        // its name.
        Assert.Equal(-1, rig.World.Scenes.IndexOf("Level 99"));

        var charger = Assert.Single(SceneObject.FindObjectsOfType<Charger>());
        var layer = Assert.Single(SceneObject.FindObjectsOfType<MineLayer>());
        var spinner = Assert.Single(SceneObject.FindObjectsOfType<Spinner>());
        var hazards = new Hazard[] { charger, layer, spinner };
        Assert.Equal(new[] { "Charger", "Mine Layer", "Spinner" }, hazards.Select(h => h.displayName));
        Assert.All(hazards, h => Assert.False(string.IsNullOrWhiteSpace(h.hint)));
        Assert.All(hazards, h => Assert.NotNull(h.halo));
        Assert.NotNull(spinner.bulletSprite);

        var states = new HashSet<Charger.State>();
        bool shot = false;
        for (int i = 0; i < 6 * 60; i++)
        {
            rig.Step();
            // States and bullets are gathered in every frame, since a short rush or shot could be
            // over by the end.
            states.Add(charger.state);
            shot |= rig.Bullets().Count > 0;
        }

        // Each was introduced once, and the save remembers them.
        Assert.Equal(new[] { "Charger", "Mine Layer", "Spinner" }, SaveSystem.Data.seenHazards.OrderBy(n => n));
        Assert.Equal(3, rig.Saves);
        Assert.Contains(Charger.State.LockOn, states);
        Assert.Contains(Charger.State.Rush, states);
        Assert.Contains(Charger.State.Stunned, states);
        Assert.NotEmpty(layer.mines);
        Assert.True(shot);
    }
}
