using Umbrel.Bench.Report;

namespace Umbrel.Bench.Walk;

/// <summary>Runs alongside the benchmark in the same window: watches the walk, then measures itself.</summary>
public interface IWalkCompanion : IWalkObserver
{
    /// <summary>After the game's own measurements, with the window still open; adds its figures to the report.</summary>
    void AfterGame(BenchReport report);
}
