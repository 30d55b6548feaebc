/*
 * Boots the game on a scene, drives it with virtual keys, pad and mouse, and checks which control
 * holds the focus and what the input changed. Rig owns one running game and reports the focused
 * control by its visible text. Open brings a Rig to a named page, and the theory over Pages checks
 * the first focus and the drawn mark there. The other tests walk through single pages, reading
 * results from the menu, from SaveSystem.Data and from the files in the data folder. Input takes
 * effect only as frames are stepped, so a check must follow a step.
 */
using System.Numerics;
using System.Text.Json;
using Quillmere.Engine;
using Quillmere.Engine.Ads;
using Quillmere.Engine.Controls;
using Quillmere.Engine.Interface;
using Quillmere.Game.Ads;
using Quillmere.Game.Autopilot;
using Quillmere.Game.Core;
using Quillmere.Game.Interface;
using Quillmere.Game.Presentation;

namespace Quillmere.Game.Tests.Interface;

/// <summary>The pages played by keys: where each opens, sliders and switches by left and right, the chart following the focus, the mouse moving it.</summary>
public class PageFocusTests
{
    /// <summary>The game booted headless on a scene, driven by the virtual keyboard and mouse.</summary>
    sealed class Rig : IDisposable
    {
        public TestGame Game { get; }
        /// <summary>
        /// The cast holds only while the booted world runs on virtual devices; with other devices
        /// it throws here, at the first input.
        /// </summary>
        public VirtualInputDevices Devices => (VirtualInputDevices)Game.World.Input.Devices;

        /// <summary>Stands in for the vibration motor (so the checklist shows its switch).</summary>
        public VibrationRecorder Vibrations { get; } = new();

        /// <summary>
        /// The data files must be written before Boot so that the game starts up with them. An
        /// argument left null writes no file, which gives a fresh save. The recorder goes in after
        /// Boot but before the first three frames, so the pages those frames build already find a
        /// vibrator.
        /// </summary>
        public Rig(string scene = "0", string ads = "off", string? save = null, int? unlocked = null, bool consented = false)
        {
            Game = new TestGame(scene: scene, ads: ads);
            if (save != null) Game.WriteData("save.json", save);
            if (unlocked is int n) Game.WriteData("prefs.json", $"{{ \"levelsUnlocked\": {n} }}");
            if (consented) Game.WriteData("consent.json", """{ "personalizedAds": true }""");
            Assert.True(Game.Boot());
            Feedback.Vibrator = Vibrations;
            Game.Step(3);
        }

        public FocusNavigator Focus => InterfaceSystem.For(Game.World).Focus;
        /// <summary>
        /// Looked up anew at each use, so after a scene change it gives the controller of the
        /// current scene. With none there it throws, which names the problem better than a null
        /// further on.
        /// </summary>
        public GameManager Gm => GameManager.InScene() ?? throw new InvalidOperationException("no level controller");
        public MainMenuUI Menu => SceneObject.FindObjectOfType<MainMenuUI>() ?? throw new InvalidOperationException("no menu");
        public string Scene => Game.World.Scenes.Active.Name;

        /// <summary>
        /// The text is the first label inside the frame drawn around the focus, so a slider reads
        /// as its caption ("Music") and a workshop buy button as its price ("100"). Without a label
        /// it falls back on the object's name, and without a focus on "(none)".
        /// </summary>
        public string Focused => Focus.Focused is { } s
            ? UIKit.FocusFrame(s)?.SceneObject.GetComponentInChildren<Label>()?.text ?? s.Name
            : "(none)";

        public void Step(int frames = 1) => Game.Step(frames);
        /// <summary>
        /// Gives up after the time limit and tells whether the condition came true, so callers must
        /// assert the result or a timeout goes unnoticed.
        /// </summary>
        public bool Until(Func<bool> condition, float seconds = 8f) => Game.Host.RunUntil(condition, seconds);

