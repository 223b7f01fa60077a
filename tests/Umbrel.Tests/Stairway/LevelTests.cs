/*
 * Builds the stairway from a seed and checks its floors, its markers, the random choice of the
 * scare's floor, and the progress counted as the camera passes the markers. Tests move the player
 * with StandAt and then read the level's currentStage and mode. Mode goes from 0 to 1 at a scare
 * marker and back to 0 at the middle, until the scare's floor is reached and it runs through 2 and
 * 3 to -1. Each test disposes its world, because the level also keeps static state.
 */
using System.Numerics;
using Umbrel.Engine.Audio;
using Xunit;
using static Umbrel.Game.LevelEvents.Stairway.GameGlobals;

namespace Umbrel.Tests.Stairway;

/// <summary>The stairway as the level builds it and the way it counts the player's progress down it.</summary>
[Collection("Statics")]
public sealed class LevelTests
{
    /// <summary>
    /// The height of the camera above the player's origin. StandAt subtracts it, so callers can
    /// pass marker positions as they are.
    /// </summary>
    private static readonly Vector3 Eye = new(0, 1.75f, 0);

    /// <summary>Puts the player so the camera stands at a point of the stairway.</summary>
    private static void StandAt(StairwayWorld w, Vector3 eye)
    {
        w.Player.Transform.Position = eye - Eye;
        w.Step(2);
    }

    [Fact]
    public void Ten_floors_stacked_3_7_apart_with_their_markers_taken_and_removed()
    {
        using var w = new StairwayWorld(seed: 3);
        w.Step();
        var level = w.Level;
        // Inactive children are left out because the templates sit under the same parent as the
        // built floors.
        var floors = w.World.Find("Stairway")!.Transform.Children.Where(c => c.GameObject.ActiveSelf).ToList();
        Assert.Equal(10, floors.Count);
        Assert.Equal(10, level.refPosScare.Length);
        for (int i = 0; i < floors.Count; i++)
        {
            // Floor 0 is at the origin and each next one 3.7 lower, so floor 3 has to be at -11.1.
            Assert.True(Vector3.Distance(new Vector3(0, -3.7f * i, 0), floors[i].LocalPosition) < 1e-4f, $"floor {i} at {floors[i].LocalPosition}");
            Assert.Null(floors[i].Find("refPosScare"));
            Assert.Null(floors[i].Find("refPosMiddle"));
            // The marker objects are gone from the floor, so the stored position is checked
            // against the floor's position plus the marker's offset.
            Assert.True(Vector3.Distance(floors[i].Position + Umbrel.Game.Scenes.Stairway.StairwaySegments.ScareMarker, level.refPosScare[i]) < 1e-4f);
            Assert.True(Vector3.Distance(floors[i].Position + Umbrel.Game.Scenes.Stairway.StairwaySegments.MiddleMarker, level.refPosMiddle[i]) < 1e-4f);
        }
        // The templates themselves stay put away.
        Assert.False(w.World.Find("Stairway")!.Transform.Find("loopSegment_01")!.GameObject.ActiveSelf);
    }

    [Fact]
    public void With_ten_floors_the_scare_waits_for_five_to_eight_and_a_third_of_the_floors_are_the_lit_kind()
    {
        var stages = new Dictionary<int, int>();
        int lit = 0, floors = 0;
        for (int seed = 1; seed <= 120; seed++)
        {
            using var w = new StairwayWorld(seed);
            stages[w.Level.scareStage] = stages.GetValueOrDefault(w.Level.scareStage) + 1;
            var names = w.Floors();
            floors += names.Count;
            lit += names.Count(n => n == "loopSegment_02");
        }
        // This fails both when a stage outside 5 to 8 turns up and when one of the four never
        // does.
        Assert.Equal(new[] { 5, 6, 7, 8 }, stages.Keys.Order());
        // An even spread of 120 seeds over four stages is 30 each. The bounds allow half of that
        // to one and a half times.
        Assert.All(stages.Values, n => Assert.InRange(n, 15, 45));
        Assert.InRange(lit / (float)floors, 0.27f, 0.4f);
    }

    [Fact]
    public void The_same_seed_builds_the_same_stairway_and_another_seed_another()
    {
        // The world is disposed when the function returns, so two builds never exist at once and
        // only the list and the stage outlive them.
        List<string> Build(int seed, out int scare)
        {
            using var w = new StairwayWorld(seed);
            scare = w.Level.scareStage;
            return w.Floors();
        }
        var a = Build(42, out int sa);
        var b = Build(42, out int sb);
        Assert.Equal(a, b);
        Assert.Equal(sa, sb);
        bool differs = false;
        // Two seeds may happen to agree, so up to ten are tried, and one difference in the floors
        // or the scare stage is enough.
        for (int seed = 43; seed < 53 && !differs; seed++) differs = !Build(seed, out int s).SequenceEqual(a) || s != sa;
        Assert.True(differs);
    }

