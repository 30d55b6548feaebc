using System.Numerics;
using Quillmere.Engine;
using Quillmere.Engine.Interface;
using Quillmere.Engine.Text;
using Quillmere.Game.Core;

namespace Quillmere.Game.Interface;

// "Assists", a page of the checklist: each row steps through its choices on a press. The record changes at
// once and is written when the checklist closes, with the other settings.
public sealed partial class MainMenuUI
{
    public const string AssistsNote = "Help whenever you want it: stars and salvage count as usual.\nThe chart pencils a * beside rescues cleared with help.";

    public SceneObject? assistsPage;
    public Button? speedChoice, noticeChoice, hullChoice;
    // Each row's button and what it shows, so the page can show the record again when it opens.
    readonly List<(Button Choice, Func<string> Shown)> assistRows = new();

    public bool AssistsOpen => assistsPage != null && assistsPage.ActiveSelf;

    void BuildAssists()
    {
        var root = UIKit.Stretch("AssistsPage", Transform);
        UIKit.Dim(root, 0.3f);
        var sheet = UIKit.Panel("Sheet", root, SheetHome, SheetSize).Transform;
        UIKit.Title(sheet, AssistsText, new Vector2(0f, 620f), 760f, 80f);
        UIKit.Text("Note", sheet, AssistsNote, new Vector2(0f, 470f), new Vector2(800f, 130f), 34f, UIKit.Faded, TextAlign.Center);

        speedChoice = AssistRow(sheet, "Speed", "Game speed", "everything moves slower; the clock too", 290f, () => Assists.SpeedText(SaveSystem.Data.assistSpeed),
            () => SaveSystem.Data.assistSpeed = Assists.Next(Assists.Speeds, SaveSystem.Data.assistSpeed));
        noticeChoice = AssistRow(sheet, "Notice", "Sentries' notice time", "a searchlight takes longer to see you", 120f, () => Assists.NoticeText(SaveSystem.Data.assistNotice),
            () => SaveSystem.Data.assistNotice = Assists.Next(Assists.Notices, SaveSystem.Data.assistNotice));
        hullChoice = AssistRow(sheet, "Hull", "Extra hull", "more hits to take on every rescue", -50f, () => Assists.HullText(SaveSystem.Data.assistHull),
            () => SaveSystem.Data.assistHull = Assists.Next(Assists.Hulls, SaveSystem.Data.assistHull));

        var done = UIKit.Button("Done", sheet, "Back to the checklist", new Vector2(0f, -620f), new Vector2(560f, 130f), CloseAssists, 50f, primary: true);
        UIKit.Page(root, main: speedChoice, back: done); // opened to change something: the first row
        assistsPage = root.SceneObject;
        assistsPage.SetActive(false);
    }

    /// <summary>A label and a paper button that shows the choice and steps to the next one when pressed.</summary>
    Button AssistRow(Transform sheet, string name, string label, string what, float y, Func<string> shown, Action step)
    {
        var row = UIKit.Rect(name, sheet, new Vector2(0f, y), new Vector2(820f, 140f));
        UIKit.Text("Label", row, label, new Vector2(-135f, 18f), new Vector2(530f, 70f), 46f, UIKit.Ink, TextAlign.Left);
        UIKit.Text("What", row, what, new Vector2(-135f, -38f), new Vector2(530f, 50f), 30f, UIKit.Faded, TextAlign.Left);
        Button? choice = null;
        choice = UIKit.Button("Choice", row, shown(), new Vector2(290f, 0f), new Vector2(230f, 110f), () =>
        {
            step();
            UIKit.SetLabel(choice!, shown());
        }, 46f);
        choice.pressOnAdjust = true; // left and right step through the choices too
        assistRows.Add((choice, shown));
        return choice;
    }

    void RefreshAssists()
    {
        foreach (var (choice, shown) in assistRows) UIKit.SetLabel(choice, shown());
    }

    /// <summary>Opens in the checklist's place.</summary>
    public void OpenAssists()
    {
        if (assistsPage == null) return;
        settingsPage?.SetActive(false);
        RefreshAssists();
        assistsPage.SetActive(true);
        PageIn(assistsPage);
    }

    /// <summary>Back to the checklist, which saves when it closes.</summary>
    public void CloseAssists()
    {
        if (assistsPage == null) return;
        assistsPage.SetActive(false);
        BackToSettings(assistsLink);
    }
}
