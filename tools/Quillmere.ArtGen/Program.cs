using Quillmere.ArtGen;

// Redraws every authored picture into the game's Resources (Sprites/, Icons/; or under the folder given; names
// after it redraw only those). "--preview DIR SCALE" writes each picture laid on paper and enlarged, to look at.
if (args.Length >= 3 && args[0] == "--preview")
{
    Directory.CreateDirectory(args[1]);
    int scale = int.Parse(args[2]);
    foreach (var p in ArtBook.All)
    {
        if (args.Length > 3 && Array.IndexOf(args, p.Name, 3) < 0) continue;
        var c = new Quillmere.ArtGen.Ink.Canvas(p.Width, p.Height, p.PixelsPerUnit);
        p.Draw(c);
        File.WriteAllBytes(Path.Combine(args[1], p.Name + ".png"), Quillmere.ArtGen.Ink.Preview.OnPaper(p.Width, p.Height, c.ToBytes(), scale));
    }
    return 0;
}
string outDir = args.Length > 0 ? args[0] : Path.Combine(FindRepoRoot(), "src", "Quillmere.Game", "Resources");
foreach (var p in ArtBook.All)
{
    if (args.Length > 1 && Array.IndexOf(args, p.Name, 1) < 0) continue;
    var bytes = p.Render();
    Directory.CreateDirectory(Path.Combine(outDir, p.Folder));
    string file = Path.Combine(outDir, p.Folder, p.Name + ".png");
    File.WriteAllBytes(file, bytes);
    Console.WriteLine($"{p.Name,-14} {p.Width,4} x {p.Height,-4} {bytes.Length,8} bytes  {file}");
}
return 0;

static string FindRepoRoot()
{
    for (var d = new DirectoryInfo(AppContext.BaseDirectory); d != null; d = d.Parent)
        if (File.Exists(Path.Combine(d.FullName, "Quillmere.sln"))) return d.FullName;
    for (var d = new DirectoryInfo(Directory.GetCurrentDirectory()); d != null; d = d.Parent)
        if (File.Exists(Path.Combine(d.FullName, "Quillmere.sln"))) return d.FullName;
    throw new DirectoryNotFoundException("Quillmere.sln not found above the tool or the current folder; pass the output folder.");
}
