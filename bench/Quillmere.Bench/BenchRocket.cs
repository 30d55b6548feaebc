using Quillmere.Engine;
using Quillmere.Engine.Physics;
using Quillmere.Game.Ship;

namespace Quillmere.Bench;

static class BenchRocket
{
    /// <summary>A still, cloaked rocket for the sentry scenes: every Watcher keeps patrolling round it.</summary>
    public static SceneObject Cloaked()
    {
        var rocket = new SceneObject("Rocket") { Tag = "Player" };
        rocket.AddComponent<Rigidbody>().gravityScale = 0f;
        rocket.AddComponent<CircleCollider>().radius = 0.4f;
        rocket.AddComponent<Ghost>().IsCloaked = true;
        return rocket;
    }
}
