using System.Numerics;
using Quillmere.Engine;
using Quillmere.Engine.Interface;
using Quillmere.Engine.Text;
using Quillmere.Game.Ads;
using Quillmere.Game.Core;
using Quillmere.Game.Presentation;

namespace Quillmere.Game.Interface;

// The "Pre-flight checklist": each control changes the save record at once; the file is written on closing.
public sealed partial class MainMenuUI
{
    public const float StickMin = 0.7f;
    public const float StickRange = 0.7f;

    /// <summary>Slider position 0..1 to the joystick's size factor, 0.7 ... 1.4.</summary>
    public static float StickScaleAt(float v) => StickMin + StickRange * Mathx.Clamp01(v);

    public static float StickSliderAt(float stickScale) => Mathx.Clamp01((stickScale - StickMin) / StickRange);

    public const string GhostText = "Ghost of your best";
    public const string AssistsText = "Assists";

    Button? assistsLink;

    void BuildSettings()
    {
        var root = UIKit.Stretch("SettingsPage", Transform);
        UIKit.Dim(root, 0.3f);
        var sheet = UIKit.Panel("Sheet", root, SheetHome, SheetSize).Transform;
        UIKit.Title(sheet, "Pre-flight checklist", new Vector2(0f, 620f), 760f, 72f);

        // Read through SaveSystem.Data each time: the record may be reloaded while the page exists.
        var d = SaveSystem.Data;
        var music = UIKit.Slider("Music", sheet, "Music", new Vector2(0f, 450f), d.musicVolume, v => SaveSystem.Data.musicVolume = v);
        UIKit.Slider("Sfx", sheet, "Sounds", new Vector2(0f, 330f), d.sfxVolume, v => SaveSystem.Data.sfxVolume = v);
        UIKit.Slider("Stick", sheet, "Joystick", new Vector2(0f, 210f), StickSliderAt(d.stickScale),
            v => SaveSystem.Data.stickScale = StickScaleAt(v));

        // The toggles stack at one pitch.
        float y = 90f;
        const float Pitch = 115f;
        UIKit.Toggle("Vibration", sheet, "Vibration", new Vector2(0f, y), () => SaveSystem.Data.vibration, v =>
        {
            SaveSystem.Data.vibration = v;
            if (v) Feedback.Vibrate(40); // a sample of what it feels like
        });
        y -= Pitch;
        UIKit.Toggle("LeftHanded", sheet, "Left-handed controls", new Vector2(0f, y),
            () => SaveSystem.Data.leftHanded, v => SaveSystem.Data.leftHanded = v);
        y -= Pitch;
        UIKit.Toggle("ReduceMotion", sheet, "Reduce motion", new Vector2(0f, y),
            () => SaveSystem.Data.reduceMotion, v => SaveSystem.Data.reduceMotion = v);
        y -= Pitch;
        UIKit.Toggle("Ghost", sheet, GhostText, new Vector2(0f, y), () => SaveSystem.Data.bestGhost, v => SaveSystem.Data.bestGhost = v);
        y -= Pitch;

        assistsLink = UIKit.Link("Assists", sheet, AssistsText, new Vector2(0f, y - 10f), OpenAssists, 46f, TextAlign.Center);
        UIKit.Link("Privacy", sheet, "Privacy & ad choices", new Vector2(0f, y - 110f),
            () => AdManager.Instance?.OpenPrivacyOptions(), 42f, TextAlign.Center);
        var done = UIKit.Button("Done", sheet, "All set", new Vector2(0f, -620f), new Vector2(460f, 130f), CloseSettings, 54f, primary: true);
        // Opened to change something: start on the first row. The back key is "All set", which also saves.
        UIKit.Page(root, main: music, back: done);

        settingsPage = root.SceneObject;
        settingsPage.SetActive(false);
    }

    public void OpenSettings()
    {
        if (settingsPage == null) return;
        settingsPage.SetActive(true);
        PageIn(settingsPage);
    }

    public void CloseSettings()
    {
        if (settingsPage == null) return;
        settingsPage.SetActive(false);
        SaveSystem.Save();
    }
}
