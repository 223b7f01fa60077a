/*
 * Plays the enemy trail in a window and measures how its figures, static and aiming dot look in
 * the pictures. Trail opens the scene with the creeper's script off, Stand places the player, and
 * each test then poses a figure through OnWindow before it takes a frame. Contrast and
 * MiddleOverRing turn a picture into numbers by comparing a spot with its surroundings, so the
 * checks depend less on how bright the night is. Contrast projects through the camera as it stands
 * at the call, so the view must not have moved since the picture was taken.
 */
using Umbrel.Game.PageHunt;
using Umbrel.Game.Scenes;
using Umbrel.Game.Scenes.Enemies;

namespace Umbrel.WindowTests.PageHunt;

/// <summary>The enemy trail in a real window: its static and each of its figures as the player sees them.</summary>
[Collection("Window")]
public sealed class EnemiesWindowTests
{
    /// <summary>
    /// MiddleOverRing finds the middle of the view from these numbers, so the window has to open at
    /// this size.
    /// </summary>
    private const int Width = 960, Height = 540;

    /// <summary>Opens the trail without its opening captions (and without the aiming dot, which would sit on what the
    /// middle of the view measures); the creeper holds still wherever it is put.</summary>
    private static WindowRun Trail(bool aimDot = false)
    {
        var run = WindowRun.Scene(GameBuildList.Create(), "Enemies", Width, Height);
        run.Step(2);
        run.OnWindow(w =>
        {
            foreach (var go in w.CurrentScene.Objects) if (go.Name == "Caption" || (go.Name == "AimDot" && !aimDot)) go.SetActive(false);
            // The assignment both switches the script off and gives OnWindow its result. The
            // component stays in place, so a test can still set its health by hand.
            return w.Find("Enemy")!.GetComponent<EnemyScript>()!.enabled = false;
        });
        return run;
    }

    /// <summary>Stands the player on the road at <paramref name="z"/>, <paramref name="aside"/> off its middle, facing a point.</summary>
    private static void Stand(World world, float z, float aside, Vector3 lookAt)
    {
        var player = world.Find("Player")!;
        var at = EnemiesLayout.Road(z, aside, 0.05f);
        player.Transform.Position = at;
        // The target is taken at the player's own height, so the player only turns and the view
        // doesn't tilt toward a taller or lower point.
        player.Transform.LookAt(new Vector3(lookAt.X, at.Y, lookAt.Z));
    }

    /// <summary>
    /// Shares the forest tests' measure, so grain limits mean the same in both classes.
    /// </summary>
    private static float Grain(Picture pic, int x0, int y0, int w, int h) => ForestWindowTests.Grain(pic, x0, y0, w, h);

    /// <summary>How bright a figure standing at <paramref name="feet"/> shows on screen between two heights above its feet (a
    /// middle column), and the night on either side of it at the same height.</summary>
    private static (float Figure, float Beside) Contrast(WindowRun run, Picture pic, Vector3 feet, float from, float to)
    {
        // Screen y grows downward, so the greater height above the feet gives the top of the
        // measured column.
        var (top, bottom) = run.OnWindow(w => (w.MainCamera!.WorldToScreenPoint(feet + new Vector3(0, to, 0)),
            w.MainCamera!.WorldToScreenPoint(feet + new Vector3(0, from, 0))));
        // The column is a sixth as wide as it is high, with a floor of 4 by 2 pixels for a distant
        // figure. A span of 120 pixels gives a column 20 wide.
        int h = Math.Max(4, (int)(bottom.Y - top.Y)), w = Math.Max(2, h / 6);
        int x = (int)top.X - w / 2, y = (int)top.Y;
        float figure = pic.MeanBrightness(x, y, w, h);
        // The side patches have the column's size and height on screen and lie three widths away,
        // 60 pixels for a column of 20, which leaves a gap of two widths beside it. Nothing is
        // clamped, so the figure must stand well inside the view.
        float beside = (pic.MeanBrightness(x - 3 * w, y, w, h) + pic.MeanBrightness(x + 3 * w, y, w, h)) * 0.5f;
        return (figure, beside);
    }

