/*
 * Covers how the window's size and full screen state are kept between runs. The quick tests call
 * WindowMemory directly to read, write, choose and fit a state, and feed WindowKeeper frame by
 * frame to see when it hands out a state to write. The tests marked DisplayFact run the built
 * program on a data folder and look at the kept file, the messages and the screenshot size.
 */
using Quillmere.Desktop;
using Quillmere.Engine;

namespace Quillmere.Game.Tests.Desktop;

public class WindowMemoryTests
{
    /// <summary>
    /// An expected width of 0 marks text that must be refused; the other expectations are then
    /// unused. A size is taken whole or not at all, so a missing or bad side rejects the good one
    /// too. Numbers count by value, not spelling: 1e3 is read as 1000.
    /// </summary>
    [Theory]
    [InlineData("""{ "width": 700, "height": 1000, "fullscreen": true }""", 700, 1000, true)]
    [InlineData("""{ "width": 700, "height": 1000 }""", 700, 1000, false)]
    [InlineData("""{ "width": 700 }""", 0, 0, false)]
    [InlineData("""{ "width": -5, "height": 1000 }""", 0, 0, false)]
    [InlineData("""{ "width": "wide", "height": 1000 }""", 0, 0, false)]
    [InlineData("""[700, 1000]""", 0, 0, false)]
    [InlineData("""{ "width": 700, "hei""", 0, 0, false)]
    [InlineData("", 0, 0, false)]
    [InlineData("""{ "width": 700.0, "height": 1e3 }""", 700, 1000, false)]
    // Sizes no window can have: reported, never handed to the window system.
    [InlineData("""{ "width": 2147483647, "height": 2147483647 }""", 0, 0, false)]
    [InlineData("""{ "width": 600, "height": 2147483647 }""", 0, 0, false)]
    [InlineData("""{ "width": 100000, "height": 100000 }""", 0, 0, false)]
    [InlineData("""{ "width": 20, "height": 1000 }""", 0, 0, false)]
    public void TheKeptFileIsReadOrReportedAndIgnored(string text, int width, int height, bool fullscreen)
    {
        // Read and Write take no path; they work in the data folder this test game sets up, so it
        // has to exist first.
        using var game = new TestGame();
        game.WriteData(WindowMemory.FileName, text);
        // Started just before Read, so the warnings it holds come from reading the file.
        using var log = new LogRecorder();
        var state = WindowMemory.Read();
        if (width == 0)
        {
            Assert.Null(state);
            Assert.Contains(log.Of(LogLevel.Warning), m => m.Contains(WindowMemory.FileName) && m.Contains("default size"));
            Assert.Equal(text, File.ReadAllText(game.DataPath(WindowMemory.FileName))); // left for the next write to replace
        }
        else
        {
            Assert.Equal(new WindowState(width, height, fullscreen), state);
            Assert.Empty(log.Of(LogLevel.Warning));
        }
    }

    [DisplayFact]
    public void AnImpossibleKeptSizeOpensTheDefaultWindowAndIsWrittenSoundAtExit()
    {
        string data = BuiltProgram.TempDir();
        try
        {
            File.WriteAllText(Path.Combine(data, WindowMemory.FileName), """{ "width": 600, "height": 2147483647 }""");
            var r = BuiltProgram.Run(new[] { "--frames", "10", "--data-dir", data, "--scene", Quillmere.Desktop.TestPattern.SceneName });
            Assert.True(r.ExitCode == ExitCodes.Ok, r.Stderr);
            Assert.Contains("window.json holds a window of 600 x 2147483647, outside 100 to 8192 pixels a side", r.Stderr);
            // The kept width of 600 was in range by itself. Finding 540 here shows that the whole
            // size was dropped, not just the impossible height.
            Assert.Contains("\"width\": 540, \"height\": 960", File.ReadAllText(Path.Combine(data, WindowMemory.FileName)));
        }
        finally { Directory.Delete(data, true); }
    }

    [Fact]
    public void WhatIsWrittenIsReadBackAndNoFileIsNoState()
    {
        using var game = new TestGame();
        Assert.Null(WindowMemory.Read());
        WindowMemory.Write(new WindowState(320, 480, true));
        Assert.Equal(new WindowState(320, 480, true), WindowMemory.Read());
        // Write must leave no temporary file beside the real one.
        Assert.False(File.Exists(game.DataPath(WindowMemory.FileName + ".tmp")));
    }

    /// <summary>
    /// Size and full screen are decided separately: with --size given, 700x1000 full becomes 300 x
    /// 400 and is still full screen. The minimum also applies to each side separately, so 20x1000
    /// changes only in width.
    /// </summary>
    [Theory]
    // no kept state: the command line (or its defaults)
    [InlineData(false, false, null, 540, 960, false)]
    [InlineData(true, false, null, 300, 400, false)]
    // kept state, nothing asked: the kept one, no smaller than the minimum
    [InlineData(false, false, "700x1000 full", 700, 1000, true)]
    [InlineData(false, false, "20x1000", CommandLine.MinWindowSide, 1000, false)]
    // --size and --fullscreen win
    [InlineData(true, false, "700x1000 full", 300, 400, true)]
    [InlineData(false, true, "700x1000", 700, 1000, true)]
    public void TheCommandLineWinsOverTheKeptState(bool sizeGiven, bool fullscreen, string? kept, int width, int height, bool full)
    {
        var options = new HostOptions { Fullscreen = fullscreen, SizeGiven = sizeGiven };
        // Without a given size the options keep their own defaults, which the first case expects
        // to be 540 x 960.
        if (sizeGiven) (options.Width, options.Height) = (300, 400);
        WindowState? remembered = null;
        if (kept != null)
        {
            // The kept text is a size with an optional second word: "700x1000 full" splits into
            // two parts, which means full screen, and "700x1000" into one.
            var parts = kept.Split(' ');
            var wh = parts[0].Split('x');
            remembered = new WindowState(int.Parse(wh[0]), int.Parse(wh[1]), parts.Length > 1);
        }
        Assert.Equal(new WindowState(width, height, full), WindowMemory.Choose(options, remembered));
    }

