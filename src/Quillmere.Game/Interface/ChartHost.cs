using Quillmere.Engine;
using Quillmere.Engine.Controls;

namespace Quillmere.Game.Interface;

/// <summary>Lives on the chart page: runs the chart's sequences and takes the back key to the cover.</summary>
public sealed class ChartHost : Component
{
    protected override void Update()
    {
        if (Input.KeyboardPresent && Input.GetKeyDown(Key.Escape))
            SceneObject.World.Scenes.Load(MainMenuUI.MenuIndex);
    }
}
