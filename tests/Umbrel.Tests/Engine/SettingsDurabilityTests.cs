using System.Collections.Concurrent;
using Umbrel.Engine.Platform;
using Xunit;

namespace Umbrel.Tests.Engine;

public sealed class SettingsDurabilityTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("umbrel-durability-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    [Fact]
    public void Killing_the_writer_at_random_moments_never_tears_the_file_nor_loses_a_finished_save()
    {
        var rng = new Random(20240611);
        string file = Path.Combine(_dir, SettingsStore.FileName);
        int reported = 0; // the highest value a finished save announced, over all runs
        int previous = 0; // what the file held when this run started
        for (int round = 0; round < 60; round++)
        {
            var lines = new ConcurrentQueue<string>();
            using var firstSave = new ManualResetEventSlim();
            using var p = BuiltApp.Start("umbrel-settings-writer.dll", new[] { "counter", _dir });
            p.OutputDataReceived += (_, e) =>
            {
                if (e.Data == null) return;
                lines.Enqueue(e.Data);
                if (e.Data.StartsWith("saved ")) firstSave.Set();
            };
            p.BeginOutputReadLine();

            // Mostly in the middle of the saves; now and then while it is still starting up.
            if (rng.Next(5) == 0) Thread.Sleep(rng.Next(0, 120));
            else
            {
                Assert.True(firstSave.Wait(TimeSpan.FromSeconds(30)) || p.HasExited, "the writer never saved");
                if (p.HasExited) Assert.Fail($"the writer stopped by itself: {p.StandardError.ReadToEnd()}");
                Thread.Sleep(rng.Next(0, 25));
            }
            p.Kill(); // SIGKILL: no chance to clean up
            p.WaitForExit();

            foreach (var line in lines)
                if (line.StartsWith("saved ")) reported = Math.Max(reported, int.Parse(line["saved ".Length..]));

            var log = new Log();
            var store = new SettingsStore(file, log);
            Assert.Empty(log.Entries); // readable: never torn
            int value = store.GetInt("counter");
            // Every announced save is there (and nothing older); at most the one save that finished
            // just before the kill, unannounced, is newer.
            int low = Math.Max(reported, previous);
            Assert.InRange(value, low, low + 1);
            previous = value;
            if (value > 0)
            {
                Assert.Equal(value % 500, store.GetString("counter_text").Length);
                Assert.Equal(value * 0.5f, store.GetFloat("counter_float"));
            }
        }
        Assert.True(reported > 50, $"only {reported} saves in all runs");
        Assert.DoesNotContain(Directory.GetFileSystemEntries(_dir), p => p.Contains(".corrupt-"));
    }
}
