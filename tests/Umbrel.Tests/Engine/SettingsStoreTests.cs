/*
 * Tests SettingsStore against real files, in a temporary folder made for each test. Most tests put
 * something at the settings path, open a store, whose constructor reads it, and then check the
 * entries, the log and what the folder holds. A bad load ends in one of two ways. Content that
 * makes no sense is moved aside and the store starts empty and can save, which AssertSetAside
 * checks; a file that cannot be read stays put and is not saved over, which
 * AssertKeptAndNotSavedOver checks. The rest covers the temp path of a save, saving by the world
 * and the background writer.
 */
using System.Runtime.Versioning;
using System.Text;
using Umbrel.Engine.Core;
using Umbrel.Engine.Platform;
using Umbrel.Tests.Support;
using Xunit;

namespace Umbrel.Tests.Engine;

public sealed class SettingsStoreTests : IDisposable
{
    /// <summary>
    /// Several checks list this whole folder and allow no extra entry, so put helper files
    /// elsewhere or count them in.
    /// </summary>
    private readonly string _dir = Directory.CreateTempSubdirectory("umbrel-settings-").FullName;
    private string FilePath => Path.Combine(_dir, SettingsStore.FileName);

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    [Fact]
    public void Entries_survive_a_reopen_and_absent_ones_read_as_zero_or_empty()
    {
        var store = new SettingsStore(FilePath);
        Assert.Equal(0, store.GetInt("HighScore"));
        Assert.Equal(0f, store.GetFloat("breather_sound"));
        Assert.Equal("", store.GetString("name"));
        store.SetInt("HighScore", 8);
        store.SetFloat("breather_sound", 0.35f);
        // Quotes, a line break and letters beyond ASCII have to survive both the escaping and the
        // encoding.
        store.SetString("name", "Ünïcode \"quoted\"\n");
        store.SetInt("papercloud", 1);
        store.SetFloat("papercloud", 2.5f); // the last write decides the type
        Assert.True(store.Save());

        var log = new Log();
        // A second store reads from disk, so these values cannot come from the first one's memory.
        // Its log stays empty only if the file was read without complaint.
        var again = new SettingsStore(FilePath, log);
        Assert.Equal(8, again.GetInt("HighScore"));
        Assert.Equal(0.35f, again.GetFloat("breather_sound"));
        Assert.Equal("Ünïcode \"quoted\"\n", again.GetString("name"));
        Assert.Equal(2.5f, again.GetFloat("papercloud"));
        // The float written later took the key over, so the earlier integer 1 is gone and reads as
        // absent.
        Assert.Equal(0, again.GetInt("papercloud"));
        Assert.Empty(log.Entries);
        Assert.False(File.Exists(FilePath + ".tmp"));
    }

