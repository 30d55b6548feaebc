/*
 * Finds the repository root, builds the rescues once, writes one scene file for each and then
 * writes the table from the same list. The root is the first argument if there is one; otherwise
 * the search starts at the program's own folder and then at the current directory. An exception
 * during a write ends the run, leaving the scenes already written in place and the table not yet
 * updated.
 */
using Quillmere.LevelGen;

// Writes every rescue's scene file (and the table of rescues) from the descriptions in Rescues.cs.
string root = args.Length > 0 ? args[0] : FindRepoRoot(AppContext.BaseDirectory) ?? FindRepoRoot(Environment.CurrentDirectory)
    ?? throw new InvalidOperationException("run inside the repository, or give its root as the first argument");
// WriteAllText replaces existing files but creates no folders, so this directory and docs must
// already exist under the root.
string scenes = Path.Combine(root, "src", "Quillmere.Game", "Resources", "Scenes");
var rescues = Rescues.All();
foreach (var rescue in rescues)
{
    // The file name comes from the rescue's number, padded to two digits: rescue 1 goes to "Level
    // 01.json". Scenes of rescues dropped from the list are not deleted.
    string path = Path.Combine(scenes, rescue.SceneName + ".json");
    File.WriteAllText(path, SceneWriter.Write(rescue));
    Console.WriteLine($"{rescue.SceneName}: {rescue.Summary()}");
}
File.WriteAllText(Path.Combine(root, "docs", "levels.md"), LevelTable.Write(rescues));
Console.WriteLine($"{rescues.Count} rescues written to {scenes}");

// Climbs from the given folder, which is itself checked first, to the nearest one holding
// Quillmere.sln. Parent is null above the drive's root, which ends the loop; the null result lets
// the caller try its next starting point.
static string? FindRepoRoot(string from)
{
    for (var dir = new DirectoryInfo(from); dir != null; dir = dir.Parent)
        if (File.Exists(Path.Combine(dir.FullName, "Quillmere.sln"))) return dir.FullName;
    return null;
}
