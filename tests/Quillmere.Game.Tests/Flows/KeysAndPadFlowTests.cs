using System.Numerics;
using System.Text.Json;
using Quillmere.Engine;
using Quillmere.Engine.Ads;
using Quillmere.Engine.Controls;
using Quillmere.Engine.Interface;
using Quillmere.Game.Ads;
using Quillmere.Game.Core;
using Quillmere.Game.Interface;

namespace Quillmere.Game.Tests.Flows;

/// <summary>
/// A first run with no pointer at all: every page, the coached first rescue and the next one, by the
/// keyboard alone and by the gamepad alone, through the same devices the host reads.
/// </summary>
public class KeysAndPadFlowTests
{
    [Theory]
    [InlineData(FlowPlayer.Device.Keys)]
    [InlineData(FlowPlayer.Device.Pad)]
    public void A_first_run_from_the_consent_sheet_through_two_rescues_back_to_the_chart(FlowPlayer.Device hands)
    {
        using var data = new FlowData();
        using var game = new FlowPlayer(data, ads: "test") { Hands = hands };

        // The consent sheet opens on its accept button; the cover waits under it.
        Assert.True(game.Until(() => game.Ads.Top?.Kind == AdSheetKind.Consent, 2f), "no consent sheet on a first run");
        game.Step();
        Assert.Equal("Accept", game.Focused);
        game.Back(); // a question that must be answered: the back key neither closes it nor leaves the game
        Assert.Equal(AdSheetKind.Consent, game.Ads.Top?.Kind);
        Assert.False(App.QuitRequested);
        game.Confirm();
        Assert.Empty(game.Ads.Sheets);

        Assert.Equal("Begin rescue", game.Focused);
        AssertMarked(game);
        game.Confirm();
        Assert.Equal("Level Select", game.Scene);
        Assert.Equal("1", game.Focused);
        AssertMarked(game);
        game.Confirm();
        Assert.Equal("Level 01", game.Scene);

        FlyCoachedFirstRescue(game);
        Assert.True(game.Until(() => !game.Gm.journal!.Stamping, 3f));
        Assert.Equal("Next rescue", game.Focused);
        using (var save = JsonDocument.Parse(data.Read("save.json")))
            Assert.True(save.RootElement.GetProperty("onboardingDone").GetBoolean());
        game.Confirm();
        Assert.Equal("Level 02", game.Scene);
        Assert.False(GameManager.isPaused);

        // A pause on the way: back opens it on "Resume", back again closes it (and does not pause again).
        game.Back();
        Assert.True(GameManager.isPaused);
        Assert.Equal("Resume", game.Focused);
        game.Back();
        Assert.False(GameManager.isPaused);
        Assert.Equal(1f, Time.TimeScale);

        game.RescueAll();
        game.LeaveThroughPortal();
        Assert.True(game.Until(() => game.Gm.journal!.resultsLog!.text.StartsWith("Entry #02"), 1f));
        Assert.True(game.Until(() => SceneObject.FindObjectOfType<InterstetialAd>()!._interstitialAd != null, 3f),
            "no interstitial loaded in the rescue");
        Assert.Equal("Next rescue", game.Focused);
        game.Nav(NavigationDirection.Down);
        Assert.Equal("Fly it again", game.Focused);
        if (hands == FlowPlayer.Device.Pad) game.Lean(new Vector2(0.2f, -0.9f)); // the stick steps pages too
        else game.Nav(NavigationDirection.Down);
        Assert.Equal("Back to star chart", game.Focused);
        game.Confirm();

        // The interstitial over the chart: its close button has the focus, and back closes it too.
        Assert.Equal("Level Select", game.Scene);
        Assert.Equal(AdSheetKind.Interstitial, game.Ads.Top?.Kind);
        Assert.Equal("Close", game.Focused);
        game.Back();
        Assert.Empty(game.Ads.Sheets);
        Assert.Equal("3", game.Focused); // the chart's next rescue
        AssertMarked(game);

        game.Back(); // the chart's back is its "Journal" link
        Assert.Equal("GameMenu", game.Scene);
        Assert.Equal("Begin rescue", game.Focused);
        Assert.Equal(3, Prefs.GetInt(LvLunlock.UnlockedKey, 0));
        Assert.DoesNotContain(game.Log.Lines, l => l.Level == LogLevel.Error);
        var pointers = new List<PointerState>();
        game.Devices.GetPointers(pointers);
        Assert.Empty(pointers); // not one pointer event all the way
    }

    /// <summary>Rescue 1 on a fresh save, doing what each coaching step asks, whatever its words.</summary>
    static void FlyCoachedFirstRescue(FlowPlayer game)
    {
        var gm = game.Gm;
        var coach = gm.GetComponent<Quillmere.Game.Interface.Onboarding>();
        Assert.NotNull(coach);
        game.Step();
        var first = SceneObject.FindObjectsOfType<Astro>()
            .OrderBy(a => (a.Transform.Position2 - game.Ship.Transform.Position2).LengthSquared()).First();
        Assert.True(game.Steer(() => first.Transform.Position2, () => game.Ship.DistanceMoved > 2.6f, 3f));
        game.Dash();
        game.Seconds(5.5f); // keeping out of the searchlights is a step of its own
        game.RescueAll();
        game.LeaveThroughPortal();
        Assert.Null(SceneObject.Find("UI/Onboarding"));
    }

    /// <summary>One set of darts on screen, on the focused control.</summary>
    static void AssertMarked(FlowPlayer game)
    {
        var marks = SceneObject.FindObjectsOfType<FocusMark>();
        var mark = Assert.Single(marks);
        Assert.Same(UIKit.FocusFrame(game.Focus.Focused!), mark.Transform.Parent);
    }
}
