/*
 * Pins which materials and fonts InkStyle hands out, depending on what the resources folder holds.
 * A TestGame is opened before InkStyle is read; one with its own resources holds just what the
 * test writes into it, so the tests without a shader or a font reach the fallbacks. Materials and
 * fonts are compared by reference, which also shows that repeated reads share one object.
 */
using Quillmere.Engine;
using Quillmere.Engine.Rendering;
using Quillmere.Engine.Text;
using Quillmere.Game.Presentation;

namespace Quillmere.Game.Tests.Presentation;

public class InkStyleTests
{
    [Fact]
    public void Without_the_ink_shader_every_ink_material_is_the_plain_one()
    {
        using var game = new TestGame(ownResources: true);
        Assert.Same(InkStyle.Plain, InkStyle.Boil);
        Assert.Same(InkStyle.Plain, InkStyle.Still);
        Assert.Same(InkStyle.Plain, InkStyle.Hero);
        Assert.Equal("InkPlain (runtime)", InkStyle.Plain.Name);
        Assert.Equal(Material.DefaultShader, InkStyle.Plain.Shader);
    }

    [Fact]
    public void With_the_shader_the_three_settings_differ_in_boil_and_fog_mode()
    {
        using var game = new TestGame(ownResources: true);
        // Written before the first read of InkStyle here. The uniform's default of 1.5 is what
        // Boil reports, while Still and Hero replace it with 0.
        game.WriteResource("Shaders/Quillmere/InkBoil.fs", "uniform float _BoilPixels = 1.5;\nuniform float _FogMode = 1.0;\nvoid main() {}\n");
        Assert.Equal("InkBoil (runtime)", InkStyle.Boil.Name);
        Assert.Equal(1.5f, InkStyle.Boil.GetFloat(InkStyle.BoilPixels));
        Assert.Equal((0f, 2f), (InkStyle.Still.GetFloat(InkStyle.BoilPixels), InkStyle.Still.GetFloat(InkStyle.FogMode)));
        Assert.Equal((0f, 0f), (InkStyle.Hero.GetFloat(InkStyle.BoilPixels), InkStyle.Hero.GetFloat(InkStyle.FogMode)));
        Assert.Equal("InkHero (runtime)", InkStyle.Hero.Name);
        Assert.Same(InkStyle.Still, InkStyle.Still);
    }

    [Fact]
    public void Boil_with_texture_keeps_one_copy_per_texture_and_remakes_destroyed_ones()
    {
        using var game = new TestGame();
        var tex = new Texture(2, 2, "grain");
        var a = InkStyle.BoilWithTexture(tex);
        Assert.Same(a, InkStyle.BoilWithTexture(tex));
        Assert.Same(InkStyle.Boil, InkStyle.BoilWithTexture(null));
        Assert.Equal("InkBoil+grain", a.Name);
        Assert.Same(tex, a.MainTexture);
        // A destroyed copy must not be handed out again, so the next request for the same texture
        // has to build another.
        a.Destroy();
        var b = InkStyle.BoilWithTexture(tex);
        Assert.NotSame(a, b);
    }

    [Fact]
    public void Fonts_load_from_resources_and_a_missing_one_falls_back_with_one_warning()
    {
        using (var game = new TestGame())
        {
            Assert.Equal("PatrickHand-Regular (runtime)", InkStyle.Hand.Name);
            Assert.EndsWith(" (runtime)", InkStyle.Type.Name);
            Assert.NotSame(InkStyle.Hand, InkStyle.Type);
        }
        using (var game = new TestGame(ownResources: true))
        {
            using var log = new LogRecorder();
            // Both reads fall back to the default atlas, yet Single below allows one warning: the
            // second read must stay quiet.
            Assert.Same(FontAtlas.Default, InkStyle.Hand);
            Assert.Same(FontAtlas.Default, InkStyle.Hand);
            var w = Assert.Single(log.Of(LogLevel.Warning));
            Assert.StartsWith("InkStyle: could not load font Fonts/PatrickHand-Regular", w);
        }
    }
}
