/*
 * Checks how the stalker chooses between waiting, chasing and fleeing, when and where it
 * teleports, how pages sharpen it and how it steers. HuntScene supplies a flat world with the
 * player at the origin: yaw 0 looks along +Z, where the stalker is usually placed, and yaw 180
 * looks away from it. The first step lets the stalker start, which resets its range, so tests
 * reduce that range or force its state only afterwards. A roamer is the exception: it is
 * configured before that step so that it starts as one.
 */
using System.Numerics;
using Umbrel.Engine.Audio;
using Umbrel.Game.PageHunt;
using Xunit;

namespace Umbrel.Tests.PageHunt;

public class StalkerTests
{
    /// <summary>
    /// Nothing means the player has no collider, so a sight line can reach the player's place
    /// without striking anything.
    /// </summary>
    public enum Line { ToPlayer, Blocked, Nothing }
    public enum HealthCall { Up, Down, None }

    /// <summary>
    /// Unseen, the stalker waits inside its range and chases beyond it: 35 m with no pages, 20 m
    /// with five, so 25 m changes from waiting to chasing. Faced with a clear line, it waits and
    /// drains health even at 30 m with five pages, so that limit does not shrink along with the
    /// range. The sting sounds only when it was not armed, and looking away disarms it.
    /// </summary>
    [Theory]
    //       faces  dist  line            pages armed  state             health           armed after  stings
    [InlineData(false, 20f, Line.ToPlayer, 0, true, NPC.Idle, HealthCall.Up, false, 0)]
    [InlineData(false, 40f, Line.ToPlayer, 0, true, NPC.Chasing, HealthCall.Up, false, 0)]
    [InlineData(false, 25f, Line.ToPlayer, 5, true, NPC.Chasing, HealthCall.Up, false, 0)]
    [InlineData(false, 15f, Line.ToPlayer, 5, true, NPC.Idle, HealthCall.Up, false, 0)]
    [InlineData(true, 40f, Line.ToPlayer, 0, true, NPC.Chasing, HealthCall.Up, true, 0)]
    [InlineData(true, 20f, Line.Blocked, 0, true, NPC.Chasing, HealthCall.Up, true, 0)]
    [InlineData(true, 20f, Line.Blocked, 0, false, NPC.Chasing, HealthCall.Up, false, 0)]
    [InlineData(true, 20f, Line.ToPlayer, 0, false, NPC.Idle, HealthCall.Down, true, 1)]
    [InlineData(true, 20f, Line.ToPlayer, 0, true, NPC.Idle, HealthCall.Down, true, 0)]
    [InlineData(true, 30f, Line.ToPlayer, 5, false, NPC.Idle, HealthCall.Down, true, 1)]
    [InlineData(true, 20f, Line.Nothing, 0, true, NPC.RunningAway, HealthCall.None, true, 0)]
    public void Decides_from_facing_distance_and_line_of_sight(bool faces, float distance, Line line, int pages, bool armed,
        NPC expectedState, HealthCall expectedHealth, bool expectedArmed, int expectedStings)
    {
        using var hunt = new HuntScene(
            extra: (_, scene) =>
            {
                // The tree stands halfway between the two and is 4 m high, so it cuts the sight
                // line at any distance in the table.
                if (line == Line.Blocked) HuntScene.Box(scene, "Tree", new Vector3(0, 1.5f, distance * 0.5f), new Vector3(2, 4, 1));
            },
            playerCollider: line != Line.Nothing,
            playerYaw: faces ? 0f : 180f,
            stalkerAt: new Vector3(0, HuntScene.StalkerCentre, distance));
        var sting = new AudioClip("sting", new float[22050]);
        var stalker = hunt.Stalker!;
        stalker.enemySightedSound = sting;
        hunt.Step();

        // Health at 50 can move either way, and RunningAway is a state that the other rows must
        // replace. The row where the ray strikes nothing expects both to be left as they are.
        hunt.Health.health = 50f;
        stalker.myState = NPC.RunningAway;
        stalker.hasPlayedSeenSound = armed;
        // Comes after the first step, because starting puts the range back to 35 and would undo
        // the pages.
        for (int i = 0; i < pages; i++) stalker.ReduceDistance();
        // Silences a sting that the first step may have set off, so the count below belongs to the
        // one frame being judged.
        foreach (var v in hunt.World.Audio.Voices.ToArray()) if (v.Clip == sting) hunt.World.Audio.StopAll();
        hunt.Step();

        Assert.Equal(expectedState, stalker.myState);
        var health = hunt.Health.health;
        switch (expectedHealth)
        {
            case HealthCall.Up: Assert.True(health > 50f, $"health {health}"); break;
            case HealthCall.Down: Assert.True(health < 50f, $"health {health}"); break;
            default: Assert.Equal(50f, health); break;
        }
        Assert.Equal(expectedArmed, stalker.hasPlayedSeenSound);
        Assert.Equal(expectedStings, hunt.VoicesOf(sting));
        if (expectedState == NPC.Idle)
        {
            // Waiting means turning to face the player about the vertical axis only.
            var toPlayer = Vector3.Normalize(-stalker.Transform.Position with { Y = 0 });
            var fwd = stalker.Transform.Forward;
            // A dot product over 0.99 allows about 8 degrees of error in heading, while the
            // near-zero Y rules out tilting up or down at the player.
            Assert.True(Vector3.Dot(toPlayer, fwd) > 0.99f && MathF.Abs(fwd.Y) < 1e-3f, $"forward {fwd}");
        }
    }

