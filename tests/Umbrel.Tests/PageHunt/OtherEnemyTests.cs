/*
 * Tests AI, EnemyMove, BasicUmbrelTeleport and EnemySound one at a time, with the usual stalker
 * left out. Most tests build their figure in HuntScene's extra callback, keep a reference to it,
 * and compare positions or sounds with values worked out for frames of 1/60 s. The late-arrival
 * test builds its own two-scene host, because it needs a minute to pass before the figure's scene
 * loads. The teleport tests share one idea: jumps fall due on a schedule, and those missed while
 * the player is near stay owed.
 */
using System.Numerics;
using Umbrel.Engine.Audio;
using Umbrel.Engine.Core;
using Umbrel.Engine.Hosting;
using Umbrel.Engine.Maths;
using Umbrel.Engine.Physics;
using Umbrel.Engine.Scenes;
using Umbrel.Game.PageHunt;
using Xunit;

namespace Umbrel.Tests.PageHunt;

/// <summary>The turning, walking, teleporting and sounding figures, on flat ground with the player at the origin.</summary>
public class OtherEnemyTests
{
    /// <summary>
    /// Valid only while the player stands at the origin, where the direction to the player is the
    /// negated position. The figure must not be at the origin itself, as a zero vector has no
    /// direction.
    /// </summary>
    private static float AngleToPlayer(Transform t)
    {
        var to = Vector3.Normalize(-t.Position);
        // Rounding can lift the dot product of two unit vectors slightly above 1, for which Acos
        // returns NaN; the clamp prevents that. A figure at (0, 0, 10) with a yaw of 90 has a dot
        // of 0, hence 90 degrees.
        return MathF.Acos(Math.Clamp(Vector3.Dot(t.Forward, to), -1f, 1f)) * Mathx.Rad2Deg;
    }

    [Fact]
    public void The_turning_figure_turns_a_share_of_the_way_each_frame_and_never_moves()
    {
        AI ai = null!;
        using var hunt = new HuntScene(stalker: false, extra: (_, scene) =>
        {
            var go = scene.Create("Watcher");
            go.Transform.Position = new Vector3(0, 0, 10);
            go.Transform.Rotation = Mathx.Euler(0, 90f, 0);
            ai = go.AddComponent<AI>();
        });
        Assert.Equal(90f, AngleToPlayer(ai.Transform), 0.01f);

        hunt.Step();
        // The test sets no target; the figure finds the player during its first frame.
        Assert.Same(hunt.Player.Transform, ai.target);
        // rotSpeed 3 at 60 frames a second: 5 % of the remaining turn per frame.
        Assert.Equal(90f * 0.95f, AngleToPlayer(ai.Transform), 0.05f);
        hunt.StepSeconds(2f);
        // After 121 frames about 90 * 0.95^121 = 0.18 degrees are left.
        Assert.True(AngleToPlayer(ai.Transform) < 0.5f);
        Assert.Equal(new Vector3(0, 0, 10), ai.Transform.Position);
    }

    /// <summary>
    /// The figure walks 4 units a second, 1/15 a frame, and its distance is tested after the step.
    /// From 20.02 it is at 10.02 after 150 frames and stays, then at 9.95 after 151 and vanishes.
    /// From 8 a single step is enough. From 4 it takes no step, and it doesn't vanish either.
    /// </summary>
    [Theory]
    // start  frames  vanishes  distance left
    [InlineData(4f, 60, false, 4f)]
    [InlineData(8f, 1, true, 8f - 4f / 60f)]
    [InlineData(20.02f, 150, false, 20.02f - 150 * 4f / 60f)]
    [InlineData(20.02f, 151, true, 20.02f - 151 * 4f / 60f)]
    public void The_walking_figure_comes_straight_at_the_player_and_vanishes_within_its_distance(float start, int frames,
        bool vanishes, float left)
    {
        EnemyMove walker = null!;
        GameObject sign = null!;
        using var hunt = new HuntScene(stalker: false, extra: (h, scene) =>
        {
            sign = scene.Create("Lantern");
            var go = scene.Create("Walker");
            // Facing away: it turns to the player before its first step.
            go.Transform.Position = new Vector3(0, 0, start);
            walker = go.AddComponent<EnemyMove>();
            walker.Player = h.Player.Transform;
            walker.monsterinit = sign;
        });

        hunt.Step(frames);

        Assert.Equal(vanishes, walker.GameObject.IsDestroyed);
        // The sign goes dark together with the walker and stays lit as long as the walker exists.
        Assert.Equal(!vanishes, sign.ActiveSelf);
        // The position can still be read after the object is destroyed, and shows where the walk
        // ended.
        Assert.Equal(left, walker.Transform.Position.Length(), 0.01f);
        Assert.True(AngleToPlayer(walker.Transform) < 0.01f);
    }

