/*
 * Checks screenshot_177, which saves pictures as PNG files in a "screenshots" folder under the
 * services' data folder. Host builds a world with that component on the main camera and gives it a
 * temporary data folder and a log that the tests can read. Most tests call Save directly with a
 * tiny texture and a chosen time, then inspect the files and log entries; the last one presses K
 * in a host without a window. Dispose removes the folder.
 */
using Umbrel.Engine.Controls;
using Umbrel.Engine.Core;
using Umbrel.Engine.Hosting;
using Umbrel.Engine.Maths;
using Umbrel.Engine.Platform;
using Umbrel.Engine.Rendering;
using Umbrel.Game.Player;
using Umbrel.Tests.Support;
using Xunit;

namespace Umbrel.Tests.Player;

public sealed class ScreenshotTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test case, so the fresh GUID keeps one case
    /// from finding another's files. Only the path is made here, not the folder.
    /// </summary>
    private readonly string _data = Path.Combine(Path.GetTempPath(), "umbrel-shots-" + Guid.NewGuid().ToString("N"));
    private readonly Log _log = new();

    /// <summary>
    /// The caller owns the returned host and must dispose it. One frame has already run by then,
    /// which later frame counts have to include.
    /// </summary>
    private HeadlessHost Host(out screenshot_177 shot)
    {
        // A local is needed because C# does not let a lambda capture an out parameter.
        screenshot_177? s = null;
        var services = new Services { DataFolder = _data };
        var host = TestHost.Start(scene =>
        {
            var cam = scene.Create("Main Camera");
            cam.Tag = "MainCamera";
            cam.AddComponent<Camera>();
            s = cam.AddComponent<screenshot_177>();
        }, options: new WorldOptions { Services = services, Log = _log });
        host.Step();
        shot = s!;
        return host;
    }

    private static Texture2D Picture(Color c)
    {
        // Width and height differ so that swapping them would be noticed.
        var t = new Texture2D(8, 4);
        t.Fill(c);
        return t;
    }

    /// <summary>
    /// The copy number appears only from 2 upwards: copy 1 gives the plain name, copy 2 adds "_2"
    /// before the extension.
    /// </summary>
    [Theory]
    [InlineData(2025, 3, 7, 9, 5, 2, 1, "screen07-03-2025_09-05-02.png")]
    [InlineData(1999, 12, 31, 23, 59, 59, 1, "screen31-12-1999_23-59-59.png")]
    [InlineData(2024, 1, 1, 0, 0, 0, 1, "screen01-01-2024_00-00-00.png")]
    [InlineData(2024, 1, 1, 13, 0, 7, 2, "screen01-01-2024_13-00-07_2.png")]
    public void File_names_carry_day_month_year_and_the_24_hour_time(int y, int mo, int d, int h, int mi, int s, int copy, string expected)
        => Assert.Equal(expected, screenshot_177.FileName(new DateTime(y, mo, d, h, mi, s), copy));

    [Fact]
    public void Defaults_are_4096_by_2232_and_the_folder_is_made_when_missing()
    {
        using var host = Host(out var shot);
        Assert.Equal((4096, 2232), (shot.resWidth, shot.resHeight));
        Assert.False(Directory.Exists(Path.Combine(_data, "screenshots")));
        var path = shot.Save(Picture(new Color(1, 0, 0)), new DateTime(2025, 6, 1, 22, 4, 9));
        Assert.Equal(Path.Combine(_data, "screenshots", "screen01-06-2025_22-04-09.png"), path);
        var png = File.ReadAllBytes(path!);
        Assert.True(PngEncoder.TryReadSize(png, out int w, out int h));
        // The file has the size of the texture passed in; Save does not scale it to resWidth by
        // resHeight.
        Assert.Equal((8, 4), (w, h));
        // Byte 25 is the colour type in the PNG header: 8 bytes of signature, 8 of chunk length
        // and type, 8 of width and height and 1 of bit depth come before it.
        Assert.Equal(2, png[25]); // RGB, no alpha
        Assert.True(_log.Contains("Screenshot saved to " + path, LogLevel.Info));
    }

    [Fact]
    public void Two_shots_in_the_same_second_are_both_kept()
    {
        using var host = Host(out var shot);
        var when = new DateTime(2025, 6, 1, 22, 4, 9);
        var first = shot.Save(Picture(new Color(1, 0, 0)), when)!;
        // The bytes are read before the second save, so the later comparison can tell whether the
        // first file was overwritten.
        var firstBytes = File.ReadAllBytes(first);
        var second = shot.Save(Picture(new Color(0, 0, 1)), when)!;
        var third = shot.Save(Picture(new Color(0, 1, 0)), when)!;
        Assert.Equal(new[] { "screen01-06-2025_22-04-09.png", "screen01-06-2025_22-04-09_2.png", "screen01-06-2025_22-04-09_3.png" },
            new[] { first, second, third }.Select(Path.GetFileName));
        Assert.Equal(firstBytes, File.ReadAllBytes(first));
        Assert.NotEqual(firstBytes, File.ReadAllBytes(second));
    }

    [Fact]
    public void A_shot_that_cannot_be_written_is_one_warning_and_play_goes_on()
    {
        using var host = Host(out var shot);
        // A file where the screenshots folder should be.
        Directory.CreateDirectory(_data);
        // A plain file with the folder's name makes it impossible to create the directory, on any
        // platform and whatever the user's rights.
        File.WriteAllText(Path.Combine(_data, "screenshots"), "in the way");
        Assert.Null(shot.Save(Picture(new Color(1, 1, 1)), DateTime.Now));
        Assert.Single(_log.Entries, e => e.Level == LogLevel.Warning && e.Text.StartsWith("The screenshot could not be saved in "));
        host.Step(5);
        // One frame from Host plus these five make six.
        Assert.Equal(6, host.World.Time.FrameCount);
    }

    [Fact]
    public void K_without_a_window_takes_no_picture_and_says_so_once_per_press()
    {
        using var host = Host(out _);
        host.Input.Press(Key.K);
        host.Step();
        host.Input.Hold(Key.K);
        host.Step(10); // held, not pressed again
        Assert.Equal(1, _log.Count(screenshot_177.NoWindowWarning, LogLevel.Warning));
        Assert.False(Directory.Exists(Path.Combine(_data, "screenshots")));
    }

    public void Dispose()
    {
        // Some tests never write anything, and Directory.Delete throws when the folder does not
        // exist.
        if (Directory.Exists(_data)) Directory.Delete(_data, recursive: true);
    }
}
