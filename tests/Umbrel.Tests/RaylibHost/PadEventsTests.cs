/*
 * Checks how PadEvents turns a pad's raw input events into engine buttons, and how PadPresses
 * merges those into an InputFrame beside the window library's own state. A FakePadTree supplies
 * device and class folders, and the tests write encoded events to its nodes. Nothing is read until
 * Poll runs: one poll opens a pad, later ones take in what was sent since, and press counts and
 * releases describe just the latest poll while the held state carries over. The remaining tests
 * cover unplugging, rescans, missing folders and polling without allocation.
 */
using Umbrel.Engine.Controls;
using Umbrel.RaylibHost;
using Umbrel.Tests.Support;
using Xunit;

namespace Umbrel.Tests.RaylibHost;

public sealed class PadEventsTests
{
    private const int Pad = 10, OtherPad = 5;
    /// <summary>
    /// The key code that the table below maps to Face0, so the tests that send it read their result
    /// from that button.
    /// </summary>
    private const int A = 0x130;

    /// <summary>
    /// Sets up two pads and a keyboard but does not poll, so each test decides when the pad is
    /// opened. The caller owns both results and nests the using statements so that the reader is
    /// disposed before the tree it reads.
    /// </summary>
    private static (FakePadTree Tree, PadEvents Events) Start(int rescanPolls = 120)
    {
        var tree = new FakePadTree();
        // The window library sorts the nodes by name, so event10 comes before event5; event2 is a keyboard.
        tree.AddDevice(2, FakePadTree.KeyboardKeys);
        tree.AddDevice(OtherPad);
        tree.AddDevice(Pad);
        return (tree, new PadEvents(tree.Devices, tree.Classes, rescanPolls));
    }

    /// <summary>
    /// Joins the indexes of the buttons with at least one press in the latest poll, in ascending
    /// order, or gives an empty string when there are none. Comparing the whole string therefore
    /// also proves that no other button was pressed.
    /// </summary>
    private static string Pressed(PadEvents events)
    {
        var names = new List<int>();
        for (int b = 0; b < GamepadButtons.Count; b++) if (events.Presses(b) > 0) names.Add(b);
        return string.Join(",", names);
    }

    [Theory]
    [InlineData(FakePadTree.EvKey, 0x130, 1, GamepadButtons.Face0)]
    [InlineData(FakePadTree.EvKey, 0x131, 1, GamepadButtons.Face1)]
    [InlineData(FakePadTree.EvKey, 0x133, 1, GamepadButtons.Face2)] // xpad's X, the left face button
    [InlineData(FakePadTree.EvKey, 0x134, 1, GamepadButtons.Face3)] // xpad's Y, the top one
    [InlineData(FakePadTree.EvKey, 0x136, 1, GamepadButtons.LeftBumper)]
    [InlineData(FakePadTree.EvKey, 0x137, 1, GamepadButtons.RightBumper)]
    [InlineData(FakePadTree.EvKey, 0x13a, 1, GamepadButtons.Back)]
    [InlineData(FakePadTree.EvKey, 0x13b, 1, GamepadButtons.Start)]
    [InlineData(FakePadTree.EvKey, 0x13d, 1, GamepadButtons.LeftStick)]
    [InlineData(FakePadTree.EvKey, 0x13e, 1, GamepadButtons.RightStick)]
    [InlineData(FakePadTree.EvKey, 0x220, 1, GamepadButtons.DpadUp)]
    [InlineData(FakePadTree.EvKey, 0x221, 1, GamepadButtons.DpadDown)]
    [InlineData(FakePadTree.EvKey, 0x222, 1, GamepadButtons.DpadLeft)]
    [InlineData(FakePadTree.EvKey, 0x223, 1, GamepadButtons.DpadRight)]
    [InlineData(FakePadTree.EvAbs, 0x10, -1, GamepadButtons.DpadLeft)]
    [InlineData(FakePadTree.EvAbs, 0x10, 1, GamepadButtons.DpadRight)]
    [InlineData(FakePadTree.EvAbs, 0x11, -1, GamepadButtons.DpadUp)]
    [InlineData(FakePadTree.EvAbs, 0x11, 1, GamepadButtons.DpadDown)]
    [InlineData(FakePadTree.EvKey, 0x13c, 1, -1)] // the guide button has no engine button
    [InlineData(FakePadTree.EvKey, 0x138, 1, -1)] // a trigger as a button
    [InlineData(FakePadTree.EvAbs, 0x00, -32000, -1)] // the left stick
    [InlineData(FakePadTree.EvKey, 0x130, 2, -1)] // auto-repeat is no press
    public void Each_event_code_presses_its_engine_button_and_others_none(int type, int code, int value, int button)
    {
        var (tree, events) = Start();
        using (tree)
        using (events)
        {
            // The first poll finds and opens the pad, so the event below goes to a node that is
            // already being read.
            Assert.True(events.Poll());
            Assert.Equal(tree.Node(Pad), events.DevicePath); // the first pad by name; the keyboard is skipped
            // The all-zero entry is the sync event that ends a report in the Linux input protocol.
            // It must not count as a press of anything.
            tree.Send(Pad, (type, code, value), (0, 0, 0));
            events.Poll();
            // A button of -1 stands for no press at all, which Pressed gives as an empty string.
            Assert.Equal(button < 0 ? "" : button.ToString(System.Globalization.CultureInfo.InvariantCulture), Pressed(events));
        }
    }

