using System.Numerics;

namespace Quillmere.Game.Tests.Level;

public class ClearanceGridTests
{
    // A 10 x 10 room split by a wall at y = 5 with a doorway from x = 4 to x = 4 + door.
    static ClearanceGrid Room(float door, params ClearanceGrid.Capsule[] rocks)
    {
        var boxes = new List<ClearanceGrid.Box>
        {
            new(new Vector2(0, 4.5f), new Vector2(4, 5.5f)),
            new(new Vector2(4 + door, 4.5f), new Vector2(10, 5.5f)),
        };
        var grid = new ClearanceGrid(Vector2.Zero, new Vector2(10, 10), boxes, rocks, 0.45f);
        grid.FloodFrom(new Vector2(5, 1));
        return grid;
    }

    [Theory]
    [InlineData(0.8f, false)] // narrower than the rocket
    [InlineData(1.2f, true)]
    public void A_doorway_lets_through_only_a_rocket_that_fits(float door, bool through)
    {
        Assert.Equal(through, Room(door).Reaches(new Vector2(5, 9), 0.5f));
    }

    [Fact]
    public void A_rock_blocks_every_point_of_its_drift()
    {
        // Standing still beside the doorway it leaves the way open; drifting across it closes it.
        Assert.True(Room(3f, new ClearanceGrid.Capsule(new Vector2(2, 5), new Vector2(2, 5), 0.6f)).Reaches(new Vector2(5, 9), 0.5f));
        Assert.False(Room(3f, new ClearanceGrid.Capsule(new Vector2(2, 5), new Vector2(8, 5), 0.6f)).Reaches(new Vector2(5, 9), 0.5f));
    }
}