    /// <summary>
    /// The checks bracket each due time: none at 59.9 s, one at 60.1 s, still one at 89.9 s, two at
    /// 90.1 s and three at 120.1 s. The player looks away throughout, since a stalker being faced
    /// does not move when it teleports.
    /// </summary>
    [Fact]
    public void Teleports_after_60_seconds_and_then_every_30()
    {
        using var hunt = new HuntScene(playerYaw: 180f, stalkerAt: new Vector3(0, HuntScene.StalkerCentre, 30));
        hunt.Host.FrameTime = 0.05f;
        int Calls() => hunt.World.Log.Count("teleportenemy has been called");

        hunt.StepSeconds(59.9f);
        Assert.Equal(0, Calls());
        hunt.StepSeconds(0.2f);
        Assert.Equal(1, Calls());
        var after = hunt.Enemy!.Transform.Position;
        // The landing spot is 35 m to either side, hence the absolute value. The metre of slack
        // covers steps walked since the jump.
        Assert.InRange(MathF.Abs(after.X), 34f, 36f);
        hunt.StepSeconds(29.8f);
        Assert.Equal(1, Calls());
        hunt.StepSeconds(0.2f);
        Assert.Equal(2, Calls());
        hunt.StepSeconds(30f);
        Assert.Equal(3, Calls());
    }

    [Fact]
    public void A_stalker_switched_off_keeps_its_place_when_its_teleport_comes_due()
    {
        using var hunt = new HuntScene(playerYaw: 180f, stalkerAt: new Vector3(0, HuntScene.StalkerCentre, 30));
        hunt.Host.FrameTime = 0.05f;
        hunt.StepSeconds(1f);
        var before = hunt.Enemy!.Transform.Position;
        hunt.Enemy.SetActive(false); // the win
        // Brings the clock to 96 s, past the teleports due at 60 s and 90 s, so a timer that still
        // moved an inactive stalker would show.
        hunt.StepSeconds(95f);
        Assert.Equal(before, hunt.Enemy.Transform.Position);
        Assert.False(hunt.Enemy.ActiveSelf);
    }

