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

    Button? assistsLink, controlsLink;
    /// <summary>The settings line that names the keys for full screen and pause.</summary>
    public Label? settingsKeys;
    SceneObject? fullScreenTick;

    void BuildSettings()
    {
        var root = UIKit.Stretch("SettingsPage", Transform);
        UIKit.Dim(root, 0.3f);
        var sheet = UIKit.Panel("Sheet", root, SheetHome, SheetSize).Transform;
        UIKit.Title(sheet, "Pre-flight checklist", new Vector2(0f, 620f), 760f, 72f);

        // Read through SaveSystem.Data each time: the record may be reloaded while the page exists.
        var d = SaveSystem.Data;
        var music = UIKit.Slider("Music", sheet, "Music", new Vector2(0f, 480f), d.musicVolume, v => SaveSystem.Data.musicVolume = v);
        UIKit.Slider("Sfx", sheet, "Sounds", new Vector2(0f, 370f), d.sfxVolume, v => SaveSystem.Data.sfxVolume = v);
        UIKit.Slider("Stick", sheet, "Joystick", new Vector2(0f, 260f), StickSliderAt(d.stickScale),
            v => SaveSystem.Data.stickScale = StickScaleAt(v));

        // The toggles stack at one pitch; a switch the platform cannot honour is left out rather than shown dead.
        float y = 150f;
        const float Pitch = 105f;
        if (Feedback.Vibrator.Present)
        {
            UIKit.Toggle("Vibration", sheet, "Vibration", new Vector2(0f, y), () => SaveSystem.Data.vibration, v =>
            {
                SaveSystem.Data.vibration = v;
                if (v) Feedback.Vibrate(40); // a sample of what it feels like
            });
            y -= Pitch;
        }
        UIKit.Toggle("LeftHanded", sheet, "Left-handed controls", new Vector2(0f, y),
            () => SaveSystem.Data.leftHanded, v => SaveSystem.Data.leftHanded = v);
        y -= Pitch;
        UIKit.Toggle("ReduceMotion", sheet, "Reduce motion", new Vector2(0f, y),
            () => SaveSystem.Data.reduceMotion, v => SaveSystem.Data.reduceMotion = v);
        y -= Pitch;
        if (App.IsDesktop)
        {
            var full = UIKit.Toggle("FullScreen", sheet, "Full screen", new Vector2(0f, y), () => App.FullScreen, App.RequestFullScreen);
            fullScreenTick = full.SceneObject.FindChild("Tick");
            y -= Pitch;
        }
        UIKit.Toggle("Ghost", sheet, GhostText, new Vector2(0f, y), () => SaveSystem.Data.bestGhost, v => SaveSystem.Data.bestGhost = v);
        y -= Pitch;

        settingsKeys = UIKit.Text("Keys", sheet, "", new Vector2(0f, y + 25f), new Vector2(780f, 56f), 34f, UIKit.Faded,
            TextAlign.Center, typewriter: true);
        controlsLink = UIKit.Link("Controls", sheet, "Controls", new Vector2(-190f, y - 40f), OpenControls, 46f, TextAlign.Center);
        assistsLink = UIKit.Link("Assists", sheet, AssistsText, new Vector2(190f, y - 40f), OpenAssists, 46f, TextAlign.Center);
        UIKit.Link("Privacy", sheet, "Privacy & ad choices", new Vector2(0f, y - 120f),
            () => AdManager.Instance?.OpenPrivacyOptions(), 42f, TextAlign.Center);
        var done = UIKit.Button("Done", sheet, "All set", new Vector2(0f, -620f), new Vector2(460f, 130f), CloseSettings, 54f, primary: true);
        // Opened to change something: start on the first row. The back key is "All set", which also saves.
        UIKit.Page(root, main: music, back: done);

        settingsPage = root.SceneObject;
        settingsPage.SetActive(false);
    }

    /// <summary>"F11 full screen    Escape pause", from the keys bound now.</summary>
    public static string KeysLine()
    {
        var b = ControlMap.Bindings;
        return ControlNames.FirstKey(b, ControlMap.FullScreen) + "  full screen    " + ControlNames.FirstKey(b, ControlMap.Back) + "  pause";
    }

    // F11 may change the window while the page is open.
    void ShowFullScreen()
    {
        if (fullScreenTick != null && fullScreenTick.ActiveSelf != App.FullScreen) fullScreenTick.SetActive(App.FullScreen);
    }

    public void OpenSettings()
    {
        if (settingsPage == null) return;
        settingsPage.SetActive(true);
        if (settingsKeys != null) settingsKeys.text = App.IsDesktop ? KeysLine() : "";
        ShowFullScreen();
        PageIn(settingsPage);
    }

    public void CloseSettings()
    {
        if (settingsPage == null) return;
        settingsPage.SetActive(false);
        SaveSystem.Save();
    }

    /// <summary>The keys and buttons page, opened from the settings in their place.</summary>
    public ControlsPage? controlsPage;

    void BuildControls() => controlsPage = ControlsPage.Build(Transform, ControlsClosed);

    public void OpenControls()
    {
        if (controlsPage == null) return;
        settingsPage?.SetActive(false);
        controlsPage.Open();
    }

    /// <summary>Back to the settings, which name the keys as they are now.</summary>
    public void CloseControls() => controlsPage?.Close();

    void ControlsClosed() => BackToSettings(controlsLink);

    // Back on the checklist where the player left it: on the link that opened the page just closed.
    void BackToSettings(Button? link)
    {
        OpenSettings();
        if (link != null) InterfaceSystem.For(SceneObject.World).Focus.Focus(link);
    }
}