        /// <summary>
        /// The key is down for one frame, too short for the repeat to begin, and up for two, so the
        /// next tap counts as a new press and the focus has settled before it is read.
        /// </summary>
        public void Tap(Key key)
        {
            Devices.SetKey(key, true);
            Step();
            Devices.SetKey(key, false);
            Step(2);
        }

        public void Press(GamepadButton button)
        {
            // The pad is marked as present before its button goes down, and it stays present for
            // the rest of the test.
            Devices.GamepadPresent = true;
            Devices.SetButton(button, true);
            Step();
            Devices.SetButton(button, false);
            Step(2);
        }

        /// <summary>Taps <paramref name="key"/> until the focus is on <paramref name="label"/>, at most twenty times.</summary>
        public void TapTo(Key key, string label)
        {
            // Taps nothing if the focus is there already. A label that cannot be reached ends in
            // the assertion below, which reports where the focus stopped.
            for (int i = 0; i < 20 && Focused != label; i++) Tap(key);
            Assert.Equal(label, Focused);
        }

        /// <summary>
        /// Unlike Tap, this keeps the key down long enough for its repeat to run. The last frame
        /// lets the game see the release.
        /// </summary>
        public void Hold(Key key, float seconds)
        {
            Devices.SetKey(key, true);
            Game.Host.RunSeconds(seconds);
            Devices.SetKey(key, false);
            Step();
        }

        public void Dispose()
        {
            // The vibrator is static and would outlive this game, so it is cleared before the game
            // is disposed of.
            Feedback.Vibrator = null!;
            Game.Dispose();
        }
    }

    /// <summary>
    /// The first value picks a case in Open, and the second is the text Rig.Focused must give.
    /// "first upgrade on sale" is no label but a marker, which the test replaces with a look
    /// through the workshop rows.
    /// </summary>
    public static IEnumerable<object[]> Pages() => new[]
    {
        new object[] { "consent sheet", "Accept" },
        new object[] { "cover", "Begin rescue" },
        new object[] { "settings", "Music" },
        new object[] { "controls", "Fly up" },
        new object[] { "close the journal?", "No" },
        new object[] { "workshop with nothing to buy", "Back to the cover" },
        new object[] { "workshop with salvage to spend", "first upgrade on sale" },
        new object[] { "privacy options", "Done" },
        new object[] { "chart on a fresh save", "1" },
        new object[] { "chart with rescue 12 next", "12" },
        new object[] { "chart with every rescue won", "30" },
        new object[] { "pause", "Resume" },
        new object[] { "results", "Next rescue" },
        new object[] { "game over without an ad", "Start this rescue over" },
        new object[] { "game over with an ad", "Keep flying +3 hull (ad)" },
        new object[] { "rewarded ad", "Skip" },
        new object[] { "interstitial ad", "Close" },
        new object[] { "the pilot flying", "Take over" },
    };

    [Theory]
    [MemberData(nameof(Pages))]
    public void Every_page_opens_with_its_main_control_focused(string page, string expect)
    {
        using var rig = Open(page);
        rig.Step();
        if (expect == "first upgrade on sale")
        {
            // A buy button reads as its price, so the button object is compared instead of a text.
            // The expected one is the first row, in page order, whose button can be pressed.
            var onSale = rig.Menu.rows.First(r => r!.buy.interactable)!.buy;
            Assert.Same(onSale, rig.Focus.Focused);
            Assert.NotEqual("Back to the cover", rig.Focused);
        }
        else Assert.Equal(expect, rig.Focused);

        // Drawn: one set of darts, on the focused control, in ink.
        var mark = Assert.Single(SceneObject.FindObjectsOfType<FocusMark>());
        Assert.Same(UIKit.FocusFrame(rig.Focus.Focused!), mark.Transform.Parent);
        // The expected ink takes over the alpha the dart has at the moment, so only the colour
        // itself is compared.
        Assert.All(mark.SceneObject.GetComponentsInChildren<Image>().Where(i => i.Name == "Ink"),
            i => Assert.Equal(UIKit.Ink.WithAlpha(i.color.A), i.color));
        // Both darts inside the window, even beside a button at its edge (the ad's close button).
        var root = Canvas.RootOf(mark.Transform)!.RectTransform!;
        foreach (var dart in new[] { mark.left!, mark.right! })
        {
            // The dart's centre goes from its own space to the world and from there into the root
            // canvas. Half the pointer's width on either side must then lie between the left and
            // right edges.
            var c = Vector2.Transform(Vector2.Transform(Vector2.Zero, dart.LocalToWorld), root.WorldToLocal);
            Assert.InRange(c.X - UIKit.FocusPointer / 2, root.Rect.X, root.Rect.XMax);
            Assert.InRange(c.X + UIKit.FocusPointer / 2, root.Rect.X, root.Rect.XMax);
        }
    }

