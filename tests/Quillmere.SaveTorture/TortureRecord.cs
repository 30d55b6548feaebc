using Quillmere.Game.Core;

namespace Quillmere.SaveTorture;

/// <summary>
/// Save record number N: every field derived from N, so a file on disk tells which record it is and whether
/// it is whole. Odd records are long and even ones short, so a torn write cannot pass for either.
/// </summary>
public static class TortureRecord
{
    public static void Fill(SaveData d, int n)
    {
        int levels = n % 2 == 0 ? 1 + n % 3 : 30;
        d.levelStars = new List<int>(levels);
        d.bestTimes = new List<float>(levels);
        for (int i = 0; i < levels; i++)
        {
            d.levelStars.Add((n + i) % 4);
            d.bestTimes.Add(n * 0.25f + i);
        }
        d.stardust = n;
        d.upgrades = new List<int> { n % 4, n % 3, n % 2, n % 5 };
        d.perfectDodges = n * 7;
        d.musicVolume = n % 11 / 10f;
        d.sfxVolume = (n + 5) % 11 / 10f;
        d.vibration = n % 2 == 0;
        d.leftHanded = n % 3 == 0;
        d.stickScale = 0.5f + n % 7 * 0.25f;
        d.reduceMotion = n % 5 == 0;
        d.onboardingDone = n % 2 == 1;
        d.seenHazards = n % 2 == 0 ? new List<string> { "record " + n } : Enumerable.Range(0, 20).Select(i => $"record {n} hazard {i}").ToList();
    }

    public static SaveData For(int n)
    {
        var d = new SaveData();
        Fill(d, n);
        return d;
    }
}
