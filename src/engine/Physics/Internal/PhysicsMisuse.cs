namespace Umbrel.Engine.Physics.Internal;

/// <summary>Calls that physics cannot carry out and ignores; each is reported once per component.</summary>
internal enum PhysicsMisuse
{
    VelocityOnKinematic,
    AngularVelocityOnKinematic,
    ForceOnKinematic,
    AngularVelocityWithFrozenRotation,
    VelocityWhileNotSimulated,
    AngularVelocityWhileNotSimulated,
    ForceWhileNotSimulated,
    NonFiniteMove,
}
