using System.Numerics;
using Quillmere.Engine;
using Quillmere.Engine.Physics;
using Quillmere.Game.Core;
using Quillmere.Game.Hazards;
using Quillmere.Game.Stealth;

namespace Quillmere.Game.Tests.Level;

/// <summary>Checks every rescue of the build list: loaded headless through the real scene loader, then measured.</summary>
public class LevelChecks
{
    public const float RocketRadius = 0.45f;
    // A rock's outline reaches at most about 1.055 x its radius from its centre.
    const float RockReach = 1.06f;
    // The rocket collects an astronaut or enters the portal once their circles touch; half that is plenty.
    public const float TouchWithin = 0.5f;

    public static TheoryData<int> Rescues()
    {
        var data = new TheoryData<int>();
        for (int n = 1; n <= SceneBuildList.RescueCount; n++) data.Add(n);
        return data;
    }

    [Fact]
    public void The_build_list_holds_the_menu_the_chart_and_the_thirty_rescues_only()
    {
        using var game = new TestGame();
        Assert.True(game.Boot());
        var expected = new List<string> { "GameMenu", "Level Select" };
        for (int n = 1; n <= 30; n++) expected.Add($"Level {n:00}");
        Assert.Equal(expected, game.World.Scenes.BuildList);
    }

    [Theory]
    [MemberData(nameof(Rescues))]
    public void Rescue_loads_and_is_flyable(int n)
    {
        using var log = new LogRecorder();
        using var game = new TestGame(scene: SceneBuildList.RescueIndex(n).ToString(System.Globalization.CultureInfo.InvariantCulture));
        game.WriteData("save.json", """{ "onboardingDone": true }""");
        Assert.True(game.Boot());
        Assert.Equal(SceneBuildList.Rescue(n), game.World.Scenes.Active.Name);

        var gm = GameManager.InScene();
        Assert.NotNull(gm);
        Assert.Equal(n, gm!.CurrentLvL);
        Assert.Equal(n, gm.levelToUnlock);

        // Geometry as the file lays it out, before anything has moved.
        var ground = Ground.Read();
        var (start, inMin, inMax, boxes, rocks) = ground;
        var astros = SceneObject.FindObjectsOfType<Astro>().Select(a => (Name: a.SceneObject.Name, At: a.Transform.Position2)).ToList();
        var portal = SceneObject.FindObjectOfType<Portal>();
        Assert.NotNull(portal);
        var turrets = SceneObject.FindObjectsOfType<Enemyfollow>().ToList();
        SectorFits(n, astros.Count, turrets, SceneObject.FindObjectsOfType<Asteroid>());

        var area = FogOfWar.LevelArea();
        Assert.True(area.Width <= 128f && area.Height <= 128f, $"arena {area.Width} x {area.Height} is larger than the fog map");

        bool Within(Vector2 p, float margin) =>
            p.X - margin >= inMin.X && p.X + margin <= inMax.X && p.Y - margin >= inMin.Y && p.Y + margin <= inMax.Y;
        var outside = new List<string>();
        foreach (var (name, at) in astros) if (!Within(at, 0.5f)) outside.Add(name);
        if (!Within(portal!.Transform.Position2, 0.5f)) outside.Add("Portal");
        if (!Within(start, RocketRadius)) outside.Add("Ghost");
        foreach (var t in turrets) if (!Within(t.Transform.Position2, 0.5f)) outside.Add(t.SceneObject.Name);
        foreach (var r in rocks)
            if (!Within(r.A, r.Radius) || !Within(r.B, r.Radius)) outside.Add($"rock at {(r.A + r.B) / 2f}");
        foreach (var b in SceneObject.Find("Arena")!.GetComponentsInChildren<BoxCollider>())
            if (!Within(b.Bounds.Min, 0f) || !Within(b.Bounds.Max, 0f)) outside.Add(b.SceneObject.Name);
        Assert.True(outside.Count == 0, "outside the barrier: " + string.Join(", ", outside));

        Assert.True(ClearanceGrid.IsClear(start, boxes, rocks, RocketRadius), $"the rocket's start {start} touches a wall or a rock's path");
        // Astronauts, the portal and sentries stand in the open, clear of walls and of every rock's swing.
        var buried = astros.Where(a => !ClearanceGrid.IsClear(a.At, boxes, rocks, 0.45f)).Select(a => a.Name).ToList();
        if (!ClearanceGrid.IsClear(portal.Transform.Position2, boxes, rocks, 0.77f)) buried.Add("Portal");
        buried.AddRange(turrets.Where(t => !ClearanceGrid.IsClear(t.Transform.Position2, boxes, rocks, 0.6f)).Select(t => t.SceneObject.Name));
        Assert.True(buried.Count == 0, "in a wall or a rock's path: " + string.Join(", ", buried));

        var grid = ground.Flood();
        var unreachable = astros.Where(a => !grid.Reaches(a.At, TouchWithin)).Select(a => a.Name).ToList();
        if (!grid.Reaches(portal.Transform.Position2, TouchWithin)) unreachable.Add("Portal");
        Assert.True(unreachable.Count == 0, "no rocket-wide path from the start to: " + string.Join(", ", unreachable));

        foreach (var t in turrets)
        {
            Assert.True(t.bullet != null && (t.bullet.GetComponent<Bullet>() != null || t.bullet.GetComponent<HomingBullet>() != null),
                $"{t.SceneObject.Name} has no bullet template");
            Assert.True(t.bulletPoint != null, $"{t.SceneObject.Name} has no muzzle");
            Assert.All(t.extraBulletPoints ?? Array.Empty<SceneObject?>(), m => Assert.NotNull(m));
        }

        // Level start makes the Watchers; their cones are placed on their own first frame.
        game.Step(3);
        Assert.Equal(turrets.Count, Watcher.All.Count);
        foreach (var w in Watcher.All)
        {
            float dist = Vector2.Distance(w.Transform.Position2, start);
            Assert.False(w.CanSee(start, dist), $"{w.SceneObject.Name}'s searchlight covers the start at level start");
        }

        game.Step(30);
        Assert.Empty(log.Of(LogLevel.Error));
    }

