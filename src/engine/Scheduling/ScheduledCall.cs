namespace Umbrel.Engine.Scheduling;

/// <summary>Handle of one scheduled operation: cancels just this schedule, not others of the same name.</summary>
public sealed class ScheduledCall
{
    private readonly Scheduler? _scheduler;

    internal ScheduledCall(Scheduler? scheduler, IScheduleOwner owner, string name)
    {
        _scheduler = scheduler;
        Owner = owner;
        Name = name;
    }

    internal IScheduleOwner Owner { get; }
    internal Action? Call;
    internal double Due;
    internal float Period; // < 0: once
    internal bool Cancelled;
    internal long Seq;

    public string Name { get; }

    /// <summary>True until it ran (once), was cancelled, or its owner was destroyed.</summary>
    public bool IsPending => !Cancelled;

    public void Cancel() => _scheduler?.Cancel(this);
}
