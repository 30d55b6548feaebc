/*
 * Holds the level design as data: All builds one Rescue per entry through chained calls, each of
 * which records something and returns the same object. Program passes every entry to SceneWriter
 * and the whole list to LevelTable, so an edit here reaches the scenes and the table only when the
 * tool is run again. Start and Portal replace a stored point, while the other calls append, and
 * that order gives astronauts, boxes, rocks and sentries their numbered names in the scene.
 * Inserting one in the middle of a chain therefore renames those of its kind that come after it.
 */
namespace Quillmere.LevelGen;

/// <summary>
/// The thirty rescues. Arenas are centred on the origin; x runs from -W/2 to W/2 and y from -H/2 to H/2.
/// Sentries watch with the searchlight's defaults (reach 6.5, sweep about 50 degrees either side of the
/// walk), so astronauts and doorways sit well clear of a sentry's beat or behind cover.
/// A small still rock (radius 0.8) beside each start stands in the lamp, so the first frame shows ground.
/// </summary>
public static class Rescues
{
    /// <summary>
    /// Short for the third argument of Watch, to keep the chains below readable. A sentry given
    /// only D fires plain shots, as in rescue 12, whose two such sentries appear in the table as "2
    /// double". SceneWriter turns the value into the TurretDouble prefab, while a Watch without it
    /// falls back to Barrel.Single and the Turret prefab.
    /// </summary>
    const Barrel D = Barrel.Double;
    /// <summary>
    /// Short for the fourth argument of Watch. A single-barrelled homing sentry has to name it, as
    /// in "shot: H", because the third position expects a Barrel and the compiler rejects a Shot
    /// there; after D it can stand by position. Rescue 18 uses all three forms, D, then D with H,
    /// then shot: H, and its table cell reads "1 single homing, 1 double, 1 double homing", since
    /// SentryText sorts by barrel and then by shot, not by the order of the calls.
    /// </summary>
    const Shot H = Shot.Homing;

