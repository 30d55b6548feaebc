/*
 * Checks how a command line becomes either host options or an exit code with a message. Good input
 * is read through Options, while bad input must give the usage code, name the fault and point to
 * --help. Nothing is launched: every test calls the parser directly and inspects the result,
 * though some checks depend on what exists on disk.
 */
using Quillmere.Desktop;
using Quillmere.Engine;

namespace Quillmere.Game.Tests.Desktop;

public class CommandLineTests
{
    /// <summary>
    /// Splits on single spaces with no quoting, so a value containing a space, such as "Level 01",
    /// has to go to CommandLine.Parse as an array. The empty line is handled apart because
    /// splitting it would yield one empty argument instead of none.
    /// </summary>
    static CommandLineResult Parse(string line) =>
        CommandLine.Parse(line.Length == 0 ? Array.Empty<string>() : line.Split(' '));

    [Fact]
    public void NoArgumentsRunsWithTheDefaults()
    {
        var o = Parse("").Options!;
        Assert.Null(o.Scene);
        Assert.Null(o.Frames);
        Assert.Null(o.ScreenshotPath);
        Assert.Null(o.Seed);
        Assert.False(o.Headless);
        Assert.False(o.Fullscreen);
        Assert.Equal((540, 960), (o.Width, o.Height));
        Assert.Equal("test", o.Ads);
    }

    [Fact]
    public void EveryOptionReachesTheHostOptions()
    {
        // The screenshot's folder must exist or the option is refused, so the path is built under
        // the temp folder.
        string shot = Path.Combine(Path.GetTempPath(), "shot.png");
        string data = Path.Combine(Path.GetTempPath(), "quillmere-cl-data");
        // Two values here are easy to break: "-7" must be read as the seed and not as another
        // option, and the size accepts a capital X as its separator.
        var r = CommandLine.Parse(new[]
        {
            "--scene", "Level 01", "--data-dir", data, "--frames", "120", "--screenshot", shot,
            "--seed", "-7", "--size", "720X1280", "--fullscreen", "--ads", "no-fill",
        });
        Assert.True(r.ShouldRun, r.Text);
        var o = r.Options!;
        Assert.Equal("Level 01", o.Scene);
        Assert.Equal(data, o.DataDir);
        Assert.Equal(120, o.Frames);
        Assert.Equal(shot, o.ScreenshotPath);
        Assert.Equal(-7, o.Seed);
        Assert.Equal((720, 1280), (o.Width, o.Height));
        Assert.True(o.Fullscreen);
        Assert.Equal("no-fill", o.Ads);
    }

    /// <summary>
    /// Zero is a valid count when headless, and the value may also be joined to its option with an
    /// equals sign.
    /// </summary>
    [Theory]
    [InlineData("--headless --frames 0", 0)]
    [InlineData("--frames=30", 30)]
    [InlineData("--headless --scene 2 --frames 5", 5)]
    public void GoodFrameCounts(string line, int frames) => Assert.Equal(frames, Parse(line).Options!.Frames);

    [Theory]
    [InlineData("test")]
    [InlineData("off")]
    [InlineData("no-fill")]
    [InlineData("fail-init")]
    [InlineData("slow")]
    public void EveryAdModeIsAccepted(string mode) => Assert.Equal(mode, Parse("--ads " + mode).Options!.Ads);