    [Fact]
    public void A_floor_counts_only_once_its_scare_marker_and_then_its_middle_were_reached()
    {
        using var w = new StairwayWorld(seed: 7);
        w.ToPlay();
        var level = w.Level;
        // The middle is visited first on purpose: in mode 0 only the scare marker is looked for,
        // so this must not count.
        StandAt(w, level.refPosMiddle[0]);
        Assert.Equal((0, 0), (level.currentStage, level.mode));
        StandAt(w, level.refPosScare[0]);
        Assert.Equal((0, 1), (level.currentStage, level.mode));
        // Coming back past the scare marker changes nothing; the middle does.
        StandAt(w, level.refPosScare[0]);
        StandAt(w, level.refPosMiddle[0]);
        Assert.Equal((1, 0), (level.currentStage, level.mode));
        // The next floor's middle before its scare marker, or the old middle again, do not count.
        StandAt(w, level.refPosMiddle[1]);
        StandAt(w, level.refPosMiddle[0]);
        Assert.Equal((1, 0), (level.currentStage, level.mode));
        // Near means within about 1.22 units of the camera.
        StandAt(w, level.refPosScare[1] + new Vector3(0, 0, 1.3f));
        Assert.Equal(0, level.mode);
        StandAt(w, level.refPosScare[1] + new Vector3(0, 0, 1.1f));
        Assert.Equal(1, level.mode);
    }

    [Fact]
    public void After_the_last_floor_before_it_the_scare_plays_and_once_it_faded_the_game_is_over()
    {
        using var w = new StairwayWorld(seed: 9);
        w.ToPlay();
        var level = w.Level;
        var shock = sounds!.Transform.Find("shock")!.GameObject.GetComponent<AudioSource>()!;
        // The scare marker comes before the middle in each pass, since the reverse order would
        // count nothing. With scareStage 5, floors 0 to 4 are counted and currentStage ends at 5.
        for (int i = 0; i < level.scareStage; i++)
        {
            StandAt(w, level.refPosScare[i]);
            StandAt(w, level.refPosMiddle[i]);
        }
        Assert.Equal(level.scareStage, level.currentStage);
        Assert.Equal(2, level.mode);
        Assert.False(shock.IsPlaying);
        // The next frame plays the scare and starts both fades.
        w.Step();
        Assert.Equal(3, level.mode);
        Assert.True(shock.IsPlaying);
        Assert.Equal("stairway_scare", shock.Clip!.Name);
        Assert.True(w.Hud.showFlashScreen && w.Hud.showShockImage);
        Assert.False(gameOver);

        float scared = w.World.Time.GameTime;
        while (!gameOver && w.World.Time.GameTime - scared < 3f) w.Step();
        // The loop above gives up after three game seconds, so a game over that never comes fails
        // here.
        Assert.InRange(w.World.Time.GameTime - scared, 0.9f, 1.05f);
        Assert.True(w.Hud.showGameOver);
        Assert.Equal(-1, level.mode);
        w.Step(2);
        Assert.Equal(MainGameState.GAME_OVER, mainGameState);
        Assert.True(w.World.Find("MainCamera")!.Transform.Find("gameOver")!.GameObject.ActiveSelf);
        // Nothing more happens down here.
        StandAt(w, level.refPosScare[level.scareStage]);
        Assert.Equal(-1, level.mode);
    }

    [Fact]
    public void Only_the_lamps_near_enough_to_be_seen_take_part_in_the_lighting()
    {
        using var w = new StairwayWorld(seed: 2);
        w.ToPlay();
        // Filtering on ActiveInHierarchy drops lamps whose floor is inactive, such as those of the
        // templates.
        var lamps = w.World.CurrentScene.Objects.Where(o => o.Name == "lamp light" && o.ActiveInHierarchy).Select(o => o.GetComponent<Umbrel.Engine.Rendering.Light>()!).ToList();
        Assert.True(lamps.Count >= 3, $"a few floors have a burning lamp ({lamps.Count})");
        var lowest = lamps.OrderBy(l => l.Transform.Position.Y).First();
        // Standing by the lowest lamp leaves the upper floors far away, so both lit and unlit
        // lamps occur.
        StandAt(w, lowest.Transform.Position + new Vector3(0, 0, -1.5f));
        w.Step();
        foreach (var l in lamps)
        {
            float d = Vector3.Distance(l.Transform.Position, mainCameraTransform!.Position);
            // The comparison binds tighter than ==, so IsLit is compared with the whole distance
            // test. A lamp of range 5, for instance, has to be lit below 15 units and dark from
            // there on.
            Assert.True(l.IsLit == d < l.Range + 10f, $"a lamp {d:0.0} m away is {(l.IsLit ? "lit" : "dark")}");
        }
        Assert.True(lowest.IsLit);
        Assert.Contains(lamps, l => !l.IsLit);
    }
}
