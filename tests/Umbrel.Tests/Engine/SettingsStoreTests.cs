using System.Text;
using Umbrel.Engine.Core;
using Umbrel.Engine.Platform;
using Umbrel.Tests.Support;
using Xunit;

namespace Umbrel.Tests.Engine;

public sealed class SettingsStoreTests : IDisposable
{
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
        store.SetString("name", "Ünïcode \"quoted\"\n");
        store.SetInt("papercloud", 1);
        store.SetFloat("papercloud", 2.5f); // the last write decides the type
        Assert.True(store.Save());

        var log = new Log();
        var again = new SettingsStore(FilePath, log);
        Assert.Equal(8, again.GetInt("HighScore"));
        Assert.Equal(0.35f, again.GetFloat("breather_sound"));
        Assert.Equal("Ünïcode \"quoted\"\n", again.GetString("name"));
        Assert.Equal(2.5f, again.GetFloat("papercloud"));
        Assert.Equal(0, again.GetInt("papercloud"));
        Assert.Empty(log.Entries);
        Assert.False(File.Exists(FilePath + ".tmp"));
    }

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
    };

    [Theory]
    [MemberData(nameof(BadFiles))]
    public void A_corrupt_file_is_set_aside_with_a_warning_and_the_store_starts_empty(string what, byte[] content)
    {
        File.WriteAllBytes(FilePath, content);
        AssertSetAside(what, aside => Assert.Equal(content, File.ReadAllBytes(aside)));
    }

    [Fact]
    public void A_folder_in_place_of_the_file_is_set_aside_too()
    {
        Directory.CreateDirectory(FilePath);
        File.WriteAllText(Path.Combine(FilePath, "inside.txt"), "kept");
        AssertSetAside("folder", aside => Assert.Equal("kept", File.ReadAllText(Path.Combine(aside, "inside.txt"))));
    }

    private void AssertSetAside(string what, Action<string> checkAside)
    {
        var log = new Log();
        var store = new SettingsStore(FilePath, log);

        Assert.False(store.HasKey("HighScore"), what);
        Assert.Equal(0, store.GetInt("HighScore"));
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
    }

    [Fact]
    public void The_world_saves_at_the_end_of_a_frame_that_changed_something_and_warns_once_when_it_cannot()
    {
        var log = new Log();
        var store = new SettingsStore(FilePath, log);
        using (var host = TestHost.Start(_ => { }, TestHost.AThenB, options: new WorldOptions { Log = log, Settings = store }))
        {
            host.Step(3);
            Assert.Equal(0, store.SavesCompleted);
            store.SetInt("llave", 1);
            host.Step(3);
            Assert.Equal(1, store.SavesCompleted);
            Assert.Equal(1, new SettingsStore(FilePath).GetInt("llave"));
            store.SetInt("door_room", 1); // changed, and the game quits before the frame ends
        }
        Assert.Equal(1, new SettingsStore(FilePath).GetInt("door_room"));

        // A data folder that cannot be written: one warning, not one per frame, and no crash.
        var blocked = Path.Combine(_dir, "blocked");
        File.WriteAllText(blocked, "a file where a folder should be");
        var log2 = new Log();
        var stuck = new SettingsStore(Path.Combine(blocked, SettingsStore.FileName), log2);
        using (var host = TestHost.Start(_ => { }, TestHost.AThenB, options: new WorldOptions { Log = log2, Settings = stuck }))
        {
            stuck.SetInt("llave", 1);
            host.Step(30);
            Assert.Single(log2.Entries, e => e.Level == LogLevel.Warning);
            stuck.SetInt("llave", 2);
            host.Step(30);
            Assert.Equal(2, log2.Entries.Count(e => e.Level == LogLevel.Warning));
            Assert.Equal(2, stuck.GetInt("llave"));
        }
    }
}
