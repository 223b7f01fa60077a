/*
 * Moves a character by adding the motion straight to its transform, then copies the new position
 * and transform version to its physics side.
 */
using System.Numerics;
using Umbrel.Engine.PhysicsInternal;

namespace Umbrel.Engine;

public sealed partial class PhysicsWorld
{
    internal CollisionFlags MoveCharacter(CharacterController c, Vector3 motion)
    {
        c.Transform.Position += motion;
        SyncCharacterBody(c);
        return CollisionFlags.None;
    }

    internal void StepMotor(CharacterMotor m, CharacterController c, float dt)
    {
        MoveCharacter(c, m.InputMoveDirection * m.MaxForwardSpeed * dt);
    }

    private void SyncCharacterBody(CharacterController c)
    {
        // Without a proxy and host body there is nothing to update, though the transform has
        // already moved.
        if (c.Handle is not ColliderProxy p || p.HostBody == null) return;
        p.HostBody.Position = c.Transform.Position.J();
        p.TransformVersion = c.Transform.Version;
    }
}