    [Fact]
    public void A_press_and_release_in_one_poll_count_both_and_a_held_press_spans_the_polls_between()
    {
        var (tree, events) = Start();
        using (tree)
        using (events)
        {
            events.Poll();
            tree.Tap(Pad, A);
            events.Poll();
            // The tuples here read presses, released, down. A tap inside one poll leaves the
            // button up, so the held state alone would miss it; the count and the release flag
            // still show it.
            Assert.Equal((1, true, false), (events.Presses(GamepadButtons.Face0), events.WasReleased(GamepadButtons.Face0), events.IsDown(GamepadButtons.Face0)));

            tree.Send(Pad, (FakePadTree.EvKey, A, 1));
            events.Poll();
            Assert.Equal((1, false, true), (events.Presses(GamepadButtons.Face0), events.WasReleased(GamepadButtons.Face0), events.IsDown(GamepadButtons.Face0)));
            events.Poll();
            // Nothing new was sent, so the press count falls back to 0 while the button stays
            // down.
            Assert.Equal((0, false, true), (events.Presses(GamepadButtons.Face0), events.WasReleased(GamepadButtons.Face0), events.IsDown(GamepadButtons.Face0)));
            // An event split across two reads is put together.
            var release = FakePadTree.Encode((FakePadTree.EvKey, A, 0));
            // Ten bytes are less than a whole event. The poll has to keep them without acting, so
            // the button is still down until the remaining bytes arrive.
            tree.Write(Pad, release[..10]);
            events.Poll();
            Assert.True(events.IsDown(GamepadButtons.Face0));
            tree.Write(Pad, release[10..]);
            events.Poll();
            Assert.Equal((0, true, false), (events.Presses(GamepadButtons.Face0), events.WasReleased(GamepadButtons.Face0), events.IsDown(GamepadButtons.Face0)));

            // The hat going straight from left to right lets left go and presses right.
            tree.Send(Pad, (FakePadTree.EvAbs, 0x10, -1), (FakePadTree.EvAbs, 0x10, 1));
            events.Poll();
            // No centred value of 0 comes between -1 and 1, so the release of left has to be
            // derived from the change of the hat's value. Left is pressed and released within this
            // poll, and right is pressed and stays down.
            Assert.Equal((1, true, 1, true), (events.Presses(GamepadButtons.DpadLeft), events.WasReleased(GamepadButtons.DpadLeft),
                events.Presses(GamepadButtons.DpadRight), events.IsDown(GamepadButtons.DpadRight)));
        }
    }

