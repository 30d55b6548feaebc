using System.Numerics;
using Quillmere.Engine;
using Quillmere.Game.Presentation;
using Quillmere.Engine.Rendering;
using Quillmere.Game.Core;

namespace Quillmere.Game.Demos;

/// <summary>
/// A check board for the ink shader's fog: it switches the fog on over a fixed map (the upper half explored,
/// the lower half not), puts the lamp on the origin, and draws one square per fog mode in the lamp, on
/// explored ground and on unexplored ground. Only the "Ink Test" scene uses it; no level does.
/// </summary>
public sealed class InkFogProbe : Component
{
    /// <summary>Centres of the three rows: lit by the lamp, explored, unexplored.</summary>
    public static IReadOnlyList<float> RowY { get; } = new[] { 0f, 2.5f, -2.5f };
    /// <summary>Column of each material: hero, boil, still (lit row, which the lamp keeps tight).</summary>
    public static IReadOnlyList<float> LitX { get; } = new[] { -0.7f, 0f, 0.7f };
    public static IReadOnlyList<float> FarX { get; } = new[] { -1.5f, 0f, 1.5f };
    /// <summary>World area the fog map covers.</summary>
    public static RectF Area { get; } = new(-3f, -5f, 6f, 10f);
    public const float LampRadius = 1.2f, LampSoftEdge = 0.3f, SquareSize = 0.4f;
    /// <summary>
    /// Faint hero squares, one per row (in the lamp, explored, unexplored), as faint as a calm sentry's
    /// searchlight outline: on the dark they must keep the contrast they have on paper.
    /// </summary>
    public static IReadOnlyList<Vector2> FaintAt { get; } = new[] { new Vector2(0f, 0.6f), new Vector2(0.75f, 2.5f), new Vector2(0.75f, -2.5f) };
    public const float FaintAlpha = 0.2f;

    Texture? map;

    protected override void Awake()
    {
        // Two cells, bottom row first: unexplored below, fully explored above.
        map = new Texture(1, 2, "FogProbeMap") { Filter = FilterMode.Point };
        map.SetPixel(0, 0, new Color(0f, 0f, 0f, 1f));
        map.SetPixel(0, 1, Color.White);
        map.Apply();

        var square = new Texture(4, 4, "FogProbeSquare") { Filter = FilterMode.Point };
        square.Fill(Color.White);
        var sprite = Sprite.Create(square, square.Width / SquareSize);
        var materials = new[] { InkStyle.Hero, InkStyle.Boil, InkStyle.Still };
        for (int row = 0; row < RowY.Count; row++)
            for (int col = 0; col < materials.Length; col++)
            {
                var o = new SceneObject($"__Square{row}{col}");
                o.Transform.SetParent(Transform, false);
                float x = row == 0 ? LitX[col] : FarX[col];
                o.Transform.LocalPosition = new Vector3(x, RowY[row], 0f);
                var sr = o.AddComponent<SpriteRenderer>();
                sr.sprite = sprite;
                sr.color = GameTheme.I.ink;
                sr.material = materials[col];
            }
        for (int row = 0; row < FaintAt.Count; row++)
        {
            var o = new SceneObject($"__Faint{row}");
            o.Transform.SetParent(Transform, false);
            o.Transform.LocalPosition = new Vector3(FaintAt[row], 0f);
            var sr = o.AddComponent<SpriteRenderer>();
            sr.sprite = sprite;
            sr.color = GameTheme.I.ink.WithAlpha(FaintAlpha);
            sr.material = InkStyle.Hero;
        }
        InkStyle.SpreadDark(Transform, Area);
        SetFog();
    }

    // Every frame, as the fog of war does, so nothing else left switching it off wins.
    protected override void LateUpdate() => SetFog();

    void SetFog()
    {
        ShaderGlobals.SetTexture("_FogTex", map);
        ShaderGlobals.SetVector("_FogRect", new Vector4(Area.X, Area.Y, 1f / Area.Width, 1f / Area.Height));
        ShaderGlobals.SetVector("_FogLamp", new Vector4(0f, 0f, LampRadius, LampSoftEdge));
        ShaderGlobals.SetFloat(InkStyle.FogEnabled, 1f);
    }

    protected override void OnDestroy()
    {
        ShaderGlobals.SetFloat(InkStyle.FogEnabled, 0f);
        ShaderGlobals.SetTexture("_FogTex", null);
        map?.Destroy();
    }
}