    /// <summary>
    /// Returns a running rig with the named page showing, or about to show on the caller's next
    /// step. The caller owns it and must dispose of it. Conditions a page depends on are asserted
    /// on the way, so a failed setup is not mistaken for a wrong focus.
    /// </summary>
    static Rig Open(string page)
    {
        switch (page)
        {
            case "consent sheet":
            {
                // Ads are on and no consent file exists, so the game asks by itself and the rig
                // only waits for the sheet.
                var rig = new Rig(ads: "test");
                Assert.True(rig.Until(() => AdNetwork.Screen.Top?.Kind == AdSheetKind.Consent));
                return rig;
            }
            case "cover": return new Rig();
            case "settings":
            {
                var rig = new Rig();
                rig.Menu.OpenSettings();
                return rig;
            }
            case "controls":
            {
                var rig = new Rig();
                rig.Menu.OpenSettings();
                rig.Step();
                rig.Menu.OpenControls();
                return rig;
            }
            case "close the journal?":
            {
                var rig = new Rig();
                rig.Tap(Key.Escape);
                Assert.True(rig.Menu.QuitOpen);
                return rig;
            }
            case "the pilot flying":
            {
                var rig = new Rig(scene: SceneBuildList.RescueIndex(2).ToString(), save: Coached);
                // Watch loads the rescue again with the pilot at the controls, which takes a few
                // frames. Flown confirms it before the page is judged.
                WayThrough.For(rig.Game.World)!.Watch(2);
                rig.Step(3);
                Assert.Equal(FlownBy.Pilot, rig.Gm.Flown);
                return rig;
            }
            case "workshop with nothing to buy":
            case "workshop with salvage to spend":
            {
                // Both workshop cases share this branch and differ only in the save: 999 stardust
                // with 30 rescues unlocked, or a fresh save that can afford nothing.
                var rig = page.EndsWith("to spend") ? new Rig(save: """{ "stardust": 999 }""", unlocked: 30) : new Rig();
                rig.Menu.OpenWorkshop();
                return rig;
            }
            case "privacy options":
            {
                // With the answer already on file the consent sheet does not come first, and the
                // options sheet can be the top one.
                var rig = new Rig(ads: "test", consented: true);
                rig.Menu.OpenSettings();
                rig.Step();
                AdManager.Instance!.OpenPrivacyOptions();
                Assert.True(rig.Until(() => AdNetwork.Screen.Top?.Kind == AdSheetKind.PrivacyOptions));
                return rig;
            }
            case "chart on a fresh save": return new Rig(scene: "1");
            case "chart with rescue 12 next": return new Rig(scene: "1", unlocked: 12);
            // Unlocked is 31, one past the last rescue, which together with three stars for all
            // thirty stands for a finished route. The focus is then expected on 30.
            case "chart with every rescue won": return new Rig(scene: "1", unlocked: 31, save: StarsFor(30));
            case "pause":
            {
                var rig = new Rig(scene: "Test Rescue 1", save: Coached);
                rig.Tap(Key.Escape);
                Assert.True(GameManager.isPaused);
                return rig;
            }
            case "results":
            case "interstitial ad":
            {
                // Both pages need a won rescue, so they share the flight: the ship is put on each
                // astronaut and then on the portal. Only the interstitial case has ads on.
                var rig = new Rig(scene: "Test Rescue 1", save: Coached, ads: page == "results" ? "off" : "test", consented: true);
                var gm = rig.Gm;
                foreach (var astro in SceneObject.FindObjectsOfType<Astro>()) PutShipAt(rig, astro.Transform.Position2);
                PutShipAt(rig, SceneObject.FindObjectOfType<Portal>()!.Transform.Position2);
                Assert.True(rig.Until(() => gm.LevelComplete, 3f));
                if (page == "results") return rig;
                // The ad has to be loaded before the level is left, since leaving for the map is
                // what brings it up.
                Assert.True(rig.Until(() => SceneObject.FindObjectOfType<InterstetialAd>()!._interstitialAd != null));
                JournalPages.LeaveToMap(true);
                rig.Step(2);
                Assert.Equal(AdSheetKind.Interstitial, AdNetwork.Screen.Top?.Kind);
                return rig;
            }
            case "game over without an ad":
            case "game over with an ad":
            case "rewarded ad":
            {
                // The three cases build on one another: the page without ads, the page with a
                // rewarded ad ready, and the ad itself, opened from that page.
                bool ads = page != "game over without an ad";
                var rig = new Rig(scene: "Test Rescue 1", save: Coached, ads: ads ? "test" : "off", consented: true);
                var gm = rig.Gm;
                // The ad must be ready before the lives run out, so that the page opens with the
                // offer to keep flying on it.
                if (ads) Assert.True(rig.Until(() => gm.ContinueReady), "no rewarded ad became ready");
                gm.Lives = 0;
                Assert.True(rig.Until(() => gm.GameOverMenu!.ActiveSelf, 3f));
                if (page != "rewarded ad") return rig;
                // Two frames give the page time to set its focus; Enter acts on whatever holds it.
                rig.Step(2);
                rig.Tap(Key.Enter); // "Keep flying" has the focus
                Assert.Equal(AdSheetKind.Rewarded, AdNetwork.Screen.Top?.Kind);
                return rig;
            }
            // A name added to Pages without a case here fails at once instead of testing some
            // other page.
            default: throw new ArgumentException(page);
        }
    }