    /// <summary>
    /// Each row has a label for failure messages and the exact bytes of the file. The rows fail at
    /// different stages: bytes that are no text, text that is cut short, sound JSON of the wrong
    /// shape, and values out of range, such as 1e300 where a float ends near 3.4e38. A new row
    /// needs no other change, as long as the store must set such a file aside.
    /// </summary>
    public static TheoryData<string, byte[]> BadFiles => new()
    {
        { "garbage bytes", new byte[] { 0xff, 0xfe, 0x00, 0x13, 0x37, 0xc3, 0x28, 0x80 } },
        { "empty", Array.Empty<byte>() },
        { "torn", Encoding.UTF8.GetBytes("{\"version\":1,\"ints\":{\"HighScore\":8") },
        { "text for a number", Encoding.UTF8.GetBytes("{\"version\":1,\"ints\":{\"HighScore\":\"eight\"}}") },
        { "fraction for an integer", Encoding.UTF8.GetBytes("{\"version\":1,\"ints\":{\"HighScore\":8.5}}") },
        { "number for text", Encoding.UTF8.GetBytes("{\"version\":1,\"strings\":{\"name\":5}}") },
        { "list for a section", Encoding.UTF8.GetBytes("{\"version\":1,\"floats\":[1,2]}") },
        { "huge integer", Encoding.UTF8.GetBytes("{\"version\":1,\"ints\":{\"HighScore\":99999999999999999999}}") },
        { "huge float", Encoding.UTF8.GetBytes("{\"version\":1,\"floats\":{\"breather_sound\":1e300}}") },
        { "not an object", Encoding.UTF8.GetBytes("[1,2,3]") },
        { "future version", Encoding.UTF8.GetBytes("{\"version\":99,\"ints\":{}}") },
        // Text that is well-formed settings but not decodable: the parser lets it through, reading the value throws.
        { "invalid byte in a string", Bytes("{\"version\":1,\"strings\":{\"name\":\"a", 0xff, "b\"}}") },
        { "overlong byte pair in a string", Bytes("{\"version\":1,\"strings\":{\"name\":\"", 0xc0, 0xaf, "\"}}") },
        { "lone surrogate escape in a string", Encoding.UTF8.GetBytes("{\"version\":1,\"strings\":{\"name\":\"\\ud800\"}}") },
        // What a crash leaves on some file systems: the file's length written, its blocks never.
        { "NUL-filled", new byte[4096] },
        { "NUL bytes after good settings", Bytes("{\"version\":1,\"ints\":{\"HighScore\":8}}", 0, 0, 0, 0) },
        { "only white space", Encoding.UTF8.GetBytes(" \n\t\r\n ") },
        { "only a byte order mark", new byte[] { 0xef, 0xbb, 0xbf } },
        { "nested far too deep", Encoding.UTF8.GetBytes(new string('[', 100_000)) },
        { "invalid byte in a key", Bytes("{\"version\":1,\"ints\":{\"High", 0xfe, "\":8}}") },
        { "lone surrogate escape in a key", Encoding.UTF8.GetBytes("{\"version\":1,\"floats\":{\"\\udc00\":0.5}}") },
    };

    /// <summary>
    /// Joins text, encoded as UTF-8, and single numbers, taken as raw bytes, to build content that
    /// encoding a string would not give. Bytes("a", 0xff, "b") yields 61 ff 62. A number outside 0
    /// to 255 makes Convert.ToByte throw.
    /// </summary>
    private static byte[] Bytes(params object[] parts) =>
        parts.SelectMany(p => p is string text ? Encoding.UTF8.GetBytes(text) : new[] { Convert.ToByte(p) }).ToArray();

    [Theory]
    [MemberData(nameof(BadFiles))]
    public void A_corrupt_file_is_set_aside_with_a_warning_and_the_store_starts_empty(string what, byte[] content)
    {
        File.WriteAllBytes(FilePath, content);
        // The file set aside must hold the same bytes, so that a player's broken settings are not
        // lost.
        AssertSetAside(what, aside => Assert.Equal(content, File.ReadAllBytes(aside)));
    }

    [Fact]
    public void Random_corruptions_of_a_good_file_are_read_or_set_aside_and_never_throw()
    {
        var good = new SettingsStore(FilePath);
        good.SetInt("HighScore", 8);
        good.SetFloat("breather_sound", 0.35f);
        good.SetString("name", "Ünïcode \"quoted\"\n");
        good.SetString("door_room", "open");
        Assert.True(good.Save());
        // Each round starts from these bytes, so damage does not add up over the rounds.
        var original = File.ReadAllBytes(FilePath);

        // A fixed seed, so a failing round can be run again with the same bytes.
        var rng = new Random(1847);
        int setAside = 0;
        for (int round = 0; round < 600; round++)
        {
            var bytes = (byte[])original.Clone();
            // Next excludes its upper bound, so this changes one to three bytes. A draw may hit
            // the same place twice or write the value already there, so a round can leave the file
            // as good as before.
            for (int n = rng.Next(1, 4); n > 0; n--) bytes[rng.Next(bytes.Length)] = (byte)rng.Next(256);
            File.WriteAllBytes(FilePath, bytes);

            var log = new Log();
            var store = new SettingsStore(FilePath, log);
            // The log tells the two allowed outcomes apart: silence means the file was accepted.
            // Damage inside a text or a number can still give valid settings, so the values are
            // not checked here.
            if (log.Entries.Count == 0)
            {
                Assert.Equal(bytes, File.ReadAllBytes(FilePath)); // read as it is, left in place
                continue;
            }
            setAside++;
            var aside = Assert.Single(Directory.GetFiles(_dir, SettingsStore.FileName + ".corrupt-*"));
            Assert.Contains(aside, Assert.Single(log.Entries).Text);
            Assert.Equal(bytes, File.ReadAllBytes(aside));
            Assert.False(File.Exists(FilePath));
            // All or nothing: entries read before the damage was met must not stay in the store.
            Assert.False(store.HasKey("HighScore") || store.HasKey("breather_sound") || store.HasKey("name") || store.HasKey("door_room"), $"round {round}");
            // Makes room for the next round, whose search must find exactly one file.
            File.Delete(aside);
        }
        // Without this the test would also pass if the load accepted everything, since each round
        // allows both outcomes.
        Assert.True(setAside > 300, $"only {setAside} of 600 corruptions were noticed");
    }