    // The Drift keeps to plain single shots and rocks that stay put; the later sectors hold more astronauts.
    static void SectorFits(int n, int astros, List<Enemyfollow> turrets, IEnumerable<Asteroid> rocks)
    {
        var (least, most) = n <= 10 ? (1, 3) : n <= 20 ? (3, 5) : (4, 6);
        Assert.InRange(astros, least, most);
        if (n > 10) return;
        Assert.All(turrets, t =>
        {
            Assert.NotNull(t.bullet?.GetComponent<Bullet>());
            Assert.True(t.extraBulletPoints == null || t.extraBulletPoints.Length == 0, $"{t.SceneObject.Name} has two barrels");
        });
        Assert.All(rocks, r => Assert.Equal(Vector2.Zero, r.drift));
    }

    /// <summary>The loaded rescue's ground as its file lays it out: the rocket's start, the playable rectangle inside
    /// the barrier, the wall boxes and every rock over its whole swing.</summary>
    internal sealed record Ground(Vector2 Start, Vector2 InMin, Vector2 InMax, List<ClearanceGrid.Box> Boxes, List<ClearanceGrid.Capsule> Rocks)
    {
        public static Ground Read()
        {
            Bounds2D Wall(string name) => SceneObject.Find("Barrier/" + name)!.GetComponent<BoxCollider>()!.Bounds;
            var boxes = SceneObject.FindObjectsOfType<BoxCollider>()
                .Where(b => LevelGeometry.IsWall(b))
                .Select(b => new ClearanceGrid.Box(b.Bounds.Min, b.Bounds.Max)).ToList();
            var rocks = SceneObject.FindObjectsOfType<Asteroid>()
                .Select(a => new ClearanceGrid.Capsule(a.Transform.Position2 - a.drift, a.Transform.Position2 + a.drift, a.radius * RockReach))
                .ToList();
            return new Ground(SceneObject.FindWithTag("Player")!.Transform.Position2,
                new Vector2(Wall("Left").Max.X, Wall("Bottom").Max.Y), new Vector2(Wall("Right").Min.X, Wall("Top").Min.Y),
                boxes, rocks);
        }

        /// <summary>The rocket-wide flood from the start, with extra round obstacles if given.</summary>
        public ClearanceGrid Flood(params ClearanceGrid.Capsule[] extra)
        {
            var grid = new ClearanceGrid(InMin, InMax, Boxes, Rocks.Concat(extra).ToList(), RocketRadius);
            grid.FloodFrom(Start);
            return grid;
        }
    }
}
