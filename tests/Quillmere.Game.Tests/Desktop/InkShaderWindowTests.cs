using Quillmere.Desktop;
using Quillmere.Game.Core;
using Quillmere.Game.Demos;
using Quillmere.Game.Presentation;
using StbImageSharp;

namespace Quillmere.Game.Tests.Desktop;

/// <summary>
/// The ink shader through the real window: it compiles (no fallback warning), its strokes boil between
/// frames, the dark deepens from the lamp to explored to unexplored ground, and each fog mode shows what
/// it should on each.
/// </summary>
public class InkShaderWindowTests
{
    // The program draws with the shipped theme, which keeps the default palette. The test process's own
    // GameTheme.I may still be a damaged theme an earlier test loaded, so it is not read here.
    static readonly GameTheme ShippedPalette = new();

    const int W = 540, H = 960;

    static ImageResult Shoot(string scene, int frames, string dir)
    {
        string png = Path.Combine(dir, $"{frames}.png");
        var r = BuiltProgram.Run(new[] { "--scene", scene, "--frames", frames.ToString(), "--screenshot", png, "--size", $"{W}x{H}", "--data-dir", dir });
        Assert.True(r.ExitCode == ExitCodes.Ok, r.Stderr);
        Assert.DoesNotContain("Quillmere/InkBoil", r.Stderr); // neither missing nor failing to compile
        return ImageResult.FromMemory(File.ReadAllBytes(png), ColorComponents.RedGreenBlueAlpha);
    }

    static (int R, int G, int B) Pixel(ImageResult image, int x, int y)
    {
        int i = (y * image.Width + x) * 4;
        return (image.Data[i], image.Data[i + 1], image.Data[i + 2]);
    }

    [DisplayFact]
    public void Strokes_of_the_placeholder_loop_boil_between_frames()
    {
        string dir = BuiltProgram.TempDir();
        try
        {
            // Half a second apart: several boil steps, while the loop itself never moves.
            var a = Shoot("Ink Boil Test", 120, dir);
            var b = Shoot("Ink Boil Test", 150, dir);
            Assert.Equal((W, H), (a.Width, a.Height));

            // The loop sits about 4 world units (240 px at this zoom) from the centre, clear of the spinning
            // sprites inside it: only the boil can change pixels in this ring.
            int inked = 0, changed = 0;
            for (int y = 0; y < H; y++)
                for (int x = 0; x < W; x++)
                {
                    float d = MathF.Sqrt((x - W / 2f) * (x - W / 2f) + (y - H / 2f) * (y - H / 2f));
                    if (d < 215f || d > 275f) continue;
                    var pa = Pixel(a, x, y);
                    var pb = Pixel(b, x, y);
                    if (pa.R < 128) inked++;
                    if (Math.Abs(pa.R - pb.R) + Math.Abs(pa.G - pb.G) + Math.Abs(pa.B - pb.B) > 60) changed++;
                }
            Assert.True(inked > 500, $"only {inked} ink pixels where the loop should be");
            Assert.True(changed > 300, $"only {changed} of {inked} pixels along the loop changed: the strokes do not boil");
        }
        finally { Directory.Delete(dir, true); }
    }

    [DisplayFact]
    public void Fog_modes_show_in_the_lamp_as_pencil_on_the_remembered_dark_and_not_in_the_unknown()
    {
        string dir = BuiltProgram.TempDir();
        try
        {
            var shot = Shoot("Ink Test", 20, dir);
            // The probe scene's camera shows 5 world units above and below the centre.
            float pixelsPerUnit = H / 10f;
            // Mean brightness of a patch most of a square across: it spans two of the dark's hatch strokes, so
            // they average out, and a boiling edge wandering past one pixel does not decide the check.
            double At(float x, float y)
            {
                int cx = (int)(W / 2f + x * pixelsPerUnit), cy = (int)(H / 2f - y * pixelsPerUnit);
                double sum = 0;
                int n = 0;
                for (int dy = -15; dy <= 15; dy++)
                    for (int dx = -15; dx <= 15; dx++)
                    {
                        var p = Pixel(shot, cx + dx, cy + dy);
                        sum += (p.R + p.G + p.B) / 3.0;
                        n++;
                    }
                return sum / n;
            }

            double paper = Grey(ShippedPalette.paper), ink = Grey(ShippedPalette.ink);
            float lit = InkFogProbe.RowY[0], explored = InkFogProbe.RowY[1], unexplored = InkFogProbe.RowY[2];
            var lx = InkFogProbe.LitX;
            var fx = InkFogProbe.FarX;
            const int hero = 0, boil = 1, still = 2;
            // Bare ground halfway between two squares of a row.
            double Ground(float y) => At((fx[hero] + fx[boil]) / 2f, y);

            // The dark: paper in the lamp, a wash where explored, deeper (cross-hatched) where never reached.
            // Bare lamp-lit ground below the lit row, clear of its squares.
            double litGround = At(lx[boil], lit - 0.55f), rememberedGround = Ground(explored), unknownGround = Ground(unexplored);
            Near(paper, litGround, "ground in the lamp");
            Assert.True(rememberedGround < paper - 12, $"explored ground ({rememberedGround:F0}) should be washed darker than paper ({paper:F0})");
            Assert.True(unknownGround < rememberedGround - 20, $"unexplored ground ({unknownGround:F0}) should be deeper in the dark than explored ({rememberedGround:F0})");

            Near(ink, At(lx[hero], lit), "hero in the lamp");
            Near(ink, At(fx[hero], explored), "hero on explored ground");
            Near(ink, At(fx[hero], unexplored), "hero on unexplored ground");

            Near(ink, At(lx[boil], lit), "scenery in the lamp");
            double sketched = At(fx[boil], explored);
            Assert.True(sketched > ink + 40 && sketched < rememberedGround - 40,
                $"explored scenery should be a pencil sketch between ink ({ink:F0}) and the ground ({rememberedGround:F0}), got {sketched:F0}");
            Near(unknownGround, At(fx[boil], unexplored), "scenery on unexplored ground");

            // A stroke as faint as a calm searchlight's outline darkens the dark about as much as it darkens paper.
            var faint = InkFogProbe.FaintAt;
            double onPaper = litGround - At(faint[0].X, faint[0].Y);
            foreach (var (at, under, where) in new[] { (faint[1], rememberedGround, "explored"), (faint[2], unknownGround, "unexplored") })
            {
                double drop = under - At(at.X, at.Y);
                Assert.True(drop > 0.8 * onPaper, $"a faint stroke on {where} ground darkens it by {drop:F0}, against {onPaper:F0} on paper");
            }

            Near(ink, At(lx[still], lit), "hazard in the lamp");
            Near(rememberedGround, At(fx[still], explored), "hazard on explored ground");
            Near(unknownGround, At(fx[still], unexplored), "hazard on unexplored ground");
        }
        finally { Directory.Delete(dir, true); }
    }

    static double Grey(Engine.Color c) => (c.R + c.G + c.B) * 255.0 / 3.0;

    static void Near(double expected, double actual, string what) =>
        Assert.True(Math.Abs(expected - actual) <= 12, $"{what}: expected about {expected:F0}, got {actual:F0}");
}
