using System.Numerics;
using Umbrel.Engine.Core;

namespace Umbrel.Engine.Physics.Internal;

/// <summary>
/// Moves a character controller: an upright capsule swept through the static and dynamic world
/// (collide and slide). A move runs in three passes: up (the motion's rise plus the step offset, when
/// standing and walking), sideways (sliding along what it meets; surfaces steeper than the slope limit
/// act as walls), and down (the motion's fall plus the step taken, which lands it on the step or back
/// on the floor). A step that would land on a surface too steep to stand on is taken back. The capsule
/// keeps SkinWidth away from surfaces, ignores trigger volumes and everything in its own hierarchy.
/// </summary>
internal sealed class CharacterMover
{
    private const int SlideIterations = 4;

    private readonly World _world;
    private readonly BodyRegistry _registry;
    private readonly CastQueries _casts;
    private readonly CapsuleDepenetration _depenetration;
    private readonly MisuseReporter _misuse;

    public CharacterMover(World world, BodyRegistry registry, CastQueries casts, LibraryWorld library, MisuseReporter misuse)
    {
        _world = world;
        _registry = registry;
        _casts = casts;
        _depenetration = new CapsuleDepenetration(library, casts.Filter);
        _misuse = misuse;
    }

    public CollisionSides Move(CharacterController c, Vector3 motion)
    {
        var t = c.Transform;
        float dt = _world.Time.DeltaTime;
        _registry.Flush();
        bool finite = IsFinite(motion);
        if (!finite) _misuse.Report(c, PhysicsMisuse.NonFiniteMove);
        if (c.Handle is not ColliderProxy p || !p.InWorld || !finite)
        {
            // Not part of the world (disabled or inactive): it moves freely.
            if (finite) t.Position += motion;
            c.IsGrounded = false;
            c.CollisionFlags = CollisionSides.None;
            c.Ground = null;
            c.Velocity = dt > 0 ? motion / dt : Vector3.Zero;
            return CollisionSides.None;
        }

        _casts.Filter.Begin(LayerMask.All, TriggerInteraction.Ignore, p, ignoreRoot: t);
        try
        {
            var start = t.Position + c.Center;
            var centre = start;
            _depenetration.Apply(c, ref centre);
            var from = centre;
            var result = Passes(c, ref centre, motion, allowStep: c.IsGrounded);
            if (result.StepRejected)
            {
                centre = from;
                result = Passes(c, ref centre, motion, allowStep: false);
            }

            var moved = centre - start;
            t.Position += moved;
            SyncBody(c);
            c.CollisionFlags = result.Flags;
            c.IsGrounded = result.Grounded;
            c.Ground = result.Ground;
            c.GroundNormal = result.Ground != null ? result.GroundNormal : Vector3.UnitY;
            c.Velocity = dt > 0 ? moved / dt : Vector3.Zero;
            return result.Flags;
        }
        finally
        {
            _casts.Filter.End();
        }
    }

    private struct MoveResult
    {
        public CollisionSides Flags;
        public bool Grounded;
        public Collider? Ground;
        public Vector3 GroundNormal;
        public bool StepRejected;
    }

    private MoveResult Passes(CharacterController c, ref Vector3 centre, Vector3 motion, bool allowStep)
    {
        var result = new MoveResult { GroundNormal = Vector3.UnitY };
        float minGroundY = MathF.Cos(Math.Clamp(c.SlopeLimit, 0f, 90f) * (MathF.PI / 180f)) - 1e-4f;
        float skin = MathF.Max(1e-3f, c.SkinWidth);
        var horizontal = new Vector3(motion.X, 0, motion.Z);
        float rise = MathF.Max(0f, motion.Y);
        float fall = MathF.Max(0f, -motion.Y);
        bool stepping = allowStep && c.StepOffset > 0 && horizontal.LengthSquared() > 1e-12f;
        float feet = centre.Y - c.Height * 0.5f;

        // Up.
        float stepTaken = 0f;
        float up = rise + (stepping ? c.StepOffset : 0f);
        if (up > 0f)
        {
            float went = Sweep(c, ref centre, Vector3.UnitY, up, skin, out bool hit, out _, out _, out _);
            if (hit && rise > 0f && went < rise - 1e-5f) result.Flags |= CollisionSides.Above;
            stepTaken = Math.Clamp(went - rise, 0f, stepping ? c.StepOffset : 0f);
        }

        // Sideways.
        Slide(c, ref centre, horizontal, skin, minGroundY, ref result);

        // Down: the fall, the step taken, and a little more to find the ground we stand on.
        float down = fall + stepTaken;
        float probe = down + skin;
        float dropped = Sweep(c, ref centre, -Vector3.UnitY, down, skin, out bool floor, out var normal, out var ground, out var at, probe);
        if (floor)
        {
            if (normal.Y < minGroundY) normal = SurfaceUnder(at, centre, normal);
            result.Flags |= CollisionSides.Below;
            // A step is taken only onto something no higher than the step offset above the feet.
            if (stepTaken > 0f && at.Y > feet + c.StepOffset + skin) result.StepRejected = true;
            if (normal.Y >= minGroundY)
            {
                result.Grounded = true;
                result.Ground = ground!.Collider;
                result.GroundNormal = normal;
            }
            else
            {
                if (stepTaken > 0f) result.StepRejected = true;
                // Too steep to stand on: what is left of the fall slides down along it.
                float left = down - dropped;
                if (left > 1e-5f)
                {
                    var slip = -Vector3.UnitY * left;
                    slip -= normal * Vector3.Dot(slip, normal);
                    var ignored = new MoveResult();
                    Slide(c, ref centre, slip, skin, minGroundY, ref ignored);
                }
            }
        }
        return result;
    }