    /// <summary>
    /// Builds a teleporting figure whose landing box runs from the low corner min to the high
    /// corner max. The period is the time between jumps, and within the near distance of the player
    /// it stays put.
    /// </summary>
    private static BasicUmbrelTeleport Teleporter(Scene scene, GameObject player, Vector3 at, Vector3 min, Vector3 max,
        float period, float near = 5f)
    {
        var go = scene.Create("Umbrel");
        go.Transform.Position = at;
        var t = go.AddComponent<BasicUmbrelTeleport>();
        t.player = player.Transform;
        t.spawnOrgin = min;
        t.maximum = max;
        t.spawnRate = period;
        t.distanceToPlayer = near;
        return t;
    }

    [Fact]
    public void After_three_periods_near_the_player_the_figure_catches_up_with_a_jump_a_frame_once_the_player_leaves()
    {
        BasicUmbrelTeleport figure = null!;
        using var hunt = new HuntScene(stalker: false, extra: (h, scene) =>
            figure = Teleporter(scene, h.Player, new Vector3(0, 0, 2), new Vector3(-50, 0, 50), new Vector3(50, 0, 150), 1f));

        hunt.StepSeconds(3.5f);
        // At 2 units it is inside the near distance of 5, so the jumps due at 1, 2 and 3 s are
        // held back.
        Assert.Equal(new Vector3(0, 0, 2), figure.Transform.Position);

        // The box begins at Z 50, so from -200 the player is far from every possible landing and
        // can't hold up the owed jumps.
        hunt.Player.Transform.Position = new Vector3(0, 0, -200);
        var jumps = new List<bool>();
        var last = figure.Transform.Position;
        for (int i = 0; i < 6; i++)
        {
            hunt.Step();
            jumps.Add(figure.Transform.Position != last);
            last = figure.Transform.Position;
        }
        // The frame the player leaves still counts as near; then one jump a frame for the three missed periods.
        Assert.Equal(new[] { false, true, true, true, false, false }, jumps);

        // Caught up: the next jump comes on the schedule, at the fourth second.
        int more = 0;
        // Runs from about 3.6 s to 4.3 s, which takes in the jump due at 4 s but not the one at 5
        // s.
        for (float t = hunt.World.Time.GameTime; t < 4.3f; t = hunt.World.Time.GameTime)
        {
            hunt.Step();
            if (figure.Transform.Position != last) { more++; last = figure.Transform.Position; }
        }
        Assert.Equal(1, more);
    }

    /// <summary>
    /// The first box has equal corners, so all 60 jumps land on its one point. The second has room,
    /// and each of its 60 jumps finds a new spot.
    /// </summary>
    [Theory]
    [InlineData(3f, 0.5f, 40f, 3f, 0.5f, 40f, 1)]
    [InlineData(-10f, 0f, 30f, 10f, 2f, 60f, 60)]
    public void Every_jump_lands_inside_the_box(float x0, float y0, float z0, float x1, float y1, float z1, int distinct)
    {
        BasicUmbrelTeleport figure = null!;
        var min = new Vector3(x0, y0, z0);
        var max = new Vector3(x1, y1, z1);
        using var hunt = new HuntScene(stalker: false, extra: (h, scene) =>
            // A period of 0 jumps every frame while the player is far.
            figure = Teleporter(scene, h.Player, new Vector3(0, 0, 100), min, max, 0f));
        // The schedule starts at this frame's time, so the first jump comes a frame later.
        hunt.Step();
        var landings = new HashSet<Vector3>();
        for (int i = 0; i < 60; i++)
        {
            hunt.Step();
            var p = figure.Transform.Position;
            // Clamp returns the point unchanged only if each coordinate lies within the box, edges
            // included. The figure starts at Z 100, outside both boxes, so a missing first jump
            // fails here too.
            Assert.True(Vector3.Clamp(p, min, max) == p, $"{p} is outside the box");
            landings.Add(p);
        }
        Assert.Equal(distinct, landings.Count);
    }

