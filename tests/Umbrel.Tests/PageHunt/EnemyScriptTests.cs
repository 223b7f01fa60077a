/*
 * Pins down how EnemyScript moves, drains health and plays its sting, depending on where the
 * player looks and what stands between them. Range puts the player at the origin and the enemy up
 * the z axis on flat ground, lets it settle and hands it over disabled. Each test then turns the
 * player, enables the enemy and steps the scene, reading the outcome from the enemy's fields and
 * position, the sounding voices and the log. The expected amounts assume 60 steps a second.
 */
using System.Numerics;
using Umbrel.Game.PageHunt;
using Xunit;

namespace Umbrel.Tests.PageHunt;

public class EnemyScriptTests
{
    /// <summary>
    /// What the enemy's line of sight meets: the player's trigger volume, a tree halfway along, or
    /// nothing, for which the player has neither collider nor trigger volume.
    /// </summary>
    public enum Line { Clear, Blocked, Nothing }
    public enum Change { Up, Down, None }

    /// <summary>
    /// Extra objects are added after the enemy exists but before the scene settles. The caller must
    /// dispose the scene and set enabled once the starting state is ready.
    /// </summary>
    private static (HuntScene Hunt, EnemyScript Enemy) Range(float distance, Line line = Line.Clear, Action<HuntScene, Umbrel.Engine.Scenes.Scene>? extra = null)
    {
        // Filled in by the scene callback below, which has to run before this method returns.
        EnemyScript enemy = null!;
        var hunt = new HuntScene(stalker: false, playerCollider: line != Line.Nothing, extra: (h, scene) =>
        {
            if (line != Line.Nothing) EnemyRange.Trigger(scene, h.Player);
            if (line == Line.Blocked) HuntScene.Box(scene, "Tree", new Vector3(0, 1.5f, distance * 0.5f), new Vector3(2, 4, 1));
            enemy = EnemyRange.Creeper(scene, distance);
            extra?.Invoke(h, scene);
            // Held back until the body has settled on the ground.
            enemy.enabled = false;
        });
        hunt.Step(20);
        return (hunt, enemy);
    }

    /// <summary>
    /// An angle of 40 degrees is on screen but outside the sight cone, while 50 is off screen. Off
    /// screen, isVisible keeps its old value. On screen, a flag already set survives a blocked line
    /// at 20 m and still drains, but is cleared outside the cone or at 30 m. Movement depends on
    /// distance in both cases: at 20 m the enemy stays put, at 30 m it walks.
    /// </summary>
    [Theory]
    //          aside  dist  line          was visible  moves  health       visible after  stings
    // off screen: approach (down to the follow distance) and recover
    [InlineData(180f, 20f, Line.Clear, false, false, Change.Up, false, 0)]
    [InlineData(180f, 30f, Line.Clear, false, true, Change.Up, false, 0)]
    [InlineData(50f, 20f, Line.Clear, true, false, Change.Up, true, 0)]
    // on screen and visible: freeze, drain, sting
    [InlineData(0f, 20f, Line.Clear, false, false, Change.Down, true, 1)]
    [InlineData(0f, 20f, Line.Blocked, true, false, Change.Down, true, 1)]
    [InlineData(0f, 20f, Line.Nothing, true, false, Change.Down, true, 1)]
    // on screen but not visible: freeze within sight range, approach beyond it
    [InlineData(0f, 20f, Line.Blocked, false, false, Change.None, false, 0)]
    [InlineData(0f, 20f, Line.Nothing, false, false, Change.None, false, 0)]
    [InlineData(40f, 20f, Line.Clear, true, false, Change.None, false, 0)]
    [InlineData(40f, 30f, Line.Clear, false, true, Change.None, false, 0)]
    [InlineData(0f, 30f, Line.Clear, true, true, Change.None, false, 0)]
    public void Each_frame_is_one_of_three_situations(float aside, float distance, Line line, bool wasVisible,
        bool moves, Change health, bool visibleAfter, int stings)
    {
        var (hunt, enemy) = Range(distance, line);
        using var _ = hunt;
        // The view, health and flag are set before enabling, so the single step below is the first
        // frame the script acts on them.
        EnemyRange.LookAside(hunt, aside);
        enemy.health = 50f;
        enemy.isVisible = wasVisible;
        enemy.enabled = true;
        var before = enemy.Transform.Position;

        hunt.Step();

        float moved = Vector3.Distance(before, enemy.Transform.Position);
        if (moves)
        {
            // 5 units a second, towards the player.
            Assert.InRange(moved, 0.06f, 0.11f);
            Assert.True(enemy.Transform.Position.Z < before.Z);
        }
        else Assert.True(moved < 0.02f, $"moved {moved}");
        // Health changes by 20 a second, so one frame turns 50 into about 50.333 or 49.667. The
        // unchanged case is compared exactly.
        switch (health)
        {
            case Change.Up: Assert.Equal(50f + 20f / 60f, enemy.health, 0.001f); break;
            case Change.Down: Assert.Equal(50f - 20f / 60f, enemy.health, 0.001f); break;
            default: Assert.Equal(50f, enemy.health); break;
        }
        Assert.Equal(visibleAfter, enemy.isVisible);
        Assert.Equal(stings, hunt.VoicesOf(enemy.enemySightedSFX!));
        // Distance matters here because a clear line at 30 m must log nothing, even with the
        // player looking straight at the enemy.
        Assert.Equal(line == Line.Clear && aside == 0f && distance < 25f, hunt.World.Log.Contains("Enemy sees Trigger"));
        Assert.Equal(line == Line.Blocked && aside == 0f, hunt.World.Log.Contains("Enemy sees Tree"));
    }

