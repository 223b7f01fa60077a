using Umbrel.Engine.Platform;

namespace Umbrel.Engine.Scheduling;

/// <summary>Reports to the game's log: one error line naming the owner's type and object, the stack trace in the file only.</summary>
public sealed class LogErrorReporter : IErrorReporter
{
    private readonly Log _log;
    public LogErrorReporter(Log log) { _log = log; }

    public void ReportError(string text) => _log.Error(text);

    public void ReportException(IScheduleOwner owner, string operation, Exception ex)
    {
        string objName = owner.IsDestroyed ? "(destroyed)" : owner.HolderName;
        _log.Error($"{ex.GetType().Name} in {owner.GetType().Name}.{operation} on '{objName}': {ex.Message}");
        _log.FileOnly(ex.ToString());
    }
}
