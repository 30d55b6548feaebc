using System.Numerics;
using Quillmere.Engine;

namespace Quillmere.Game.Interface;

// "Close the journal?": the back key on the cover and the cover's Quit link ask before the program ends.
public sealed partial class MainMenuUI
{
    public const string QuitQuestion = "Close the journal?";
    static readonly Vector2 QuitSheetSize = new(760f, 560f);

    public SceneObject? quitPage;

    public bool QuitOpen => quitPage != null && quitPage.ActiveSelf;

    void BuildQuit()
    {
        var root = UIKit.Stretch("QuitPage", Transform);
        UIKit.Dim(root, 0.3f);
        var sheet = UIKit.Panel("Sheet", root, SheetHome, QuitSheetSize).Transform;
        UIKit.Title(sheet, QuitQuestion, new Vector2(0f, 120f), 640f, 64f);
        UIKit.Button("Yes", sheet, "Yes", new Vector2(-170f, -110f), new Vector2(280f, 120f), App.Quit, 52f);
        // No is the safe answer, and the one chosen when the page opens.
        var no = UIKit.Button("No", sheet, "No", new Vector2(170f, -110f), new Vector2(280f, 120f), CloseQuit, 52f, primary: true);
        UIKit.Page(root, main: no, back: no); // a second Escape takes the question back
        quitPage = root.SceneObject;
        quitPage.SetActive(false);
    }

    public void OpenQuit()
    {
        if (quitPage == null) return;
        quitPage.SetActive(true);
        PageIn(quitPage);
    }

    public void CloseQuit() => quitPage?.SetActive(false);
}