    [Fact]
    public void The_creeper_shows_through_the_static_of_half_the_count_and_without_it_the_view_is_clear()
    {
        using var run = Trail();
        var feet = run.OnWindow(w =>
        {
            var enemy = w.Find("Enemy")!;
            // The order matters: the player is turned toward the creeper's new place, then the
            // creeper toward the player's. The two end up 14 m apart along the road.
            enemy.Transform.Position = EnemiesLayout.Road(40f, 0.8f, EnemiesLevel.CreeperCentre);
            Stand(w, 26f, 0f, enemy.Transform.Position);
            enemy.Transform.LookAt(w.Find("Player")!.Transform.Position);
            // The creeper's position is its centre, so its centre height is taken off to get the
            // feet that Contrast measures from.
            return enemy.Transform.Position - new Vector3(0, EnemiesLevel.CreeperCentre, 0);
        });
        var clear = run.Frame(3);
        WindowRun.Save(clear, "enemies-creeper");
        run.OnWindow(w => w.Find("Enemy")!.GetComponent<EnemyScript>()!.health = 50f);
        var half = run.Frame(2);
        WindowRun.Save(half, "enemies-creeper-half-static");

        float alpha = run.OnWindow(w => w.Find("StaticObject")!.GetComponent<MeshRenderer>()!.Material.Color.a);
        // Half the count must give half the static: health 50 shows as alpha 0.5.
        Assert.Equal(0.5f, alpha, 0.001f);
        float clearGrain = Grain(clear, 80, 40, 240, 140), halfGrain = Grain(half, 80, 40, 240, 140);
        Assert.True(clearGrain < 0.03f, $"no static at a full count, grain {clearGrain}");
        Assert.True(halfGrain > 0.08f, $"half-strength static should cover the whole view, grain {halfGrain}");
        Assert.True(Grain(half, 700, 400, 200, 100) > 0.08f, "the static reaches the corners of the view");

        // Neither figure nor player has moved since, so the clear picture can still be measured
        // through the present camera.
        var (figure, beside) = Contrast(run, clear, feet, 0.7f, 1.9f);
        Assert.True(figure > 0.2f && figure > beside * 3f, $"the creeper stands out of the dark: {figure} against {beside}");
        (figure, beside) = Contrast(run, half, feet, 0.7f, 1.9f);
        // Static lightens the figure and the night alike, which shrinks their ratio, so here a
        // fixed difference is asked for instead of three times the brightness.
        Assert.True(figure > beside + 0.08f, $"and still shows through the static: {figure} against {beside}");
    }

    public enum Figure { Watcher, Umbrel, Walker }