    /// <summary>
    /// Marks the coaching as finished, so that no coaching card appears in the levels opened with
    /// this save.
    /// </summary>
    const string Coached = """{ "onboardingDone": true }""";

    /// <summary>
    /// Writes three stars for the first rescues: StarsFor(2) gives { "levelStars": [3, 3] }.
    /// </summary>
    static string StarsFor(int levels) => "{ \"levelStars\": [" + string.Join(", ", Enumerable.Repeat(3, levels)) + "] }";

    /// <summary>
    /// Moves the ship there in one jump, without flying, and runs four frames so that the game can
    /// notice what it now touches.
    /// </summary>
    static void PutShipAt(Rig rig, Vector2 at)
    {
        SceneObject.FindWithTag("Player")!.Transform.Position = new Vector3(at, 0f);
        rig.Step(4);
    }

    [Fact]
    public void Settings_sliders_step_and_repeat_by_left_and_right_switches_flip_and_back_saves_and_returns_to_the_link()
    {
        using var rig = new Rig();
        Assert.Equal("Begin rescue", rig.Focused);
        rig.Tap(Key.Down);
        rig.Tap(Key.Down);
        Assert.Equal("Pre-flight checklist", rig.Focused);
        rig.Tap(Key.Enter);
        Assert.True(rig.Menu.SettingsOpen);
        Assert.Equal("Music", rig.Focused);

        var data = SaveSystem.Data;
        Assert.Equal(0.7f, data.musicVolume, 4);
        // Steps are a tenth: 0.7 goes to 0.8, 0.9 and back to 0.8.
        rig.Tap(Key.Right);
        rig.Tap(Key.Right);
        rig.Tap(Key.Left);
        Assert.Equal(0.8f, data.musicVolume, 4);
        // The steps fall at 0, 0.4 and 0.5 s, and 0.55 s lets go before the one due at 0.6 s. So
        // 0.8 comes down to 0.5.
        rig.Hold(Key.Left, 0.55f); // at once, then after 0.4 s every 0.1 s: three steps
        Assert.Equal(0.5f, data.musicVolume, 4);
        Assert.Equal(0.5f, SceneObject.Find("Canvas/SettingsPage/Sheet/Music/Slider")!.GetComponent<Slider>()!.Value, 4);

        rig.Tap(Key.Down);
        rig.Tap(Key.Down);
        Assert.Equal("Joystick", rig.Focused);
        rig.Tap(Key.Right); // from 1.0 (0.43 along) to the next tenth
        // Left and right move to whole tenths of the slider: from 0.43 the next stop is 0.5, not
        // 0.53.
        Assert.Equal(MainMenuUI.StickScaleAt(0.5f), data.stickScale, 4);

        rig.Tap(Key.Down);
        Assert.Equal("Vibration", rig.Focused);
        // Emptied first, so the single call expected below can only come from the two taps that
        // follow. It also shows that switching off gives no sample.
        rig.Vibrations.Clear();
        rig.Tap(Key.Left);
        Assert.False(data.vibration);
        rig.Tap(Key.Right);
        Assert.True(data.vibration);
        Assert.Single(rig.Vibrations.Calls); // the sample when it came back on
        rig.Tap(Key.Down);
        rig.Tap(Key.Enter); // a switch takes Enter as well
        Assert.True(data.leftHanded);

        // Back is "All set": the page closes and writes the file, and the focus is back where it left the cover.
        rig.Tap(Key.Escape);
        Assert.False(rig.Menu.SettingsOpen);
        Assert.False(App.QuitRequested);
        // Read back from disk, because the checks above saw only the data in memory.
        using (var save = JsonDocument.Parse(File.ReadAllText(rig.Game.DataPath("save.json"))))
        {
            Assert.Equal(0.5f, save.RootElement.GetProperty("musicVolume").GetSingle(), 4);
            Assert.True(save.RootElement.GetProperty("leftHanded").GetBoolean());
        }
        Assert.Equal("Pre-flight checklist", rig.Focused);

        // The cover's own back asks first.
        rig.Tap(Key.Escape);
        Assert.True(rig.Menu.QuitOpen);
        Assert.False(App.QuitRequested);
    }

