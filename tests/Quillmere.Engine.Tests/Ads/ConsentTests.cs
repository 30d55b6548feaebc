/*
 * Checks how the player's ad consent is asked for, stored in consent.json, changed later and
 * refused when ads are off. Consent.Gather and Consent.ShowPrivacyOptionsForm put sheets on
 * AdNetwork.Screen; the tests press the sheet's buttons and step a frame so that the callback
 * arrives. A callback gets null for success and a message for failure, so a local awaiting success
 * starts as "not yet".
 */
using Quillmere.Engine.Ads;

namespace Quillmere.Engine.Tests.Ads;

public class ConsentTests
{
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_first_run_asks_with_the_sheet_and_the_next_run_remembers_the_answer(bool accept)
    {
        // Both fixtures below share this folder, which is how the second run finds the first one's
        // answer. The fresh GUID keeps the true and false cases, and other tests, from reading
        // each other's file.
        string dir = Path.Combine(Path.GetTempPath(), "quillmere-tests", Guid.NewGuid().ToString("N"));
        try
        {
            using (var fx = new AdFixture(dataDir: dir))
            {
                Assert.Equal(ConsentStatus.Required, Consent.Status);
                Assert.False(Consent.CanRequestAds);
                string? error = "not yet";
                Consent.Gather(e => error = e);
                fx.Step(30);
                Assert.Equal("not yet", error); // waits for the player
                var sheet = Assert.Single(AdNetwork.Screen.Sheets);
                Assert.Equal(AdSheetKind.Consent, sheet.Kind);
                Assert.StartsWith("Before you fly\nThis game shows ads", sheet.Text);
                // The sheet's canvas lives in the persistent scene, not in a scene the game has
                // loaded.
                Assert.True(AdNetwork.Screen.Canvas!.SceneObject.Scene == fx.World.Scenes.Persistent);

                Assert.True(sheet.Press(accept ? "Accept" : "Decline"));
                fx.Step();
                Assert.Null(error);
                Assert.Empty(AdNetwork.Screen.Sheets);
                // Either answer allows requests; declining keeps them non-personalised.
                Assert.Equal(ConsentStatus.Obtained, Consent.Status);
                Assert.True(Consent.CanRequestAds);
                Assert.Equal(accept, Consent.PersonalizedAds);
            }
            // The first fixture has been disposed by now, so the answer can only come from the
            // folder. Gather then reports after ConsentDelay without putting up a sheet.
            using (var fx = new AdFixture(dataDir: dir))
            {
                Assert.Equal(ConsentStatus.Obtained, Consent.Status);
                Assert.True(Consent.CanRequestAds);
                Assert.Equal(accept, Consent.PersonalizedAds);
                string? error = "not yet";
                Consent.Gather(e => error = e);
                fx.Step();
                Assert.Empty(AdNetwork.Screen.Sheets);
                fx.RunSeconds(AdNetwork.ConsentDelay + 0.05f);
                Assert.Null(error);
            }
        }
        finally { AdFixture.DeleteDir(dir); }
    }

    /// <summary>
    /// Three ways to be broken: text that does not parse, valid JSON whose root is an array, and
    /// the right property holding a string instead of a boolean.
    /// </summary>
    [Theory]
    [InlineData("{ not json")]
    [InlineData("[1, 2]")]
    [InlineData("{ \"personalizedAds\": \"yes\" }")]
    public void A_broken_answer_file_is_reported_and_the_player_is_asked_again(string content)
    {
        using var log = new LogRecorder();
        using var fx = new AdFixture();
        // The file is written after the fixture is built but before Consent is first used; the
        // answer is read no earlier than that, so keep this order.
        Directory.CreateDirectory(fx.DataDir);
        File.WriteAllText(Path.Combine(fx.DataDir, "consent.json"), content);

        Assert.Equal(ConsentStatus.Required, Consent.Status);
        Assert.Contains(log.Of(LogLevel.Warning), l => l.StartsWith("consent.json") && l.EndsWith("asking again."));
        fx.Answer(accept: false);
        // The new answer must replace the broken content, or the next run would ask again.
        Assert.Contains("false", File.ReadAllText(Path.Combine(fx.DataDir, "consent.json")));
    }

    [Fact]
    public void The_privacy_options_form_changes_the_kept_answer_and_reports_when_it_closes()
    {
        using var fx = new AdFixture();
        var results = new List<string?>();
        Consent.ShowPrivacyOptionsForm(results.Add);
        fx.Step();
        Assert.StartsWith("Privacy options are not available before consent", results.Single());

        fx.Answer(accept: true);
        Consent.ShowPrivacyOptionsForm(results.Add);
        fx.Step();
        var sheet = AdNetwork.Screen.Top!;
        Assert.Equal(AdSheetKind.PrivacyOptions, sheet.Kind);
        Assert.Contains("Personalised ads: allowed.", sheet.Text);
        // Decline changes the text and the setting at once, with no frame in between, but leaves
        // the sheet open. The callback waits for Done.
        Assert.True(sheet.Press("Decline"));
        Assert.Contains("Personalised ads: declined.", sheet.Text);
        Assert.False(Consent.PersonalizedAds);
        fx.Step(10);
        Assert.Single(results); // reports only when the form closes
        Assert.True(sheet.Press("Done"));
        fx.Step();
        Assert.Null(results[1]);
        Assert.Contains("false", File.ReadAllText(Path.Combine(fx.DataDir, "consent.json")));
    }

    [Fact]
    public void With_ads_off_consent_never_allows_requests_and_no_sheet_appears()
    {
        using var fx = new AdFixture("off");
        // The two start from opposite values because opposite results are expected: Gather
        // succeeds with null even though ads are off, while the privacy form must give an error.
        string? gathered = "not yet", privacy = null;
        Consent.Gather(e => gathered = e);
        Consent.ShowPrivacyOptionsForm(e => privacy = e);
        fx.RunSeconds(1f);
        Assert.Null(gathered);
        Assert.NotNull(privacy);
        Assert.False(Consent.CanRequestAds);
        Assert.Equal(ConsentStatus.Unknown, Consent.Status);
        Assert.Empty(AdNetwork.Screen.Sheets);
        Assert.False(File.Exists(Path.Combine(fx.DataDir, "consent.json")));
    }

    [Fact]
    public void Gathering_again_while_the_sheet_is_open_is_an_error_and_the_first_still_gets_its_answer()
    {
        using var fx = new AdFixture();
        var results = new List<string?>();
        Consent.Gather(e => results.Add("first:" + e));
        Consent.Gather(e => results.Add("second:" + e));
        // One frame is enough for the second call's refusal, while the first call stays pending
        // until a button is pressed.
        fx.Step();
        Assert.Equal("second:Consent is already being gathered.", Assert.Single(results));
        Assert.Single(AdNetwork.Screen.Sheets);
        AdNetwork.Screen.Press("Accept");
        fx.Step();
        // The first call succeeds with null, which adds nothing to the prefix.
        Assert.Equal("first:", results[1]);
    }
}