    [Theory]
    [InlineData(Figure.Watcher)]
    [InlineData(Figure.Umbrel)]
    [InlineData(Figure.Walker)]
    public void Each_figure_stands_out_against_the_night(Figure which)
    {
        using var run = Trail();
        // (feet, and the span of the figure measured: the watcher's robe, the Umbrel's white head, the walker's black coat)
        var (feet, from, to) = run.OnWindow(w =>
        {
            // Each case places the player before its figure and returns the figure's feet with the
            // span to measure.
            switch (which)
            {
                case Figure.Watcher:
                {
                    var watcher = w.Find("Watcher")!;
                    Stand(w, EnemiesLevel.WatcherZ - 8f, 0f, watcher.Transform.Position);
                    return (watcher.Transform.Position, 0.7f, 2f);
                }
                case Figure.Umbrel:
                {
                    // Held in one place for the picture, a little way across its clearing.
                    var umbrel = w.Find("Umbrel")!;
                    umbrel.GetComponent<BasicUmbrelTeleport>()!.enabled = false;
                    umbrel.Transform.Position = EnemiesLayout.Road(EnemiesLevel.UmbrelZ, 3f);
                    Stand(w, EnemiesLevel.UmbrelZ - 11f, 0f, umbrel.Transform.Position);
                    return (umbrel.Transform.Position, 2.65f, 2.95f);
                }
                default:
                {
                    // The walker is inactive at this point, so the plain search is not used. Its
                    // movement is switched off before it is activated, or it could walk away from
                    // the measured place.
                    var walker = w.FindIncludingInactive("Walker")!;
                    walker.GetComponent<EnemyMove>()!.enabled = false;
                    walker.SetActive(true);
                    Stand(w, EnemiesLevel.WalkerZ - 13f, 0f, walker.Transform.Position);
                    return (walker.Transform.Position, 0.6f, 1.8f);
                }
            }
        });
        // The watcher turns to face the player meanwhile.
        var pic = run.Frame(which == Figure.Watcher ? 90 : 3);
        WindowRun.Save(pic, "enemies-" + which.ToString().ToLowerInvariant());

        var (figure, beside) = Contrast(run, pic, feet, from, to);
        // The walker is judged the other way round: beside mist of 0.10 it must stay below 0.07.
        // The others must be twice as bright as the night and also pass 0.05, since a ratio alone
        // could be met by two nearly black patches.
        if (which == Figure.Walker)
            Assert.True(figure < beside * 0.7f, $"the walker is a black shape against the mist: {figure} against {beside}");
        else
            Assert.True(figure > beside * 2f && figure > 0.05f, $"the {which} stands out of the dark: {figure} against {beside}");
        if (which == Figure.Watcher)
        {
            float facing = run.OnWindow(w =>
            {
                var t = w.Find("Watcher")!.Transform;
                var to = Mathx.SafeNormalize(w.Find("Player")!.Transform.Position - t.Position);
                return Vector3.Dot(t.Forward, to);
            });
            // A dot product of 0.95 allows about 18 degrees between the watcher's forward
            // direction and the player.
            Assert.True(facing > 0.95f, $"the watcher has turned to the player: {facing}");
        }
        Assert.Equal(0, run.Log.Entries.Count(e => e.Level == LogLevel.Error));
    }

    /// <summary>How much lighter the view's very middle is than a ring a few dot widths around it.</summary>
    private static float MiddleOverRing(Picture pic)
    {
        // Five patches of 3 by 3 pixels are compared: one at (480, 270) and four centred 12 pixels
        // left, right, above and below it. Taking the ring's mean away cancels the scene behind
        // the dot.
        int cx = Width / 2, cy = Height / 2, r = 12;
        float ring = (pic.MeanBrightness(cx - r - 1, cy - 1, 3, 3) + pic.MeanBrightness(cx + r - 1, cy - 1, 3, 3)
            + pic.MeanBrightness(cx - 1, cy - r - 1, 3, 3) + pic.MeanBrightness(cx - 1, cy + r - 1, 3, 3)) / 4f;
        return pic.MeanBrightness(cx - 1, cy - 1, 3, 3) - ring;
    }

    [Fact]
    public void The_aiming_dot_marks_the_middle_of_the_view_and_goes_while_paused_and_at_the_game_over()
    {
        using var run = Trail(aimDot: true);
        run.OnWindow(w =>
        {
            Stand(w, 20f, 0f, EnemiesLayout.Road(60f));
            return 0;
        });
        var walking = run.Frame(3);
        WindowRun.Save(walking, "enemies-aim-dot");
        Assert.True(MiddleOverRing(walking) > 0.4f, $"the dot should show pale in the middle ({MiddleOverRing(walking)})");

        run.OnWindow(w => w.Time.TimeScale = 0f);
        var paused = run.Frame(2);
        Assert.True(MiddleOverRing(paused) < 0.1f, $"no dot while paused ({MiddleOverRing(paused)})");

        Assert.True(run.OnWindow(w =>
        {
            // Time has to run again first; otherwise the pause would already hide the dot and the
            // game over would prove nothing.
            w.Time.TimeScale = 1f;
            var health = w.Find("Player")!.GetComponent<PlayerHealth>()!;
            health.health = 0f;
            // Called directly with health at 0, so the game over comes at once without waiting for
            // the creeper to drain the player.
            health.DecreaseHealth();
            return health.seAcabo;
        }));
        var over = run.Frame(2);
        WindowRun.Save(over, "enemies-aim-dot-game-over");
        Assert.True(MiddleOverRing(over) < 0.1f, $"no dot at the game over ({MiddleOverRing(over)})");
    }
}
