using System.Collections.Concurrent;
using System.Diagnostics;
using System.Globalization;
using Umbrel.Engine.Platform;

namespace Umbrel.Bench.Durability;

/// <summary>
/// "settings-kill": the settings store's atomic save at scale. A writer process saves a counter through the
/// game's own store over and over; it is killed with SIGKILL at seeded random moments (mostly in the middle
/// of its saves, now and then while it starts up) and the file is checked after every kill: never torn,
/// empty or NUL-filled, and every save the writer acknowledged is there. Several data folders run side by
/// side. Exit code 0 when no trial found a fault, 3 when one did, 2 for a bad argument.
/// </summary>
public static class SettingsKillCommand
{
    public const string Usage = "usage: umbrel-bench settings-kill [--trials N] [--seed N] [--jobs N]";
    private const string Key = "counter";

    public static int Run(string[] args, TextWriter stdout, TextWriter stderr)
    {
        int trials = 1000, seed = 20261224, jobs = Math.Min(8, Environment.ProcessorCount);
        for (int i = 0; i < args.Length; i++)
        {
            string? v = i + 1 < args.Length ? args[i + 1] : null;
            bool ok = args[i] switch
            {
                "--trials" => int.TryParse(v, CultureInfo.InvariantCulture, out trials) && trials > 0,
                "--seed" => int.TryParse(v, CultureInfo.InvariantCulture, out seed),
                "--jobs" => int.TryParse(v, CultureInfo.InvariantCulture, out jobs) && jobs > 0,
                _ => false,
            };
            if (!ok) { stderr.WriteLine($"umbrel-bench: bad argument '{args[i]}' ({Usage})"); return 2; }
            i++;
        }
        var writer = Path.Combine(AppContext.BaseDirectory, "umbrel-settings-writer.dll");
        if (!File.Exists(writer)) { stderr.WriteLine($"umbrel-bench: the settings writer is missing ({writer})"); return 1; }

        var clock = Stopwatch.StartNew();
        var tally = new KillTally();
        var root = Directory.CreateTempSubdirectory("umbrel-settings-kill-").FullName;
        try
        {
            Parallel.For(0, jobs, new ParallelOptions { MaxDegreeOfParallelism = jobs }, job =>
            {
                int share = trials / jobs + (job < trials % jobs ? 1 : 0);
                var dir = Directory.CreateDirectory(Path.Combine(root, $"job{job}")).FullName;
                new KillRun(writer, dir, new Random(HashCode.Combine(seed, job)), tally).Trials(share);
            });
        }
        finally { Directory.Delete(root, recursive: true); }

        stdout.WriteLine($"settings-kill: {tally.Trials} kill -9 trials in {jobs} data folders, seed {seed}, {clock.Elapsed.TotalSeconds:0} s");
        stdout.WriteLine($"  killed mid-save {tally.MidSave}, while starting {tally.Starting}; saves acknowledged {tally.Acknowledged}; " +
                         $"a .tmp left by the kill {tally.TmpLeft} times");
        stdout.WriteLine($"  torn {tally.Torn}, empty {tally.Empty}, NUL-filled {tally.NulFilled}, acknowledged value lost {tally.Lost}, " +
                         $"value from nowhere {tally.Ahead}, set aside {tally.SetAside}");
        foreach (var f in tally.Faults.Take(10)) stdout.WriteLine("  " + f);
        return tally.Faults.IsEmpty ? 0 : 3;
    }
}

/// <summary>The figures of all data folders together.</summary>
internal sealed class KillTally
{
    public int Trials, MidSave, Starting, Acknowledged, TmpLeft, Torn, Empty, NulFilled, Lost, Ahead, SetAside;
    public readonly ConcurrentQueue<string> Faults = new();
}

/// <summary>One data folder's chain of trials: each starts the writer on what the last one left.</summary>
internal sealed class KillRun
{
    private readonly string _writer, _dir, _file;
    private readonly Random _rng;
    private readonly KillTally _tally;
    private int _acknowledged, _previous;

    public KillRun(string writer, string dir, Random rng, KillTally tally)
    {
        _writer = writer; _dir = dir; _rng = rng; _tally = tally;
        _file = Path.Combine(dir, SettingsStore.FileName);
    }

