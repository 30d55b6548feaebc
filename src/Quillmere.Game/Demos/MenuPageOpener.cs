using System.Collections;
using Quillmere.Engine;
using Quillmere.Game.Interface;

namespace Quillmere.Game.Demos;

/// <summary>
/// Opens one of the menu's pages at start, so a window check can photograph it without clicking: the scenes
/// "GameMenu Settings", "GameMenu Workshop", "GameMenu Controls" and "GameMenu Quit" are the cover plus this. Not part of the game's build list.
/// </summary>
public sealed class MenuPageOpener : Component
{
    /// <summary>"settings", "workshop", "assists", "controls" or "quit".</summary>
    public string page = "settings";

    protected override void Start() => StartSequence(Open());

    IEnumerator Open()
    {
        // These scenes are not called "GameMenu", so the start-up hook leaves them alone.
        var menu = SceneObject.FindObjectOfType<MainMenuUI>() ?? MainMenuUI.AttachTo(SceneObject.World.Scenes.Active);
        if (menu == null)
        {
            Log.Warning("MenuPageOpener found no canvas for the menu.");
            yield break;
        }
        // The menu builds its pages on its first frame.
        yield return null;
        yield return null;
        switch (page?.ToLowerInvariant())
        {
            case "settings": menu.OpenSettings(); break;
            case "workshop": menu.OpenWorkshop(); break;
            case "assists": menu.OpenAssists(); break;
            case "controls": menu.OpenControls(); break;
            case "quit": menu.OpenQuit(); break;
            default: Log.Warning($"MenuPageOpener: no page called '{page}' (settings, workshop, assists, controls or quit)."); break;
        }
    }
}
