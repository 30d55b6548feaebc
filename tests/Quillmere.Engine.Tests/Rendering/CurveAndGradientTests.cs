/*
 * Checks the values that curves and gradients give between their keys, at them and outside their
 * range. Curve cases name a curve that Make builds, and Evaluate is compared with a value worked
 * out by hand. Gradients are read the same way, with colour and alpha keys placed at different
 * times to show that the two are blended separately.
 */
using Quillmere.Engine.Rendering;
using static Quillmere.Engine.Tests.Rendering.RenderFixture;

namespace Quillmere.Engine.Tests.Rendering;

public class CurveAndGradientTests
{
    public static TheoryData<string, float, float> CurveCases => new()
    {
        { "linear", 0.25f, 0.35f * 0.75f },
        { "linear", -1f, 0.35f },           // before the first key: held
        { "linear", 2f, 0f },               // after the last key: held
        { "ease", 0.5f, (0.7f + 2.4f) / 2 }, // ease-in-out passes the middle at half time
        { "ease", 0.1f, 0.7f + 1.7f * 0.028f }, // and starts slowly (smoothstep 0.1 = 0.028)
        { "three", 0.5f, 1f },              // smooth curves still pass through their keys
        { "empty", 0.5f, 0f },
    };

    /// <summary>
    /// A name without a case of its own, such as "empty", gives a curve with no keys, which
    /// evaluates to 0.
    /// </summary>
    static Curve Make(string kind) => kind switch
    {
        "linear" => Curve.Linear(0, 0.35f, 1, 0),
        "ease" => Curve.EaseInOut(0, 0.7f, 1, 2.4f),
        "three" => new Curve(CurveMode.Smooth, new CurveKey(1, 0), new CurveKey(0, 0), new CurveKey(0.5f, 1)), // unsorted on purpose
        _ => new Curve(),
    };

    [Theory]
    [MemberData(nameof(CurveCases))]
    public void Curves_interpolate_between_sorted_keys_and_hold_outside(string kind, float t, float expected)
    {
        Assert.Equal(expected, Make(kind).Evaluate(t), 3);
    }

    [Fact]
    public void Curves_refuse_non_finite_keys()
    {
        var c = Curve.Constant(1);
        Assert.Throws<ArgumentException>(() => c.AddKey(float.NaN, 1));
        Assert.Throws<ArgumentException>(() => c.SetKeys(new[] { new CurveKey(0, float.PositiveInfinity) }));
        // A refused key must leave the earlier keys in place, and a NaN time must give a finite
        // value.
        Assert.Equal(1f, c.Evaluate(0.5f)); // unchanged
        Assert.Equal(1f, c.Evaluate(float.NaN));
    }

    [Fact]
    public void Gradients_blend_colour_and_alpha_keys_apart_and_fixed_mode_steps()
    {
        // The barrier's reveal patch: alpha keys only, over an ink colour.
        var ink = new Color(0.1f, 0.08f, 0.08f);
        var g = new Gradient(
            new[] { new GradientColorKey(ink, 0), new GradientColorKey(ink, 1) },
            new[] { new GradientAlphaKey(0.18f, 0), new GradientAlphaKey(0.18f, 0.3f), new GradientAlphaKey(1f, 0.5f), new GradientAlphaKey(0.18f, 0.7f), new GradientAlphaKey(0.18f, 1) });
        Near(ink.WithAlpha(0.18f), g.Evaluate(0.1f));
        // Halfway between the alpha keys at 0.3 and 0.5: (0.18 + 1) / 2 = 0.59. The colour stays
        // ink because both colour keys hold it.
        Near(ink.WithAlpha(0.59f), g.Evaluate(0.4f));
        Near(ink.WithAlpha(1f), g.Evaluate(0.5f));

        Near(Color.White, new Gradient().Evaluate(0.3f));
        var two = new Gradient(Color.Red, Color.Blue.WithAlpha(0));
        // Red keeps its plain half although blue is transparent: colour is not weighted by alpha.
        Near(new Color(0.5f, 0, 0.5f, 0.5f), two.Evaluate(0.5f));
        Near(Color.Red, two.Evaluate(-3f));
        two.Mode = GradientMode.Fixed;
        // In fixed mode a time between two keys takes the later key's value, here the one at 1,
        // without blending.
        Near(Color.Blue.WithAlpha(0), two.Evaluate(0.5f));
    }
}
