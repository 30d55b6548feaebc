/*
 * Follows a banner from LoadAd through its events to Destroy, and through a load that gets no
 * fill. Consent and initialization come first, then the request delay is run out frame by frame
 * before the strip is inspected. Events go into a concurrent queue because ad callbacks may come
 * on a worker thread.
 */
using System.Collections.Concurrent;
using Quillmere.Engine.Ads;
using Quillmere.Engine.Interface;

namespace Quillmere.Engine.Tests.Ads;

public class BannerViewTests
{
    [Fact]
    public void A_loaded_banner_is_a_strip_on_the_bottom_edge_that_hides_shows_and_goes_with_destroy()
    {
        using var fx = new AdFixture();
        // Declining here is what puts "(non-personalised)" on the strip's label further down;
        // requests are still allowed.
        fx.Answer(accept: false);
        fx.Initialize();
        var seen = new ConcurrentQueue<string>();
        var view = new BannerView("unit", AdSize.Banner, AdPosition.Bottom);
        view.Loaded += () => seen.Enqueue("loaded");
        view.ImpressionRecorded += () => seen.Enqueue("impression");
        view.Paid += v => seen.Enqueue($"paid {v.ValueMicros}");
        view.LoadAd(new AdRequest());
        fx.Step();
        Assert.False(view.IsVisible);
        fx.RunSeconds(AdNetwork.RequestDelay);
        fx.Step();

        Assert.True(view.IsVisible);
        Assert.Equal(new[] { "loaded", "impression", $"paid {BannerView.PaidMicros}" }, seen);
        var strip = view.Strip!.Root;
        var rect = (RectTransform)strip.Transform;
        // Anchor and pivot both at Y 0 tie the strip's lower edge to the lower edge of its parent.
        Assert.Equal(0f, rect.AnchorMin.Y);
        Assert.Equal(0f, rect.Pivot.Y);
        Assert.Equal(new System.Numerics.Vector2(960, 150), rect.SizeDelta);
        Assert.Contains(strip.GetComponentsInChildren<Label>(), l => l.text == "Test Ad");
        Assert.Contains(strip.GetComponentsInChildren<Label>(), l => l.text.EndsWith("(non-personalised)"));

        view.Hide();
        Assert.False(strip.ActiveSelf);
        view.Show();
        Assert.True(strip.ActiveSelf);
        fx.Step();
        // Counted before Destroy, so neither the destruction nor the later LoadAd may add an
        // event.
        int before = seen.Count;
        view.Destroy();
        fx.Step();
        Assert.False(strip.IsAlive);
        view.LoadAd(new AdRequest()); // a destroyed view stays quiet
        fx.RunSeconds(1f);
        Assert.Equal(before, seen.Count);
    }

    [Fact]
    public void Without_a_fill_the_banner_reports_the_error_and_shows_nothing()
    {
        using var fx = new AdFixture("no-fill");
        fx.Answer(accept: true);
        fx.Initialize();
        LoadAdError? error = null;
        var view = new BannerView("unit", AdSize.Banner, AdPosition.Bottom);
        view.LoadFailed += e => error = e;
        view.LoadAd(new AdRequest());
        fx.RunSeconds(1f);
        Assert.Equal(LoadAdError.NoFill, error!.Code);
        Assert.NotNull(error.ResponseInfo);
        Assert.False(view.IsVisible);
        // A null Strip is stronger than an invisible one: after a failed load there is no strip to
        // show.
        Assert.Null(view.Strip);
    }
}
