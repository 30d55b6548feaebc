/*
 * Builds the Markdown text of docs/levels.md in memory and returns it; Program writes it to disk.
 * Write puts a fixed introduction first, then one table for each run of ten rescues in list order.
 * The counts in a row come from the same Rescue objects that SceneWriter turns into scenes, with
 * SentryText and RockText supplying the grouped wording.
 */
using System.Text;

namespace Quillmere.LevelGen;

/// <summary>The table of rescues in docs/levels.md, written from the same descriptions as the scenes.</summary>
public static class LevelTable
{
    /// <summary>
    /// Indexed by sector, ten rescues to a title, so the order here must follow the order of
    /// Rescues.All.
    /// </summary>
    static readonly string[] Sectors = { "I · The Drift", "II · The Signal", "III · The Nest" };

    public static string Write(IReadOnlyList<Rescue> rescues)
    {
        var sb = new StringBuilder();
        sb.Append("# The thirty rescues\n\n");
        sb.Append("Written by `dotnet run --project tools/Quillmere.LevelGen` together with the scene files ");
        sb.Append("`Resources/Scenes/Level NN.json`; change a rescue in `tools/Quillmere.LevelGen/Rescues.cs` and regenerate.\n\n");
        sb.Append("Three stars need every astronaut aboard and no sentry ever spotting the rocket; there is no par time. ");
        sb.Append("Every rescue is meant to be flown for three stars without upgrades.\n");
        // Sectors are cut by position in the list, not by Number. Thirty rescues give s = 0, 1 and
        // 2; a count of 31 would add a fourth table holding one row, and an empty list gives no
        // table at all.
        for (int s = 0; s * 10 < rescues.Count; s++)
        {
            // The index is clamped, so a fourth table would repeat the last title instead of
            // running past the array.
            sb.Append("\n## Sector ").Append(Sectors[Math.Min(s, Sectors.Length - 1)]).Append("\n\n");
            // The header, the separator row and the row built in the loop must keep the same seven
            // columns in the same order.
            sb.Append("| Rescue | Name | Arena | Astronauts | Watchers | Asteroids | Teaches |\n");
            sb.Append("|---|---|---|---|---|---|---|\n");
            // Take stops early on a short last sector. Title and Idea go in as they are, so
            // neither may contain a vertical bar, which would start a new cell.
            foreach (var r in rescues.Skip(s * 10).Take(10))
                sb.Append($"| {r.Number} | {r.Title} | {r.Width:0.#} × {r.Height:0.#} | {r.Astros.Count} | {r.SentryText()} | {r.RockText()} | {r.Idea} |\n");
        }
        return sb.ToString();
    }
}
