using Quillmere.Engine;

namespace Quillmere.Game.Core;

/// <summary>A button's target: loads the scene at <see cref="sceneIndex"/>.</summary>
public sealed class OpenScene : Component
{
    /// <summary>Build index of the scene to load; set in the scene.</summary>
    public int sceneIndex;

    public void openScene()
    {
        // Leaving a paused or slowed level must not carry the freeze into the next scene.
        Time.TimeScale = 1f;
        GameManager.isPaused = false;
        SceneObject.World.Scenes.Load(sceneIndex);
    }
}
