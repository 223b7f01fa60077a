namespace Umbrel.Bench.Report;

/// <summary>A frame that hitched: where in the walk, how long it and the one before took, and its simulation and draw parts.</summary>
public sealed record HitchFigure(int Frame, double Ms, double PreviousMs, double SimulationMs, double DrawMs);
