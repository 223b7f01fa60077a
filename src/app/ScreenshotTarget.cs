namespace Umbrel.App;

/// <summary>
/// The picture --screenshot asks for. A folder is turned away before the window opens; after the run the
/// file must be there and new, since the window host only logs a picture it could not write.
/// </summary>
internal sealed class ScreenshotTarget
{
    private readonly DateTime? _before;

    private ScreenshotTarget(string path)
    {
        Path = path;
        _before = File.Exists(path) ? File.GetLastWriteTimeUtc(path) : null;
    }

    public string Path { get; }

    /// <summary>The target at the full path <paramref name="path"/>; null with a reason when no file can go there.</summary>
    public static ScreenshotTarget? At(string path, out string error)
    {
        error = "";
        if (Directory.Exists(path) || path.EndsWith(System.IO.Path.DirectorySeparatorChar))
        {
            error = $"the screenshot path '{OneLine.Echo(path)}' is a folder; give the picture a file name";
            return null;
        }
        return new ScreenshotTarget(path);
    }

    /// <summary>Whether this run wrote the picture (a file left from before does not count).</summary>
    public bool Written()
    {
        var file = new FileInfo(Path);
        return file.Exists && file.Length > 0 && (_before == null || file.LastWriteTimeUtc != _before);
    }
}