    [Fact]
    public void A_folder_in_place_of_the_file_is_set_aside_too()
    {
        Directory.CreateDirectory(FilePath);
        File.WriteAllText(Path.Combine(FilePath, "inside.txt"), "kept");
        // The folder is moved whole, so what was in it is found under the new name.
        AssertSetAside("folder", aside => Assert.Equal("kept", File.ReadAllText(Path.Combine(aside, "inside.txt"))));
    }

    [Theory]
    [InlineData("a named pipe", "it is a named pipe, not a regular file")]
    [InlineData("a socket", "it is a socket, not a regular file")]
    [InlineData("a link to a device", "it links to /dev/zero, a device, not a regular file")]
    [InlineData("a link to a folder", "a folder stands where the settings file belongs")]
    [InlineData("a link to a huge file", "the file is too large")]
    public void Only_a_regular_file_of_sane_size_is_read_anything_else_is_set_aside(string what, string reason)
    {
        // Lies outside the settings folder, because AssertSetAside expects to find only the moved
        // entry there.
        var outside = Directory.CreateTempSubdirectory("umbrel-outside-").FullName;
        System.Net.Sockets.Socket? socket = null;
        try
        {
            // Stays null for the pipe and the socket, which are made directly at the settings
            // path. The other cases set it, and a link to it is planted below.
            string? target = null;
            switch (what)
            {
                case "a named pipe": Posix.MakeFifo(FilePath); break;
                case "a socket":
                    // Kept open through the load: closing it removes its file.
                    socket = new System.Net.Sockets.Socket(System.Net.Sockets.AddressFamily.Unix, System.Net.Sockets.SocketType.Stream, System.Net.Sockets.ProtocolType.Unspecified);
                    socket.Bind(new System.Net.Sockets.UnixDomainSocketEndPoint(FilePath));
                    break;
                case "a link to a device": target = "/dev/zero"; break;
                case "a link to a folder":
                    target = Directory.CreateDirectory(Path.Combine(outside, "folder")).FullName;
                    File.WriteAllText(Path.Combine(target, "inside"), "kept");
                    break;
                case "a link to a huge file":
                    target = Path.Combine(outside, "huge");
                    // 64 << 20 is 67,108,864 bytes, or 64 MiB.
                    using (var huge = File.Create(target)) huge.SetLength(64 << 20); // sparse: costs no disk
                    break;
            }
            if (target != null) File.CreateSymbolicLink(FilePath, target);

            var warning = AssertSetAside(what, aside =>
            {
                // The link itself is moved aside; what it points at stays as it was.
                if (target != null) Assert.Equal(target, new FileInfo(aside).LinkTarget);
            });
            // The reason stands in brackets in the warning, so this text must match the store's
            // wording exactly.
            Assert.Contains($"({reason})", warning);
            if (what == "a link to a folder") Assert.Equal("kept", File.ReadAllText(Path.Combine(target!, "inside")));
            // An unchanged length shows that the move left the file behind the link alone.
            if (what == "a link to a huge file") Assert.Equal(64 << 20, new FileInfo(target!).Length);
        }
        finally
        {
            socket?.Dispose();
            Directory.Delete(outside, recursive: true);
        }
    }

