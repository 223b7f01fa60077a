using Umbrel.Engine.Scheduling;

namespace Umbrel.Tests.Support;

/// <summary>A schedule owner without a scene: the test sets whether it is active or destroyed and what it sits on.</summary>
internal class TestOwner : IScheduleOwner
{
    public object Holder { get; init; } = new();
    public string HolderName { get; init; } = "owner";
    public bool IsDestroyed { get; set; }
    public bool IsActive { get; set; } = true;
}