    [Fact]
    public void The_sting_plays_once_a_sighting_and_is_re_armed_only_by_an_on_screen_frame_without_sight()
    {
        var (hunt, enemy) = Range(20f);
        using var _ = hunt;
        var sting = enemy.enemySightedSFX!;
        enemy.enabled = true;
        // (where the player looks, stings heard so far)
        var steps = new (float Aside, int Stings)[]
        {
            (0f, 1), (0f, 1),      // seen: one sting for the whole sighting
            (180f, 1), (0f, 1),    // a glance away, off screen, does not re-arm it
            (40f, 1), (0f, 2),     // on screen but outside the sight cone does
            (40f, 2), (40f, 2), (0f, 3),
        };
        foreach (var (aside, stings) in steps)
        {
            EnemyRange.LookAside(hunt, aside);
            hunt.Step();
            Assert.Equal(stings, hunt.VoicesOf(sting));
        }
    }

    [Fact]
    public void Stared_at_from_20_m_it_drains_all_health_in_5_s_and_gives_it_back_at_the_same_rate()
    {
        var (hunt, enemy) = Range(20f);
        using var _ = hunt;
        enemy.enabled = true;
        var start = enemy.Transform.Position;

        // At 20 a second, 4.95 s takes 99 of the 100 health and leaves about 1.
        hunt.StepSeconds(4.95f);
        Assert.InRange(enemy.health, 0.5f, 1.5f);
        Assert.False(hunt.World.Log.Contains("YOU ARE OUT OF HEALTH !"));
        hunt.StepSeconds(0.1f);
        Assert.Equal(0f, enemy.health);
        // Written on every frame spent at zero.
        Assert.InRange(hunt.World.Log.Count("YOU ARE OUT OF HEALTH !"), 3, 4);
        Assert.True(Vector3.Distance(start, enemy.Transform.Position) < 0.05f, "it stands still while watched");

        EnemyRange.LookAside(hunt, 180f);
        hunt.StepSeconds(2.5f);
        Assert.Equal(50f, enemy.health, 0.5f);
        // Another 3 s would bring 50 up to 110, so the exact 100 shows that recovery stops at the
        // cap.
        hunt.StepSeconds(3f);
        Assert.Equal(100f, enemy.health);
        Assert.True(Vector3.Distance(start, enemy.Transform.Position) < 0.05f, "within its follow distance it waits");
    }

    [Fact]
    public void Unwatched_it_walks_up_to_its_follow_distance_and_waits_there()
    {
        var (hunt, enemy) = Range(40f);
        using var _ = hunt;
        EnemyRange.LookAside(hunt, 180f);
        enemy.enabled = true;
        hunt.StepSeconds(1f);
        float z = enemy.Transform.Position.Z;
        // One second at 5 units a second takes it from 40 to about 35.
        Assert.InRange(z, 34.5f, 35.5f);

        // The remaining 11 m take about 2.2 s; without a stop, 6 s would carry it on to about 5 m.
        hunt.StepSeconds(6f);
        // It stops at the first frame inside 24 m.
        Assert.InRange(enemy.Transform.Position.Z, 23.8f, 24f);
        // Each call takes 1.1 off the follow distance, so the enemy sets off again and halts just
        // inside 22.9 m.
        enemy.ReduceDistance();
        Assert.Equal(24f - 1.1f, enemy.followDistance, 0.001f);
        hunt.StepSeconds(1f);
        Assert.InRange(enemy.Transform.Position.Z, 22.7f, 22.9f);
    }

    /// <summary>
    /// The same wall stands in the way in each case; its object name alone decides whether the
    /// enemy steers round it.
    /// </summary>
    [Theory]
    [InlineData("Rock", true)]
    [InlineData("Terrain", false)]
    [InlineData("Player", false)]
    public void An_obstacle_in_its_way_turns_it_aside_unless_it_is_the_ground_or_the_player(string name, bool turns)
    {
        var (hunt, enemy) = Range(30f, extra: (_, scene) =>
        {
            // A wall 3 m ahead of the enemy, turned so its face looks back towards +x and +z.
            var wall = HuntScene.Box(scene, name, new Vector3(0, 1.5f, 27f), new Vector3(6, 4, 0.5f));
            // A wall square to the path would favour neither side; the 45 degree turn makes +x the
            // expected way round.
            wall.Transform.Rotation = Umbrel.Engine.Maths.Mathx.Euler(0, 45f, 0);
        });
        using var _ = hunt;
        EnemyRange.LookAside(hunt, 180f);
        enemy.enabled = true;
        hunt.Step();

        var forward = enemy.Transform.Forward;
        // One frame makes only a small part of the turn, so a slight lean towards +x is enough.
        if (turns) Assert.True(forward.X > 0.02f, $"forward {forward}");
        else Assert.True(MathF.Abs(forward.X) < 1e-3f, $"forward {forward}");
    }
}
