namespace Quillmere.Game.Core;

/// <summary>
/// All progress and settings, persisted whole as save.json. Field order is the key order in the file.
/// Owners edit their fields in place and call <see cref="SaveSystem.Save"/> to keep them.
/// </summary>
public sealed class SaveData
{
    /// <summary>Format version; written, not read back.</summary>
    public int version = 1;
    /// <summary>Best stars (0-3) per level; index = level - 1.</summary>
    public List<int> levelStars = new();
    /// <summary>Best completion time in seconds per level; index = level - 1; 0 = none.</summary>
    public List<float> bestTimes = new();
    /// <summary>Salvage balance, never negative.</summary>
    public int stardust;
    /// <summary>Tiers bought per upgrade; index = UpgradeId.</summary>
    public List<int> upgrades = new();
    public int perfectDodges;
    public List<string> ownedSkins = new() { "classic" };
    public string selectedSkin = "classic";
    public float musicVolume = 0.7f;
    public float sfxVolume = 1.0f;
    public bool vibration = true;
    /// <summary>Mirrors the joystick and DASH button.</summary>
    public bool leftHanded;
    public float stickScale = 1.0f;
    public bool reduceMotion;
    public bool onboardingDone;
    /// <summary>Hazards already introduced to the player.</summary>
    public List<string> seenHazards = new();
    // Added after the first release: older files lack them and load with these defaults.
    /// <summary>A faint rocket retraces the rescue's best run.</summary>
    public bool bestGhost = true;
    /// <summary>Assist: game speed in percent of normal (100, 85 or 70).</summary>
    public int assistSpeed = 100;
    /// <summary>Assist: the sentries' notice time in percent of normal (100, 150 or 200).</summary>
    public int assistNotice = 100;
    /// <summary>Assist: hull points added at the start of every rescue (0 or 2).</summary>
    public int assistHull;
    /// <summary>Per level (index = level - 1): 1 when its stored stars were earned with an assist on.</summary>
    public List<int> assistedLevels = new();
}