    /// <summary>
    /// Opens the store on whatever stands at the settings path and checks the whole way of setting
    /// it aside: empty store, one entry moved, one warning that names both paths, and a working
    /// save afterwards. The caller looks into the moved entry through checkAside and gets the
    /// warning's text back for checks of its own.
    /// </summary>
    private string AssertSetAside(string what, Action<string> checkAside)
    {
        var log = new Log();
        // A load must end: a named pipe would keep a plain open waiting for a writer forever.
        var loading = Task.Run(() => new SettingsStore(FilePath, log));
        // Turns a load that hangs into a failure after 20 seconds. If the constructor throws, Wait
        // throws too, so that also fails the test.
        Assert.True(loading.Wait(TimeSpan.FromSeconds(20)), $"{what}: the load never finished");
        var store = loading.Result;

        Assert.False(store.HasKey("HighScore"), what);
        Assert.Equal(0, store.GetInt("HighScore"));
        // The end of the new name is not known here, so the entry is found by elimination. Single
        // fails when nothing was moved and also when something else was left in the folder.
        var aside = Directory.GetFileSystemEntries(_dir).Single(p => p != FilePath);
        Assert.StartsWith(FilePath + ".corrupt-", aside);
        checkAside(aside);
        var warning = Assert.Single(log.Entries);
        Assert.Equal(LogLevel.Warning, warning.Level);
        Assert.Contains(FilePath, warning.Text);
        Assert.Contains(aside, warning.Text);

        // Play goes on: the next save writes a good file in its place.
        store.SetInt("HighScore", 3);
        Assert.True(store.Save());
        Assert.Equal(3, new SettingsStore(FilePath).GetInt("HighScore"));
        return warning.Text;
    }

    public static TheoryData<string, Exception> ReadFailures => new()
    {
        // Staged, since the tests may run as root, whom permissions do not stop.
        { "no permission", new UnauthorizedAccessException("Access to the path is denied.") },
        { "a failing disk", new IOException("Input/output error") },
    };

    [Theory]
    [MemberData(nameof(ReadFailures))]
    public void A_file_that_cannot_be_read_is_kept_and_not_saved_over_while_play_goes_on_with_defaults(string what, Exception failure)
    {
        // Made before the failing store is opened; the bytes are the measure for "not saved over"
        // later.
        var bytes = SaveGoodFile();
        var log = new Log();
        // Only opening for reading is replaced; the other file operations stay real, so a save
        // that went ahead would really change the file.
        var store = new SettingsStore(FilePath, log, SettingsFiles.Real with { OpenRead = _ => throw failure });
        AssertKeptAndNotSavedOver(what, store, log, bytes, failure.Message);
    }

    /// <summary>
    /// Root reads files whatever their permission bits say, so under root the load would succeed
    /// and the test would mean nothing.
    /// </summary>
    [NotAsRootFact]
    [UnsupportedOSPlatform("windows")]
    public void A_file_without_read_permission_is_kept_and_not_saved_over()
    {
        var bytes = SaveGoodFile();
        File.SetUnixFileMode(FilePath, UnixFileMode.None);
        try
        {
            var log = new Log();
            var store = new SettingsStore(FilePath, log);
            // Comes after the load on purpose. From here on the file could be read and written
            // again, so what keeps it unchanged is the store remembering its failed load.
            File.SetUnixFileMode(FilePath, UnixFileMode.UserRead | UnixFileMode.UserWrite); // so the checks can read it
            AssertKeptAndNotSavedOver("chmod 000", store, log, bytes, $"Access to the path '{FilePath}' is denied.");
        }
        finally { File.SetUnixFileMode(FilePath, UnixFileMode.UserRead | UnixFileMode.UserWrite); }
    }

    /// <summary>
    /// Writes a valid file through a store of its own and returns its bytes. The entries set here
    /// are the ones AssertKeptAndNotSavedOver looks for.
    /// </summary>
    private byte[] SaveGoodFile()
    {
        var good = new SettingsStore(FilePath);
        good.SetInt("HighScore", 8);
        good.SetString("name", "kept");
        Assert.True(good.Save());
        return File.ReadAllBytes(FilePath);
    }

