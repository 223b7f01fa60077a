/*
 * Drives the store-page screen with a browser opener that always fails, and checks that the player
 * is then told so and given the address. One picture is taken soon after the click and one after
 * the failure, and the same strip of both is compared.
 */
using Umbrel.Game.Flow;
using Umbrel.Tests.Support;

namespace Umbrel.WindowTests.Flow;

[Collection("Window")]
public sealed class StorePageWindowTests
{
    private const int W = 960, H = 540;

    private sealed class NoBrowser : IWebOpener
    {
        public bool Open(string url) => false;
    }

    [Fact]
    public void Without_a_browser_the_kolv_screen_says_so_and_shows_the_store_address()
    {
        using var run = WindowRun.Game("KOLV", W, H, s => s.Register<IWebOpener>(new NoBrowser()));
        run.Step(10);
        ShownButtons.Find(run.World, "Get KOLV").Click();
        var waiting = run.Frame(60);
        run.Step(260);
        var failed = run.Frame(2);
        WindowRun.Save(waiting, "kolv-store-page-waiting");
        WindowRun.Save(failed, "kolv-store-page-failed");
        var status = run.OnWindow(w => w.FindObjectOfType<StorePageStatus>()!);
        Assert.Equal("No browser could open the KOLV store page. Find it at:", status.line!.Text);
        Assert.Equal(run.World.Services.BuildSettings[StorePage.SettingKey], status.address!.Text);
        // The address line, under the message in the middle, is there to read; before the attempt it was empty.
        float k = H / 720f;
        // At H = 540, k is 0.75, so the strip is 640 by 22.5 px at (160, 267); the int casts below
        // cut its height to 22.
        var line = new Rect(W / 6, H / 2 - 4 * k, W * 2 / 3, 30 * k);
        int before = waiting.CountBrighter((int)line.X, (int)line.Y, (int)line.Width, (int)line.Height, 0.5f);
        int after = failed.CountBrighter((int)line.X, (int)line.Y, (int)line.Width, (int)line.Height, 0.5f);
        // The floor of 200 matters when the strip was black before: three times zero would let a
        // single pixel pass.
        Assert.True(after > 200 && after > before * 3, $"the address line: {before} bright pixels before the attempt, {after} after");
    }
}
