using Quillmere.Engine;
using Quillmere.Game.Core;
using Quillmere.Game.Hazards;
using Quillmere.Game.Tests.Level;

namespace Quillmere.Game.Tests.Stealth;

/// <summary>The first rescue played as a given level number, with its turrets switched off so nothing shoots the rocket.</summary>
static class QuietLevel
{
    public static LevelRun Start(int level = 1, string? save = null) => new(save: save, beforeStart: r =>
    {
        r.Gm.CurrentLvL = level;
        foreach (var turret in SceneObject.FindObjectsOfType<Enemyfollow>()) turret.SceneObject.SetActive(false);
    });
}
