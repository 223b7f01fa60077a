using Umbrel.Engine.Core;
using Umbrel.Game.Flow;
using Umbrel.Tests.Support;
using Xunit;

namespace Umbrel.Tests.Flow;

public sealed class MainMenuControllerTests
{
    private static readonly string[] Objects =
    {
        "logo", "start_first", "varo", "creditos", "controles", "jugar", "return_controls", "play_nomal", "play_vr",
        "return_play", "cast", "daydream", "Controls_tactil", "credits",
    };

    // One letter per object above: 1 on, 0 off, - unchanged.
    [Theory]
    [InlineData("second_screen", "000111-00-0000")]
    [InlineData("controls", "---00010000010")]
    [InlineData("play", "---0000111110-")]
    [InlineData("creidts", "------1------1")]
    public void Each_operation_switches_its_objects_and_leaves_the_rest(string operation, string expected)
    {
        Assert.Equal(Objects.Length, expected.Length);
        foreach (bool startOn in new[] { false, true })
        {
            main_menu_controlle menu = null!;
            var objs = new Dictionary<string, GameObject>();
            using var host = TestHost.Start(scene =>
            {
                foreach (var n in Objects) { objs[n] = scene.Create(n); objs[n].SetActive(startOn); }
                menu = TestComponents.Add<main_menu_controlle>(scene, "menu");
                foreach (var n in Objects) typeof(main_menu_controlle).GetField(n)!.SetValue(menu, objs[n]);
            }, TestHost.GameScenes);
            typeof(main_menu_controlle).GetMethod(operation)!.Invoke(menu, null);
            for (int i = 0; i < Objects.Length; i++)
            {
                bool want = expected[i] switch { '1' => true, '0' => false, _ => startOn };
                Assert.True(objs[Objects[i]].ActiveSelf == want, $"{operation} from all {(startOn ? "on" : "off")}: {Objects[i]} should be {(want ? "on" : "off")}");
            }
        }
    }

    [Fact]
    public void Views_follow_one_another_as_a_player_goes_through_them()
    {
        main_menu_controlle menu = null!;
        var objs = new Dictionary<string, GameObject>();
        using var host = TestHost.Start(scene =>
        {
            foreach (var n in Objects) objs[n] = scene.Create(n);
            foreach (var n in Objects) objs[n].SetActive(n is "logo" or "start_first" or "varo");
            menu = TestComponents.Add<main_menu_controlle>(scene, "menu");
            foreach (var n in Objects) typeof(main_menu_controlle).GetField(n)!.SetValue(menu, objs[n]);
        }, TestHost.GameScenes);
        string Shown() => string.Join(",", Objects.Where(n => objs[n].ActiveSelf));

        menu.second_screen();
        Assert.Equal("creditos,controles,jugar", Shown());
        menu.controls();
        menu.creidts(); // credits over the controls help: the help stays under it
        Assert.Equal("return_controls,Controls_tactil,credits", Shown());
        menu.second_screen(); // the back buttons keep what the last view left
        Assert.Equal("creditos,controles,jugar,return_controls", Shown());
        menu.play();
        Assert.Equal("play_nomal,play_vr,return_play,cast,daydream", Shown());
        menu.second_screen();
        Assert.Equal("creditos,controles,jugar,return_play", Shown());

        menu.normal();
        menu.vr();
        Assert.Equal(new[] { "carge escena normal", "cargue escena vr" }, host.World.Log.Entries.Select(e => e.Text));
    }
}
