using static Raylib_cs.Raylib;

namespace Umbrel.WindowTests.Controls;

[Collection("Window")]
public sealed class FastPressTests
{
    private sealed class Counts
    {
        public int MouseDown, MouseUp, EnterDown, EnterUp, HeldFrames;
    }

    // One frame as the game runs it: the window library's event poll at the end of drawing, then the input read.
    private static void Frames(RaylibInput input, InputFrame frame, Counts counts, int n)
    {
        for (int i = 0; i < n; i++)
        {
            BeginDrawing();
            EndDrawing();
            frame.ClearEvents();
            input.Poll(frame);
            if (frame.MouseButtonsPressed[0]) counts.MouseDown++;
            if (frame.MouseButtonsReleased[0]) counts.MouseUp++;
            if (frame.KeysPressed[(int)Key.Enter]) counts.EnterDown++;
            if (frame.KeysReleased[(int)Key.Enter]) counts.EnterUp++;
            if (frame.MouseButtons[0]) counts.HeldFrames++;
        }
    }

    [Fact]
    public void A_click_or_a_key_press_released_before_the_next_frame_counts_once_and_a_held_click_is_not_doubled()
    {
        WindowThread.Invoke(() =>
        {
            using var fake = new FakeDevices();
            using var input = new RaylibInput();
            var frame = new InputFrame();
            var notes = new List<string>();
            input.Note = notes.Add;
            var at = GetWindowPosition();
            fake.MovePointer((int)at.X + 60, (int)at.Y + 60);
            var quiet = new Counts();
            Frames(input, frame, quiet, 4);
            Assert.Contains(notes, n => n.Contains("raw button events", StringComparison.Ordinal));
            Assert.True(IsCursorOnScreen(), "the pointer should be over the window");

            for (int i = 0; i < 3; i++)
            {
                var fast = new Counts();
                fake.Click(1);
                Frames(input, frame, fast, 5);
                Assert.Equal((1, 1, 0), (fast.MouseDown, fast.MouseUp, fast.HeldFrames));
            }

            // A click elsewhere on the screen is another window's.
            var outside = new Counts();
            // Beside the window where the screen has room (an earlier test may have left it wide or moved).
            int monitorW = GetMonitorWidth(GetCurrentMonitor()), monitorH = GetMonitorHeight(GetCurrentMonitor());
            var away = (int)at.X + GetScreenWidth() + 40 < monitorW ? ((int)at.X + GetScreenWidth() + 40, (int)at.Y + 20)
                : (int)at.X >= 40 ? ((int)at.X - 40, (int)at.Y + 20)
                : ((int)at.X + 20, Math.Min((int)at.Y + GetScreenHeight() + 40, monitorH - 1));
            fake.MovePointer(away.Item1, away.Item2);
            Frames(input, frame, outside, 2);
            fake.Click(1);
            Frames(input, frame, outside, 5);
            Assert.True(outside.MouseDown == 0,
                $"a click at {away} counted; the window is at {at} and {GetScreenWidth()} x {GetScreenHeight()} on a {monitorW} x {monitorH} screen");
            fake.MovePointer((int)at.X + 60, (int)at.Y + 60);
            Frames(input, frame, outside, 2);

            var key = new Counts();
            fake.TapKey(FakeDevices.KeysymReturn);
            Frames(input, frame, key, 3);
            Assert.Equal((1, 1), (key.EnterDown, key.EnterUp));

            // A press the window library does see must not also come back as a lost one.
            var slow = new Counts();
            fake.Button(1, press: true);
            Frames(input, frame, slow, 4);
            fake.Button(1, press: false);
            Frames(input, frame, slow, 40);
            Assert.Equal((0, 0), (slow.MouseDown, slow.MouseUp)); // seen as state edges, not as events
            Assert.True(slow.HeldFrames >= 3, $"held for {slow.HeldFrames} frames");
        });
    }
}
