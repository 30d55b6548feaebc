using Quillmere.Engine;
using Quillmere.Game.Core;

namespace Quillmere.Game.Interface;

/// <summary>Lives on the chart page: runs the chart's sequences and takes the back key to the cover.</summary>
public sealed class ChartHost : Component
{
    protected override void Update()
    {
        if (ControlMap.WasPressed(ControlMap.Back))
            SceneObject.World.Scenes.Load(MainMenuUI.MenuIndex);
    }
}