    /// <summary>
    /// Expects a store whose load has just failed and a log that holds nothing but that warning. It
    /// plays a short game on the store and then checks that memory changed and the disk did not.
    /// </summary>
    private void AssertKeptAndNotSavedOver(string what, SettingsStore store, Log log, byte[] bytes, string reason)
    {
        Assert.False(store.HasKey("HighScore") || store.HasKey("name"), what);
        var warning = Assert.Single(log.Entries);
        Assert.Equal(LogLevel.Warning, warning.Level);
        Assert.Equal($"Settings file {FilePath} cannot be read ({reason}); playing on default settings, and it will not be saved over during this run.", warning.Text);

        // The game changes a setting, saves at the end of frames and on quit: the file stays as it was.
        using (var host = TestHost.Start(_ => { }, options: new WorldOptions { Log = log, Settings = store }))
        {
            store.SetInt("HighScore", 3);
            host.Step(5);
            // Even a forced save is refused, and says so by returning false.
            Assert.False(store.Save(force: true));
        }
        // The change still counts for the running game, although it does not reach the disk.
        Assert.Equal(3, store.GetInt("HighScore"));
        Assert.Equal(bytes, File.ReadAllBytes(FilePath));
        // Neither a temp file nor a copy set aside may appear: the settings file is the only
        // entry.
        Assert.Equal(new[] { FilePath }, Directory.GetFileSystemEntries(_dir));
        Assert.Single(log.Entries); // said once, at the start
        Assert.Equal(8, new SettingsStore(FilePath).GetInt("HighScore")); // the next run, able to read, has it all
    }

    [Theory]
    [InlineData("a link to a file")]
    [InlineData("a hard link to a file")]
    [InlineData("a link to nowhere")]
    [InlineData("a link to a folder")]
    [InlineData("a file left by a crash")]
    public void A_save_never_writes_through_what_already_stands_at_the_temp_path(string planted)
    {
        // A good file with the value 1 is already in place, so reading 2 at the end proves that
        // the new save got through.
        var old = new SettingsStore(FilePath);
        old.SetInt("HighScore", 1);
        Assert.True(old.Save());
        // Holds what the planted links point at, so one snapshot of this folder shows any write
        // that went through them.
        var elsewhere = Directory.CreateDirectory(Path.Combine(_dir, "elsewhere")).FullName;
        var victim = Path.Combine(elsewhere, "victim");
        var tmp = FilePath + ".tmp";
        // In the link cases, opening the temp path for writing would reach the victim. With the
        // hard link both names share one content, so even emptying the temp file in place would
        // wipe "precious". The link to nowhere would let a plain create bring the victim into
        // being.
        switch (planted)
        {
            case "a link to a file": File.WriteAllText(victim, "precious"); File.CreateSymbolicLink(tmp, victim); break;
            case "a hard link to a file": File.WriteAllText(victim, "precious"); Posix.HardLink(victim, tmp); break;
            case "a link to nowhere": File.CreateSymbolicLink(tmp, victim); break;
            case "a link to a folder": Directory.CreateDirectory(victim); File.WriteAllText(Path.Combine(victim, "inside"), "kept"); File.CreateSymbolicLink(tmp, victim); break;
            case "a file left by a crash": File.WriteAllText(tmp, "{\"version\":1,\"ints\":{\"High"); break;
        }
        string before = Snapshot(elsewhere);

        var log = new Log();
        var store = new SettingsStore(FilePath, log);
        store.SetInt("HighScore", 2);
        // Refusing to save is no way out: the planted entry has to be dealt with and the save must
        // succeed. The log's texts are shown if it does not.
        Assert.True(store.Save(), string.Join("; ", log.Entries.Select(e => e.Text)));

        Assert.Equal(before, Snapshot(elsewhere));
        // Moving a planted link into place would turn the settings file itself into a link, which
        // the snapshot alone would not show.
        Assert.Null(new FileInfo(FilePath).LinkTarget);
        Assert.Equal(2, new SettingsStore(FilePath).GetInt("HighScore"));
        // The temp path is gone. The expected order relies on "elsewhere" sorting before the
        // settings file's name, so renaming that folder can break this line.
        Assert.Equal(new[] { elsewhere, FilePath }, Directory.GetFileSystemEntries(_dir).Order());
        Assert.Empty(log.Entries);
    }

    // What a folder holds, names and file contents, as one comparable string.
    private static string Snapshot(string dir) => string.Join("\n", Directory.EnumerateFileSystemEntries(dir, "*", SearchOption.AllDirectories)
        .Order().Select(p => File.Exists(p) ? $"{p}={File.ReadAllText(p)}" : p));

