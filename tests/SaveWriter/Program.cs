using System.Globalization;
using Arcstar.Game;
using Arcstar.Platform.Files;

namespace Arcstar.SaveWriter;

/// <summary>
/// The writer the kill tests kill: "DIR FIRST" loads the save file in DIR as a level does, prints "ready", then
/// saves without pause, the coins FIRST, FIRST + 1, ..., printing each number once its save has returned.
/// </summary>
public static class Program
{
    public static int Main(string[] args)
    {
        if (args.Length != 2 || !int.TryParse(args[1], NumberStyles.None, CultureInfo.InvariantCulture, out int first))
        {
            Console.Error.WriteLine("usage: Arcstar.SaveWriter DIR FIRST");
            return 2;
        }
        var file = new SaveFile(new DataFiles(args[0]), new Logger { Sink = Console.Error });
        Save save = file.Load();
        Console.Out.WriteLine("ready");
        Console.Out.Flush();
        for (int coins = first; ; coins++)
        {
            save.Money = coins;
            save.LevelLost[coins % Save.LevelLostLength] ^= true;
            if (!file.Write(save)) return 1;
            Console.Out.WriteLine(coins.ToString(CultureInfo.InvariantCulture));
            Console.Out.Flush();
        }
    }
}
