namespace Quillmere.Game.Core;

/// <summary>The workshop upgrades; the value is the index into the save's upgrades list.</summary>
public enum UpgradeId
{
    Lamp = 0,
    Ping = 1,
    Cloak = 2,
    Hull = 3,
}
