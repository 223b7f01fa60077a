using Umbrel.Engine.Audio;
using Umbrel.Engine.Core;
using Umbrel.Engine.Hosting;
using Umbrel.Engine.Platform;
using Umbrel.Game.Flow;
using Umbrel.Tests.Support;
using Xunit;

namespace Umbrel.Tests.Flow;

public sealed class EndingTests
{
    private static AudioClip Clip(string name) => new(name, new float[22050 * 5]);

    private sealed record Credits(HeadlessHost Host, final_credits Closing, GameObject A, GameObject B, AudioSource Door,
        AudioSource Suspense, RecordingWebOpener Opener);

    private static Credits BuildCredits()
    {
        final_credits closing = null!;
        GameObject a = null!, b = null!;
        AudioSource door = null!, suspense = null!;
        var opener = new RecordingWebOpener();
        var services = TestServices.With<IWebOpener>(opener);
        services.BuildSettings[StorePage.SettingKey] = "https://example.com/kolv";
        var host = TestHost.Start(s =>
        {
            a = s.Create("rolling credits");
            b = s.Create("closing picture");
            b.SetActive(false);
            door = s.Create("door").AddComponent<AudioSource>();
            suspense = s.Create("suspense").AddComponent<AudioSource>();
            closing = TestComponents.Add<final_credits>(s, "closing");
            closing.a = a; closing.b = b;
            closing.door = Clip("door"); closing.suspense = Clip("suspense");
            closing.doorsource = door; closing.suspensesource = suspense;
        }, TestHost.GameScenes, new WorldOptions { Services = services });
        opener.Clock = () => host.World.Time.TimeAsDouble;
        return new Credits(host, closing, a, b, door, suspense, opener);
    }

    [Fact]
    public void Credits_close_at_ten_seconds_and_open_the_store_page_at_fifteen()
    {
        var c = BuildCredits();
        using var _ = c.Host;
        c.Host.FrameTime = 0.05f;
        c.Host.StepSeconds(9.9f);
        Assert.False(c.Closing.played);
        Assert.True(c.A.ActiveSelf);
        c.Host.StepSeconds(0.2f);
        Assert.True(c.Closing.played);
        Assert.False(c.A.ActiveSelf);
        Assert.True(c.B.ActiveSelf);
        var voices = c.Host.World.Audio.Voices;
        Assert.Contains(voices, v => v.Clip.Name == "door" && v.Source == c.Door && v.Volume == 1f);
        Assert.Contains(voices, v => v.Clip.Name == "suspense" && v.Source == c.Suspense && v.Volume == 0.8f);
        c.Host.StepSeconds(4.8f);
        Assert.Empty(c.Opener.Opened);
        c.Host.StepSeconds(10f);
        var opened = Assert.Single(c.Opener.Opened);
        Assert.Equal("https://example.com/kolv", opened.Url);
        Assert.InRange(opened.At, 15.0 - 1e-6, 15.05 + 1e-6);
        Assert.Equal(0, c.Host.ActiveIndex()); // the credits stay behind the browser
    }

    [Fact]
    public void Exit_button_pressed_twice_plays_once_and_opens_the_page_once_five_seconds_after_the_first_press()
    {
        exit_menu exit = null!;
        GameObject a = null!, b = null!, c = null!;
        AudioSource sus = null!, door = null!;
        var opener = new RecordingWebOpener();
        var services = TestServices.With<IWebOpener>(opener);
        services.BuildSettings[StorePage.SettingKey] = "https://example.com/kolv";
        using var host = TestHost.Start(s =>
        {
            a = s.Create("teaser"); b = s.Create("closing"); c = s.Create("buttons");
            b.SetActive(false);
            sus = s.Create("sus").AddComponent<AudioSource>();
            door = s.Create("door").AddComponent<AudioSource>();
            exit = TestComponents.Add<exit_menu>(s, "exit");
            exit.a = a; exit.b = b; exit.c = c;
            exit.suspense = Clip("suspense"); exit.door = Clip("door");
            exit.susSource = sus; exit.doorsource = door;
            exit.played = true; // whatever the scene left, the start clears it
        }, TestHost.GameScenes, new WorldOptions { Services = services });
        opener.Clock = () => host.World.Time.TimeAsDouble;
        host.FrameTime = 0.05f;
        host.Step();
        Assert.False(exit.played);
        host.StepSeconds(1f);
        double pressed = host.World.Time.TimeAsDouble;
        exit.Main_Menu();
        host.StepSeconds(1f);
        exit.Main_Menu();
        Assert.Equal((false, true, false), (a.ActiveSelf, b.ActiveSelf, c.ActiveSelf));
        Assert.Equal(1, host.World.Audio.Voices.Count(v => v.Clip.Name == "suspense" && v.Source == sus && v.Volume == 0.8f));
        Assert.Equal(1, host.World.Audio.Voices.Count(v => v.Clip.Name == "door" && v.Source == door && v.Volume == 1f));
        host.StepSeconds(10f);
        var opened = Assert.Single(opener.Opened);
        Assert.InRange(opened.At - pressed, 5.0 - 1e-6, 5.05 + 1e-6);
    }

    private sealed class FailingWebOpener : IWebOpener
    {
        public bool Open(string url) => false;
    }

    [Theory]
    [InlineData("KOLV", false, "No browser could open the KOLV store page. Find it at:")]
    [InlineData("KOLV", true, "The KOLV store page is open in your browser.")]
    [InlineData("credits_normal", false, "No browser could open KOLV's store page. Find it at:")]
    [InlineData("credits", true, "KOLV's store page is open in your browser.")]
    public void The_closing_screen_says_whether_the_store_page_opened_and_shows_its_address_when_not(string scene, bool browser,
        string line)
    {
        var services = TestServices.With<IWebOpener>(browser ? new RecordingWebOpener() : new FailingWebOpener());
        services.BuildSettings[StorePage.SettingKey] = "https://example.com/kolv";
        var list = Umbrel.Game.Scenes.GameBuildList.Create();
        using var host = new HeadlessHost(list, new WorldOptions { Services = services }, list.IndexOf(scene));
        host.FrameTime = 0.05f;
        host.Step();
        if (scene == "KOLV") ShownButtons.Find(host.World, "Get KOLV").Click();
        host.StepSeconds(scene == "KOLV" ? 4.8f : 14.8f);
        var status = host.World.FindObjectOfType<StorePageStatus>()!;
        Assert.False(status.Tried);
        string waiting = status.line!.Text;
        host.StepSeconds(0.4f);
        Assert.True(status.Tried);
        Assert.NotEqual(waiting, status.line.Text);
        Assert.Equal(line, status.line.Text);
        Assert.Equal(browser ? "" : "https://example.com/kolv", status.address!.Text);
        Assert.True(status.line.IsShown && status.address.IsShown == !browser);
    }

    [Fact]
    public void Missing_store_address_is_a_warning_and_play_goes_on()
    {
        var opener = new RecordingWebOpener();
        using var host = TestHost.Start(_ => { }, TestHost.GameScenes, new WorldOptions { Services = TestServices.With<IWebOpener>(opener) });
        Assert.False(StorePage.Open(host.World));
        Assert.Empty(opener.Opened);
        Assert.Single(host.World.Log.Entries, e => e.Level == LogLevel.Warning);
    }

    [Fact]
    public void The_game_build_names_an_https_store_page()
    {
        var services = new Services();
        Umbrel.Game.GameServices.LoadBuildSettings(services.BuildSettings, new Log());
        Assert.NotNull(DesktopWebOpener.Validate(services.BuildSettings[StorePage.SettingKey]));
    }
}
