using Quillmere.Engine;
using Quillmere.Engine.Interface;
using Quillmere.Engine.Rendering;
using Quillmere.Game.Core;

namespace Quillmere.Game.Presentation;

// The styling pass every loaded scene goes through: paper behind the cameras, world canvases above the
// sprites, scalers that keep the whole layout on screen, ink on default-material sprites, the hand font on text.
public static partial class InkStyle
{
    /// <summary>Sorting order of world-drawn root canvases, above every sprite.</summary>
    public const int CanvasSortingOrder = 100;

    // What a component makes a sprite below it: the ship's look, the hazards' look, or nothing special.
    enum Role : byte { None, Hero, Still }

    // Matched by name because the ship and the hazards live in other parts of the game; a base class counts
    // too (every introduced hazard derives from Hazard). Looked up once per type: styling runs at load only.
    static readonly System.Collections.Concurrent.ConcurrentDictionary<System.Type, Role> roles = new();

    [StartupHook]
    public static void Hook()
    {
        ShaderGlobals.SetColor(PaperTint, GameTheme.I.paper.WithAlpha(1f));
        ShaderGlobals.SetFloat(FogEnabled, 0f);
        World.Active.Scenes.Loaded += StyleScene;
    }

    /// <summary>Brings everything a scene holds at load (inactive objects included) into the ink look.</summary>
    public static void StyleScene(Scene scene)
    {
        var paper = GameTheme.I.paper;
        var styleBuffer = Ink.styleBuffer;
        // A copy of the roots: styling must not trip over a scene that changes under it.
        foreach (var root in scene.RootObjects.ToArray())
        {
            styleBuffer.Clear();
            root.GetComponentsInChildren<Component>(true, styleBuffer);
            foreach (var c in styleBuffer)
            {
                switch (c)
                {
                    case Camera cam:
                        cam.backgroundColor = paper;
                        break;
                    case Canvas canvas when canvas.IsRootCanvas && canvas.renderMode != CanvasRenderMode.Overlay:
                        canvas.sortingOrder = CanvasSortingOrder;
                        break;
                    case CanvasScaler scaler when scaler.uiScaleMode == CanvasScaleMode.ScaleWithScreenSize:
                        scaler.screenMatchMode = ScreenMatchMode.Expand;
                        break;
                    case SpriteRenderer sr when IsDefaultSpriteMaterial(sr.material):
                        sr.material = MaterialFor(sr.Transform);
                        break;
                    case Label label:
                        StyleText(label);
                        break;
                    case WorldText text:
                        StyleText(text);
                        break;
                }
            }
        }
        styleBuffer.Clear();
    }

    /// <summary>Gives a label the typewriter or the handwriting font, with that font's own material.</summary>
    public static void StyleText(Label? label, bool typewriter = false)
    {
        if (label == null) return;
        var wanted = typewriter ? Type : Hand;
        if (ReferenceEquals(label.font, wanted)) return;
        label.font = wanted;
        // No material of its own: the label draws with its font's distance-field material.
        label.material = null;
    }

    /// <summary>The same for text placed in the world.</summary>
    public static void StyleText(WorldText? text, bool typewriter = false)
    {
        if (text == null) return;
        var wanted = typewriter ? Type : Hand;
        if (ReferenceEquals(text.font, wanted)) return;
        text.font = wanted;
        text.material = null;
    }

    /// <summary>Hero under the ship, Still under a turret, hazard or bullet, else Boil; the ship wins over anything.</summary>
    public static Material MaterialFor(Transform? t)
    {
        bool still = false;
        for (var at = t; at != null; at = at.Parent)
        {
            foreach (var c in at.SceneObject.Components)
            {
                var role = RoleOf(c.GetType());
                if (role == Role.Hero) return Hero;
                if (role == Role.Still) still = true;
            }
        }
        return still ? Still : Boil;
    }

    /// <summary>True for no material, one without a shader, or one on the default sprite shader.</summary>
    public static bool IsDefaultSpriteMaterial(Material? material) =>
        material == null || Shaders.IsDefault(material.Shader);

    static Role RoleOf(System.Type type)
    {
        if (roles.TryGetValue(type, out var role)) return role;
        role = Role.None;
        for (var k = type; k != null && k != typeof(Component); k = k.BaseType)
        {
            role = k.Name switch
            {
                "Ghost" => Role.Hero,
                "Enemyfollow" or "Hazard" or "Bullet" or "HomingBullet" => Role.Still,
                _ => Role.None,
            };
            if (role != Role.None) break;
        }
        roles[type] = role;
        return role;
    }
}
