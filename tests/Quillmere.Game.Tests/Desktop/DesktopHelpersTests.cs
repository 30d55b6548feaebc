using Quillmere.Desktop;
using Quillmere.Desktop.Rendering;
using static Quillmere.Desktop.Rendering.UniformDeclarations;

namespace Quillmere.Game.Tests.Desktop;

public class DesktopHelpersTests
{
    [Fact]
    public void UniformTypesAreReadFromTheSource()
    {
        const string source = """
            #version 330
            uniform sampler2D texture0;
            uniform highp float _Boil, _Wobble = 0.5;
            uniform vec2 _Offset; // uniform vec4 commentedOut;
            /* uniform float blockComment; */
            uniform vec3 _Tint;
            uniform vec4 _Paper;
            uniform int _Steps;
            uniform float weights[4];
            uniform mat4 mvp;
            """;
        var kinds = Parse(source);
        Assert.Equal(Kind.Sampler, kinds["texture0"]);
        Assert.Equal(Kind.Float, kinds["_Boil"]);
        Assert.Equal(Kind.Float, kinds["_Wobble"]);
        Assert.Equal(Kind.Vec2, kinds["_Offset"]);
        Assert.Equal(Kind.Vec3, kinds["_Tint"]);
        Assert.Equal(Kind.Vec4, kinds["_Paper"]);
        Assert.Equal(Kind.Int, kinds["_Steps"]);
        Assert.False(kinds.ContainsKey("commentedOut"));
        Assert.False(kinds.ContainsKey("blockComment"));
        Assert.False(kinds.ContainsKey("weights"));
        Assert.False(kinds.ContainsKey("mvp"));
    }

    [Theory]
    [InlineData(1.0 / 60, 1f / 60)]
    [InlineData(0, 0)]
    [InlineData(-0.5, 0)]
    [InlineData(double.NaN, 0)]
    [InlineData(3.0, FrameClock.MaxDelta)]
    public void FrameDeltasAreClamped(double seconds, float expected) => Assert.Equal(expected, FrameClock.Clamp(seconds));

    [Theory]
    [InlineData(-1, 60)]
    [InlineData(0, 60)]
    [InlineData(30, 30)]
    [InlineData(120, 120)]
    public void TargetFrameRateHonoursTheGame(int requested, int fps) => Assert.Equal(fps, FrameClock.TargetFps(requested));

    [Fact]
    public void FocusPausesOnlyAfterItWasHadAndOnMinimise()
    {
        var f = new FocusTracker();
        Assert.False(f.Update(focused: false, minimised: false)); // never focused yet: not a loss
        Assert.False(f.Paused);
        Assert.False(f.Update(focused: true, minimised: false));
        Assert.True(f.Update(focused: false, minimised: false));
        Assert.True(f.Paused);
        Assert.False(f.Update(focused: false, minimised: false)); // reported once
        Assert.True(f.Update(focused: true, minimised: false));
        Assert.False(f.Paused);

        var g = new FocusTracker();
        Assert.True(g.Update(focused: false, minimised: true));
        Assert.True(g.Paused);
    }

    [Theory]
    [InlineData(":0", null, true)]
    [InlineData(":0", "wayland-0", true)]
    [InlineData(null, null, false)]
    [InlineData("", "wayland-0", false)]
    public void DisplayIsNeededFromTheEnvironment(string? display, string? wayland, bool ok)
    {
        string? why = DisplayProbe.WhyNoDisplay(display, wayland);
        Assert.Equal(ok, why == null);
        if (!ok) Assert.Contains("--headless", why);
    }

    // Each poll: (presses the server sent, press shown by the window library, button down, pointer over the window).
    [Theory]
    // A quick click: the server saw it, the library never did.
    [InlineData("1 n u in", "y")]
    // The same click reported late by the server, the poll after.
    [InlineData("0 n u in|1 n u in", "n y")]
    // A slow click the library shows, the server's count arriving with it, before it or after it.
    [InlineData("1 y d in|0 n d in|0 n u in", "n n n")]
    [InlineData("0 y d in|1 n d in|0 n u in", "n n n")]
    [InlineData("0 y d in|0 n u in|1 n u in", "n n n")]
    // Two quick clicks in one poll make one click; in two polls, two.
    [InlineData("2 n u in", "y")]
    [InlineData("1 n u in|1 n u in", "y y")]
    // A click on another window is not ours, even when the pointer comes over ours afterwards.
    [InlineData("1 n u out|0 n u in", "n n")]
    public void A_press_the_window_library_never_showed_is_handed_on_as_one_click(string polls, string clicks)
    {
        var ledger = new LostClicks();
        var got = polls.Split('|').Select(p =>
        {
            var f = p.Split(' ');
            return ledger.Poll(int.Parse(f[0]), f[1] == "y", f[2] == "d", f[3] == "in") ? "y" : "n";
        });
        Assert.Equal(clicks, string.Join(' ', got));
    }
}
