using System.Text.Json;
using Quillmere.Engine;

namespace Quillmere.Game.Core;

/// <summary>
/// The one save record and its file. Loaded on first use, written only by <see cref="Save"/>, main thread only.
/// </summary>
public static class SaveSystem
{
    public const string FileName = "save.json";

    /// <summary>Where a save file that could not be read is kept when a new save replaces it.</summary>
    public const string UnreadableCopyName = FileName + Storage.UnreadableSuffix;

    static SaveData? data;

    /// <summary>Raised after every <see cref="Save"/>, whether the write worked or not.</summary>
    public static event Action? Changed;

    static SaveSystem() => EngineServices.Resetting += Reset;

    /// <summary>Where the save lives (just its name when there is no data folder).</summary>
    public static string FilePath => Storage.Describe(FileName);

    /// <summary>
    /// The record as file text without loading it: the loaded record written out, else the file as it stands
    /// (empty when there is none). A recording keeps this so its playback starts from the same save.
    /// </summary>
    public static string Snapshot()
    {
        if (data != null) return SaveFileFormat.Write(data);
        if (Storage.Root == null) return "";
        // Read past the storage's own bookkeeping: a look must not mark the file for keeping aside.
        var bytes = Storage.ReadBytesAt(Storage.PathOf(FileName), out _);
        return bytes == null ? "" : new System.Text.UTF8Encoding(false).GetString(bytes);
    }

    /// <summary>The record; loaded on first use, never null.</summary>
    public static SaveData Data
    {
        get
        {
            if (data == null) Load();
            return data!;
        }
    }

    /// <summary>
    /// (Re)reads the file. A missing or unreadable file leaves the current record (or a fresh one); a field out
    /// of its range is clamped into it, with a warning naming it, and the rest is kept.
    /// </summary>
    public static void Load()
    {
        string? text = Storage.Read(FileName, out string? problem);
        if (text != null)
        {
            var mended = new List<string>();
            try
            {
                data = SaveFileFormat.Read(text, mended);
            }
            catch (JsonException e)
            {
                problem = Storage.Words(e);
                Storage.MarkUnreadable(FileName);
            }
            foreach (var line in mended) Log.Warning($"Save file {FilePath}: {line}.");
            // The file as it was stays beside the mended one, in case the player wants it back.
            if (mended.Count > 0) Storage.MarkUnreadable(FileName);
        }
        // The path first, so the player knows which file to rescue.
        if (problem != null) Log.Warning("Save file could not be read, starting fresh: " + FilePath + ": " + problem);
        data ??= new SaveData();
        Repair(data);
    }

    static void Repair(SaveData d)
    {
        if (d.ownedSkins == null || d.ownedSkins.Count == 0) d.ownedSkins = new List<string> { "classic" };
        d.levelStars ??= new List<int>();
        d.bestTimes ??= new List<float>();
        d.seenHazards ??= new List<string>();
        d.upgrades ??= new List<int>();
        d.selectedSkin ??= "classic";
        d.assistedLevels ??= new List<int>();
        if (d.stardust < 0) d.stardust = 0;
        // In range but between the offered steps (a hand-edited file): the nearest step.
        d.assistSpeed = Assists.Nearest(Assists.Speeds, d.assistSpeed);
        d.assistNotice = Assists.Nearest(Assists.Notices, d.assistNotice);
        d.assistHull = Assists.Nearest(Assists.Hulls, d.assistHull);
    }

    /// <summary>
    /// Writes the record through a temporary file and an atomic rename, then raises <see cref="Changed"/>.
    /// Never throws: a folder that cannot be written or a full disk is logged once and play goes on, with the
    /// progress in memory.
    /// </summary>
    public static void Save()
    {
        try
        {
            Storage.Write(FileName, SaveFileFormat.Write(Data), "Failed to save game");
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            Log.Error("Failed to save game: " + Storage.Words(e));
        }
        Changed?.Invoke();
    }

    /// <summary>Stored stars of a level (numbered from 1); 0 when not recorded.</summary>
    public static int GetStars(int level)
    {
        var list = Data.levelStars;
        int i = level - 1;
        return i >= 0 && i < list.Count ? list[i] : 0;
    }

    /// <summary>Stored best time of a level in seconds; 0 when not recorded.</summary>
    public static float GetBestTime(int level)
    {
        var list = Data.bestTimes;
        int i = level - 1;
        return i >= 0 && i < list.Count ? list[i] : 0f;
    }

    public static int TotalStars()
    {
        long sum = 0;
        foreach (int s in Data.levelStars) sum += s;
        return (int)Math.Clamp(sum, 0L, int.MaxValue);
    }

    /// <summary>
    /// Records a completion of a level (numbered from 1): keeps the better stars and the faster time.
    /// Returns the stars stored before. Does not write the file; the caller saves.
    /// </summary>
    public static int RecordLevel(int level, int stars, float time, out bool newBestTime)
    {
        newBestTime = false;
        if (level < 1)
        {
            Log.Warning($"RecordLevel ignored: level {level} is not a level number.");
            return 0;
        }
        var d = Data;
        int i = level - 1;
        while (d.levelStars.Count <= i) d.levelStars.Add(0);
        while (d.bestTimes.Count <= i) d.bestTimes.Add(0f);
        int previous = d.levelStars[i];
        d.levelStars[i] = Math.Max(previous, stars);
        float best = d.bestTimes[i];
        newBestTime = time < best || best <= 0f;
        if (newBestTime) d.bestTimes[i] = time;
        return previous;
    }

    /// <summary>
    /// Notes whether a completion of a level was helped by assists, after <see cref="RecordLevel"/>: more stars
    /// than before take the run's mark; as many as before keep the mark only if this run was assisted too, so
    /// matching the record unaided clears it; fewer change nothing. The caller saves.
    /// </summary>
    public static void RecordAssisted(int level, int stars, int previousStars, bool assisted)
    {
        if (level < 1 || stars < 1) return;
        var list = Data.assistedLevels;
        int i = level - 1;
        while (list.Count <= i) list.Add(0);
        if (stars > previousStars) list[i] = assisted ? 1 : 0;
        else if (stars == previousStars && !assisted) list[i] = 0;
    }

    /// <summary>True when a level's stored stars were earned with an assist on.</summary>
    public static bool IsAssisted(int level)
    {
        var list = Data.assistedLevels;
        int i = level - 1;
        return i >= 0 && i < list.Count && list[i] != 0 && GetStars(level) > 0;
    }

    /// <summary>Adds salvage, or takes it with a negative amount; the balance never goes below 0.</summary>
    public static void AddStardust(int amount)
    {
        var d = Data;
        // long so a huge balance plus a reward cannot wrap round to negative and be clamped to nothing.
        d.stardust = (int)Math.Clamp((long)d.stardust + amount, 0L, int.MaxValue);
    }

    static void Reset()
    {
        data = null;
        Changed = null;
    }
}
