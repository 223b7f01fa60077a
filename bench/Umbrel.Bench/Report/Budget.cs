namespace Umbrel.Bench.Report;

/// <summary>One of the game's budgets, what was measured against it, and whether it was met.</summary>
public sealed record Budget(string Name, string Limit, string Measured, bool Met);