    [Fact]
    public void A_pad_that_goes_away_is_let_go_and_found_again_when_it_comes_back()
    {
        // A short rescan interval keeps the polls needed to find another pad few.
        var (tree, events) = Start(rescanPolls: 3);
        using (tree)
        using (events)
        {
            events.Poll();
            tree.Send(Pad, (FakePadTree.EvKey, A, 1));
            events.Poll();
            tree.RemoveDevice(Pad);
            // The poll that notices the loss already returns false, and it must also release the
            // held button, or the game would see it pressed with no pad there.
            Assert.False(events.Poll());
            Assert.True(events.WasReleased(GamepadButtons.Face0), "a button held as its pad goes is let go");
            // The other pad takes its place at the next scan; then that one goes too.
            for (int i = 0; i < 3 && events.DevicePath == null; i++) events.Poll();
            Assert.Equal(tree.Node(OtherPad), events.DevicePath);
            tree.RemoveDevice(OtherPad);
            // Six polls cover two rescan intervals of 3, so at least one new search runs with both
            // pads gone and Problem describes that search.
            for (int i = 0; i < 6; i++) Assert.False(events.Poll());
            Assert.Contains("no pad", events.Problem, StringComparison.Ordinal);
            Assert.False(events.IsDown(GamepadButtons.Face0));

            tree.AddDevice(Pad);
            bool found = false;
            // Four polls are one more than the rescan interval, and the loop stops at the first
            // success so that no further poll follows the one that found the pad.
            for (int i = 0; i < 4 && !found; i++) found = events.Poll();
            Assert.True(found, "the pad plugged in again should be found within a rescan");
            tree.Tap(Pad, A);
            events.Poll();
            // A count of exactly 1 shows that the press held before the unplugging left nothing
            // behind in the reopened pad.
            Assert.Equal((1, true), (events.Presses(GamepadButtons.Face0), events.WasReleased(GamepadButtons.Face0)));
        }
    }