    /// <summary>Moves along <paramref name="motion"/>, sliding along what it meets, a few times over.</summary>
    private void Slide(CharacterController c, ref Vector3 centre, Vector3 motion, float skin, float minGroundY, ref MoveResult result)
    {
        var remaining = motion;
        var wanted = motion;
        for (int i = 0; i < SlideIterations; i++)
        {
            float dist = remaining.Length();
            if (dist < 1e-6f) return;
            var dir = remaining / dist;
            float went = Sweep(c, ref centre, dir, dist, skin, out bool hit, out var n, out _, out _);
            if (!hit) return;
            remaining = dir * (dist - went);
            Vector3 plane;
            if (n.Y >= minGroundY)
            {
                result.Flags |= CollisionSides.Below;
                plane = n; // a walkable slope: slide up or along it
            }
            else
            {
                result.Flags |= n.Y < -0.5f ? CollisionSides.Above : CollisionSides.Sides;
                // Too steep: a wall. Slide along it without being lifted.
                plane = new Vector3(n.X, 0, n.Z);
                float len = plane.Length();
                if (len < 1e-5f) return;
                plane /= len;
            }
            remaining -= plane * Vector3.Dot(remaining, plane);
            if (Vector3.Dot(remaining, wanted) <= 0f) return; // never bounce back against the wish
        }
    }

    /// <summary>
    /// Sweeps the capsule by up to <paramref name="distance"/>, stopping <paramref name="skin"/> short of
    /// what it hits; returns how far it went. <paramref name="reach"/> (at least the distance) is how far
    /// it looks for a hit.
    /// </summary>
    private float Sweep(CharacterController c, ref Vector3 centre, Vector3 dir, float distance, float skin,
        out bool hit, out Vector3 normal, out ColliderProxy? other, out Vector3 point, float reach = -1f)
    {
        float look = MathF.Max(distance, reach) + skin;
        float radius = MathF.Max(1e-3f, c.Radius);
        float halfMiddle = MathF.Max(0f, c.Height * 0.5f - radius);
        hit = _casts.SweepCapsule(radius, halfMiddle, centre, dir, look, out var proxy, out point, out normal, out float lambda);
        other = hit ? proxy : null;
        float went = hit ? Math.Clamp(lambda - skin, 0f, distance) : distance;
        centre += dir * went;
        return went;
    }

    /// <summary>
    /// The surface a contact lies on. The rounded bottom meets the edge of a step with a tilted normal;
    /// a short ray just beyond the contact, away from the capsule's axis, finds the step's top instead,
    /// while on a steep slope it finds the same slope again.
    /// </summary>
    private Vector3 SurfaceUnder(Vector3 contact, Vector3 centre, Vector3 contactNormal)
    {
        var away = new Vector3(contact.X - centre.X, 0, contact.Z - centre.Z);
        float len = away.Length();
        if (len < 1e-4f) return contactNormal;
        var from = contact + away / len * 0.02f + Vector3.UnitY * 0.05f;
        if (_casts.Ray(from, -Vector3.UnitY, 0.1f, out var n))
        {
            var surface = Vector3.Normalize(n);
            if (surface.Y > contactNormal.Y) return surface;
        }
        return contactNormal;
    }

    /// <summary>Puts the character's kinematic body where its transform is (after a move, or a teleport by code).</summary>
    public static void SyncBody(CharacterController c)
    {
        if (c.Handle is not ColliderProxy p || p.HostBody == null) return;
        var pos = c.Transform.Position.J();
        if (pos != p.HostBody.Position) p.HostBody.Position = pos;
        p.TransformVersion = c.Transform.Version;
    }

    private static bool IsFinite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);
}
