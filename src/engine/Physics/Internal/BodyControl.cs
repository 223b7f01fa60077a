/*
 * Reads and changes a rigidbody's motion through its library body, which each call fetches with
 * BodyRegistry.BodyOf. That fetch flushes pending collider and body changes first, so a rigidbody
 * registered or altered just before the call is already up to date. Velocities and impulses reach
 * the library body at once, while forces wait in the BodyProxy until BodyStepper.BeforeStep turns
 * them into velocity.
 */
using System.Numerics;

namespace Umbrel.Engine.Physics.Internal;

/// <summary>
/// What components ask of a rigidbody: velocities, forces, sleep. A kinematic body follows its
/// transform and a body that is not simulated has nothing to push, so such calls are ignored,
/// with a warning the first time.
/// </summary>
internal sealed class BodyControl
{
    private readonly BodyRegistry _registry;
    private readonly MisuseReporter _misuse;

    public BodyControl(BodyRegistry registry, MisuseReporter misuse)
    {
        _registry = registry;
        _misuse = misuse;
    }

    public Vector3 GetVelocity(Rigidbody b) => _registry.BodyOf(b)?.Velocity.V() ?? Vector3.Zero;

    public void SetVelocity(Rigidbody b, Vector3 v)
    {
        var body = _registry.BodyOf(b);
        if (body == null) { _misuse.Report(b, PhysicsMisuse.VelocityWhileNotSimulated); return; }
        if (b.IsKinematic) { _misuse.Report(b, PhysicsMisuse.VelocityOnKinematic); return; }
        body.Velocity = v.J();
        // A zero velocity leaves a sleeping body asleep; any other must wake it to take effect.
        if (v != Vector3.Zero && !body.IsActive) body.SetActivationState(true);
    }

    public Vector3 GetAngularVelocity(Rigidbody b) => _registry.BodyOf(b)?.AngularVelocity.V() ?? Vector3.Zero;

    public void SetAngularVelocity(Rigidbody b, Vector3 w)
    {
        var body = _registry.BodyOf(b);
        if (body == null) { _misuse.Report(b, PhysicsMisuse.AngularVelocityWhileNotSimulated); return; }
        if (b.IsKinematic) { _misuse.Report(b, PhysicsMisuse.AngularVelocityOnKinematic); return; }
        if (b.FreezeRotation) { _misuse.Report(b, PhysicsMisuse.AngularVelocityWithFrozenRotation); return; }
        body.AngularVelocity = w.J();
        if (w != Vector3.Zero && !body.IsActive) body.SetActivationState(true);
    }

    /// <summary>
    /// False also for a body that is not simulated.
    /// </summary>
    public bool IsSleeping(Rigidbody b)
    {
        var body = _registry.BodyOf(b);
        return body != null && !body.IsActive;
    }

    public void SetSleeping(Rigidbody b, bool sleep)
    {
        var body = _registry.BodyOf(b);
        if (body == null) return;
        // Cleared so that a later wake does not resume the old motion.
        if (sleep) { body.Velocity = default; body.AngularVelocity = default; }
        body.SetActivationState(!sleep);
    }

    public void AddForce(Rigidbody b, Vector3 f, ForceMode mode)
    {
        var body = _registry.BodyOf(b);
        if (body == null || b.Handle is not BodyProxy bp) { _misuse.Report(b, PhysicsMisuse.ForceWhileNotSimulated); return; }
        if (b.IsKinematic) { _misuse.Report(b, PhysicsMisuse.ForceOnKinematic); return; }
        switch (mode)
        {
            // Summed until the next step, which multiplies by its dt: force 10 on mass 2 adds 5,
            // so a 0.02 step gains 0.1 in speed.
            case ForceMode.Force: bp.PendingAcceleration += f / b.Mass; break;
            case ForceMode.Acceleration: bp.PendingAcceleration += f; break;
            // Applied at once, without dt: impulse 10 on mass 2 changes velocity by 5.
            case ForceMode.Impulse: body.Velocity = (body.Velocity.V() + f / b.Mass).J(); break;
            case ForceMode.VelocityChange: body.Velocity = (body.Velocity.V() + f).J(); break;
        }
        if (!body.IsActive) body.SetActivationState(true);
    }
}
