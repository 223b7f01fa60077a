/*
 * Takes pictures of the stairwell from set places for a person to look at; it asserts nothing. The
 * local View function places the player, tilts the view, sets the flashlight and saves a frame,
 * and the calls run in order because each tilt starts from the last one.
 */
using Umbrel.Game.Scenes;
using Umbrel.Game.LevelEvents.Stairway;

namespace Umbrel.WindowTests.Stairway;

[Collection("Window")]
public sealed class StairwayDebugViews
{
    [Fact]
    public void Views()
    {
        using var run = WindowRun.Scene(GameBuildList.Create(), "Stairway", 960, 540);
        run.Step(130);
        float current = 0;
        void View(string name, Vector3 feet, float yaw, float pitch, bool flash)
        {
            // The mouse moves the view by a difference, at 0.15 degrees a pixel: from 14 to 60
            // degrees is 46 / 0.15, about 307 pixels.
            run.Input.MoveMouse(new Vector2(0, (pitch - current) / 0.15f));
            current = pitch;
            run.OnWindow(w =>
            {
                var p = w.Find("Player")!;
                p.Transform.Position = feet;
                p.Transform.Rotation = Mathx.Euler(0, yaw, 0);
                // F toggles the light, so it is pressed only when the state differs from the one
                // wanted.
                if (GameGlobals.flashlightActive != flash) run.Input.Press(Key.F);
                return 0;
            });
            var pic = run.Frame(40);
            WindowRun.Save(pic, "dbg-" + name);
        }
        var pic0 = run.Frame(1); WindowRun.Save(pic0, "dbg-first");
        current = 14;
        View("start-flash", new Vector3(0.25f, 0.02f, -1f), -32, 14, true);
        View("overwell", new Vector3(0f, 0.02f, -0.5f), 0, 60, true);
        View("flightA", new Vector3(-0.9f, -0.9f, 1.2f), 0, 20, true);
        View("floor2", new Vector3(-0.9f, -3.7f - 0.3f, 0.5f), 0, 25, true);
        View("landing-back", new Vector3(0f, -3.7f * 2 - 1.85f, 3.3f), 180, 10, true);
    }
}