    [Fact]
    public void Close_the_journal_opens_on_no_gives_the_focus_back_and_closes_only_on_yes_by_keys_or_pad()
    {
        using var rig = new Rig();
        rig.Tap(Key.Down);
        Assert.Equal("Workshop", rig.Focused);
        rig.Tap(Key.Escape);
        Assert.True(rig.Menu.QuitOpen);
        Assert.Equal("No", rig.Focused);
        rig.Tap(Key.Enter);
        Assert.False(rig.Menu.QuitOpen);
        Assert.Equal("Workshop", rig.Focused); // back where the player was
        rig.Tap(Key.Escape);
        rig.Tap(Key.Escape); // a second back takes the question back
        Assert.False(rig.Menu.QuitOpen);
        // Ten more frames give a late quit request the chance to show itself.
        rig.Step(10);
        Assert.False(App.QuitRequested);

        // The cover's Quit link by keys, then Yes by the pad.
        rig.TapTo(Key.Down, "Quit");
        rig.Tap(Key.Enter);
        Assert.True(rig.Menu.QuitOpen);
        Assert.Equal("No", rig.Focused);
        // Yes lies to the left of No, and moving onto it must not quit yet; only pressing it does.
        rig.Press(GamepadButton.DpadLeft);
        Assert.Equal("Yes", rig.Focused);
        Assert.False(App.QuitRequested);
        rig.Press(GamepadButton.South);
        Assert.True(App.QuitRequested);
    }

