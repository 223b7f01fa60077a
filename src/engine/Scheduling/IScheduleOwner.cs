namespace Umbrel.Engine.Scheduling;

/// <summary>
/// What scheduled operations and routines belong to: in the game a behaviour on its object. Operations
/// are found by name on the owner's own type.
/// </summary>
public interface IScheduleOwner
{
    /// <summary>The object the owner sits on; ending everything of an object goes by it.</summary>
    object Holder { get; }
    /// <summary>The holder's name, as log lines show it.</summary>
    string HolderName { get; }
    bool IsDestroyed { get; }
    /// <summary>False while the holder is inactive: its routines end (scheduled operations still run).</summary>
    bool IsActive { get; }
}
