namespace Umbrel.Engine.Scheduling;

/// <summary>Where scheduling reports what went wrong: a bad request, or an owner's operation that threw.</summary>
public interface IErrorReporter
{
    void ReportError(string text);
    /// <summary><paramref name="operation"/> names what ran: the operation or routine.</summary>
    void ReportException(IScheduleOwner owner, string operation, Exception ex);
}