    /// <summary>
    /// Each call builds a new list with new Rescue objects. Numbers must be unique, because they
    /// name the files and a repeat would overwrite the earlier scene; they should also rise with
    /// position, by which the table forms its sectors. Wall helpers work from the arena's width: in
    /// rescue 6, 22 wide, Doorway(0, 0, 3) leaves x from -1.5 to 1.5 open between walls reaching to
    /// -11 and 11. In rescue 14, 20 wide, Switchbacks(-20, 20, 4, 4) puts walls at y = -15, -5, 5
    /// and 15, the first running from -6 to 10.
    /// </summary>
    public static List<Rescue> All() => new()
    {
        // Sector I: The Drift. Few sentries, plain shots, still or slowly turning rocks.
        // The first rescue teaches along a way that turns, one lesson a stretch. The top floor runs from the start
        // to an astronaut in its doorway; the lane below runs back along a wall with the sentry's beat under it, so
        // its light sweeps in plain view and cannot reach the lane; the way turns down past the far end of that
        // light to the second astronaut in the next doorway; the portal waits at the far end of the bottom floor.
        // Flying straight from the start meets a wall or the barrier.
        new Rescue(1, "First light", "a way that turns: an astronaut in each doorway, a sentry's light seen across a wall, the portal last", 20, 26)
            .Start(-7, 10).Still(-4, 11.5f, 0.8f, 3).Portal(7.5f, -9.5f)
            .Astro(8.4f, 4.5f).Astro(-8.4f, -5.5f)
            .HWall(4.5f, -10, 6.8f)
            .HWall(0, -6.8f, 10)
            .HWall(-5.5f, -6.8f, 10)
            .Spinning(2, 8.5f, 1.1f, 7, 10)
            .Still(-1, -9, 1.2f, 11)
            .Watch(-2, -2.75f),

        new Rescue(2, "Stone shadows", "rocks block a searchlight: go round the far side of them", 20, 32)
            .Start(0, -13).Still(3, -11.5f, 0.8f, 15).Portal(-3, 13)
            .Astro(-7, 0).Astro(8, -3)
            .Crate(5.5f, -0.5f, 1.5f, 2).Crate(-6, 7, 2, 1.5f)
            .Still(0, 4, 1.6f, 5).Still(-3, -4, 1.3f, 12).Still(6, -8, 1.2f, 21).Spinning(6, 9, 1.3f, 9, 6)
            .Watch(3, 1),

        new Rescue(3, "Ping the dark", "Ping marks astronauts tucked in pockets the lamp never reaches", 22, 36)
            .Start(0, -15).Still(3, -13.5f, 0.8f, 22).Portal(6, 15)
            .Astro(-9, -4).Astro(9, 6).Astro(-9, 14)
            .VWall(-6.5f, -7, -1).HWall(-1, -11, -6.5f)
            .VWall(6.5f, 3, 9).HWall(3, 6.5f, 11)
            .Crate(-7, 10.5f, 4, 1).Crate(0, -6, 2, 2)
            .Spinning(0, 5, 1.4f, 4, 8).Still(-3, -10, 1.1f, 14).Still(8, -9, 1.3f, 31)
            .Watch(3, -1).Watch(-2, 9),

        new Rescue(4, "Two lanes", "a wall splits the arena: fly the lane the sentry is not walking", 20, 36)
            .Start(0, -15).Still(3, -13.5f, 0.8f, 29).Portal(-6, 15)
            .Astro(-6, -2).Astro(-8, 10).Astro(6, 15.5f)
            .VWall(0, -10, 12)
            .Spinning(-5, 5, 1.3f, 2, 12).Still(-7, -7, 1, 17).Spinning(-3, -6.5f, 1.1f, 25, 10)
            .Crate(5, -8, 2, 2)
            .Watch(5, 2),

        new Rescue(5, "The long look", "a row of crates is cover from a sentry sweeping a wide room", 24, 36)
            .Start(-8, -15).Still(-5, -13.5f, 0.8f, 36).Portal(-6, 15)
            .Astro(-10, 2).Astro(10, -12).Astro(0, 14)
            .Crate(-7, -5, 2, 2).Crate(-6, 2, 2, 2).Crate(-3, 8, 2, 2).Crate(6, -4, 3, 1.5f)
            .Still(0, 5, 1.5f, 8).Spinning(4, -10, 1.2f, 19, 6).Still(-3, -11, 1, 27)
            .Watch(3, -1).Watch(8, 9),

        new Rescue(6, "Cloak the gap", "a corridor runs up into a sentry's beam: Cloak carries you through it", 22, 40)
            .Start(0, -17).Still(3, -15.5f, 0.8f, 43).Portal(-8, 17)
            .Astro(-7, -8).Astro(8, 15).Astro(-8, 12)
            .Doorway(0, 0, 3).VWall(-2, 0, 9).VWall(2, 0, 9)
            .Crate(6, 11, 2, 2).Crate(-5, 15, 2, 1.5f).Crate(3, -6, 2.5f, 1.5f)
            .Still(-4, -12, 1.2f, 6).Spinning(7, -11, 1.1f, 15, 8).Spinning(-9, -3, 0.9f, 23, 10)
            .Watch(0, 11.5f).Watch(6, -4),

        new Rescue(7, "Rooms", "three rooms and their doorways: look before you go through", 24, 40)
            .Start(0, -17).Still(3, -15.5f, 0.8f, 50).Portal(-8, 17)
            .Astro(9, -12).Astro(-9, 2).Astro(9, 17)
            .Doorway(-7, -8, 3.5f).Doorway(6, 8, 3.5f)
            .Crate(-4, 1, 2, 2).Crate(4, 12, 2.5f, 1.5f)
            .Spinning(5, -12, 1.2f, 10, 10).Still(-6, 12, 1.1f, 33).Spinning(-1, -3, 1, 41, 15)
            .Watch(2, -1).Watch(0, 13.5f),

        new Rescue(8, "Slow turns", "a field of turning rocks: their shapes hide you as they turn", 24, 38)
            .Start(0, -16).Still(3, -14.5f, 0.8f, 57).Portal(9, 16)
            .Astro(-9, -2).Astro(10, 8).Astro(-9, 15)
            .Spinning(-6, -8, 1.5f, 2, 6).Spinning(4, -7, 1.3f, 8, -8).Spinning(-2, 0, 1.6f, 13, 5)
            .Spinning(7, 3, 1.4f, 29, -6).Spinning(-7, 6, 1.3f, 34, 7).Spinning(3, 8, 1.5f, 45, -5)
            .Spinning(-4, 13, 1.2f, 52, 9)
            .Watch(6, -1).Watch(0, 12.5f),

        new Rescue(9, "Crossing", "a wide band of three sentries, crossed from crate to crate", 28, 34)
            .Start(0, -14).Still(3, -12.5f, 0.8f, 64).Portal(-10, 14)
            .Astro(-12, -6).Astro(12, -4).Astro(2, 13)
            .Crate(-4.5f, 0, 2, 3).Crate(4.5f, 0, 2, 3).Crate(-10, 7, 3, 1.5f).Crate(9, 8, 2, 2)
            .Still(-7, -9, 1.3f, 4).Spinning(7, -9, 1.2f, 11, 8).Still(6, 11, 1.4f, 18).Spinning(-4, 9, 1.1f, 27, -10)
            .Watch(-10, 1).Watch(0, -1).Watch(10, 1),

        new Rescue(10, "Drift's end", "all of the Drift together: rooms, cover, three sentries", 26, 44)
            .Start(-6, -19).Still(-3, -17.5f, 0.8f, 71).Portal(-9, 19)
            .Astro(10, -16).Astro(-10, 3).Astro(10, 18)
            .Doorway(-8, 6, 3.5f).Doorway(8, -6, 3.5f)
            .Crate(-8, -3, 2, 2).Crate(2, 4, 2.5f, 1.5f).Crate(-2, 14, 2, 2)
            .Spinning(0, -14, 1.4f, 6, 8).Still(-9, 14, 1.2f, 16).Spinning(6, 12, 1.1f, 24, -12).Still(10, -2, 1.3f, 37)
            .Watch(-4, -1).Watch(7, 3).Watch(3, 16),

        // Sector II: The Signal. Homing shots, double barrels, rocks that drift across the lanes.
        new Rescue(11, "Bent shots", "a homing sentry: its shots curve, so a late dash shakes them", 24, 44)
            .Start(0, -19).Still(3, -17.5f, 0.8f, 78).Portal(0, 19)
            .Astro(-9, -9).Astro(9, -6).Astro(-8, 10)
            .Crate(-5, -3, 2, 2).Crate(5, 3, 2, 2).Crate(-3, 14, 3, 1.5f)
            .Drifting(0, 6, 1.3f, 3, 5, 0, 7).Still(7, -13, 1.2f, 9).Spinning(-8, 3, 1, 14, 8)
            .Watch(0, -2, shot: H).Watch(6, 12),

        new Rescue(12, "Twin barrels", "double barrels fire two shots at once: dodge wide", 26, 46)
            .Start(5, -20).Still(2, -18.5f, 0.8f, 85).Portal(-10, 20)
            .Astro(-10, -12).Astro(10, -4).Astro(-9, 9).Astro(0, 20)
            .Crate(-1, -6, 6, 1).Crate(8, 8, 1, 4).Crate(-5, 14, 2, 2)
            .Drifting(3, -11, 1.2f, 7, 0, 3, 6).Spinning(-3, 5, 1.4f, 12, 10).Still(9, 3, 1.2f, 20)
            .Watch(-5, 0, D).Watch(6, 13, D),

        new Rescue(13, "Drift lane", "rocks drift across the lanes: wait for the gap, then go", 24, 48)
            .Start(0, -21).Still(3, -19.5f, 0.8f, 92).Portal(0, 21)
            .Astro(-10, -14).Astro(10, 2).Astro(-10, 4).Astro(8, 16)
            .Drifting(0, -5, 1.3f, 5, 7, 0, 6).Drifting(0, 1, 1.1f, 11, -7, 0, 5).Drifting(0, 7, 1.4f, 17, 6, 0, 7)
            .Crate(-6, -12, 2, 2).Crate(5, 12, 2, 2)
            .Watch(8, -11, shot: H).Watch(-7, 13),

        new Rescue(14, "The shaft", "a tall shaft of switchbacks: one floor at a time", 20, 56)
            .Start(0, -25).Portal(-2, 25)
            .Astro(8, -19).Astro(-7, -10).Astro(7, 0).Astro(-7, 10).Astro(-8, 24)
            .Switchbacks(-20, 20, 4, 4)
            .Drifting(0, -20.5f, 1.1f, 3, 4, 0, 6).Spinning(3, -10, 1, 9, 10).Drifting(-1, 9, 1.1f, 15, 0, 1.5f, 5)
            .Watch(-3, 0, shot: H).Watch(5, 10).Watch(6, 18, D),

        new Rescue(15, "Pinball", "rocks drifting on slants: read where each one swings", 30, 46)
            .Start(0, -20).Still(3, -18.5f, 0.8f, 106).Portal(-11, 20)
            .Astro(-12, -14).Astro(12, -10).Astro(-12, 8).Astro(11, 17)
            .Drifting(-4, -12, 1.2f, 2, 3, 2, 6).Drifting(5, -4, 1.3f, 8, -3, 3, 7).Drifting(-3, 4, 1.1f, 14, 4, -2, 5)
            .Drifting(5, 12, 1.4f, 21, 2.5f, 2.5f, 8).Spinning(0, -2, 1, 26, 12).Still(12, 0, 1.2f, 33)
            .Crate(-8, 13, 2, 2).Crate(8, -15, 2, 2)
            .Watch(-8, -4, D).Watch(8, 4, shot: H).Watch(-2, 14),

        new Rescue(16, "Open sky", "a wide field and long sight lines: plan a route from cover to cover", 36, 40)
            .Start(-14, -17).Still(-11, -15.5f, 0.8f, 113).Portal(14, 17)
            .Astro(10, -15).Astro(-15, 0).Astro(16, 0).Astro(-2, 17)
            .Crate(0, -12, 3, 1.5f).Crate(-10, 4, 2, 2).Crate(10, 8, 2, 3).Crate(3, 12, 2, 2).Crate(-6, -6, 1.5f, 3)
            .Drifting(6, -8, 1.3f, 4, 0, 4, 7).Drifting(-12, -8, 1.1f, 9, 3, 0, 5).Still(12, -4, 1.5f, 15).Spinning(-4, 14, 1.2f, 22, 8)
            .Watch(-3, -4, D).Watch(6, 4, shot: H).Watch(-8, 11),

        new Rescue(17, "Moving doors", "rocks swing in the doorways: pass on the side they have left", 26, 50)
            .Start(0, -22).Still(3, -20.5f, 0.8f, 120).Portal(-4, 22)
            .Astro(-10, -17).Astro(10, -15).Astro(-11, 5).Astro(11, 20).Astro(-8, 20)
            .Doorway(-10, 0, 8).Doorway(8, -5, 8)
            .Drifting(0, -10, 1, 3, 1.5f, 0, 5).Drifting(-5, 8, 1, 8, 1.5f, 0, 6).Spinning(4, -16, 1.3f, 13, 10).Still(-3, 14, 1.3f, 19)
            .Crate(5, 0, 2, 2)
            .Watch(-6, -6, shot: H).Watch(7, 1, D).Watch(6, 15, shot: H),

        new Rescue(18, "Crossfire", "three lanes, a double barrel on each side: the middle lane drifts", 28, 52)
            .Start(0, -23).Still(3, -21.5f, 0.8f, 127).Portal(-9, 23)
            .Astro(-10, -12).Astro(12, -12).Astro(0, 0).Astro(-12, 10).Astro(8, 22)
            .VWall(-5, -14, 14).VWall(5, -14, 14)
            .Drifting(0, -6, 1.2f, 4, 0, 3, 6).Drifting(0, 6, 1.2f, 10, 0, -3, 7).Still(-10, 2, 1.1f, 17).Spinning(10, -3, 1.1f, 23, 9)
            .Watch(-10, -4, D).Watch(10, 4, D, H).Watch(0, 18, shot: H),

        new Rescue(19, "Hide and drift", "drifting rocks are moving cover: fly in their shadow", 30, 50)
            .Start(0, -22).Still(3, -20.5f, 0.8f, 134).Portal(0, 22)
            .Astro(12, -18).Astro(-13, 3).Astro(12, 8).Astro(-12, 20).Astro(2, 4)
            .Crate(-3, -10, 2, 3).Crate(4, -8, 3, 1.5f).Crate(-2, 1, 2, 2).Crate(10, 12, 2, 2).Crate(-9, 15, 3, 1.5f)
            .Drifting(0, -15, 1.2f, 5, 5, 0, 7).Drifting(-8, 4, 1.1f, 12, 0, 3, 6).Drifting(5, 10, 1.3f, 19, 3, 0, 6).Spinning(12, -8, 1.2f, 27, 10)
            .Watch(-8, -8, shot: H).Watch(8, -2, D).Watch(-6, 10).Watch(7, 16, D, H),

        new Rescue(20, "Signal's end", "all of the Signal: four rooms, homing shots and doubles", 30, 56)
            .Start(-8, -25).Still(-5, -23.5f, 0.8f, 141).Portal(-12, 25)
            .Astro(13, -25).Astro(12, -6).Astro(-12, 8).Astro(12, 22).Astro(-1, 27)
            .Doorway(-12, -10, 4).Doorway(2, -8, 4).Doorway(15, 6, 4)
            .Crate(-5, -6, 1.5f, 3).Crate(0, 8, 2, 2).Crate(6, 20, 2, 2)
            .Drifting(-2, -19, 1.3f, 6, 4, 0, 6).Drifting(5, -5, 1.1f, 13, 0, 2, 5).Spinning(9, 11, 1.2f, 21, 10).Drifting(5, 25, 1.2f, 28, 2.5f, 0, 7)
            .Watch(8, -20).Watch(-1, -6, D, H).Watch(6, 8, shot: H).Watch(-6, 20, D),

        // Sector III: The Nest. Searchlights that overlap, long winding routes, larger arenas.
        new Rescue(21, "Two lights", "two sentries side by side: their searchlights overlap", 30, 60)
            .Start(0, -27).Still(3, -25.5f, 0.8f, 148).Portal(-2, 27)
            .Astro(12, -20).Astro(-12, -4).Astro(12, 6).Astro(-12, 24).Astro(10, 27)
            .Switchbacks(-18, 18, 3, 6)
            .Crate(-6, -8, 1.5f, 3).Crate(6, 4, 1.5f, 3)
            .Spinning(6, -20, 1.3f, 3, 8).Drifting(-5, -21, 1.1f, 9, 0, 2.5f, 6).Still(-8, 7, 1.4f, 16).Drifting(-7, 22, 1.2f, 24, 0, 2.5f, 7)
            .Watch(-1, -6).Watch(4, -5, D).Watch(-4, 6, shot: H).Watch(0, 8).Watch(6, 21),

        new Rescue(22, "Crosshatch", "a corridor under overlapping lights, then the long way round", 32, 64)
            .Start(8, -29).Still(5, -27.5f, 0.8f, 155).Portal(6, 29)
            .Astro(-13, -27).Astro(13, -8).Astro(-13, 4).Astro(14, 13).Astro(12, 28).Astro(-14, 29)
            .Doorway(-16, -10, 4).Doorway(0, 10, 4).Doorway(16, 12, 4)
            .HWall(-4, -6, 6)
            .Crate(8, -11, 2, 2).Crate(-8, 10, 2, 2)
            .Drifting(0, -24, 1.3f, 4, 5, 0, 7).Spinning(-13, 10, 1.2f, 11, 9).Still(6, 12, 1.3f, 17).Drifting(0, 26, 1.2f, 25, 0, 2, 6)
            .Watch(-1, -11).Watch(4, -9, shot: H).Watch(-3, 6, D).Watch(1, 9).Watch(-9, 21, shot: H).Watch(-4, 20),

        new Rescue(23, "Serpent", "a long serpent of floors, each with its own watch", 28, 72)
            .Start(0, -33).Still(3, -31.5f, 0.8f, 162).Portal(8, 33)
            .Astro(11, -30).Astro(-10, -16).Astro(12, -8).Astro(-10, 6).Astro(10, 16).Astro(-11, 32)
            .Switchbacks(-26, 26, 5, 5)
            .Crate(-4, -13, 2, 1.5f).Crate(4, -7, 2, 1.5f).Crate(-4, 8, 2, 1.5f).Crate(4, 13, 2, 1.5f)
            .Drifting(-3, -29, 1.2f, 5, 3, 0, 6).Spinning(6, -17, 1, 12, 10).Drifting(-6, 3, 1.1f, 20, 0, 1.5f, 5).Still(8, 29, 1.2f, 29)
            .Watch(1, -16, shot: H).Watch(-3, -4).Watch(3, -5, D).Watch(0, 5, shot: H).Watch(-2, 16).Watch(4, 15, D),

        new Rescue(24, "Watchtowers", "three pairs of sentries around open ground: find the dark seams", 36, 64)
            .Start(0, -29).Still(3, -27.5f, 0.8f, 169).Portal(0, 29)
            .Astro(-15, -20).Astro(15, -14).Astro(-15, 4).Astro(15, 10).Astro(-14, 26).Astro(14, 27)
            .Crate(-6, -16, 2, 3).Crate(6, -16, 2, 3).Crate(0, -4, 3, 2).Crate(-8, 8, 2, 2).Crate(8, 8, 2, 2).Crate(0, 18, 3, 2)
            .Still(-11, -10, 1.4f, 6).Spinning(11, -4, 1.3f, 13, 7).Drifting(0, 6, 1.2f, 19, 4, 0, 7).Still(-11, 16, 1.3f, 26).Spinning(11, 20, 1.2f, 31, -8)
            .Watch(-5, -11).Watch(0, -10, D).Watch(5, -11, shot: H)
            .Watch(-4, 2, shot: H).Watch(4, 3)
            .Watch(-5, 14, D).Watch(5, 15, shot: H),

        new Rescue(25, "The maze", "rooms joined by side doors: a winding route past every watch", 32, 70)
            .Start(-11, -32).Still(-8, -30.5f, 0.8f, 176).Portal(11, 32)
            .Astro(12, -30).Astro(-14, -19).Astro(13, -5).Astro(-12, 10).Astro(14, 9).Astro(-14, 33)
            .Doorway(-21, 10, 4).Doorway(-7, -10, 4).Doorway(7, 10, 4).Doorway(21, -10, 4)
            .SideDoor(0, -28, 4, -35, -21.5f).SideDoor(0, -12, 4, -20.5f, -7.5f).SideDoor(0, 2, 4, -6.5f, 6.5f)
            .SideDoor(0, 16, 4, 7.5f, 20.5f).SideDoor(0, 27, 4, 21.5f, 35)
            .Crate(-6, -15, 2, 2).Crate(9, 2, 2, 2).Crate(-6, 14, 2, 2)
            .Spinning(-6, -28, 1.2f, 5, 8).Drifting(7, -15, 1.1f, 11, 0, 2, 6).Still(-7, 3, 1.2f, 18).Drifting(6, 14, 1.1f, 23, 0, 2, 5).Spinning(5, 29, 1.2f, 30, 9)
            .Watch(8, -26, D).Watch(-7, -13, shot: H).Watch(-3, -14).Watch(5, 2, shot: H).Watch(-10, 4, D).Watch(8, 13).Watch(-5, 24, shot: H),

        new Rescue(26, "Rock garden", "drifting rocks through overlapping lights: cover that will not wait", 34, 66)
            .Start(0, -30).Still(3, -28.5f, 0.8f, 183).Portal(-12, 30)
            .Astro(-14, -22).Astro(14, -16).Astro(-14, -2).Astro(14, 6).Astro(-13, 18).Astro(13, 28)
            .Doorway(-11, 8, 5).Doorway(11, -8, 5)
            .Drifting(-6, -22, 1.3f, 3, 3, 0, 6).Drifting(6, -20, 1.2f, 8, 0, 2.5f, 7).Drifting(-3, -4, 1.4f, 14, 3.5f, 0, 8)
            .Drifting(7, 2, 1.1f, 19, 0, 3, 5).Drifting(-6, 18, 1.2f, 25, 3, 2, 7).Drifting(5, 22, 1.3f, 31, -2.5f, 2, 6)
            .Spinning(0, -15, 1, 36, 12).Still(11, 16, 1.2f, 42)
            .Watch(-2, -19, shot: H).Watch(3, -17, D).Watch(-6, 1).Watch(-1, 3, D, H).Watch(2, 19).Watch(7, 18, shot: H),

        new Rescue(27, "Long haul", "the longest climb: six floors, lights that overlap at the turns", 30, 84)
            .Start(0, -39).Still(3, -37.5f, 0.8f, 190).Portal(-8, 39)
            .Astro(12, -36).Astro(-12, -20).Astro(12, -8).Astro(-12, 8).Astro(12, 20).Astro(-12, 32)
            .Switchbacks(-33, 33, 6, 5)
            .Crate(-3, -22, 2, 1.5f).Crate(3, -11, 2, 1.5f).Crate(-3, 0, 2, 1.5f).Crate(3, 11, 2, 1.5f).Crate(-3, 22, 2, 1.5f)
            .Drifting(-3, -35, 1.2f, 4, 3, 0, 6).Spinning(7, -22, 1.1f, 11, 9).Drifting(-7, 3, 1.1f, 17, 0, 1.5f, 5)
            .Spinning(7, 14, 1, 23, -10).Drifting(3, 36, 1.2f, 29, 3, 0, 7)
            .Watch(2, -25, shot: H).Watch(-3, -14).Watch(1, -15, D).Watch(3, -3, shot: H)
            .Watch(-1, 2.5f).Watch(3, 7, D, H).Watch(-2, 12).Watch(4, 23, shot: H),

        new Rescue(28, "Lantern hall", "a great hall of columns, every lane lit by two lamps", 40, 60)
            .Start(0, -27).Still(3, -25.5f, 0.8f, 197).Portal(0, 27)
            .Astro(-17, -20).Astro(17, -20).Astro(-17, 4).Astro(17, 4).Astro(-18, 27).Astro(18, 27)
            .Crate(-8, -14, 2, 4).Crate(8, -14, 2, 4).Crate(-8, 0, 2, 4).Crate(8, 0, 2, 4).Crate(-8, 14, 2, 4).Crate(8, 14, 2, 4)
            .Crate(0, -7, 3, 1.5f).Crate(0, 7, 3, 1.5f)
            .Still(-14, -10, 1.3f, 5).Spinning(14, -8, 1.3f, 12, 8).Drifting(0, 0, 1.2f, 18, 3, 0, 7).Still(-14, 14, 1.2f, 24).Spinning(14, 13, 1.2f, 30, -7)
            .Watch(-3, -14, D).Watch(3, -13, shot: H).Watch(-12, -9).Watch(12, -9, shot: H)
            .Watch(-3, 13, shot: H).Watch(3, 14, D).Watch(-11, 16).Watch(11, 16, D, H),

        new Rescue(29, "Deep nest", "rooms and floors together, watched from both sides of every door", 36, 80)
            .Start(-12, -37).Still(-9, -35.5f, 0.8f, 204).Portal(12, 37)
            .Astro(15, -35).Astro(-15, -18).Astro(15, -6).Astro(-15, 8).Astro(16, 19).Astro(-15, 35)
            .Doorway(-26, 12, 5).Doorway(-12, -12, 5).Doorway(2, 12, 5).Doorway(16, -12, 5).Doorway(28, 12, 5)
            .Crate(0, -31, 2, 2).Crate(-5, -19, 2, 2).Crate(5, -5, 2, 2).Crate(-5, 9, 2, 2).Crate(5, 22, 2, 2)
            .Drifting(4, -33, 1.2f, 6, 4, 0, 7).Spinning(8, -20, 1.2f, 12, 9).Drifting(-8, -4, 1.1f, 18, 0, 2, 5)
            .Spinning(9, 7, 1.1f, 25, -9).Drifting(-6, 21, 1.2f, 31, 3, 0, 6).Still(-6, 33, 1.2f, 37)
            .Watch(8, -29, shot: H).Watch(-9, -21).Watch(-3, -15, D).Watch(5, -9, shot: H).Watch(3, -2)
            .Watch(-9, 6, D, H).Watch(-3, 9).Watch(7, 20, shot: H).Watch(3, 25, D).Watch(-8, 32, shot: H),

        new Rescue(30, "The Nest", "everything the Nest holds: the longest route under the most lights", 40, 92)
            .Start(0, -43).Still(3, -41.5f, 0.8f, 211).Portal(0, 43)
            .Astro(-17, -40).Astro(17, -26).Astro(-17, -10).Astro(17, 6).Astro(-17, 22).Astro(17, 40)
            .Doorway(-33, -14, 5).Doorway(-18, 14, 5).Doorway(-3, -14, 5).Doorway(12, 14, 5).Doorway(27, -14, 5)
            .Crate(6, -39, 2, 2).Crate(-6, -24, 2, 2).Crate(6, -9, 2, 2).Crate(-6, 6, 2, 2).Crate(6, 21, 2, 2).Crate(-6, 36, 2, 2)
            .Crate(0, -28, 3, 1.5f).Crate(0, 2, 3, 1.5f).Crate(0, 31, 3, 1.5f)
            .Drifting(-8, -38, 1.2f, 3, 3, 0, 6).Drifting(10, -22, 1.2f, 9, 0, 2.5f, 7).Spinning(-12, -5, 1.2f, 15, 9)
            .Drifting(0, 10, 1.3f, 21, 5, 0, 8).Spinning(12, 25, 1.2f, 27, -8).Drifting(-8, 39, 1.2f, 33, 3, 0, 6).Still(14, -5, 1.3f, 39)
            .Watch(9, -36, shot: H).Watch(-10, -27).Watch(-4, -26, D).Watch(9, -13, shot: H).Watch(3, -12)
            .Watch(-9, 3, D, H).Watch(-3, 5).Watch(10, 17, shot: H).Watch(4, 18, D).Watch(-9, 33, shot: H).Watch(-4, 31, D, H),
    };
}
