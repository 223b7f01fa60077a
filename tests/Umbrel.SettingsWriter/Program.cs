using Umbrel.Engine.Platform;

namespace Umbrel.SettingsWriter;

/// <summary>
/// Writes a counter into the settings of a data folder over and over, through the game's own settings
/// store, and prints each value once its save finished. The durability test kills this process at random
/// moments and checks the file: it must be a process of its own for a kill -9 to land mid-write.
/// </summary>
public static class Program
{
    public const string Usage = "usage: umbrel-settings-writer KEY DATA_DIR";

    public static int Main(string[] args)
    {
        if (args.Length != 2) { Console.Error.WriteLine(Usage); return 2; }
        string key = args[0], dataDir = args[1];
        Directory.CreateDirectory(dataDir);
        using var log = new Log { ToConsole = true, ConsoleWriter = Console.Out, Capture = false };
        var store = new SettingsStore(Path.Combine(dataDir, SettingsStore.FileName), log);
        int value = store.GetInt(key);
        while (true)
        {
            value++;
            store.SetInt(key, value);
            store.SetString(key + "_text", new string('x', value % 500));
            store.SetFloat(key + "_float", value * 0.5f);
            if (store.Save()) { Console.Out.WriteLine($"saved {value}"); Console.Out.Flush(); }
        }
    }
}
