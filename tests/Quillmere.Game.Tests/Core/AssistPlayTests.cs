using System.Numerics;
using Quillmere.Engine;
using Quillmere.Engine.Controls;
using Quillmere.Engine.Interface;
using Quillmere.Game.Core;
using Quillmere.Game.Hazards;
using Quillmere.Game.Ship;
using Quillmere.Game.Stealth;
using Quillmere.Game.Tests.Level;
using Quillmere.Game.Tests.Interface;

namespace Quillmere.Game.Tests.Core;

/// <summary>The assists as a player meets them: set in the save, felt in flight, marked on the chart.</summary>
public class AssistPlayTests
{
    static string Save(int speed = 100, int notice = 100, int hull = 0, string more = "") =>
        $"{{\"onboardingDone\": true, \"assistSpeed\": {speed}, \"assistNotice\": {notice}, \"assistHull\": {hull}{more}}}";

    /// <summary>No turrets and no drifting rocks: nothing but the test's own sentry acts.</summary>
    static void Quiet(LevelRun run)
    {
        foreach (var turret in SceneObject.FindObjectsOfType<Enemyfollow>()) turret.SceneObject.SetActive(false);
        foreach (var rock in SceneObject.FindObjectsOfType<Asteroid>()) rock.SceneObject.SetActive(false);
    }

    static VirtualInputDevices Devices(LevelRun run) => (VirtualInputDevices)run.World.Input.Devices;

    [Theory]
    [InlineData(100, 1.0f)]
    [InlineData(85, 0.85f)]
    [InlineData(70, 0.7f)]
    public void Game_speed_slows_flight_and_the_level_clock_by_its_factor(int speed, float factor)
    {
        using var run = new LevelRun(save: Save(speed: speed), beforeStart: Quiet);
        var ship = Ghost.Instance!;
        var gm = run.Gm;
        // Up the open middle of the ground, nothing to bounce off or be shot by.
        Devices(run).SetKey(Key.Up, true);
        run.RunRealSeconds(0.6f); // past full cruise at any speed
        float flownBefore = ship.DistanceMoved, clockBefore = gm.LevelTime;
        run.RunRealSeconds(1f);
        float flown = ship.DistanceMoved - flownBefore, clock = gm.LevelTime - clockBefore;

        // Flight moves in whole physics steps: a second holds a step more or less depending on where it starts.
        float step = ship.MoveSpeed * run.World.Clock.FixedDeltaTime;
        Assert.InRange(flown, ship.MoveSpeed * factor - step * 1.01f, ship.MoveSpeed * factor + step * 1.01f);
        Assert.Equal(factor, clock, 3);
        Assert.Equal(factor, run.World.Clock.GameSpeed);
    }

    [Fact]
    public void Leaving_a_slowed_level_brings_the_menus_back_to_full_speed()
    {
        using var run = new LevelRun(save: Save(speed: 70));
        Assert.Equal(0.7f, run.World.Clock.GameSpeed);
        run.World.Scenes.Load(SceneBuildList.Chart);
        run.Step(2);
        Assert.Equal(1f, run.World.Clock.GameSpeed);
    }

    [Theory]
    [InlineData(100, 1.2f)]
    [InlineData(150, 1.8f)]
    [InlineData(200, 2.4f)]
    public void A_sentry_takes_the_notice_time_times_the_assist_to_fill_its_gauge(int notice, float seconds)
    {
        // A lone sentry 4 units above the rocket's start, looking away until the start grace is over.
        Watcher? sentry = null;
        using var run = new LevelRun(save: Save(notice: notice), beforeStart: r =>
        {
            Quiet(r);
            var o = new SceneObject("Sentry");
            o.Transform.Position = new Vector3(Ghost.Instance!.Transform.Position2 + new Vector2(0f, 4f), 0f);
            sentry = o.AddComponent<Watcher>();
            sentry.patrolLength = 0f;
            sentry.sweepAngle = 0f;
        });
        var gm = run.Gm;
        sentry!.heading = 90f;
        Assert.True(run.Game.Host.RunUntil(() => gm.LevelTime > sentry.startGrace + 0.1f, 10f));
        Assert.Equal(0f, sentry.Suspicion);

        sentry.heading = -90f; // now it sees the rocket
        float from = gm.LevelTime;
        Assert.True(run.Game.Host.RunUntil(() => sentry.Current == Watcher.State.Hunting, 10f), "the sentry never noticed the rocket");
        Assert.Equal(seconds, gm.LevelTime - from, 1);
        Assert.InRange(gm.LevelTime - from, seconds - 0.04f, seconds + 0.04f);
    }

    [Theory]
    [InlineData(0, 3)]
    [InlineData(2, 5)]
    public void Extra_hull_adds_to_the_hull_a_rescue_starts_with(int extra, int lives)
    {
        using var run = new LevelRun(save: Save(hull: extra));
        Assert.Equal(lives, run.Gm.Lives);
    }

    [Fact]
    public void A_clear_with_an_assist_on_pays_as_usual_and_is_pencilled_on_the_chart_until_matched_without_help()
    {
        var (plainStars, plain) = Clear(Save());
        var (helpedStars, helped) = Clear(Save(speed: 70, notice: 200, hull: 2));
        Assert.Equal(plainStars, helpedStars);
        Assert.Equal(Field(plain, "stardust"), Field(helped, "stardust"));
        Assert.Equal(Field(plain, "levelStars"), Field(helped, "levelStars"));

        Assert.False(HasMark(plain, 1));
        Assert.True(HasMark(helped, 1));

        // The same stars again, unaided: the mark goes. More help later with no better result leaves it gone.
        var (_, matched) = Clear(helped.Replace("\"assistSpeed\": 70", "\"assistSpeed\": 100")
            .Replace("\"assistNotice\": 200", "\"assistNotice\": 100").Replace("\"assistHull\": 2", "\"assistHull\": 0"));
        Assert.False(HasMark(matched, 1));
        var (_, helpedAgain) = Clear(matched.Replace("\"assistHull\": 0", "\"assistHull\": 2"));
        Assert.False(HasMark(helpedAgain, 1));
    }

    /// <summary>Flies "Test Rescue 1" (rescue 1) through with everyone aboard; the stars and the save file after.</summary>
    static (int Stars, string File) Clear(string save)
    {
        using var run = new LevelRun(save: save);
        run.RescueAll();
        run.EnterPortal();
        Assert.True(run.Gm.LevelComplete);
        return (run.Gm.Stars, File.ReadAllText(run.Game.DataPath("save.json")));
    }

    static bool HasMark(string save, int level)
    {
        using var chart = new MenuRig(scene: "1", save: save);
        var waypoint = chart.Find($"Canvas/ChartPage/Viewport/Route/Rescue{level}");
        var mark = waypoint.FindChild(Quillmere.Game.Interface.LvLunlock.AssistedMarkName)?.GetComponent<Label>();
        if (mark != null) Assert.Equal("*", mark.text);
        // Only the one rescue is flown: no other waypoint is marked.
        Assert.Null(chart.Find("Canvas/ChartPage/Viewport/Route/Rescue2").FindChild(Quillmere.Game.Interface.LvLunlock.AssistedMarkName));
        return mark != null;
    }

    static string Field(string json, string key)
    {
        using var doc = System.Text.Json.JsonDocument.Parse(json);
        return doc.RootElement.GetProperty(key).GetRawText();
    }
}
