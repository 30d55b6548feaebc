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
    public const string UnreadableCopyName = FileName + ".unreadable";

    static SaveData? data;
    // The file on disk failed to load and has not been replaced yet.
    static bool diskFileUnreadable;

    /// <summary>Raised after every <see cref="Save"/>, whether the write worked or not.</summary>
    public static event Action? Changed;

    static SaveSystem() => EngineServices.Resetting += Reset;

    public static string FilePath => Storage.PathOf(FileName);

    /// <summary>
    /// The record as file text without loading it: the loaded record written out, else the file as it stands
    /// (empty when there is none). A recording keeps this so its playback starts from the same save.
    /// </summary>
    public static string Snapshot()
    {
        if (data != null) return SaveFileFormat.Write(data);
        try { return Storage.Exists(FileName) ? Storage.ReadAllText(FileName) : ""; }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException) { return ""; }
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

    /// <summary>(Re)reads the file. A missing or unreadable file leaves the current record (or a fresh one).</summary>
    public static void Load()
    {
        try
        {
            if (Storage.Exists(FileName))
            {
                data = SaveFileFormat.Read(Storage.ReadAllText(FileName));
                diskFileUnreadable = false;
            }
            else diskFileUnreadable = false;
        }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException or NotSupportedException)
        {
            // The path first, so the player knows which file to rescue.
            Log.Warning("Save file could not be read, starting fresh: " + FilePath + ": " + e.Message);
            diskFileUnreadable = true;
        }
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
        if (d.stardust < 0) d.stardust = 0;
    }

    /// <summary>Writes the record through a temporary file and an atomic rename, then raises <see cref="Changed"/>.</summary>
    public static void Save()
    {
        try
        {
            string text = SaveFileFormat.Write(Data);
            // Starting fresh over an unreadable file must not destroy it: it may still hold the player's progress.
            if (diskFileUnreadable) Storage.KeepUnreadable(FileName);
            Storage.WriteAtomic(FileName, text);
            diskFileUnreadable = false;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException)
        {
            Log.Error("Failed to save game: " + e.Message);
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
        int sum = 0;
        foreach (int s in Data.levelStars) sum += s;
        return sum;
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
        diskFileUnreadable = false;
        Changed = null;
    }
}