    /// <summary>
    /// Each value is one setting for the teleport. Faced has the player looking at the stalker, and
    /// NothingBelow shrinks the ground so that it does not reach the landing spot.
    /// </summary>
    public enum Ground { Open, RoofAboveTen, RockBelowTen, Faced, NothingBelow, TwoPages }

    /// <summary>
    /// The stalker lands 2 above the surface it finds. The rock's top is at 5, which gives 7, while
    /// the roof's underside is at 11.5 and is ignored. Two pages bring the side distance from 35
    /// down to 29. NaN marks the rows where it must stay put.
    /// </summary>
    [Theory]
    [InlineData(Ground.Open, 35f, HuntScene.GroundTop + 2f)]
    [InlineData(Ground.RoofAboveTen, 35f, HuntScene.GroundTop + 2f)]
    [InlineData(Ground.RockBelowTen, 35f, 7f)]
    [InlineData(Ground.TwoPages, 29f, HuntScene.GroundTop + 2f)]
    [InlineData(Ground.Faced, float.NaN, float.NaN)]
    [InlineData(Ground.NothingBelow, float.NaN, float.NaN)]
    public void Teleport_lands_beside_the_player_on_what_lies_below_height_ten(Ground ground, float side, float height)
    {
        using var hunt = new HuntScene(
            extra: (_, scene) =>
            {
                // The jump may go to either side, so both landing spots get the same obstacle.
                foreach (var x in new[] { -35f, 35f })
                {
                    if (ground == Ground.RoofAboveTen) HuntScene.Box(scene, "Roof", new Vector3(x, 12f, 0), new Vector3(6, 1, 6));
                    if (ground == Ground.RockBelowTen) HuntScene.Box(scene, "Rock", new Vector3(x, 2.5f, 0), new Vector3(6, 5, 6));
                }
            },
            playerYaw: ground == Ground.Faced ? 0f : 180f,
            stalkerAt: new Vector3(0, HuntScene.StalkerCentre, 20),
            groundSize: ground == Ground.NothingBelow ? 10f : 400f);
        var stalker = hunt.Stalker!;
        hunt.Step();
        if (ground == Ground.TwoPages) { stalker.ReduceDistance(); stalker.ReduceDistance(); }
        var before = stalker.Transform.Position;

        // Called directly instead of waiting 60 s, so the timer and the walking between frames
        // play no part in the result.
        stalker.TeleportEnemy();

        // The call is logged even when no move follows, so a count of log lines alone does not
        // prove that the stalker moved.
        Assert.Equal(1, hunt.World.Log.Count("teleportenemy has been called"));
        var now = stalker.Transform.Position;
        if (float.IsNaN(side))
        {
            Assert.Equal(before, now);
            return;
        }
        Assert.Equal(side, MathF.Abs(now.X), 3);
        Assert.Equal(height, now.Y, 3);
        Assert.Equal(0f, now.Z, 3);
    }

    /// <summary>
    /// The range is 35 less 3 a page and the speed 6 plus 0.2 a page: four pages give 23 and 6.8.
    /// </summary>
    [Theory]
    [InlineData(0, 35f, 6f)]
    [InlineData(1, 32f, 6.2f)]
    [InlineData(4, 23f, 6.8f)]
    [InlineData(7, 14f, 7.4f)]
    [InlineData(8, 11f, 7.6f)]
    public void Each_page_shortens_the_range_and_quickens_the_walk(int pages, float range, float speed)
    {
        using var hunt = new HuntScene(playerYaw: 180f);
        var stalker = hunt.Stalker!;
        stalker.minimumRange = 3f; // a stalker always starts at its outer range, whatever the scene set
        hunt.Step();
        for (int i = 0; i < pages; i++) stalker.ReduceDistance();

        Assert.Equal(range, stalker.minimumRange, 4);
        // The squared range is stored separately and has to follow each change; after one page it
        // must be 32 * 32 = 1024.
        Assert.Equal(range * range, stalker.minimumRangeSqr, 2);
        Assert.Equal(speed, stalker.moveSpeed, 4);
        Assert.Equal(35f, stalker.maximumRange);
    }