    /// <summary>
    /// Each row pairs a line with a fragment its message must contain. Form is judged before range:
    /// -5 is a whole number and is refused as negative, while 99999999999 does not fit an int and
    /// is reported as no whole number at all. In the same way -540x960 fails as a form, but 99x960
    /// and 540x9000 are well formed and out of range. The later rows cover options that are fine
    /// alone but clash together, unknown words, and an option given twice.
    /// </summary>
    [Theory]
    [InlineData("--frames abc", "--frames: 'abc' is not a whole number")]
    [InlineData("--frames -5", "--frames: -5 is negative")]
    [InlineData("--frames 1.5", "--frames: '1.5' is not a whole number")]
    [InlineData("--frames 99999999999", "--frames: '99999999999' is not a whole number")]
    [InlineData("--frames", "--frames")]
    [InlineData("--size 540", "--size: '540' is not WIDTHxHEIGHT")]
    [InlineData("--size 540x", "--size: '540x' is not WIDTHxHEIGHT")]
    [InlineData("--size x960", "--size: 'x960' is not WIDTHxHEIGHT")]
    [InlineData("--size -540x960", "--size: '-540x960' is not WIDTHxHEIGHT")]
    [InlineData("--size 99x960", "--size: 99x960 is out of range")]
    [InlineData("--size 540x9000", "--size: 540x9000 is out of range")]
    [InlineData("--ads loud", "--ads: unknown mode 'loud' (one of test, off, no-fill, fail-init, slow)")]
    [InlineData("--ads TEST", "--ads: unknown mode 'TEST'")]
    [InlineData("--seed x", "--seed: 'x' is not a whole number")]
    [InlineData("--scene -1", "--scene: build index -1 is negative")]
    [InlineData("--screenshot shot.jpg", "--screenshot: 'shot.jpg' must end in .png")]
    [InlineData("--screenshot /no/such/folder/shot.png", "--screenshot: the folder '/no/such/folder' does not exist")]
    [InlineData("--screenshot shot.png --headless", "--screenshot needs a window")]
    [InlineData("--screenshot shot.png --frames 0", "--screenshot needs at least one drawn frame")]
    [InlineData("--bogus", "'--bogus'")]
    [InlineData("stray", "'stray'")]
    [InlineData("--frames 1 --frames 2", "--frames")]
    public void BadValuesExitWithUsageCodeAndSayWhatIsWrong(string line, string message)
    {
        var r = Parse(line);
        Assert.False(r.ShouldRun);
        Assert.True(r.IsError);
        Assert.Equal(ExitCodes.Usage, r.ExitCode);
        Assert.Contains(message, r.Text);
        Assert.Contains("quillmere --help", r.Text);
    }

    [Fact]
    public void EveryBadValueIsReportedAtOnce()
    {
        // Three independent faults in one line, so a parser that stopped at the first would fail
        // the later checks.
        var r = Parse("--frames abc --size 1x1 --ads loud");
        Assert.Contains("--frames", r.Text);
        Assert.Contains("--size", r.Text);
        Assert.Contains("--ads", r.Text);
    }

    [Fact]
    public void DataDirThatIsAFileIsRefused()
    {
        // GetTempFileName creates the file, so the path really exists as a file when the parser
        // looks at it.
        string file = Path.GetTempFileName();
        try
        {
            var r = CommandLine.Parse(new[] { "--data-dir", file });
            Assert.Equal(ExitCodes.Usage, r.ExitCode);
            Assert.Contains("is a file, not a folder", r.Text);
        }
        finally { File.Delete(file); }
    }

    [Fact]
    public void ResponseFilesAreNotExpanded()
    {
        // "@name" is a scene name like any other, not a file of arguments.
        Assert.Equal("@menu", Parse("--scene @menu").Options!.Scene);
    }

    /// <summary>
    /// The last row shows that help wins over a bad value on the same line: the exit code is Ok,
    /// not Usage.
    /// </summary>
    [Theory]
    [InlineData("--help")]
    [InlineData("-h")]
    [InlineData("--frames abc --help")]
    public void HelpPrintsUsageAndExitsZero(string line)
    {
        var r = Parse(line);
        Assert.True(r.IsHelp);
        Assert.Equal(ExitCodes.Ok, r.ExitCode);
        Assert.Contains("quillmere [options]", r.Text);
        foreach (var option in new[] { "--scene", "--data-dir", "--headless", "--frames", "--screenshot", "--seed", "--size", "--fullscreen", "--ads" })
            Assert.Contains(option, r.Text);
    }
}
