using Engine;
using Kelvra;

// Saves two records in turn, forced, through the game's save manager, until it is killed.
//   SaveStress DATA_DIR FIRST_RECORD SECOND_RECORD
// The records are save files written beforehand. The data folder is booted as the game boots it
// (its "Save.s" read, or kept aside when unreadable); "ready" goes to standard output once the
// first save is on disk, then the saves go on without end.
if (args.Length != 3)
{
    Console.Error.WriteLine("usage: SaveStress DATA_DIR FIRST_RECORD SECOND_RECORD");
    return 2;
}

Log.ConsoleLevel = LogLevel.Warning;
var records = new[] { SaveContainer.Load(args[1]), SaveContainer.Load(args[2]) };
using var host = new HeadlessHost();
host.World.MakeCurrent();
host.World.App.PersistentDataPath = args[0];
new GameObject("SaveManager").AddComponent<SaveManager>();

for (long n = 0; ; n++)
{
    SaveManager.saveContainer = records[n % 2];
    SaveManager.Save(forceSave: true);
    if (n == 0)
    {
        Console.Out.WriteLine("ready");
        Console.Out.Flush();
    }
}
