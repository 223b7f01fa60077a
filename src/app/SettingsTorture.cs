using Umbrel.Engine.Platform;

namespace Umbrel.App;

/// <summary>Writes a counter into the settings over and over and prints each value once its save finished.
/// The durability test kills this process at random moments and checks the file.</summary>
internal static class SettingsTorture
{
    public static int Run(string dataDir, string key, Log log, TextWriter stdout)
    {
        var store = new SettingsStore(Path.Combine(dataDir, SettingsStore.FileName), log);
        int value = store.GetInt(key);
        while (true)
        {
            value++;
            store.SetInt(key, value);
            store.SetString(key + "_text", new string('x', value % 500));
            store.SetFloat(key + "_float", value * 0.5f);
            if (store.Save()) { stdout.WriteLine($"saved {value}"); stdout.Flush(); }
        }
    }
}