    [Fact]
    public void A_figure_reached_late_in_the_game_waits_a_whole_period_before_its_first_jump()
    {
        var list = new BuildList()
            .Add(0, "Menu", _ => { })
            .Add(1, "Range", scene =>
            {
                var player = scene.Create("Player");
                Teleporter(scene, player, new Vector3(0, 0, 100), new Vector3(-50, 0, 50), new Vector3(50, 0, 150), 2f);
            });
        using var host = new HeadlessHost(list);
        // A minute passes in the menu first. A schedule counted from time 0 would owe 30 jumps of
        // 2 s by then, and the figure would leave at once.
        host.StepSeconds(60f);
        host.World.Scenes.LoadScene(1);
        host.Step();
        var figure = host.World.Find("Umbrel")!;
        var start = figure.Transform.Position;

        // 1.9 s and then 0.2 s more fall on either side of the 2 s period.
        host.StepSeconds(1.9f);
        Assert.Equal(start, figure.Transform.Position);
        host.StepSeconds(0.2f);
        Assert.NotEqual(start, figure.Transform.Position);
    }

    [Fact]
    public void Near_the_player_the_figure_keeps_its_sound_going_and_far_away_it_is_silent()
    {
        BasicUmbrelTeleport figure = null!;
        var whisper = new AudioClip("whisper", new float[22050 / 5]);
        using var hunt = new HuntScene(stalker: false, extra: (h, scene) =>
        {
            // Both corners equal the figure's own position, so its jumps leave it in place and
            // only the player's moves change the distance.
            figure = Teleporter(scene, h.Player, new Vector3(0, 0, 30), new Vector3(0, 0, 30), new Vector3(0, 0, 30), 1f, near: 8f);
            figure.GameObject.AddComponent<AudioSource>().Clip = whisper;
        });
        var sound = figure.GetComponent<AudioSource>()!;

        hunt.Step();
        Assert.False(sound.IsPlaying);
        // This leaves 5 units between them, inside the near distance of 8.
        hunt.Player.Transform.Position = new Vector3(0, 0, 25);
        hunt.Step();
        Assert.True(sound.IsPlaying);
        // A 0.2 s clip that has ended is started again.
        hunt.StepSeconds(0.5f);
        // Half a second is two and a half lengths of the clip, so without restarts it would be
        // silent by now.
        Assert.True(sound.IsPlaying);
        Assert.True(sound.PlaybackTime < 0.2f);

        hunt.Player.Transform.Position = Vector3.Zero;
        hunt.Step();
        Assert.False(sound.IsPlaying);
    }

    [Fact]
    public void The_scare_sound_plays_each_time_the_player_walks_in_and_for_nothing_else()
    {
        // The clip has to outlast the whole list of visits: VoicesOf counts the voices present
        // now, so one that had ended would drop out of the total.
        var scare = EnemyRange.LongSilence("scare");
        GameObject volume = null!, crate = null!;
        // Volumes see bodies and characters, not statics moved by code: the player walks with a capsule, the crate rides a body.
        using var hunt = new HuntScene(stalker: false, playerCollider: false, extra: (h, scene) =>
        {
            // The controller stands in for the usual capsule, which is why playerCollider is
            // false.
            h.Player.AddComponent<CharacterController>().Center = new Vector3(0, 0.9f, 0);
            volume = scene.Create("ScareVolume");
            volume.Transform.Position = new Vector3(0, 1f, 10f);
            var box = volume.AddComponent<BoxCollider>();
            box.IsTrigger = true;
            box.Size = new Vector3(4, 3, 2);
            volume.AddComponent<AudioSource>();
            var sound = volume.AddComponent<EnemySound>();
            sound.Player = h.Player;
            sound.scareSound = scare;
            crate = HuntScene.Box(scene, "Crate", new Vector3(20, 1, 0), Vector3.One);
            // Kinematic keeps the crate from falling while it still counts as a body for the
            // volume.
            crate.AddComponent<Rigidbody>().IsKinematic = true;
        });
        hunt.Step();

        // Scares is the running total: entering makes 1, leaving adds nothing, and entering again
        // makes 2. The player then stays inside while the crate arrives, so neither staying nor
        // another object's entry may add a sound.
        var visits = new (GameObject Who, float Z, int Scares)[]
        {
            (hunt.Player, 10f, 1), (hunt.Player, 0f, 1), (hunt.Player, 10f, 2),
            (crate, 10f, 2),
        };
        foreach (var (who, z, scares) in visits)
        {
            var p = who.Transform.Position;
            // The crate also moves to X 0, because from X 20 it would miss the volume, which is 4
            // wide.
            who.Transform.Position = new Vector3(who == crate ? 0 : p.X, p.Y, z);
            hunt.Step(3);
            Assert.Equal(scares, hunt.VoicesOf(scare));
        }
    }
}
