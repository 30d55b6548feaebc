using System.Globalization;
using Quillmere.Engine;
using Quillmere.Game.Core;

namespace Quillmere.Game.Replay;

/// <summary>
/// The "replays" folder of the data folder: for each rescue its last run ("rescue-07-last.qmr") and the
/// player's best ("rescue-07-best.qmr": most stars, then the shorter time, among runs the player flew alone).
/// Written through the data folder's atomic replacement; a file that cannot be read is reported and passed
/// over, and nothing else in the game depends on any of them.
/// </summary>
public static class ReplayShelf
{
    public const string Folder = "replays";

    // One word about recordings that cannot be kept is enough for a whole sitting.
    static bool warned;

    static ReplayShelf() => EngineServices.Resetting += () => warned = false;

    public static string LastName(int rescue) => Name(rescue, "last");
    public static string BestName(int rescue) => Name(rescue, "best");

    static string Name(int rescue, string which) =>
        Folder + "/rescue-" + rescue.ToString("00", CultureInfo.InvariantCulture) + "-" + which + ReplayFile.Extension;

    /// <summary>A run of one of the thirty rescues, by its scene; test grounds and demos are not kept.</summary>
    public static bool IsRescue(ReplayHeader h) =>
        h.Rescue >= 1 && h.Rescue <= SceneBuildList.RescueCount && h.Scene == SceneBuildList.Rescue(h.Rescue)
        && h.BuildIndex == SceneBuildList.RescueIndex(h.Rescue);

    /// <summary>Keeps a run as its rescue's last, and as its best when it beats the best kept.</summary>
    public static void Keep(ReplayFile run)
    {
        var h = run.Header;
        if (!IsRescue(h) || h.Result.Frames == 0) return;
        byte[] bytes = run.ToBytes();
        string what = $"Replay of rescue {h.Rescue} not kept";
        string? why = Storage.WriteBytes(LastName(h.Rescue), bytes, what, extra: true);
        if (why == null && h.PilotFrames == 0 && h.Result.BetterThan(Best(h.Rescue)?.Header.Result))
            why = Storage.WriteBytes(BestName(h.Rescue), bytes, what, extra: true);
        // A folder that cannot be written at all has been said once already, as progress not being saved.
        if (why != null && Storage.NotSavingReason == null && !warned)
        {
            warned = true;
            Log.Warning(what + ": " + why + ".");
        }
    }

    /// <summary>The best run kept for a rescue; null when there is none or it cannot be read (said in the log).</summary>
    public static ReplayFile? Best(int rescue) => Load(BestName(rescue));

    public static ReplayFile? Last(int rescue) => Load(LastName(rescue));

    static ReplayFile? Load(string name)
    {
        var bytes = Storage.ReadBytes(name, out string? problem, ReplayFile.MaxFileBytes);
        if (bytes == null)
        {
            if (problem != null) Log.Warning($"Replay {Storage.Describe(name)} passed over: {problem}.");
            return null;
        }
        var file = ReplayFile.FromBytes(bytes, out problem);
        if (file == null) Log.Warning($"Replay {Storage.Describe(name)} passed over: {problem}.");
        return file;
    }
}