    /// <summary>
    /// Each side is limited to the monitor separately, without keeping the proportions: 2000 x 3000
    /// on 1280 x 1024 becomes 1280 x 1024. The minimum side wins over the monitor, so on a 50 x 50
    /// monitor the result is larger than the screen.
    /// </summary>
    [Theory]
    [InlineData(700, 1000, 1920, 1080, 700, 1000)]
    [InlineData(2000, 3000, 1280, 1024, 1280, 1024)]
    [InlineData(700, 1000, 0, 0, 700, 1000)] // no monitor figures: keep it
    [InlineData(700, 1000, 50, 50, CommandLine.MinWindowSide, CommandLine.MinWindowSide)]
    public void AKeptSizeFitsTheMonitor(int w, int h, int mw, int mh, int ew, int eh) =>
        Assert.Equal((ew, eh), WindowMemory.Fit(w, h, mw, mh));

    /// <summary>
    /// Update takes the current state and the seconds since the last call, and returns a state only
    /// when it is time to write it. AtExit returns whatever is still unwritten, without waiting for
    /// it to settle.
    /// </summary>
    [Fact]
    public void TheStateIsWrittenOnceItSettlesAndAtExitOnlyIfNew()
    {
        var opened = new WindowState(540, 960, false);
        var keeper = new WindowKeeper(opened, remembered: opened);
        Assert.Null(keeper.Update(opened, 1f)); // as kept: nothing to write
        Assert.Null(keeper.AtExit());

        // A drag: a new size every frame, written once it holds still.
        WindowState? written = null;
        // Each step changes the width, so the wait starts over and nothing may come out during the
        // drag.
        for (int i = 1; i <= 10; i++) Assert.Null(keeper.Update(opened with { Width = 540 + i }, 1f / 60));
        // 550 is the width the drag ended on, so the window now holds still. The state must come
        // out within 60 frames, one second.
        for (int i = 0; i < 60 && written == null; i++) written = keeper.Update(opened with { Width = 550 }, 1f / 60);
        Assert.Equal(opened with { Width = 550 }, written);
        // A state that was handed out counts as kept, so a further second brings nothing.
        Assert.Null(keeper.Update(opened with { Width = 550 }, 1f));

        // Toggled to full screen just before quitting: written at exit.
        Assert.Null(keeper.Update(new WindowState(550, 960, true), 1f / 60));
        // One frame was too short to settle, so the change is still waiting here. The second call
        // returns null because the first already handed it out.
        Assert.Equal(new WindowState(550, 960, true), keeper.AtExit());
        Assert.Null(keeper.AtExit());

        // A first run keeps what it opened with.
        Assert.Equal(opened, new WindowKeeper(opened, remembered: null).AtExit());
    }
}

/// <summary>The real window keeps its size between runs in the data folder.</summary>
public class WindowMemoryWindowTests
{
    static (int Width, int Height) ShotSize(string png)
    {
        var image = StbImageSharp.ImageResult.FromMemory(File.ReadAllBytes(png), StbImageSharp.ColorComponents.RedGreenBlueAlpha);
        return (image.Width, image.Height);
    }

    /// <summary>
    /// Three runs share one data folder: the first writes the size, the second opens with it, and
    /// the third finds the file broken and falls back to the default.
    /// </summary>
    [DisplayFact]
    public void TheWindowOpensAtTheSizeOfTheLastRun()
    {
        string dir = BuiltProgram.TempDir();
        string png = Path.Combine(dir, "shot.png");
        string kept = Path.Combine(dir, WindowMemory.FileName);
        string[] common = { "--scene", TestPattern.SceneName, "--frames", "20", "--data-dir", dir };
        try
        {
            var first = BuiltProgram.Run(common.Concat(new[] { "--size", "320x480" }));
            Assert.True(first.ExitCode == ExitCodes.Ok, first.Stderr);
            Assert.Contains("\"width\": 320", File.ReadAllText(kept));

            // No --size this time, so 320 x 480 can only come from the kept file; the default
            // would give 540 x 960.
            var second = BuiltProgram.Run(common.Concat(new[] { "--screenshot", png }));
            Assert.True(second.ExitCode == ExitCodes.Ok, second.Stderr);
            Assert.Equal((320, 480), ShotSize(png));

            File.WriteAllText(kept, "{ not json");
            // Writes to the same screenshot path, so finding 540 x 960 there also shows that this
            // run replaced the earlier 320 x 480 image.
            var broken = BuiltProgram.Run(common.Concat(new[] { "--screenshot", png }));
            Assert.True(broken.ExitCode == ExitCodes.Ok, broken.Stderr);
            Assert.Contains(WindowMemory.FileName, broken.Stdout + broken.Stderr);
            Assert.Equal((540, 960), ShotSize(png));
            Assert.Contains("\"width\": 540", File.ReadAllText(kept)); // replaced by a good one at exit
        }
        finally
        {
            // An exception thrown from a finally block would hide the failed assertion that led
            // here, so trouble with deleting is ignored.
            try { Directory.Delete(dir, true); } catch (IOException) { }
        }
    }
}
