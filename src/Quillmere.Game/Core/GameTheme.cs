using Quillmere.Engine;
using Quillmere.Engine.Audio;
using Quillmere.Engine.Rendering;
using Quillmere.Engine.Text;
using Quillmere.Game.Audio;

namespace Quillmere.Game.Core;

/// <summary>
/// The palette and optional asset overrides, read from the resource "GameTheme". With no asset the defaults
/// below are the theme: default palette, synthesized sounds, no music overrides.
/// </summary>
public sealed class GameTheme
{
    public const string ResourcePath = "GameTheme";

    /// <summary>UI font; the text renderer's default font when the asset names none.</summary>
    public FontAtlas? font;
    public Sprite? panel;
    public Sprite? playIcon;
    public Sprite? replayIcon;
    public Sprite? exitIcon;
    public Sprite? heart;
    /// <summary>The rocket picture on the menu cover, when set.</summary>
    public Sprite? ghost;

    /// <summary>All line art and text.</summary>
    public Color ink = new(0.1f, 0.08f, 0.08f, 1f);
    /// <summary>Background paper.</summary>
    public Color paper = new(0.95f, 0.93f, 0.86f, 1f);
    /// <summary>The single accent: lamp amber, used only for good / interactive things.</summary>
    public Color accent = new(0.93f, 0.58f, 0.18f, 1f);
    /// <summary>Threat colour. Danger is drawn, not coloured, so this is ink.</summary>
    public Color danger = new(0.1f, 0.08f, 0.08f, 1f);

    // Overrides of the synthesized sound effects, in SfxId order.
    public AudioClip? dash;
    public AudioClip? hit;
    public AudioClip? pickup;
    public AudioClip? portalOpen;
    public AudioClip? portalEnter;
    public AudioClip? enemyShoot;
    public AudioClip? enemyCharge;
    public AudioClip? click;
    public AudioClip? star;
    public AudioClip? perfect;
    public AudioClip? gameOver;
    public AudioClip? coin;
    public AudioClip? shield;
    /// <summary>Short sting when a level is cleared.</summary>
    public AudioClip? victory;

    /// <summary>Plays in every level (menus keep their scene's own track).</summary>
    public AudioClip? musicLevel;
    /// <summary>Fades in over the level track while a Watcher is hunting the rocket.</summary>
    public AudioClip? musicHunted;

    sealed class Loaded
    {
        public GameTheme? theme;
    }

    // Loaded once in each world, from that world's resources.
    static readonly WorldLocal<Loaded> loaded = new(() => new Loaded());

    /// <summary>The theme, loaded once; never null.</summary>
    public static GameTheme I
    {
        get
        {
            var s = loaded.Value;
            var theme = s.theme ??= GameThemeFile.Load(ResourcePath) ?? new GameTheme();
            theme.font ??= FontAtlas.Default;
            return theme;
        }
    }

    /// <summary>The theme's override for a sound effect, or null to synthesize it.</summary>
    public AudioClip? ClipFor(SfxId id) => id switch
    {
        SfxId.Dash => dash,
        SfxId.Hit => hit,
        SfxId.Pickup => pickup,
        SfxId.PortalOpen => portalOpen,
        SfxId.PortalEnter => portalEnter,
        SfxId.EnemyShoot => enemyShoot,
        SfxId.EnemyCharge => enemyCharge,
        SfxId.Click => click,
        SfxId.Star => star,
        SfxId.Perfect => perfect,
        SfxId.GameOver => gameOver,
        SfxId.Coin => coin,
        SfxId.Shield => shield,
        SfxId.Victory => victory,
        _ => null,
    };

    internal void SetClip(SfxId id, AudioClip? clip)
    {
        switch (id)
        {
            case SfxId.Dash: dash = clip; break;
            case SfxId.Hit: hit = clip; break;
            case SfxId.Pickup: pickup = clip; break;
            case SfxId.PortalOpen: portalOpen = clip; break;
            case SfxId.PortalEnter: portalEnter = clip; break;
            case SfxId.EnemyShoot: enemyShoot = clip; break;
            case SfxId.EnemyCharge: enemyCharge = clip; break;
            case SfxId.Click: click = clip; break;
            case SfxId.Star: star = clip; break;
            case SfxId.Perfect: perfect = clip; break;
            case SfxId.GameOver: gameOver = clip; break;
            case SfxId.Coin: coin = clip; break;
            case SfxId.Shield: shield = clip; break;
            case SfxId.Victory: victory = clip; break;
        }
    }
}
