using System.Reflection;

namespace Umbrel.Engine.Scheduling;

internal static class ErrorReporting
{
    /// <summary>Reports what an operation threw; a call by reflection wraps it, so the wrapper is taken off.</summary>
    public static void Caught(this IErrorReporter errors, IScheduleOwner owner, string step, Exception ex)
        => errors.ReportException(owner, step, ex is TargetInvocationException { InnerException: { } inner } ? inner : ex);
}
