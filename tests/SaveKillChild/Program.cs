using Dravik;
using Dravik.Manager;
using Engine;

// Usage: SaveKillChild <data folder> <content folder> <first save number> <saves>
// Stores save texts of changing size, each carrying its number, through the game's save store, and
// prints "stored N" once save N is complete. "ready" comes before the first. It never ends by itself.
if (args.Length < 4) return 2;
var options = new EngineOptions { DataDirectory = args[0], EchoLog = false };
options.ContentRoots.Add(args[1]);
using var engine = new GameEngine(options);
engine.Service<Reachability>().Mode = ReachabilityMode.Offline;
GameSetup.Configure(engine);
TestSupport.TestEngines.LoadEmpty(engine);
DKUtils.InitializeUtilities(false);
var name = DKUtils.FileNameFix("GameData", true);
int first = int.Parse(args[2], System.Globalization.CultureInfo.InvariantCulture);
int count = int.Parse(args[3], System.Globalization.CultureInfo.InvariantCulture);
Console.Out.WriteLine("ready");
Console.Out.Flush();
// After its saves the child goes on writing the last one again, so that it is always in the middle of
// saving whenever the test kills it.
for (int n = first; ; n = Math.Min(n + 1, first + count - 1))
{
    GameManager.StoreSaveFile(name, SaveTexts.Make(n));
    Console.Out.WriteLine("stored " + n.ToString(System.Globalization.CultureInfo.InvariantCulture));
    Console.Out.Flush();
}

/// <summary>The save texts the child writes: a whole game section whose tutorial block names the save's number.</summary>
public static class SaveTexts
{
    public static string Make(int n)
    {
        var sb = new System.Text.StringBuilder();
        sb.Append(DKUtils.ProjectHeader).Append("¤\r\nITEM_ON_BAG●\r\n");
        // A few hundred kilobytes at most, so that a write takes long enough to be cut through.
        for (int i = 0; i < 200 + 97 * (n % 37); i++) sb.Append("Medicin◊1◊◊").Append(i).Append("◊DKOffice.Floor1_Lobby.ITEM").Append(i).Append("◊◊False◊0\r\n");
        sb.Append("¤\r\nTUTORIAL●\r\nSAVE_").Append(n).Append("\r\n¤\r\n\r\n∞\r\n¤\r\n∞\r\nDKOffice\r\n¤\r\nGET_ITEM●\r\n");
        return sb.ToString();
    }
}
