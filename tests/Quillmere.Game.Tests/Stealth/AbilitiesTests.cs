/*
 * Plays short stretches of a level to check the ping and cloak tools: when they unlock, where
 * their buttons stand, how they recharge and what a ping marks. A test starts a LevelRun through
 * Run, takes the Abilities component from it with Tools, then presses P or C or clicks a button
 * through the virtual pointer. Game time moves as the run is stepped, so the order of presses and
 * waits decides where in a cooldown each check falls. The last theory calls Abilities.Ready01
 * directly and needs no level.
 */
using System.Numerics;
using Quillmere.Engine;
using Quillmere.Engine.Controls;
using Quillmere.Engine.Interface;
using Quillmere.Engine.Rendering;
using Quillmere.Game.Core;
using Quillmere.Game.Presentation;
using Quillmere.Game.Ship;
using Quillmere.Game.Stealth;
using Quillmere.Game.Tests.Level;

namespace Quillmere.Game.Tests.Stealth;

public class AbilitiesTests
{
    /// <summary>The first rescue played as the given level number, with its buttons built.</summary>
    static LevelRun Run(int level, string? save = null)
    {
        var run = QuietLevel.Start(level, save);
        // The unlock and stacking tests look up the buttons as soon as Run returns, so the buttons
        // must exist after these four frames.
        run.Step(4);
        return run;
    }

    /// <summary>
    /// The type check also fails on null, so a level without the component stops here and not at a
    /// later member access.
    /// </summary>
    static Abilities Tools(LevelRun run) => Assert.IsType<Abilities>(run.Gm.GetComponent<Abilities>());
    static Transform Canvas(LevelRun run) => run.Gm.PauseMenu!.Parent!.Transform;
    /// <summary>
    /// Gives null when no living child has the name; the unlock theory reads that null as "this
    /// tool has no button".
    /// </summary>
    static RectTransform? Child(LevelRun run, string name) =>
        Canvas(run).Children.FirstOrDefault(c => c.SceneObject.Name == name && c.SceneObject.IsAlive) as RectTransform;
    static Ghost Rocket(LevelRun run) => run.Player.GetComponent<Ghost>()!;
    /// <summary>
    /// Goes through sprite renderers, so an object without one is not found whatever its name.
    /// </summary>
    static List<SceneObject> Named(string name) =>
        SceneObject.FindObjectsOfType<SpriteRenderer>().Select(r => r.SceneObject).Where(o => o.Name == name).ToList();

    static int Rings() => SceneObject.FindObjectsOfType<LineRenderer>().Count(l => l.SceneObject.Name == "PingRing");

    /// <summary>
    /// Aims at the button's "Disc" child, so the button must have one. The press and the release
    /// each get their own frame, because input set and cleared between two steps would never be
    /// seen as held. A click therefore costs two frames of cooldown time.
    /// </summary>
    static void Click(LevelRun run, RectTransform button)
    {
        var at = ScreenPoints.PixelOf((RectTransform)button.SceneObject.FindChild("Disc")!.Transform);
        var devices = (VirtualInputDevices)run.World.Input.Devices;
        devices.SetPointer(0, at, true);
        run.Step();
        devices.SetPointer(0, at, false);
        run.Step();
    }

