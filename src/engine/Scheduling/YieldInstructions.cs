namespace Umbrel.Engine.Scheduling;

/// <summary>Base of what a timed routine may yield besides null (one frame) and another routine.</summary>
public abstract class YieldInstruction { }

/// <summary>Resumes the routine after the given seconds of game time.</summary>
public sealed class WaitForSeconds : YieldInstruction
{
    public float Seconds { get; }
    public WaitForSeconds(float seconds) { Seconds = seconds; }
}

/// <summary>Resumes the routine at the end of the frame, after drawing.</summary>
public sealed class WaitForEndOfFrame : YieldInstruction { }

/// <summary>Resumes the routine after the next physics step.</summary>
public sealed class WaitForFixedUpdate : YieldInstruction { }

/// <summary>Resumes the routine in the first frame in which the condition holds.</summary>
public sealed class WaitUntil : YieldInstruction
{
    public Func<bool> Condition { get; }
    public WaitUntil(Func<bool> condition) { Condition = condition; }
}

/// <summary>Handle of a running timed routine.</summary>
public sealed class Coroutine : YieldInstruction
{
    internal Coroutine(IScheduleOwner owner, string? name) { Owner = owner; Name = name; }
    public IScheduleOwner Owner { get; internal set; }
    public string? Name { get; internal set; }
    public bool IsFinished { get; internal set; }
}
