using Quillmere.ArtGen.Ink;
using Quillmere.ArtGen.Pictures;

namespace Quillmere.ArtGen;

/// <summary>One authored picture: its file name under a resource folder (Sprites/ unless said), its size and how it is drawn.</summary>
public sealed record Picture(string Name, int Width, int Height, float PixelsPerUnit, Action<Canvas> Draw, string Folder = "Sprites")
{
    /// <summary>Where it lives under Resources/, without the extension, as the game loads it.</summary>
    public string ResourcePath => Folder + "/" + Name;

    public byte[] Render()
    {
        var c = new Canvas(Width, Height, PixelsPerUnit);
        Draw(c);
        return c.ToPng();
    }
}

/// <summary>Every picture the game ships. World sprites are drawn at the game's 100 pixels per unit.</summary>
public static class ArtBook
{
    public const float WorldPixelsPerUnit = 100f;

    /// <summary>The program icon's sizes, under Icons/ (the window and the desktop entry show them).</summary>
    public static readonly Picture[] Icons = Icon.Sizes.Select(n => new Picture($"quillmere-{n}", n, n, n, Icon.Of(n), "Icons")).ToArray();

    public static readonly Picture[] All = new Picture[]
    {
        new("Rocket", 100, 180, WorldPixelsPerUnit, Rocket.Sprite),
        new("Astronaut", 100, 100, WorldPixelsPerUnit, Rescue.Astronaut),
        new("Portal", 100, 100, WorldPixelsPerUnit, Rescue.Portal),
        new("Turret", 100, 100, WorldPixelsPerUnit, Hazards.Turret),
        new("TurretDouble", 100, 100, WorldPixelsPerUnit, Hazards.TurretDouble),
        new("Bullet", 32, 32, WorldPixelsPerUnit, Hazards.Bullet),
        new("HomingBullet", 40, 40, WorldPixelsPerUnit, Hazards.HomingBullet),
        new("Charger", 100, 100, WorldPixelsPerUnit, Hazards.Charger),
        new("MineLayer", 100, 100, WorldPixelsPerUnit, Hazards.MineLayer),
        new("Spinner", 100, 100, WorldPixelsPerUnit, Hazards.Spinner),
        // Interface pictures, one pixel per canvas unit of the 1080 x 1920 layout (images stretch them to their rectangle).
        new("JoystickRing", 320, 320, 320f, Hud.JoystickRing),
        new("JoystickKnob", 140, 140, 140f, Hud.JoystickKnob),
        new("DashButton", 240, 240, 240f, Hud.DashButton),
        new("Heart", 96, 96, 96f, Hud.Heart),
        // The cover shows it in a 300 x 560 frame of the 1080 x 1920 layout; drawn at one and a half times that.
        new("Ghost", 450, 840, 450f, Rocket.Cover),
    }.Concat(Icons).ToArray();
}
