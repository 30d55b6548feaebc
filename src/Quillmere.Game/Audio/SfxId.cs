namespace Quillmere.Game.Audio;

/// <summary>The game's sound effects. The values index the theme's override slots and the clip cache.</summary>
public enum SfxId
{
    Dash = 0,
    Hit = 1,
    Pickup = 2,
    PortalOpen = 3,
    PortalEnter = 4,
    EnemyShoot = 5,
    EnemyCharge = 6,
    Click = 7,
    Star = 8,
    Perfect = 9,
    GameOver = 10,
    Coin = 11,
    Shield = 12,
    Victory = 13,
}
