/*
 * Opens the house's front door in a window and judges it both by the door's state and by the
 * pixels drawn. The player is stood before the door, the shut door is pictured, E starts the
 * swing, and a second picture follows once it has ended. ScreenBox gives the part of the screen
 * the shut leaf covered, and Difference compares the two pictures there and on a strip of wall
 * beside it. The comparison needs the same view in both pictures, so nothing may move the player
 * between them.
 */
using Umbrel.Game.Assets;
using Umbrel.Game.Doors;
using Umbrel.Game.Scenes;
using Xunit.Abstractions;

namespace Umbrel.WindowTests.Doors;

[Collection("Window")]
public sealed class DoorWindowTests(ITestOutputHelper output)
{
    private const int W = 960, H = 540;

    /// <summary>Puts the player <paramref name="distance"/> before the door's middle, on its outer side, facing it; sends the stalker away.</summary>
    private static void StandBefore(World world, GameObject door, Vector3 outward, float distance, float floorY)
    {
        // The 0.02 lifts the player just clear of the floor. The look target is given the player's
        // own height, so the turn changes the heading only and adds no tilt.
        var player = world.Find("Player")!;
        var p = door.Transform.Position;
        var at = new Vector3(p.X, floorY + 0.02f, p.Z) + outward * distance;
        player.Transform.Position = at;
        player.Transform.LookAt(new Vector3(p.X, at.Y, p.Z));
        world.Find("Enemy")!.Transform.Position = new Vector3(40, 30, 40);
    }

    /// <summary>Mean absolute colour change between two pictures over a rectangle.</summary>
    private static float Difference(Picture a, Picture b, int x, int y, int w, int h)
    {
        // Each pixel adds the mean of its three channel changes, so a picture in which one channel
        // moves by 0.3 everywhere gives 0.1. The rectangle is not clipped here; keeping it inside
        // both pictures is up to the caller.
        float sum = 0;
        for (int yy = y; yy < y + h; yy++)
            for (int xx = x; xx < x + w; xx++)
            {
                var p = a.GetPixel(xx, yy); var q = b.GetPixel(xx, yy);
                sum += (MathF.Abs(p.r - q.r) + MathF.Abs(p.g - q.g) + MathF.Abs(p.b - q.b)) / 3f;
            }
        // The lower bound of 1 makes an empty rectangle give 0 instead of dividing by zero.
        return sum / Math.Max(1, w * h);
    }

    /// <summary>The screen rectangle the door's leaf covers when shut (its corners seen from the camera).</summary>
    private static (Vector2 Min, Vector2 Max) ScreenBox(Camera cam, HingedDoor door)
    {
        // The corners are turned by the closed rotation, not by the hinge's present one, so the
        // box is right even though the door already stands open when this is called. The leaf is
        // taken as a flat sheet through its middle, half its scale to each side.
        var hinge = door.Hinge!.Transform;
        var q = door.ClosedRotation;
        var local = door.Transform.LocalPosition;
        var min = new Vector2(float.MaxValue); var max = new Vector2(float.MinValue);
        var size = door.Transform.LocalScale;
        foreach (float x in new[] { -0.5f, 0.5f })
            foreach (float y in new[] { -0.5f, 0.5f })
            {
                var corner = hinge.Position + Vector3.Transform(local + new Vector3(x * size.X, y * size.Y, 0), q);
                var sp = cam.WorldToScreenPoint(corner);
                min = Vector2.Min(min, new Vector2(sp.X, sp.Y)); max = Vector2.Max(max, new Vector2(sp.X, sp.Y));
            }
        // Corners off the screen are pulled back to its edge, which keeps pixel reads based on
        // this box inside the picture.
        return (Vector2.Max(min, Vector2.Zero), Vector2.Min(max, new Vector2(W - 1, H - 1)));
    }

    [Fact]
    public void The_house_front_door_swings_open_on_its_hinge_while_looked_at_with_E_held()
    {
        using var run = WindowRun.Scene(GameBuildList.Create(), "MainBHouseWorking2", W, H);
        run.Step(3);
        var door = run.OnWindow(w =>
        {
            var d = w.Find("FrontDoor")!.GetComponent<Door>()!;
            // The porch top is the floor's height: the door's bottom edge.
            float floor = d.Transform.Position.Y - GameAssets.DoorSize.Y / 2 - 0.01f;
            StandBefore(w, d.GameObject, -Vector3.UnitZ, 3f, floor);
            return d;
        });
        var closed = run.Frame(20);
        WindowRun.Save(closed, "house-front-door-closed");
        Assert.True(run.OnWindow(w => w.Find("Main Camera")!.GetComponent<Detection>()!.InReach), "the door should be in reach and in view");

        // The shut picture has to exist before this point. E is let go after two steps, yet the
        // door must still open fully, so the key is needed to start the swing but not to finish
        // it.
        run.Input.Hold(Key.E);
        run.Step(2);
        Assert.True(door.Running);
        run.Input.Release(Key.E);
        run.Step(240);
        Assert.False(door.Running);
        // Running turning false only says the motion ended; the angle left to the open rotation
        // shows that it ended in the right place.
        float left = run.OnWindow(_ => Mathx.Angle(door.Hinge!.Transform.Rotation, door.OpenRotation));
        Assert.True(left < 0.05f, $"the door should have swung all the way open, {left:F3} degrees short");
        var open = run.Frame(2);
        WindowRun.Save(open, "house-front-door-open");

        // Where the leaf stood the doorway now shows the hall beyond; the wall beside it is as it was.
        var (doorMin, doorMax) = run.OnWindow(w => ScreenBox(w.MainCamera!, door));
        // Within the flashlight's circle, a little inside the leaf's edges.
        int x0 = (int)doorMin.X + 8, x1 = (int)doorMax.X - 8;
        // With a height of 540 the rows stay between 135 and 405, or closer together where the
        // leaf is shorter on screen.
        int y0 = (int)MathF.Max(doorMin.Y + 8, H * 0.25f), y1 = (int)MathF.Min(doorMax.Y - 8, H * 0.75f);
        float doorway = Difference(closed, open, x0, y0, x1 - x0, y1 - y0);
        // x1 lies 8 pixels inside the leaf, so this 60 pixel strip begins 22 pixels past its right
        // edge.
        float wall = Difference(closed, open, x1 + 30, y0, 60, y1 - y0);
        output.WriteLine($"door on screen {doorMin}..{doorMax}; change in the doorway {doorway:F3}, beside it {wall:F3}");
        // Without this check a door left in the dark could pass, since a light coming on later
        // would change the doorway too.
        Assert.True(closed.MeanBrightness(x0, y0, x1 - x0, y1 - y0) > 0.1f, "the closed door should stand lit in the flashlight");
        Assert.True(doorway > 0.08f, $"the doorway should look different once the door is open: {doorway}");
        // The limit is relative: a doorway change of 0.10 allows the wall less than 0.02. A change
        // of the whole picture, such as a moved camera, fails here.
        Assert.True(wall < doorway * 0.2f, $"the wall beside the door should not change: {wall} against {doorway}");
        Assert.Equal(0, run.Log.Entries.Count(e => e.Level == LogLevel.Error));
    }
}
