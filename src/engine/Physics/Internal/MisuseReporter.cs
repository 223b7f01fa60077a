using Umbrel.Engine.Core;

namespace Umbrel.Engine.Physics.Internal;

/// <summary>
/// Logs a warning the first time a component asks physics for something it ignores, naming the
/// object. Once per component and kind, since such calls usually come every frame.
/// </summary>
internal sealed class MisuseReporter
{
    private readonly World _world;
    private readonly HashSet<(Component, PhysicsMisuse)> _reported = new();

    public MisuseReporter(World world) { _world = world; }

    public void Report(Component c, PhysicsMisuse kind)
    {
        if (!_reported.Add((c, kind))) return;
        _world.Log.Warning(Text(kind, c.GameObject.Name));
    }

    /// <summary>A new scene has new components; the old ones are not kept alive.</summary>
    public void Reset() => _reported.Clear();

    public static string Text(PhysicsMisuse kind, string name) => kind switch
    {
        PhysicsMisuse.VelocityOnKinematic => $"Rigidbody on '{name}' is kinematic: setting its velocity does nothing (move its transform instead).",
        PhysicsMisuse.AngularVelocityOnKinematic => $"Rigidbody on '{name}' is kinematic: setting its angular velocity does nothing (turn its transform instead).",
        PhysicsMisuse.ForceOnKinematic => $"Rigidbody on '{name}' is kinematic: adding a force to it does nothing.",
        PhysicsMisuse.AngularVelocityWithFrozenRotation => $"Rigidbody on '{name}' has its rotation frozen: setting its angular velocity does nothing.",
        PhysicsMisuse.VelocityWhileNotSimulated => $"Rigidbody on '{name}' is not simulated (inactive or destroyed): setting its velocity does nothing.",
        PhysicsMisuse.AngularVelocityWhileNotSimulated => $"Rigidbody on '{name}' is not simulated (inactive or destroyed): setting its angular velocity does nothing.",
        PhysicsMisuse.ForceWhileNotSimulated => $"Rigidbody on '{name}' is not simulated (inactive or destroyed): adding a force to it does nothing.",
        PhysicsMisuse.NonFiniteMove => $"CharacterController on '{name}' was asked to move by a motion that is not a finite number: the move is ignored.",
        _ => $"Physics ignored a call on '{name}'.",
    };
}
