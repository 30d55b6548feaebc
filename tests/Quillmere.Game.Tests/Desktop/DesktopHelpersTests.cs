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
}