    [Fact]
    public void The_controls_page_by_keys_and_pad_rebinds_a_line_restores_the_defaults_and_goes_back_to_its_link()
    {
        using var rig = new Rig();
        rig.Menu.OpenSettings();
        rig.Step();
        rig.TapTo(Key.Down, "Controls");
        rig.Tap(Key.Enter);
        Assert.True(rig.Menu.ControlsOpen);
        var page = rig.Menu.controlsPage!;
        Assert.Equal("Fly up", rig.Focused);

        // Every line can be reached, in the page's order, and then its foot.
        foreach (var row in page.rows.Skip(1))
        {
            rig.Tap(Key.Down);
            Assert.Same(row.button, rig.Focus.Focused);
        }
        // Puts the focus straight on the dodge line, since the walk above ended on the last one.
        rig.Focus.Focus(page.rows.Single(r => r.slot.Id == ControlMap.Dodge).button);

        // Enter chooses the line; the next key is the line's and moves nothing.
        rig.Tap(Key.Enter);
        // Waiting holds the line that is listening for its new key, and is null when none is.
        // While it is set, the next key or button is taken as the binding and not as a move of the
        // focus.
        Assert.Equal(ControlMap.Dodge, page.Waiting?.Id);
        rig.Tap(Key.K);
        Assert.Null(page.Waiting);
        Assert.Equal("K", ControlNames.Keys(ControlMap.Bindings, ControlMap.Dodge));
        Assert.Equal("DASH", rig.Focused);

        // The pad's south button chooses too, and its next button is the line's.
        rig.Press(GamepadButton.South);
        Assert.Equal(ControlMap.Dodge, page.Waiting?.Id);
        rig.Press(GamepadButton.LeftShoulder);
        Assert.Equal("LB", ControlNames.Buttons(ControlMap.Bindings, ControlMap.Dodge));
        Assert.Equal("DASH", rig.Focused);
        Assert.True(page.IsOpen);

        rig.TapTo(Key.Down, "Restore defaults");
        rig.Tap(Key.Enter);
        Assert.Equal("Space / D", ControlNames.Keys(ControlMap.Bindings, ControlMap.Dodge));
        rig.Tap(Key.Right);
        Assert.Equal("Done", rig.Focused);

        // The pad's back is "Done": back on the checklist, on the Controls link.
        rig.Press(GamepadButton.East);
        Assert.False(rig.Menu.ControlsOpen);
        Assert.True(rig.Menu.SettingsOpen);
        Assert.Equal("Controls", rig.Focused);
    }

    public static TheoryData<string> Offers => new() { "game over", "results", "chart" };

    [Theory]
    [MemberData(nameof(Offers))]
    public void The_way_through_offer_is_reached_by_keys_and_enter_hands_the_rescue_to_the_pilot(string where)
    {
        const int rescue = 2;
        using var rig = new Rig(scene: SceneBuildList.RescueIndex(rescue).ToString(), save: Coached, unlocked: rescue);
        var way = WayThrough.For(rig.Game.World)!;
        // The offer needs three failures. Game over and the chart get them counted here, while the
        // results case gets two because its own flight adds the third.
        for (int i = 0; i < (where == "results" ? 2 : 3); i++) way.CountFailure(rescue);
        switch (where)
        {
            case "game over":
                rig.Gm.Lives = 0;
                Assert.True(rig.Until(() => rig.Gm.GameOverMenu!.ActiveSelf, 3f));
                rig.Step(2);
                Assert.Equal("Start this rescue over", rig.Focused); // the offer does not take the page's main place
                rig.TapTo(Key.Down, WayThrough.OfferText);
                break;
            case "results":
                PutShipAt(rig, SceneObject.FindObjectOfType<Portal>()!.Transform.Position2); // everyone left behind: the third failure
                Assert.True(rig.Until(() => rig.Gm.LevelComplete, 3f));
                rig.Game.Host.RunSeconds(0.5f);
                Assert.Equal("Next rescue", rig.Focused);
                rig.TapTo(Key.Down, WayThrough.OfferText);
                break;
            case "chart":
                rig.Game.World.Scenes.Load(MainMenuUI.ChartIndex);
                rig.Step(3);
                Assert.Equal(rescue.ToString(), rig.Focused);
                var offer = SceneObject.FindObjectsOfType<Button>().Single(b => b.Name == LvLunlock.WatchOfferName);
                // The offer can lie on either side of its waypoint on the chart, so the key is
                // chosen by comparing their horizontal positions.
                var waypoint = rig.Focus.Focused!;
                bool right = offer.Transform.Position2.X > waypoint.Transform.Position2.X;
                rig.Tap(right ? Key.Right : Key.Left);
                Assert.Same(offer, rig.Focus.Focused);
                break;
        }
        // Enter falls on the offer in all three cases, and must start the same rescue again with
        // the pilot flying.
        rig.Tap(Key.Enter);
        rig.Step(2);
        Assert.Equal(SceneBuildList.Rescue(rescue), rig.Scene);
        Assert.Equal(FlownBy.Pilot, rig.Gm.Flown);
    }