    [Fact]
    public void The_world_saves_at_the_end_of_a_frame_that_changed_something_and_warns_once_when_it_cannot()
    {
        var log = new Log();
        var store = new SettingsStore(FilePath, log);
        using (var host = TestHost.Start(_ => { }, TestHost.AThenB, options: new WorldOptions { Log = log, Settings = store }))
        {
            host.Step(3);
            // Nothing was changed, so the three frames saved nothing.
            Assert.Equal(0, store.SavesCompleted);
            store.SetInt("llave", 1);
            host.Step(3);
            // The frame only hands the save over to the background, so the count and the file can
            // be checked only after the writer has finished.
            store.WaitForWrites();
            // One save for three frames: the frames after the first one found nothing new to save.
            Assert.Equal(1, store.SavesCompleted);
            Assert.Equal(1, new SettingsStore(FilePath).GetInt("llave"));
            store.SetInt("door_room", 1); // changed, and the game quits before the frame ends
        }
        // Read after the host was disposed, so quitting must have finished the save before it
        // returned.
        Assert.Equal(1, new SettingsStore(FilePath).GetInt("door_room"));

        // A data folder that cannot be written: one warning, not one per frame, and no crash.
        var blocked = Path.Combine(_dir, "blocked");
        // The settings path now runs through a plain file, so no folder can be made there and no
        // write can succeed, not even as root.
        File.WriteAllText(blocked, "a file where a folder should be");
        var log2 = new Log();
        var stuck = new SettingsStore(Path.Combine(blocked, SettingsStore.FileName), log2);
        using (var host = TestHost.Start(_ => { }, TestHost.AThenB, options: new WorldOptions { Log = log2, Settings = stuck }))
        {
            stuck.SetInt("llave", 1);
            host.Step(30);
            stuck.WaitForWrites();
            // These frames run when the failed write has surely ended, so a warning repeated each
            // frame would be counted below.
            host.Step(30);
            Assert.Single(log2.Entries, e => e.Level == LogLevel.Warning);
            // A new change is worth a new attempt, and with it one more warning: two in all after
            // 120 frames.
            stuck.SetInt("llave", 2);
            host.Step(30);
            stuck.WaitForWrites();
            host.Step(30);
            Assert.Equal(2, log2.Entries.Count(e => e.Level == LogLevel.Warning));
            // The failed saves cost the game nothing in memory: the newest value is still there.
            Assert.Equal(2, stuck.GetInt("llave"));
        }
    }

    [Fact]
    public void A_save_in_the_background_allocates_nothing_on_the_game_thread_and_the_newest_entries_reach_the_disk()
    {
        var store = new SettingsStore(FilePath);
        store.SetString("name", new string('n', 300));
        store.SetInt("count", -1);
        // One save before the measurement, so what only a first save needs to allocate is not
        // counted. The long text stays in the store, so the later saves carry it as well.
        store.SaveInBackground();
        store.WaitForWrites();
        long bytes = 0;
        for (int i = 0; i < 50; i++)
        {
            // Every other save is handed over to an idle writer, the rest while it is still busy.
            if (i % 2 == 0) Assert.True(SpinWait.SpinUntil(() => !store.WriterBusy, 10_000));
            // Counts this thread only, so the writer's own memory is left out. The wait above and
            // the direct save below stay outside the two readings and may allocate.
            long before = GC.GetAllocatedBytesForCurrentThread();
            store.SetInt("count", i);
            store.SaveInBackground();
            bytes += GC.GetAllocatedBytesForCurrentThread() - before;
            // A direct save now and then must not be overtaken by an older background one.
            if (i % 7 == 3) { store.SetFloat("f", i); Assert.True(store.Save()); }
        }
        store.WaitForWrites();
        Assert.Equal(0, bytes);
        // The last background save took in the last change, so nothing is left unsaved.
        Assert.False(store.IsDirty);
        var read = new SettingsStore(FilePath);
        // The loop ends at 49. An older save that reached the disk last would leave a smaller
        // number here.
        Assert.Equal(49, read.GetInt("count"));
        // Direct saves happen at 3, 10, 17 and so on in steps of 7, so the last one is at 45. The
        // background saves after it must keep that value.
        Assert.Equal(45f, read.GetFloat("f"));
        Assert.False(File.Exists(FilePath + ".tmp"));
    }
}
