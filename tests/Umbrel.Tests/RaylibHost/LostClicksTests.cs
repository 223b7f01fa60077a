/*
 * Feeds scripted polls to a LostClicks and checks in which of them it reports a click that
 * Raylib's own state missed. Poll takes the raw press count and whether the state showed a press,
 * and the two may match up to one poll apart in either order, so a verdict comes a poll after the
 * raw press.
 */
using Umbrel.RaylibHost;
using Xunit;

namespace Umbrel.Tests.RaylibHost;

public sealed class LostClicksTests
{
    // Per poll: raw presses from the server, whether Raylib's state showed a press; then the frames a lost click is due.
    [Theory]
    [InlineData("raw then seen a poll later", new[] { 1, 0 }, new[] { false, true }, "")]
    [InlineData("seen then raw a poll later", new[] { 0, 1, 0 }, new[] { true, false, false }, "")]
    [InlineData("both in one poll", new[] { 1, 0, 0 }, new[] { true, false, false }, "")]
    [InlineData("a raw press never seen", new[] { 1, 0, 0 }, new[] { false, false, false }, "1")]
    [InlineData("two fast clicks in one poll", new[] { 2, 0, 0, 0 }, new[] { false, false, false, false }, "1,2")]
    [InlineData("a slow click and a fast one", new[] { 2, 0, 0 }, new[] { true, false, false }, "1")]
    public void A_raw_press_counts_as_lost_only_when_raylib_has_not_shown_it_by_the_next_poll(string what, int[] raw, bool[] seen, string due)
    {
        var clicks = new LostClicks(1);
        var frames = new List<int>();
        for (int i = 0; i < raw.Length; i++) if (clicks.Poll(0, raw[i], seen[i])) frames.Add(i);
        Assert.True(string.Join(",", frames) == due, $"{what}: lost clicks at frames '{string.Join(",", frames)}', expected '{due}'");
    }

    [Fact]
    public void A_seen_press_whose_raw_event_never_comes_is_forgotten_so_later_raw_presses_still_count()
    {
        var clicks = new LostClicks(1);
        Assert.False(clicks.Poll(0, 0, seen: true));
        // These empty polls let the unmatched seen press lapse. Were it still remembered, it would
        // cancel the raw press below and the final assertion would fail.
        for (int i = 0; i < 40; i++) Assert.False(clicks.Poll(0, 0, seen: false));
        Assert.False(clicks.Poll(0, 1, seen: false));
        Assert.True(clicks.Poll(0, 0, seen: false));
    }
}