    [Fact]
    public void The_workshop_by_keys_buys_what_the_salvage_pays_for_then_offers_the_way_out()
    {
        using var rig = new Rig(save: """{ "stardust": 150 }""", unlocked: 30);
        rig.Tap(Key.Down);
        Assert.Equal("Workshop", rig.Focused);
        rig.Tap(Key.Enter);
        Assert.True(rig.Menu.WorkshopOpen);
        Assert.Same(rig.Menu.rows[(int)UpgradeId.Lamp]!.buy, rig.Focus.Focused);
        Assert.Equal("100", rig.Focused);

        rig.Tap(Key.Enter);
        Assert.Equal(1, Upgrades.Tier(UpgradeId.Lamp));
        // The lamp costs 100 of the 150, and the 50 left pay for nothing else on sale. That is why
        // the focus must move off the buy buttons by itself.
        Assert.Equal(50, SaveSystem.Data.stardust);
        rig.Step();
        Assert.Equal("Back to the cover", rig.Focused); // nothing else to pay for: the focus goes to the way out

        rig.Tap(Key.Escape);
        Assert.False(rig.Menu.WorkshopOpen);
        Assert.Equal("Workshop", rig.Focused);
        Assert.Contains("\"stardust\": 50", File.ReadAllText(rig.Game.DataPath("save.json")));
    }

    [Fact]
    public void The_assists_page_opens_on_its_first_choice_steps_it_by_left_and_right_and_back_returns_to_its_link()
    {
        using var rig = new Rig();
        rig.Menu.OpenSettings();
        rig.Step();
        rig.TapTo(Key.Down, "Controls");
        rig.Tap(Key.Right); // the two links share a row
        Assert.Equal(MainMenuUI.AssistsText, rig.Focused);
        rig.Tap(Key.Enter);
        Assert.True(rig.Menu.AssistsOpen);
        Assert.Same(rig.Menu.speedChoice, rig.Focus.Focused);

        int speed = SaveSystem.Data.assistSpeed;
        rig.Tap(Key.Right);
        // The expected value comes from the game's own list of speeds, so the test holds even if
        // the choices change.
        Assert.Equal(Assists.Next(Assists.Speeds, speed), SaveSystem.Data.assistSpeed);
        Assert.Equal(Assists.SpeedText(SaveSystem.Data.assistSpeed), rig.Focused); // the button shows the new choice

        rig.Tap(Key.Escape);
        Assert.False(rig.Menu.AssistsOpen);
        Assert.True(rig.Menu.SettingsOpen);
        Assert.Equal(MainMenuUI.AssistsText, rig.Focused);
    }