    /// <summary>
    /// With limits of 10 and 30, a chaser waits at 5 m and still chases at 10 m. One that does not
    /// chase roams freely at 40 m, beyond the outer limit, and runs away at 20 m or 5 m.
    /// </summary>
    [Theory]
    [InlineData(40f, true, NPC.Chasing)]
    [InlineData(20f, true, NPC.Chasing)]
    [InlineData(10f, true, NPC.Chasing)]
    [InlineData(5f, true, NPC.Idle)]
    [InlineData(40f, false, NPC.FreeRoam)]
    [InlineData(20f, false, NPC.RunningAway)]
    [InlineData(5f, false, NPC.RunningAway)]
    public void A_roamer_decides_by_distance_alone_and_never_teleports(float distance, bool chasing, NPC expected)
    {
        using var hunt = new HuntScene(playerYaw: 0f, stalkerAt: new Vector3(0, HuntScene.StalkerCentre, distance));
        var roamer = hunt.Stalker!;
        // Must be set before the first step: a stalker that starts with this flag on has its range
        // reset to 35 and its teleport scheduled.
        roamer.isUmbrel = false;
        roamer.isNpcChasing = chasing;
        roamer.target = hunt.Player.Transform;
        roamer.minimumRange = 10f;
        roamer.maximumRange = 30f;
        hunt.Health.health = 50f;
        hunt.Step();

        Assert.Equal(expected, roamer.myState);
        Assert.Equal(10f, roamer.minimumRange);
        Assert.False(roamer.IsInvoking(nameof(NPCMovement.TeleportEnemy)));
        Assert.Equal(50f, hunt.Health.health); // a roamer leaves health alone
    }

    /// <summary>
    /// The box stands in the same place under either name, so only its name can make the
    /// difference. Called Terrain, it leaves the heading at 87.1 as if nothing were there; called
    /// Wall, it turns the stalker further, to 133.5.
    /// </summary>
    [Theory]
    [InlineData(null, 87.1f)]
    [InlineData("Wall", 133.5f)]
    [InlineData("Terrain", 87.1f)]
    public void Feelers_steer_away_from_obstacles_but_not_from_the_terrain(string? obstacle, float expectedYaw)
    {
        using var hunt = new HuntScene(
            extra: (_, scene) =>
            {
                if (obstacle != null) HuntScene.Box(scene, obstacle, new Vector3(0, 2f, 44f), new Vector3(8, 6, 1));
            },
            playerYaw: 180f, stalkerAt: new Vector3(0, HuntScene.StalkerCentre, 40));
        var stalker = hunt.Stalker!;
        hunt.Step();
        // The first step may already have turned the stalker, and the expected angles are measured
        // from a heading of zero.
        stalker.Transform.Rotation = Quaternion.Identity;
        stalker.turnSpeed = 1f / hunt.World.Time.DeltaTime; // turn all the way in one call

        // Standing still, so the sidestep to the right applies as well.
        stalker.Moving(Vector3.UnitZ);

        // Precision 0 compares the angles rounded to whole degrees.
        Assert.Equal(expectedYaw, stalker.Transform.EulerAngles.Y, 0);
    }

    [Fact]
    public void Walks_towards_a_player_who_looks_away()
    {
        // At the starting speed of 6 the stalker could cover 24 m in 4 s, so the 10 m asked for
        // leaves room for turning and settling on the ground.
        using var hunt = new HuntScene(playerYaw: 180f, stalkerAt: new Vector3(0, HuntScene.StalkerCentre, 60));
        hunt.StepSeconds(4f);
        var p = hunt.Enemy!.Transform.Position;
        Assert.True(p.Z < 50f, $"stalker at {p}");
        Assert.True(hunt.Stalker!.isGrounded);
    }
}
