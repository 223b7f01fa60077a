namespace Umbrel.Engine.Scheduling;

/// <summary>Where scheduling reports what went wrong: a bad request, or an owner's operation that threw.</summary>
public interface IErrorReporter
{
    void Error(string text);
    /// <summary><paramref name="step"/> names what ran: the operation or routine.</summary>
    void Exception(IScheduleOwner owner, string step, Exception ex);
}
