using System.Numerics;
using Quillmere.Game.Core;

namespace Quillmere.Game.Tests.Desktop;

/// <summary>The results page through the real window: a paper sheet with its three stamps inked.</summary>
public class JournalDemoWindowTests
{
    [DisplayFact]
    public void The_results_page_draws_a_paper_sheet_with_three_inked_stamps()
    {
        // 400 frames: the results page has been open for about three seconds, long after the last stamp.
        var image = WindowShot.Shoot("Journal Demo", 540, 960, 400);

        var paper = new GameTheme().paper;
        var margin = WindowShot.At(image, new Vector2(-360, -460));
        Assert.True(Math.Abs(margin.R - paper.R * 255) <= 14 && Math.Abs(margin.B - paper.B * 255) <= 14, $"paper expected, got {margin}");
        foreach (float x in new[] { -190f, 0f, 190f })
        {
            var stamp = WindowShot.At(image, new Vector2(x, 400));
            Assert.True(stamp.R < 110 && stamp.G < 110, $"an inked stamp expected at x {x}, got {stamp}");
        }
    }
}
