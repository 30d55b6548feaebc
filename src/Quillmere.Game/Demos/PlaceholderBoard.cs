using System.Numerics;
using Quillmere.Engine;
using Quillmere.Game.Presentation;
using Quillmere.Engine.Rendering;
using Quillmere.Game.Core;

namespace Quillmere.Game.Demos;

/// <summary>
/// Stand-in art for scenes that are not built yet: a ring of sprites, an inked loop and a filled mesh,
/// so a scene shows that it loaded and the drawing path works end to end.
/// </summary>
public sealed class PlaceholderBoard : Component
{
    /// <summary>Number of sprites around the loop.</summary>
    public int spriteCount = 8;
    public float radius = 3f;
    /// <summary>Turns a second, so screenshots a few frames apart differ.</summary>
    public float spin = 20f;

    Transform? ringRoot;

    protected override void Awake()
    {
        var theme = GameTheme.I;
        ringRoot = Child("__Sprites").Transform;
        for (int i = 0; i < spriteCount; i++)
        {
            var o = new SceneObject("__Sprite" + i);
            o.Transform.SetParent(ringRoot, false);
            var dir = VectorMath.FromAngle(360f * i / spriteCount);
            o.Transform.LocalPosition = new Vector3(dir * radius, 0);
            o.Transform.LocalScale = new Vector3(0.8f, 0.8f, 1);
            var sr = o.AddComponent<SpriteRenderer>();
            sr.sprite = (i % 3) switch { 0 => ProceduralSprites.Star, 1 => ProceduralSprites.Ring, _ => ProceduralSprites.Mine };
            sr.color = i % 2 == 0 ? theme.accent : theme.ink;
            sr.sortingOrder = 2;
        }

        var line = Child("__Loop").AddComponent<LineRenderer>();
        var pts = new Vector2[48];
        for (int i = 0; i < pts.Length; i++)
        {
            float a = MathF.Tau * i / pts.Length;
            float wobble = 1f + 0.04f * MathF.Sin(5f * a) + 0.02f * MathF.Sin(11f * a + 1f);
            pts[i] = new Vector2(MathF.Cos(a), MathF.Sin(a)) * radius * 1.35f * wobble;
        }
        line.SetPositions(pts);
        line.useWorldSpace = false;
        line.loop = true;
        line.widthMultiplier = 0.08f;
        line.colorGradient.SetColors(theme.ink, theme.ink);
        line.sortingOrder = 1;
        // Styling only re-inks sprites; code-made lines and meshes pick their ink here.
        line.material = InkStyle.Boil;

        var mesh = new Mesh("placeholder hexagon");
        var verts = new Vector3[7];
        var cols = new Color[7];
        var tris = new int[18];
        verts[0] = Vector3.Zero;
        cols[0] = theme.accent;
        for (int i = 0; i < 6; i++)
        {
            var d = VectorMath.FromAngle(60f * i + 30f) * radius * 0.55f;
            verts[i + 1] = new Vector3(d, 0);
            cols[i + 1] = theme.accent.WithAlpha(0.35f);
            tris[i * 3] = 0;
            tris[i * 3 + 1] = i + 1;
            tris[i * 3 + 2] = (i + 1) % 6 + 1;
        }
        mesh.SetVertices(verts);
        mesh.SetColors(cols);
        mesh.SetUVs(new Vector2[7]);
        mesh.SetTriangles(tris);
        var mr = Child("__Mesh").AddComponent<MeshRenderer>();
        mr.mesh = mesh;
        mr.material = InkStyle.Boil;
    }

    SceneObject Child(string name)
    {
        var o = new SceneObject(name);
        o.Transform.SetParent(Transform, false);
        return o;
    }

    protected override void Update()
    {
        if (ringRoot != null) ringRoot.LocalRotation += spin * Time.DeltaTime;
    }
}