    [Fact]
    public void The_chart_scrolls_to_keep_the_focused_waypoint_in_view_all_the_way_down_and_back_up_to_the_journal_link()
    {
        using var rig = new Rig(scene: "1", unlocked: 30);
        var chart = SceneObject.FindObjectOfType<LvLunlock>()!;
        var view = (RectTransform)chart.Scroll!.Transform;
        Assert.Equal("30", rig.Focused);
        // The scroll position runs from 1 at the top to 0 at the bottom, and the route climbs,
        // with rescue 1 lowest.
        Assert.Equal(1f, chart.Scroll.VerticalNormalizedPosition, 3); // opened at the top, where rescue 30 is

        // Takes the waypoint's centre into the viewport's space and asks that points 85 units
        // above and below it be inside too. A waypoint cut off at the edge therefore counts as out
        // of view.
        bool InView()
        {
            var rt = (RectTransform)rig.Focus.Focused!.Transform;
            var inView = Vector2.Transform(Vector2.Transform(rt.Rect.Center, rt.LocalToWorld), view.WorldToLocal);
            return view.Rect.Contains(inView + new Vector2(0, 85)) && view.Rect.Contains(inView - new Vector2(0, 85));
        }

        for (int level = 29; level >= 1; level--)
        {
            rig.Tap(Key.Down);
            Assert.Equal(level.ToString(), rig.Focused);
            rig.Step(20); // the glide
            Assert.True(InView(), $"rescue {level} is out of view");
        }
        Assert.InRange(chart.Scroll.VerticalNormalizedPosition, 0f, 0.05f); // near enough the bottom to show rescue 1 with room

        // Holding Up runs back up the route on the repeat, and the scroll keeps up.
        rig.Hold(Key.Up, 1.2f);
        // Starting from 1, one move comes at once and nine more between 0.4 and 1.2 s, which makes
        // 11. The range leaves room for frame timing.
        int reached = int.Parse(rig.Focused);
        Assert.InRange(reached, 8, 12); // one at once, then ten a second after 0.4 s
        rig.Step(20);
        Assert.True(InView());

        // Past the top waypoint is the "Journal" link, and Enter there goes to the cover.
        rig.Focus.Focus(SceneObject.Find("Canvas/ChartPage/Viewport/Route/Rescue30")!.GetComponent<Button>()!);
        rig.Tap(Key.Up);
        Assert.Equal("Journal", rig.Focused);
        rig.Tap(Key.Enter);
        rig.Step();
        Assert.Equal("GameMenu", rig.Scene);
    }

    [Fact]
    public void The_mouse_moving_over_a_control_takes_the_focus_there_and_a_click_works_as_before()
    {
        using var rig = new Rig();
        var workshop = (RectTransform)SceneObject.Find("Canvas/Cover/Workshop")!.Transform;
        var at = ScreenPoints.PixelOf(workshop);
        // The first position only makes the pointer known. It already lies over the link, 20
        // pixels left of its centre, so the later change of focus can come only from the movement.
        rig.Devices.SetPointer(0, at + new Vector2(-20, 0), false);
        rig.Step();
        Assert.Equal("Begin rescue", rig.Focused); // a pointer that has just appeared takes nothing
        rig.Devices.SetPointer(0, at, false);
        rig.Step();
        Assert.Equal("Workshop", rig.Focused);
        Assert.Same(workshop, SceneObject.FindObjectOfType<FocusMark>()!.Transform.Parent);

        // The keys carry on from where the mouse left the focus.
        rig.Tap(Key.Down);
        Assert.Equal("Pre-flight checklist", rig.Focused);

        // A click goes where the pointer is, focus or no focus.
        var begin = ScreenPoints.PixelOf((RectTransform)SceneObject.Find("Canvas/Cover/Begin")!.Transform);
        // The focus is on another control when the button goes down, so reaching the chart shows
        // that the click followed the pointer.
        rig.Devices.SetPointer(0, begin, true);
        rig.Step();
        rig.Devices.SetPointer(0, begin, false);
        rig.Step(2);
        Assert.Equal("Level Select", rig.Scene);
    }
}
