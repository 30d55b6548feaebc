/*
 * Makes best runs by hand, puts them on the replay shelf, restarts the rescue and looks at the
 * ghost that appears. BestRun builds the track, Shelve stores it under the rescue's best name, and
 * Drawn finds the resulting picture among the world's draw commands. The tests compare the ghost's
 * place with the track, compare two flights with and without a ghost frame by frame, and go
 * through the cases where no ghost may fly.
 */
using System.Numerics;
using Quillmere.Engine;
using Quillmere.Engine.Physics;
using Quillmere.Engine.Rendering;
using Quillmere.Game.Autopilot;
using Quillmere.Game.Core;
using Quillmere.Game.Presentation;
using Quillmere.Game.Replay;
using Quillmere.Game.Ship;
using Quillmere.Game.Stealth;

namespace Quillmere.Game.Tests.Replay;

/// <summary>
/// The ghost of a rescue's best run: drawn where the best run was at the same level time, faint, as scenery
/// under the fog; and nothing but a picture, so a rescue with it runs exactly as one without it.
/// </summary>
public class GhostTests
{
    const int Rescue = 2;
    const string Done = "{\"onboardingDone\": true}";

    /// <summary>A best run kept for a rescue whose track visits the given points at 3 units a second.</summary>
    static ReplayFile BestRun(int rescue, params Vector2[] route)
    {
        var writer = new RocketTrack.Writer();
        writer.Begin();
        const float every = 0.1f, speed = 3f;
        float t = 0f;
        for (int i = 0; i + 1 < route.Length; i++)
        {
            float length = Vector2.Distance(route[i], route[i + 1]);
            // A sample falls every 0.1 s, which is 0.3 units along the leg. Time moves on in whole
            // samples, so a leg of 1 unit takes four of them, at 0, 0.3, 0.6 and 0.9, and the next
            // leg starts 0.4 s later.
            for (float s = 0f; s < length; s += speed * every, t += every)
                writer.Sample(t, every, Vector2.Lerp(route[i], route[i + 1], s / length), 90f);
        }
        // The loop stops short of the end of a leg, so the last point is added by itself; its time
        // is also the run's result time.
        writer.Sample(t, every, route[^1], 90f);
        var header = new ReplayHeader
        {
            Scene = SceneBuildList.Rescue(rescue), BuildIndex = SceneBuildList.RescueIndex(rescue), Rescue = rescue,
            Clock = new ClockState(0, 0, 0, 0, 0, 0, 1f, 0.02f, 1f / 3f),
            Actions = { "Move:vector" }, StartActions = { new[] { 0f, 0f } }, TrackEvery = every,
            Result = new RunResult { Outcome = RunOutcome.Cleared, Stars = 3, Time = t, Frames = (int)(t * 60) },
        };
        return new ReplayFile { Header = header, Track = writer.Sink.ToArray() };
    }

    /// <summary>
    /// A null result means that the write reported no error. Checked here, so a failed write is not
    /// mistaken later for a ghost that did not appear.
    /// </summary>
    static void Shelve(ReplayFile run) =>
        Assert.Null(Storage.WriteBytes(ReplayShelf.BestName(run.Header.Rescue), run.ToBytes(), "test best", extra: true));

    /// <summary>The world's draw commands that draw this texture with this material, with their vertices' centre and colour.</summary>
    static List<(int Order, Vector2 Centre, Color Colour)> Drawn(World world, Texture texture, Material material)
    {
        var list = new DrawList { ScreenWidth = 540, ScreenHeight = 960 };
        world.Rendering.Collect(list);
        var found = new List<(int, Vector2, Color)>();
        var commands = list.Commands;
        for (int c = 0; c < commands.Length; c++)
        {
            var cmd = commands[c];
            // The rocket uses the same texture, so the material is what tells the ghost and the
            // rocket apart.
            if (!list.Views[cmd.View].IsWorld || cmd.Texture != texture || cmd.Material != material) continue;
            Vector2 sum = Vector2.Zero;
            // Averages over indices, so shared vertices count more than once. For a quad of two
            // triangles the doubled corners lie opposite each other, and the average is still the
            // centre.
            for (int i = 0; i < cmd.IndexCount; i++) sum += list.Vertices[list.Indices[cmd.FirstIndex + i]].Position;
            found.Add((c, sum / cmd.IndexCount, list.Vertices[list.Indices[cmd.FirstIndex]].Color));
        }
        return found;
    }

