using System.Numerics;
using Quillmere.Engine;
using Quillmere.Engine.Physics;
using Quillmere.Engine.Rendering;
using Quillmere.Game.Core;
using Quillmere.Game.Hazards;
using Quillmere.Game.Presentation;
using Quillmere.Game.Ship;

namespace Quillmere.Game.Tests.Hazards;

/// <summary>A hazard with nothing of its own: the base routine alone.</summary>
internal sealed class PlainHazard : Hazard
{
}

/// <summary>
/// A booted game on an empty scene where a test places the rocket, walls and hazards in code,
/// then plays whole frames of 1/60 s.
/// </summary>
internal sealed class HazardRig : IDisposable
{
    public const string SceneName = "Hazard Yard Test";

    public TestGame Game { get; }
    public int Saves { get; private set; }

    public HazardRig(string? scene = null)
    {
        Game = new TestGame(scene: scene);
        Assert.True(Game.Boot());
        if (scene == null)
        {
            World.Scenes.Register(SceneName, _ => { });
            Assert.True(World.Scenes.LoadNow(SceneName));
        }
        SaveSystem.Changed += CountSave;
    }

    void CountSave() => Saves++;

    public World World => Game.World;
    public float Now => Time.Now;

    public void Step(int frames = 1) => Game.Step(frames);
    public void RunSeconds(float s) => Game.Host.RunSeconds(s);

    /// <summary>Runs frames until the condition holds; false when it never did within the time.</summary>
    public bool RunUntil(Func<bool> condition, float maxSeconds) => Game.Host.RunUntil(condition, maxSeconds);

    public Ghost Rocket(float x, float y)
    {
        // Hits count only with a level controller holding hull points; hazards act only off the stealth levels.
        if (GameManager.InScene() == null)
        {
            var gm = new SceneObject("GameManager").AddComponent<GameManager>();
            gm.Lives = 99;
            gm.CurrentLvL = 99;
        }
        var obj = new SceneObject("Ghost") { Tag = "Player" };
        obj.Transform.Position = new Vector3(x, y, 0f);
        return obj.AddComponent<Ghost>();
    }

    /// <summary>A hazard with a 1-unit sprite (unless told otherwise) at a point.</summary>
    public T Hazard<T>(float x, float y, bool sprite = true, string name = "Hazard") where T : Hazard, new()
    {
        var obj = new SceneObject(name);
        obj.Transform.Position = new Vector3(x, y, 0f);
        if (sprite)
        {
            var sr = obj.AddComponent<SpriteRenderer>();
            sr.sprite = ProceduralSprites.Dot;
            sr.sortingOrder = 4;
        }
        return obj.AddComponent<T>();
    }

    /// <summary>A solid static box: a wall for every query.</summary>
    public SceneObject Wall(float cx, float cy, float w, float h)
    {
        var obj = new SceneObject("Wall");
        obj.Transform.Position = new Vector3(cx, cy, 0f);
        obj.AddComponent<BoxCollider>().size = new Vector2(w, h);
        Physics2D.SyncTransforms();
        return obj;
    }

    public List<WorldText> Captions() =>
        World.AllObjects(false).Where(o => o.Name == "FloatingText" && o.IsAlive)
            .Select(o => o.GetComponent<WorldText>()!).ToList();

    public List<StraightBullet> Bullets() =>
        World.AllObjects(false).Where(o => o.Name == "SpinnerBullet" && o.IsAlive)
            .Select(o => o.GetComponent<StraightBullet>()!).ToList();

    public List<Mine> Mines() =>
        World.AllObjects(false).Where(o => o.Name == "Mine" && o.IsAlive).Select(o => o.GetComponent<Mine>()!).ToList();

    public void Dispose()
    {
        SaveSystem.Changed -= CountSave;
        Game.Dispose();
    }
}
