using Quillmere.Engine;
using Quillmere.Engine.Rendering;
using Quillmere.Game.Autopilot;
using Quillmere.Game.Core;
using Quillmere.Game.Presentation;
using Quillmere.Game.Ship;

namespace Quillmere.Game.Tests.Autopilot;

/// <summary>
/// A whole rescue flown by the pilot, pings, pickups, a pause and the portal's announcement included, with the
/// draw list built every frame as the window does: once play has settled, no frame allocates. The ground is
/// the fixed test rescue, so a change to the shipped levels cannot move what this measures.
/// </summary>
public class SteadyPlayAllocationTests
{
    const string Scene = "Test Rescue 6";

    static (int Frames, long Bytes, int Dirty, string Line) Fly(DrawList list)
    {
        using var game = new TestGame(scene: Scene, ads: "off");
        game.WriteData("save.json", "{\"onboardingDone\": true}");
        AutopilotSwitch.Install(game.World);
        Assert.True(game.Boot());
        // The program draws the glyphs while its window opens; a glyph drawn once stays for the process.
        InkStyle.PrewarmFonts();
        var gm = GameManager.InScene()!;
        bool Over() => gm.LevelComplete || gm.isGameOver || Ghost.Instance is not { IsAlive: true } g || g.ControlsLocked;

        var keys = (Quillmere.Engine.Controls.VirtualInputDevices)game.World.Input.Devices;
        int played = 0;
        void Frame()
        {
            // A while into play the player pauses on Escape, looks at the page for half a second, and goes on.
            played++;
            if (played == 400 || played == 432) keys.SetKey(Quillmere.Engine.Controls.Key.Escape, true);
            if (played == 401 || played == 433) keys.SetKey(Quillmere.Engine.Controls.Key.Escape, false);
            game.Step();
            game.World.Rendering.Collect(list);
        }

        // Past the start grace and the pilot's first plan.
        for (int i = 0; i < 240 && !Over(); i++) Frame();
        int frames = 0, dirty = 0;
        long total = 0;
        string worst = "";
        bool paused = false;
        while (frames < 60 * 120)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            Frame();
            long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
            paused |= GameManager.isPaused;
            // The frame the rocket enters the portal starts the results and the save: not play.
            if (Over()) break;
            frames++;
            if (bytes == 0) continue;
            total += bytes;
            dirty++;
            if (worst.Length == 0) worst = $"frame {frames} at {gm.LevelTime:0.00} s: {bytes} B";
        }
        Assert.True(gm.LevelComplete || Ghost.Instance is { ControlsLocked: true }, "the pilot did not reach the portal");
        Assert.True(paused, "the pause page never opened");
        return (frames, total, dirty, worst);
    }

    [Fact]
    public void A_rescue_flown_to_the_portal_allocates_nothing_a_frame_once_play_has_settled()
    {
        var list = new DrawList { ScreenWidth = 540, ScreenHeight = 960 };
        // The first flight in the process meets every code path and static for the first time.
        Fly(list);
        var (frames, bytes, dirty, worst) = Fly(list);
        Assert.True(frames > 300, $"only {frames} frames of play");
        Assert.True(bytes == 0, $"{bytes} B over {dirty} of {frames} frames; first: {worst}");
    }
}
