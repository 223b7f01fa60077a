namespace Umbrel.Engine.Platform;

/// <summary>Where settings, logs and screenshots live.</summary>
public static class DataFolder
{
    /// <summary>$XDG_DATA_HOME/umbrel when that is an absolute path, else ~/.local/share/umbrel.</summary>
    public static string Default()
    {
        var xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        if (!string.IsNullOrEmpty(xdg) && Path.IsPathRooted(xdg)) return Path.Combine(xdg, "umbrel");
        var home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        if (string.IsNullOrEmpty(home)) home = Path.GetTempPath();
        return Path.Combine(home, ".local", "share", "umbrel");
    }
}
