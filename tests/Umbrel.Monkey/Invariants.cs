/*
 * Checks a running world for broken state and reports each breach through a callback, as a
 * category and a message, instead of throwing. SceneStarted must run first for each scene: it
 * measures the box around the fixed solid colliders and counts the pages, and Check compares the
 * player and the counters with those figures. The box is rebuilt per scene, while the page maximum
 * only grows over the run.
 */
using System.Numerics;
using Umbrel.Engine.Core;
using Umbrel.Engine.Physics;
using Umbrel.Game.PageHunt;

namespace Umbrel.Monkey;

/// <summary>What must hold after every frame, whatever the monkey did: finite transforms, the player on
/// something and inside the level, health and the page counters in range.</summary>
public sealed class Invariants
{
    /// <summary>
    /// Metres the player may stray past the level's box sideways or below it; there is no upper
    /// limit.
    /// </summary>
    private const float Margin = 25f;
    private Vector3 _min, _max;
    private bool _hasBounds;

    /// <summary>The most pages any level of this run held; the counters never go past it.</summary>
    public int MostPages { get; private set; }

    /// <summary>Height of the player above what is under it (infinite when nothing is), from the last check.</summary>
    public float HeightAboveGround { get; private set; }

    public void SceneStarted(World world)
    {
        // The box starts inside out, so the first point grown into it sets both corners; until
        // then _hasBounds keeps it from being used.
        _hasBounds = false;
        _min = new Vector3(float.MaxValue);
        _max = new Vector3(float.MinValue);
        int pages = 0;
        foreach (var go in world.CurrentScene.Objects)
        {
            if (go.Name == "Paper") pages++;
            foreach (var c in go.GetComponents<Collider>())
            {
                // Triggers are not solid, and characters and colliders on rigidbodies can move, so
                // none of them mark where the level ends.
                if (c.IsTrigger || c is CharacterController || c.AttachedRigidbody != null) continue;
                var t = go.Transform;
                switch (c)
                {
                    case BoxCollider b:
                        for (int i = 0; i < 8; i++)
                        {
                            // Bits 0, 1 and 2 of i choose the side on X, Y and Z: i = 5 gives
                            // (0.5, -0.5, 0.5). All eight corners are transformed because a
                            // rotated box can have its extremes at any of them.
                            var corner = new Vector3((i & 1) == 0 ? -0.5f : 0.5f, (i & 2) == 0 ? -0.5f : 0.5f, (i & 4) == 0 ? -0.5f : 0.5f);
                            Grow(t.TransformPoint(b.Center + corner * b.Size));
                        }
                        break;
                    case TerrainCollider { HeightField: { } field }:
                        Grow(t.Position);
                        Grow(t.Position + field.Size);
                        break;
                    case MeshCollider { Mesh: { } mesh }:
                        var (lo, hi) = mesh.Bounds;
                        Grow(t.TransformPoint(lo));
                        Grow(t.TransformPoint(hi));
                        break;
                    // Other shapes add only their position, as do terrain and mesh colliders that
                    // have no data.
                    default: Grow(t.Position); break;
                }
            }
        }
        // The counters are static and can outlive a scene, so the largest level so far sets their
        // limit, not the current one.
        MostPages = Math.Max(MostPages, pages);
    }

    private void Grow(Vector3 p)
    {
        // One infinite or NaN point would spoil the box for the whole scene.
        if (!float.IsFinite(p.X) || !float.IsFinite(p.Y) || !float.IsFinite(p.Z)) return;
        _min = Vector3.Min(_min, p);
        _max = Vector3.Max(_max, p);
        _hasBounds = true;
    }

    public void Check(World world, Action<string, string> fail)
    {
        foreach (var go in world.CurrentScene.Objects)
        {
            if (go.IsDestroyed) continue;
            var t = go.Transform;
            if (!Finite(t.LocalPosition) || !Finite(t.LocalScale) || !Finite(t.LocalRotation))
                fail("nan", $"'{go.Name}' has a transform that is not finite: {t.LocalPosition} {t.LocalRotation} {t.LocalScale}");
        }
        if (!float.IsFinite(world.Time.GameTime)) fail("nan", "game time is not finite");

        // Reset first, so it stays infinite when there is no active player or nothing is found
        // below.
        HeightAboveGround = float.PositiveInfinity;
        if (world.FindObjectOfType<CharacterController>() is { IsActiveAndEnabled: true } player) CheckPlayer(world, player, fail);

        // Health is checked only where startingHealth is positive, since that value is the upper
        // end of the range.
        foreach (var h in world.FindObjectsOfType<PlayerHealth>())
            if (h.startingHealth > 0 && (!float.IsFinite(h.health) || h.health < 0f || h.health > h.startingHealth))
                fail("range", $"health {h.health} outside 0..{h.startingHealth}");
        Counter("CollectPapers.papers", CollectPapers.papers, fail);
        Counter("ScoreManager.score", ScoreManager.score, fail);
        Counter("scoreManagerDreams.scoreDos", scoreManagerDreams.scoreDos, fail);
    }

    /// <summary>
    /// Both ends are allowed: with MostPages at 8, 0 and 8 pass while -1 and 9 fail.
    /// </summary>
    private void Counter(string name, int value, Action<string, string> fail)
    {
        if (value < 0 || value > MostPages) fail("range", $"{name} is {value}, outside 0..{MostPages}");
    }

    private void CheckPlayer(World world, CharacterController player, Action<string, string> fail)
    {
        var at = player.Transform.Position;
        if (!Finite(at)) return; // told above
        if (_hasBounds && (at.X < _min.X - Margin || at.X > _max.X + Margin || at.Z < _min.Z - Margin || at.Z > _max.Z + Margin
                           || at.Y < _min.Y - Margin))
            fail("outside", $"the player is at {at}, outside the level ({_min} to {_max}, {Margin} m to spare)");
        // Something solid under the player, skipping its own capsule.
        var from = at + new Vector3(0, 0.5f, 0);
        // The ray starts half a metre above the player's position, so ground level with it is
        // still hit. A hit on any character controller, or on a rigidbody's collider on the
        // player's own object, restarts the ray 1 cm below that point, for at most four casts.
        // With the player at height 2 and the floor at 1.9, the height above ground is 0.1.
        for (int tries = 0; tries < 4; tries++)
        {
            if (!world.Physics.Raycast(from, -Vector3.UnitY, out var hit, 5000f, triggers: TriggerInteraction.Ignore)) break;
            if (hit.Collider is CharacterController || hit.Collider.AttachedRigidbody != null && hit.GameObject == player.GameObject)
            {
                from = hit.Point - new Vector3(0, 0.01f, 0);
                continue;
            }
            HeightAboveGround = at.Y - hit.Point.Y;
            return;
        }
        // Reached when a cast finds nothing within its 5000 range or when all four hits were
        // skipped.
        fail("ground", $"nothing under the player at {at}");
    }

    private static bool Finite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);
    private static bool Finite(Quaternion q) => float.IsFinite(q.X) && float.IsFinite(q.Y) && float.IsFinite(q.Z) && float.IsFinite(q.W);
}