    [Fact]
    public void Polling_allocates_nothing_with_a_pad_nor_while_scanning_for_one_that_is_not_there()
    {
        var (tree, events) = Start();
        using (tree)
        using (events)
        {
            // Encoded once before measuring, so that building the bytes does not count against the
            // polls.
            var tap = FakePadTree.Encode((FakePadTree.EvKey, A, 1), (FakePadTree.EvKey, A, 0), (FakePadTree.EvAbs, 0x10, 1));
            // Opening the pad may allocate, so it happens before the counter is read; the promise
            // covers the polls after it.
            events.Poll();
            // The counter covers the current thread alone, so tests running in parallel on other
            // threads do not disturb it.
            long before = GC.GetAllocatedBytesForCurrentThread();
            for (int i = 0; i < 200; i++)
            {
                // Every tenth poll has events to read, 20 of the 200, so both idle and busy polls
                // are measured. The write falls inside the measured stretch too and has to be free
                // of allocation itself.
                if (i % 10 == 0) tree.Write(Pad, tap);
                events.Poll();
            }
            Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        }
        using var nowhere = new PadEvents("/nonexistent/input", "/nonexistent/class", rescanPolls: 5);
        nowhere.Poll();
        long start = GC.GetAllocatedBytesForCurrentThread();
        // With a rescan every 5 polls, 50 polls take in about ten searches, so the failing search
        // is measured and not just the waiting between searches.
        for (int i = 0; i < 50; i++) nowhere.Poll();
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - start);
    }

    [Fact]
    public void Waiting_in_a_folder_without_a_pad_allocates_nothing_and_a_pad_plugged_in_is_found_at_the_next_poll()
    {
        using var tree = new FakePadTree();
        tree.AddDevice(2, FakePadTree.KeyboardKeys);
        using var events = new PadEvents(tree.Devices, tree.Classes, rescanPolls: 5);
        Assert.False(events.Poll());
        Assert.Contains("no pad", events.Problem, StringComparison.Ordinal);
        long before = GC.GetAllocatedBytesForCurrentThread();
        // A hundred polls span twenty rescan intervals in a folder that exists but holds just a
        // keyboard, a different path from the missing folder in the test above.
        for (int i = 0; i < 100; i++) Assert.False(events.Poll());
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);

        tree.AddDevice(Pad);
        // A single poll is allowed here although the interval is 5, so the reader has to notice
        // the folder's change rather than count down to its next rescan.
        Assert.True(events.Poll(), "the pad plugged in should be found at once, not at a later rescan");
        Assert.Equal(tree.Node(Pad), events.DevicePath);
        tree.Tap(Pad, A);
        events.Poll();
        Assert.Equal(1, events.Presses(GamepadButtons.Face0));
    }

    [Fact]
    public void Without_an_input_folder_it_says_why_and_reads_nothing()
    {
        // The fresh Guid makes the folder name one that cannot already exist.
        using var events = new PadEvents(Path.Combine(Path.GetTempPath(), "umbrel-no-such-" + Guid.NewGuid().ToString("N")), "/nonexistent");
        Assert.False(events.Poll());
        Assert.Contains("there is no", events.Problem, StringComparison.Ordinal);
    }

    // Per poll: whether the window library's state holds the button, and whether a press+release (tap),
    // a press alone (down) or a release alone (up) came as events; then the frames a press is reported in.
    [Theory]
    [InlineData("a tap the state never saw counts at once", "tap,-,-", "0,1,1,1", "0", "0")]
    [InlineData("a tap the state saw as a press is not doubled", "tap,-,-", "1,0,0", "", "")]
    [InlineData("a held press is the state's own", "down,-,up,-", "1,1,0,0", "", "")]
    [InlineData("a press the state shows a poll late is not doubled", "down,-,up,-", "0,1,1,0", "", "")]
    [InlineData("a press the state never shows is due a poll late", "down,up,-", "0,0,0", "1", "1")]
    public void Event_presses_add_to_the_window_librarys_state_only_what_it_missed(string what, string events, string state,
        string pressedAt, string releasedAt)
    {
        using var tree = new FakePadTree();
        tree.AddDevice(Pad);
        using var presses = new PadPresses(tree.Devices, tree.Classes);
        var frame = new InputFrame();
        // The state list sets the number of frames. Where the event list is shorter, the missing
        // entries count as no event.
        string[] ev = events.Split(','), st = state.Split(',');
        var pressed = new List<int>();
        var released = new List<int>();
        for (int i = 0; i < st.Length; i++)
        {
            string e = i < ev.Length ? ev[i] : "-";
            if (e == "tap") tree.Tap(Pad, A);
            else if (e == "down") tree.Send(Pad, (FakePadTree.EvKey, A, 1));
            else if (e == "up") tree.Send(Pad, (FakePadTree.EvKey, A, 0));
            // The frame is reused, so the press and release flags of the previous round have to go
            // first, or one press would be listed again in later frames.
            frame.ClearEvents();
            bool open = presses.PollEvents();
            Assert.True(open);
            // The test sets just the held state, as the window library would, so the press and
            // release flags read below come from AddPresses. It has to be set before that call,
            // which compares it with the events.
            frame.GamepadButtons[GamepadButtons.Face0] = st[i] == "1";
            // For "down,up,-" with a state of 0,0,0, the press in frame 0 waits because the state
            // may still show it. Frame 1 still shows nothing, so press and release are both
            // reported there. A whole tap unseen by the state is reported in its own frame.
            presses.AddPresses(frame, windowPad: true, open);
            if (frame.GamepadButtonsPressed[GamepadButtons.Face0]) pressed.Add(i);
            if (frame.GamepadButtonsReleased[GamepadButtons.Face0]) released.Add(i);
        }
        Assert.True((string.Join(",", pressed), string.Join(",", released)) == (pressedAt, releasedAt),
            $"{what}: pressed at '{string.Join(",", pressed)}', released at '{string.Join(",", released)}'");
    }

    [Fact]
    public void Without_the_window_librarys_pad_the_events_give_the_held_state_too()
    {
        using var tree = new FakePadTree();
        tree.AddDevice(Pad);
        using var presses = new PadPresses(tree.Devices, tree.Classes);
        string note = "";
        // Keeps the latest message, to be checked after the loop.
        presses.Note = s => note = s;
        var frame = new InputFrame();
        var held = new List<bool>();
        int pressedFrames = 0;
        // A 1 is a press, a 0 a release, and -1 a frame in which no event is sent.
        foreach (int value in new[] { 1, -1, -1, 0, -1 })
        {
            if (value >= 0) tree.Send(Pad, (FakePadTree.EvKey, A, value));
            frame.ClearEvents();
            // Wipes the held state each frame, as when the window library sees no pad. A button
            // held over the silent frames has to be written back by AddPresses from what the
            // events said last.
            Array.Clear(frame.GamepadButtons);
            presses.AddPresses(frame, windowPad: false, presses.PollEvents());
            held.Add(frame.GamepadButtons[GamepadButtons.Face0]);
            if (frame.GamepadButtonsPressed[GamepadButtons.Face0]) pressedFrames++;
        }
        Assert.Contains("counted from the pad's input events", note, StringComparison.Ordinal);
        // The press in frame 0 holds through the two silent frames, and the release in frame 3
        // ends it at once.
        Assert.Equal(new[] { true, true, true, false, false }, held);
        Assert.Equal(0, pressedFrames); // the press shows as the held state's edge, not as a second press
    }
}