    [Fact]
    public void The_best_run_is_retraced_faintly_under_the_rocket_at_the_same_level_time_and_fades_once_through()
    {
        using var g = new RecordedGame(SceneBuildList.RescueIndex(Rescue).ToString(), save: Done);
        g.Step(2);
        // The track begins where the ship stands, and the route is laid out from there: 6 units
        // right, then 6 up, about 4 s in all.
        var spawn = g.Ship.Transform.Position2;
        var best = BestRun(Rescue, spawn, spawn + new Vector2(6f, 0f), spawn + new Vector2(6f, 6f));
        Shelve(best);
        // The best run must be on the shelf before this restart, which is when the ghost is made.
        g.Tap(Quillmere.Engine.Controls.Key.R);
        g.Step(2);
        var ghost = SceneObject.FindObjectOfType<BestRunGhost>();
        Assert.NotNull(ghost);
        var track = RocketTrack.Of(best);

        var rocketPicture = Ghost.FindSprite(g.Ship.SceneObject)!;
        var texture = rocketPicture.sprite!.Texture;
        // One moment on the first leg and two on the second: about 3 units right at 1 s, then
        // about 1.5 and 3.9 units up after the corner.
        foreach (float at in new[] { 1f, 2.5f, 3.3f })
        {
            Assert.True(g.Until(() => g.Gm.LevelTime >= at, 5f));
            // Asks the track for the level time actually reached, as the wait ends on the first
            // frame at or past the wanted time.
            var expected = track.At(g.Gm.LevelTime).Position;
            var drawn = Assert.Single(Drawn(g.World, texture, InkStyle.Boil));
            Assert.True(Vector2.Distance(expected, drawn.Centre) < 0.05f, $"at {g.Gm.LevelTime:0.00} s drawn at {drawn.Centre}, the run was at {expected}");
            Assert.Equal(Color.White.WithAlpha(BestRunGhost.Alpha), drawn.Colour);
            // Under the rocket, which is drawn in its own ink.
            var rocket = Assert.Single(Drawn(g.World, texture, rocketPicture.material!));
            // A lower command index is drawn earlier, so the rocket covers the ghost.
            Assert.True(drawn.Order < rocket.Order);
        }
        // Waits out the track and the whole fade, with 0.1 s to spare, before expecting no
        // picture.
        Assert.True(g.Until(() => g.Gm.LevelTime > track.Duration + BestRunGhost.Fade + 0.1f, 10f));
        Assert.Empty(Drawn(g.World, texture, InkStyle.Boil));
        // Nothing to touch: a picture on an object without a body or a collider.
        Assert.Empty(ghost!.SceneObject.GetComponentsInChildren<Collider>());
        Assert.Empty(ghost.SceneObject.GetComponentsInChildren<Rigidbody>());
        Assert.Equal(InkStyle.Boil, ghost.Picture!.material);
    }

    static GameTheme UIKit() => GameTheme.I;

    [Fact]
    public void A_ghost_flying_through_an_astronaut_a_sentry_and_the_portal_changes_nothing_in_the_rescue_or_the_camera()
    {
        // Flies the rescue once and notes the camera position and a checksum of the run for each
        // frame. Shelving the best run is the one thing that differs between the two flights.
        List<(Vector3 Camera, uint State)> Fly(bool withGhost)
        {
            using var g = new RecordedGame(SceneBuildList.RescueIndex(Rescue).ToString(), save: Done);
            g.Step(3);
            var spawn = g.Ship.Transform.Position2;
            var astro = SceneObject.FindObjectOfType<Astro>()!.Transform.Position2;
            var sentry = Watcher.All[0].Transform.Position2;
            var portal = SceneObject.FindObjectOfType<Quillmere.Game.Core.Portal>()!.Transform.Position2;
            // The route crosses the things a real rocket would set off: it would pick up the
            // astronaut, be seen by the sentry and reach the portal.
            if (withGhost) Shelve(BestRun(Rescue, spawn, astro, sentry, portal));
            g.Tap(Quillmere.Engine.Controls.Key.R);
            g.Step(2);
            Assert.Equal(withGhost, SceneObject.FindObjectOfType<BestRunGhost>() != null);
            var frames = new List<(Vector3, uint)>();
            // 2400 frames, 40 s at 60 a second.
            for (int i = 0; i < 60 * 40; i++)
            {
                g.Step();
                frames.Add((Camera.Main!.Transform.Position, RunState.Checksum(g.Gm)));
            }
            // Nobody was picked up and the level is still open, so the ghost's pass over the
            // astronaut and the portal counted for nothing.
            Assert.Equal(0, g.Gm.AstroCount);
            Assert.False(g.Gm.LevelComplete);
            return frames;
        }

        var without = Fly(false);
        var with = Fly(true);
        for (int i = 0; i < without.Count; i++)
        {
            // Compared exactly, without a tolerance, and frame by frame, so a failure names the
            // first frame that differs.
            Assert.True(without[i].Camera == with[i].Camera, $"the camera moved differently at frame {i + 1}");
            Assert.True(without[i].State == with[i].State, $"the rescue went differently at frame {i + 1}");
        }
    }

    public static TheoryData<string> NoGhost => new() { "setting off", "coaching", "watching", "no best run", "unreadable best" };

    [Theory]
    [MemberData(nameof(NoGhost))]
    public void No_ghost_flies_with_the_setting_off_during_the_coaching_while_the_pilot_shows_the_way_or_without_a_readable_best(string why)
    {
        // Coaching is tried on rescue 1 with an empty save, which does not mark the onboarding as
        // done. The best run is shelved for that same rescue, so the lack of one cannot be the
        // reason for no ghost.
        int rescue = why == "coaching" ? 1 : Rescue;
        string save = why switch { "setting off" => "{\"onboardingDone\": true, \"bestGhost\": false}", "coaching" => "{}", _ => Done };
        using var g = new RecordedGame(SceneBuildList.RescueIndex(rescue).ToString(), save: save);
        g.Step(2);
        var spawn = g.Ship.Transform.Position2;
        if (why == "unreadable best")
            Assert.Null(Storage.WriteBytes(ReplayShelf.BestName(rescue), new byte[] { 1, 2, 3 }, "test best", extra: true));
        else if (why != "no best run") Shelve(BestRun(rescue, spawn, spawn + new Vector2(5f, 0f)));

        // Here the pilot's demonstration is started in place of the plain restart that the other
        // cases use.
        if (why == "watching") WayThrough.For(g.World)!.Watch(rescue);
        else g.Tap(Quillmere.Engine.Controls.Key.R);
        g.Step(3);
        Assert.Null(SceneObject.FindObjectOfType<BestRunGhost>());
    }
}
