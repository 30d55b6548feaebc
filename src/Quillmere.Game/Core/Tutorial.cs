using Quillmere.Engine;

namespace Quillmere.Game.Core;

/// <summary>A tutorial card: the level waits frozen under it. Closing it does not resume the game.</summary>
public class Tutorial : Component
{
    public SceneObject? tutorial;
    public GameManager? gamemanager;

    protected override void Start()
    {
        gamemanager ??= GameManager.InScene();
        if (gamemanager == null) return;
        gamemanager.pauseGame();
        gamemanager.PauseMenu?.SetActive(false);
    }

    public void closetutorial() => tutorial?.SetActive(false);
}
