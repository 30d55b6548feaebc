using Quillmere.Engine;
using Quillmere.Game.Core;
using Quillmere.SaveTorture;

// Saves record after record through the game's own save system until it is killed:
//   Quillmere.SaveTorture DATA_DIR FIRST_RECORD
// "ready" once the old file is loaded, then each record's number once its Save() has returned.
if (args.Length != 2 || !int.TryParse(args[1], out int first))
{
    Console.Error.WriteLine("usage: Quillmere.SaveTorture DATA_DIR FIRST_RECORD");
    return 2;
}
new World().MakeCurrent();
Storage.Root = args[0];
_ = SaveSystem.Data;
Console.WriteLine("ready");
for (int n = first; ; n++)
{
    TortureRecord.Fill(SaveSystem.Data, n);
    SaveSystem.Save();
    Console.WriteLine(n);
}