    /// <summary>
    /// The rows sit on both sides of each threshold: 2 and 3 for the ping, 5 and 6 for the cloak.
    /// </summary>
    [Theory]
    [InlineData(1, false, false)]
    [InlineData(2, false, false)]
    [InlineData(3, true, false)]
    [InlineData(5, true, false)]
    [InlineData(6, true, true)]
    [InlineData(30, true, true)]
    public void Tools_unlock_by_level_and_stack_290_and_520_above_dash_under_the_pause_page(int level, bool hasPing, bool hasCloak)
    {
        using var run = Run(level);
        var tools = Tools(run);
        Assert.Equal((hasPing, hasCloak), (tools.PingUnlocked, tools.CloakUnlocked));
        var dodge = Child(run, "Dodge")!;
        var ping = Child(run, "Ping");
        var cloak = Child(run, "Cloak");
        Assert.Equal(hasPing, ping != null);
        Assert.Equal(hasCloak, cloak != null);
        // Siblings are drawn in order, so a tool button with a lower index than the pause page is
        // covered by it.
        int pause = run.Gm.PauseMenu!.Transform.SiblingIndex;
        if (ping != null)
        {
            Assert.Equal(dodge.AnchoredPosition + new Vector2(0, 290), ping.AnchoredPosition);
            Assert.Equal(new Vector2(150, 150), ping.SizeDelta);
            Assert.True(ping.SiblingIndex < pause);
            Assert.Equal("PING", tools.ping!.label.text);
            Assert.True(tools.ping.label.bold);
            Assert.Equal(new Vector2(210, 210), tools.ping.ring.RectTransform!.SizeDelta);
            Assert.Equal((ImageType.Filled, FillOrigin.Top, true), (tools.ping.ring.type, tools.ping.ring.fillOrigin, tools.ping.ring.fillClockwise));
        }
        if (cloak != null)
        {
            Assert.Equal(dodge.AnchoredPosition + new Vector2(0, 520), cloak.AnchoredPosition);
            Assert.True(cloak.SiblingIndex < pause);
            Assert.Equal("CLOAK", tools.cloak!.label.text);
        }
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_buttons_stand_over_the_dash_button_wherever_it_sits_and_follow_it_when_the_hand_changes(bool leftHanded)
    {
        // A null save starts with the default hand; the JSON starts with the other one, so both
        // starting layouts are tried before the switch.
        using var run = Run(6, save: leftHanded ? "{\"leftHanded\": true}" : null);
        var dodge = Child(run, "Dodge")!;
        // Looks the two tool buttons up again on each call, so it also holds if a change of hand
        // rebuilds them. The dash button is the one found at the start. Half a unit of slack
        // absorbs rounding in the transforms.
        void AssertStacked()
        {
            Vector2 d = Centre(dodge);
            Assert.True(Vector2.Distance(d + new Vector2(0, 290), Centre(Child(run, "Ping")!)) < 0.5f);
            Assert.True(Vector2.Distance(d + new Vector2(0, 520), Centre(Child(run, "Cloak")!)) < 0.5f);
        }
        AssertStacked();

        // Changing the saved flag does not move anything by itself here: the HUD is told to apply
        // it, and one more frame lets the tool buttons catch up with the dash button.
        SaveSystem.Data.leftHanded = !leftHanded;
        run.Gm.hud!.ApplyControlSettings();
        run.Step();
        AssertStacked();
    }

    /// <summary>A rectangle's centre in the canvas's own units, whatever its anchors.</summary>
    static Vector2 Centre(RectTransform rt)
    {
        // Anchored positions can't be compared between rectangles with different anchors, so the
        // centre goes from local space to world space and back into the parent's. The parent must
        // itself be a RectTransform.
        var canvas = rt.Parent!;
        return Vector2.Transform(Vector2.Transform(rt.Rect.Center, rt.LocalToWorld), ((RectTransform)canvas).WorldToLocal);
    }

    /// <summary>
    /// Level 4 already has the ping, but it is not new there, so nothing may be announced.
    /// </summary>
    [Theory]
    [InlineData(3, "New: PING shows what's out there", "Ping")]
    [InlineData(6, "New: CLOAK hides you from searchlights", "Cloak")]
    [InlineData(4, null, null)]
    public void Levels_3_and_6_announce_their_tool_1_5_s_in_and_punch_its_button(int level, string? text, string? button)
    {
        using var run = Run(level);
        static IEnumerable<string> Floating() =>
            SceneObject.FindObjectsOfType<WorldText>().Where(t => t.SceneObject.Name == "FloatingText").Select(t => t.text);
        // The two waits bracket the 1.5 s mark: nothing at 1.3 s, the text by 1.6 s. The button is
        // looked at 0.1 s later, while its scale is still above 1.
        run.RunRealSeconds(1.3f);
        Assert.Empty(Floating());
        run.RunRealSeconds(0.3f);
        if (text == null)
        {
            Assert.Empty(Floating());
            return;
        }
        Assert.Contains(text, Floating());
        run.RunRealSeconds(0.1f);
        Assert.True(Child(run, button!)!.LocalScale.X > 1.01f);
    }

    [Fact]
    public void Ping_twice_within_8_s_pings_once_and_the_button_refills_over_8_s_then_punches()
    {
        using var run = Run(3);
        var tools = Tools(run);
        var motor = new VibrationRecorder();
        Feedback.Vibrator = motor;
        // Collects the arguments of each reveal, so the test can count pings and also check where
        // they were centred.
        var reveals = new List<(Vector2 at, float radius)>();
        tools.Revealed += (at, r) => reveals.Add((at, r));
        Vector2 at = run.Player.Transform.Position2;

        run.Press(Key.P);
        Assert.Equal(1, Rings());
        run.RunRealSeconds(1f);
        // Both ways of pinging, the button and the key, are tried about 1 s into the 8 s cooldown,
        // and Assert.Single below shows that neither got through.
        Click(run, tools.ping!.root);
        run.Press(Key.P);
        // The key hid the on-screen buttons; the checks below read the button, as a pointer player sees it.
        run.World.Input.LastDevice = InputDevice.Pointer;

        var reveal = Assert.Single(reveals);
        Assert.True(Vector2.Distance(at, reveal.at) < 0.05f);
        Assert.Equal(8f, reveal.radius);

        run.RunRealSeconds(3f);
        var b = tools.ping;
        // A little over 4 s of the 8 have passed, counting the frames spent on the click and key,
        // so the ring is just past half: 4.1 / 8 is about 0.51.
        Assert.InRange(b.ring.fillAmount, 0.45f, 0.6f);
        Assert.Equal(0.45f, b.ring.color.A, 3);
        Assert.Equal(0.55f, b.group.alpha);
        run.RunRealSeconds(4f);
        Assert.Equal(1f, b.ring.fillAmount);
        Assert.Equal(0.9f, b.ring.color.A, 3);
        Assert.Equal(1f, b.group.alpha);
        run.Step(3);
        Assert.True(b.root.LocalScale.X > 1.01f);

        // Once ready, the button itself pings.
        run.RunRealSeconds(0.5f);
        Click(run, b.root);
        Assert.Equal(2, reveals.Count);
        // One buzz of 15 for each ping that happened; the two refused presses add none.
        Assert.Equal(new long[] { 15, 15 }, motor.Calls);
    }

    [Fact]
    public void A_cloak_counts_4_3_2_1_then_recharges_and_can_be_used_again_28_5_s_after_use()
    {
        using var run = Run(6);
        var tools = Tools(run);
        var rocket = Rocket(run);
        var motor = new VibrationRecorder();
        Feedback.Vibrator = motor;
        run.Press(Key.C);
        Assert.Equal(new long[] { 20 }, motor.Calls);
        // Use is dated one frame before the clock as it stands after the press; the wait further
        // down is measured from here.
        float used = Time.Now - 1f / 60f;
        Assert.True(rocket.IsCloaked);
        Assert.True(tools.Cloaked);
        Assert.Equal(0f, tools.CloakReady01);

        var labels = new List<string>();
        // 240 frames are 4 s. A label is stored when it differs from the last one, so the list
        // holds the order of texts and not how long each stayed.
        for (int i = 0; i < 240; i++)
        {
            run.Step();
            var text = tools.cloak!.label.text;
            if (labels.Count == 0 || labels[^1] != text) labels.Add(text);
        }
        Assert.Equal(new[] { "4...", "3...", "2...", "1...", "CLOAK" }, labels);
        Assert.False(rocket.IsCloaked);

        // Takes off the time the countdown loop already used, so the next press falls about 28.3 s
        // after use and is refused. Another 0.3 s carries the last press past 28.5 s.
        run.RunRealSeconds(28.3f - (Time.Now - used));
        run.Press(Key.C);
        Assert.False(rocket.IsCloaked);
        run.RunRealSeconds(0.3f);
        run.Press(Key.C);
        Assert.True(rocket.IsCloaked);
    }

    [Fact]
    public void Upgrades_bought_in_the_workshop_are_read_at_level_start()
    {
        using var run = Run(6, save: "{\"upgrades\": [0, 2, 1, 0]}");
        var tools = Tools(run);
        // The ping wait is 6 s with this save, against the 8 s that the ping test sees without
        // one.
        Assert.Equal((6f, 4f, 22f), (tools.pingCooldown, tools.cloakTime, tools.cloakCooldown));
    }

    /// <summary>
    /// The first two cases use level 6, where both tools are unlocked, so the pause or the lock
    /// alone must stop them. "too early" needs no set-up of its own: level 2 comes before both
    /// tools.
    /// </summary>
    public static TheoryData<string, int> Refusals => new()
    {
        { "paused", 6 },
        { "locked", 6 },
        { "too early", 2 },
    };

    [Theory]
    [MemberData(nameof(Refusals))]
    public void Tools_do_nothing_while_paused_with_locked_controls_or_before_their_level(string why, int level)
    {
        using var run = Run(level);
        var tools = Tools(run);
        int reveals = 0;
        tools.Revealed += (_, _) => reveals++;
        var motor = new VibrationRecorder();
        Feedback.Vibrator = motor;
        if (why == "paused") run.Gm.pauseGame();
        if (why == "locked") Rocket(run).ControlsLocked = true;
        run.Press(Key.P);
        run.Press(Key.C);
        Assert.Equal(0, reveals);
        Assert.Empty(motor.Calls);
        Assert.False(Rocket(run).IsCloaked);
        // A refused press must not start a cooldown either, so the three times are still at their
        // starting 0.
        Assert.Equal((0f, 0f, 0f), (tools.pingReadyAt, tools.cloakReadyAt, tools.cloakUntil));
    }

    [Fact]
    public void A_ping_marks_each_sentry_astronaut_and_the_portal_within_13_once_where_it_stood()
    {
        using var run = Run(3);
        Vector2 c = run.Player.Transform.Position2;
        Watcher Sentry(float dx)
        {
            return PinnedSentry.Place(c + new Vector2(dx, 0f), Watcher.State.Patrol);
        }
        var near = Sentry(5f);
        // 12.5 lies just inside the range of 13 and -14 just outside, one on each side of the
        // rocket.
        Sentry(12.5f);
        Sentry(-14f);
        var things = SceneObject.FindObjectsOfType<Astro>().Cast<Component>()
            .Concat(SceneObject.FindObjectsOfType<Portal>()).Concat(Watcher.All).ToList();
        // Guards the count below: with nothing within 0.3 of the edge, a small drift or rounding
        // can't move an object across it.
        Assert.DoesNotContain(things, t => Math.Abs(Vector2.Distance(t.Transform.Position2, c) - 13f) < 0.3f);
        // Counted from the objects in the level before the ping, so the astronauts and portal that
        // the level brings need no fixed number here.
        int expected = things.Count(t => Vector2.Distance(t.Transform.Position2, c) <= 13f);

        run.Press(Key.P);
        // The ring passes 5 units at about 0.19 s; the near sentry flies off after that and its mark stays behind.
        run.RunRealSeconds(0.3f);
        // Flies off to 40 units after the ring has passed it. If marks followed their sentry, or
        // were placed late, the search at 5 units below would find none.
        near.Transform.Position = new Vector3(c + new Vector2(40f, 0f), 0f);
        run.RunRealSeconds(0.7f);
        var echoes = Named("PingEcho");
        Assert.Equal(expected, echoes.Count);
        Assert.Contains(echoes, e => Vector2.Distance(e.Transform.Position2, c + new Vector2(5f, 0f)) < 1e-3f);
        Assert.Equal(0, Rings());

        // A mark lasts 3 s from when the ring reached it; the ring reaches 12.5 units at about 0.72 s.
        run.RunRealSeconds(2.8f);
        // 0.3 + 0.7 + 2.8 = 3.8 s after the ping, past the 0.72 + 3 = 3.72 s at which the mark at
        // 12.5 units ends.
        Assert.Empty(Named("PingEcho"));
    }

    /// <summary>
    /// The result is 1 minus the time left over the cooldown, held between 0 and 1: ready at 14
    /// with 8 s of cooldown at time 10 gives 1 - 4 / 8 = 0.5, and ready at 30 would be negative and
    /// gives 0. The two rows with a zero cooldown show that it must not divide by zero: 0.005 s
    /// left gives 0.5, as a divisor of 0.01 would.
    /// </summary>
    [Theory]
    [InlineData(10f, 8f, 10f, 1f)]
    [InlineData(18f, 8f, 10f, 0f)]
    [InlineData(14f, 8f, 10f, 0.5f)]
    [InlineData(30f, 8f, 10f, 0f)]
    [InlineData(9.995f, 0f, 10f, 1f)]
    [InlineData(10.005f, 0f, 10f, 0.5f)]
    public void Readiness_runs_from_0_to_1_over_the_cooldown(float readyAt, float cooldown, float now, float expected) =>
        Assert.Equal(expected, Abilities.Ready01(readyAt, cooldown, now), 3);
}