    public void Trials(int count)
    {
        for (int t = 0; t < count; t++) Trial(t);
    }

    private void Trial(int t)
    {
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        psi.ArgumentList.Add(_writer);
        psi.ArgumentList.Add("counter");
        psi.ArgumentList.Add(_dir);
        int acked = 0;
        using var firstSave = new ManualResetEventSlim();
        using (var p = Process.Start(psi)!)
        {
            p.OutputDataReceived += (_, e) =>
            {
                if (e.Data == null || !e.Data.StartsWith("saved ", StringComparison.Ordinal)) return;
                int v = int.Parse(e.Data.AsSpan("saved ".Length), CultureInfo.InvariantCulture);
                Interlocked.Exchange(ref acked, Math.Max(Volatile.Read(ref acked), v));
                firstSave.Set();
            };
            p.BeginOutputReadLine();
            bool starting = _rng.Next(5) == 0;
            if (starting) Thread.Sleep(_rng.Next(0, 150));
            else
            {
                if (!firstSave.Wait(TimeSpan.FromSeconds(60)) && !p.HasExited) Fault(t, "the writer never saved");
                Thread.Sleep(_rng.Next(0, 25));
            }
            if (p.HasExited) Fault(t, $"the writer stopped by itself: {p.StandardError.ReadToEnd().Trim()}");
            p.Kill(); // SIGKILL: no chance to finish a write or clean up
            p.WaitForExit();
            Interlocked.Increment(ref starting ? ref _tally.Starting : ref _tally.MidSave);
        }
        // Lines read before the kill are all in: WaitForExit waits for the redirected output to end.
        Interlocked.Add(ref _tally.Acknowledged, Math.Max(0, acked - Math.Max(_acknowledged, _previous)));
        _acknowledged = Math.Max(_acknowledged, acked);
        Interlocked.Increment(ref _tally.Trials);
        if (File.Exists(_file + ".tmp")) Interlocked.Increment(ref _tally.TmpLeft);
        Check(t);
    }

    private void Check(int t)
    {
        if (!File.Exists(_file))
        {
            if (_acknowledged > 0) { Interlocked.Increment(ref _tally.Lost); Fault(t, "the settings file is gone"); }
            return;
        }
        var bytes = File.ReadAllBytes(_file);
        if (bytes.Length == 0) { Interlocked.Increment(ref _tally.Empty); Fault(t, "the settings file is empty"); return; }
        if (Array.TrueForAll(bytes, b => b == 0)) { Interlocked.Increment(ref _tally.NulFilled); Fault(t, "the settings file is all NUL bytes"); return; }
        var log = new Log();
        var store = new SettingsStore(_file, log);
        if (log.Entries.Count > 0)
        {
            Interlocked.Increment(ref _tally.Torn);
            Fault(t, $"the settings file did not read back: {log.Entries[0].Text}");
            foreach (var aside in Directory.GetFileSystemEntries(_dir, SettingsStore.FileName + ".corrupt-*")) File.Delete(aside);
            return;
        }
        int value = store.GetInt("counter");
        // Every acknowledged save is there, and nothing older; at most the one save that finished just
        // before the kill, not yet acknowledged, is newer.
        int low = Math.Max(_acknowledged, _previous);
        if (value < low) { Interlocked.Increment(ref _tally.Lost); Fault(t, $"the file holds {value}, but {low} was acknowledged"); }
        else if (value > low + 1) { Interlocked.Increment(ref _tally.Ahead); Fault(t, $"the file holds {value}, more than one past {low}"); }
        if (value > 0 && (store.GetString("counter_text").Length != value % 500 || store.GetFloat("counter_float") != value * 0.5f))
        {
            Interlocked.Increment(ref _tally.Torn);
            Fault(t, $"the file's entries disagree with its counter {value}");
        }
        _previous = Math.Max(_previous, value);
        if (Directory.GetFileSystemEntries(_dir, SettingsStore.FileName + ".corrupt-*").Length > 0) Interlocked.Increment(ref _tally.SetAside);
    }

    private void Fault(int trial, string what) => _tally.Faults.Enqueue($"{Path.GetFileName(_dir)} trial {trial}: {what}");
}
