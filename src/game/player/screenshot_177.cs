using System.Globalization;
using Umbrel.Engine.Core;
using Umbrel.Engine.Hosting;
using Umbrel.Engine.Rendering;
using Umbrel.Game.Flow;

namespace Umbrel.Game.Player;

/// <summary>
/// K takes a large screenshot: the camera on this object draws once into an off-screen picture of
/// <see cref="resWidth"/> × <see cref="resHeight"/> whatever the window's size, saved as a PNG under the
/// data folder's "screenshots" folder (made when missing), named after the local date and time. A second
/// shot in the same second gets a number instead of replacing the first; a shot that cannot be saved
/// is a warning in the log and play goes on.
/// </summary>
[Fixed]
public sealed class screenshot_177 : Behaviour
{
    public const string StampFormat = "dd-MM-yyyy_HH-mm-ss";
    public const string NoWindowWarning = "There is no window to draw in, so no screenshot was taken.";

    public int resWidth = 4096;
    public int resHeight = 2232;

    private Camera? cam;

    protected override void Start()
    {
        cam = GetComponent<Camera>();
        if (cam == null) Log.Warning($"screenshot_177 on \"{Name}\": there is no camera on the object to take pictures with");
    }

    protected override void Update()
    {
        if (GameControls.Pressed(World, GameControls.ScreenshotId)) TakeShot(DateTime.Now);
    }

    /// <summary>Draws the camera at the screenshot size and saves it; returns the file written, or null.</summary>
    internal string? TakeShot(DateTime now)
    {
        if (cam == null) return null;
        if (World.Renderer is not ICameraRenderer)
        {
            Log.Warning(NoWindowWarning);
            return null;
        }
        Texture2D picture;
        try { picture = cam.Capture(resWidth, resHeight); }
        catch (ArgumentException ex)
        {
            Log.Warning($"No screenshot of {resWidth} x {resHeight} pixels could be drawn: {ex.Message}");
            return null;
        }
        return Save(picture, now);
    }

    /// <summary>Writes the picture as a 24-bit PNG under the data folder; returns the file, or null with a warning.</summary>
    internal string? Save(Texture2D picture, DateTime now)
    {
        var folder = Path.Combine(World.Services.DataFolder, "screenshots");
        try
        {
            Directory.CreateDirectory(folder);
            var png = picture.EncodeToPngRgb();
            for (int copy = 1; ; copy++)
            {
                var path = Path.Combine(folder, FileName(now, copy));
                FileStream file;
                // CreateNew: a shot taken in the same second never replaces the one before it.
                try { file = new FileStream(path, FileMode.CreateNew, FileAccess.Write); }
                catch (IOException) when (File.Exists(path) && copy < 1000) { continue; }
                try
                {
                    using (file) file.Write(png);
                }
                catch (IOException)
                {
                    // Leave no half picture behind (a full disk, say).
                    try { File.Delete(path); } catch (IOException) { } catch (UnauthorizedAccessException) { }
                    throw;
                }
                Log.Info($"Screenshot saved to {path}");
                return path;
            }
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"The screenshot could not be saved in {folder}: {ex.Message}");
            return null;
        }
    }

    /// <summary>"screen" + the stamp + ".png"; later shots of the same second get "_2", "_3" and so on.</summary>
    public static string FileName(DateTime when, int copy = 1)
        => "screen" + when.ToString(StampFormat, CultureInfo.InvariantCulture) + (copy > 1 ? "_" + copy.ToString(CultureInfo.InvariantCulture) : "") + ".png";
}
