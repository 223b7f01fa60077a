/*
 * Runs the log, the settings store and a small game against a device that refuses every write, and
 * checks that the failure costs one warning and nothing else. LogOnFullDisk builds a log whose
 * file is that device and whose console is a string the test can read. Chatty then writes, throws
 * and changes a setting at fixed frames while the host steps. The last test turns the fault round:
 * the console fails and the file works.
 */
using Umbrel.Engine.Core;
using Umbrel.Engine.Platform;
using Umbrel.Tests.Support;
using Xunit;

namespace Umbrel.Tests.Engine;

/// <summary>A log file on a full disk: /dev/full fails every write with "No space left on device".</summary>
public sealed class LogFaultTests : IDisposable
{
    private const string FullDevice = "/dev/full";
    private readonly string _dir = Directory.CreateTempSubdirectory("umbrel-logfault-").FullName;
    private string SettingsPath => Path.Combine(_dir, SettingsStore.FileName);

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    private static Log LogOnFullDisk(StringWriter console)
    {
        var log = new Log { ToConsole = true, ConsoleWriter = console };
        // Opening the device succeeds; only writing to it fails, so the log accepts the file and
        // meets the error later.
        log.UseFile(new FileStream(FullDevice, FileMode.Open, FileAccess.Write), FullDevice);
        return log;
    }

    private static int LogFileWarnings(string console) =>
        console.Split('\n').Count(l => l.StartsWith("[warning] Log file " + FullDevice + " cannot be written"));

    private sealed class Chatty : Behaviour
    {
        public int Frames;
        /// <summary>
        /// Frames 1 and 2 write nothing, so in the "component" case the first write comes at frame
        /// 3. Frame 5 throws after its line is logged, and frame 7 changes a setting so that there
        /// is something to save.
        /// </summary>
        protected override void Update()
        {
            Frames++;
            if (Frames >= 3) Log.Info($"tick {Frames}");
            if (Frames == 5) throw new InvalidOperationException("the door jammed");
            if (Frames == 7) Settings.SetInt("HighScore", 9);
        }
    }

    [Theory]
    [InlineData("start")]     // the first line of the run
    [InlineData("component")] // a component's line in the middle of a level, then its exception report
    [InlineData("saving")]    // the warning of a save that failed on the same full disk
    public void A_log_file_on_a_full_disk_costs_one_warning_and_the_game_plays_on(string firstWriteAt)
    {
        // Puts 8 on disk before any fault, as the value that must survive a failed save.
        var old = new SettingsStore(SettingsPath);
        old.SetInt("HighScore", 8);
        Assert.True(old.Save());

        var console = new StringWriter();
        var log = LogOnFullDisk(console);
        if (firstWriteAt == "start") log.Info("Umbrel starting");
        // Only the creation of the temporary file is replaced, so reading the old settings still
        // works while saving runs into the full device.
        var files = firstWriteAt == "saving"
            ? SettingsFiles.Real with { CreateTemp = _ => new FileStream(FullDevice, FileMode.Open, FileAccess.Write) }
            : SettingsFiles.Real;
        var store = new SettingsStore(SettingsPath, log, files);
        if (firstWriteAt == "saving") { store.SetInt("HighScore", 10); Assert.False(store.Save()); }

        Chatty chatty = null!;
        using (var host = TestHost.Start(s => chatty = TestComponents.Add<Chatty>(s, "radio"),
                   options: new WorldOptions { Log = log, Settings = store }))
        {
            host.Step(12);
            // Twelve updates in twelve steps: neither the failed writes nor the exception at frame
            // 5 stopped the component.
            Assert.Equal(12, chatty.Frames);
        }
        // Another write after the file was given up must neither throw nor add a second warning.
        log.FileOnly("a stack trace");
        log.Dispose();

        var text = console.ToString();
        Assert.Equal(1, LogFileWarnings(text));
        Assert.Contains("[info] tick 12", text);
        Assert.Contains("[error] InvalidOperationException in Chatty.Update on 'radio': the door jammed", text);
        Assert.True(log.Contains("tick 12", LogLevel.Info));
        Assert.Single(log.Entries, e => e.Text.StartsWith("Log file " + FullDevice + " cannot be written"));
        // The log forgets its path once the file is dropped.
        Assert.Null(log.FilePath);

        // The settings are whole: the new value where the disk took it, the old one where it did not.
        var check = new Log();
        var reread = new SettingsStore(SettingsPath, check);
        Assert.Empty(check.Entries);
        // The failed saves leave the 8 from the start of the test; otherwise Chatty's 9 was
        // written.
        Assert.Equal(firstWriteAt == "saving" ? 8 : 9, reread.GetInt("HighScore"));
    }

    [Fact]
    public void A_console_that_cannot_be_written_is_dropped_with_one_warning_to_the_others()
    {
        // No stream buffer and AutoFlush make each line reach the device at once, so the error
        // comes up at the write itself and not at Dispose.
        var log = new Log { ToConsole = true, ConsoleWriter = new StreamWriter(new FileStream(FullDevice, FileMode.Open, FileAccess.Write, FileShare.ReadWrite, bufferSize: 0)) { AutoFlush = true } };
        var file = Path.Combine(_dir, "umbrel.log");
        log.UseFile(new FileStream(file, FileMode.Create, FileAccess.Write), file);
        log.Info("one");
        log.Info("two");
        log.Dispose();

        Assert.True(log.Contains("two", LogLevel.Info));
        var lines = File.ReadAllLines(file);
        // "two" is logged after the console has failed, so finding it shows that the file still
        // receives lines.
        Assert.Contains(lines, l => l.EndsWith("[info] two"));
        Assert.Single(lines, l => l.Contains("[warning] Console cannot be written"));
    }
}
