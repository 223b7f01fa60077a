using Umbrel.Engine.Controls;
using Umbrel.Engine.Core;
using Umbrel.Engine.Hosting;
using Umbrel.Engine.Platform;
using Umbrel.Game.Ads;
using Umbrel.Game.Flow;
using Umbrel.Tests.Support;
using Xunit;

namespace Umbrel.Tests.Flow;

public sealed class LevelManagerTests
{
    private static readonly string[] Objects =
        { "umbrel_main", "kolv_main", "umbrel_VR_Button", "umbrel_normal_button", "button_main", "err", "beyond" };

    private static (HeadlessHost Host, level_manager Manager, Dictionary<string, GameObject> Objs) Build(bool startOn, ScriptedRewardedAds? ads = null)
    {
        level_manager manager = null!;
        var objs = new Dictionary<string, GameObject>();
        var services = new Services();
        if (ads != null) services.Register<IRewardedAds>(ads);
        var host = TestHost.Start(scene =>
        {
            foreach (var n in Objects) { objs[n] = scene.Create(n); objs[n].SetActive(startOn); }
            manager = TestComponents.Add<level_manager>(scene, "levels");
            foreach (var n in Objects) typeof(level_manager).GetField(n)!.SetValue(manager, objs[n]);
        }, TestHost.GameScenes, new WorldOptions { Services = services });
        return (host, manager, objs);
    }

    // One letter per object above: 1 on, 0 off, - unchanged.
    [Theory]
    [InlineData("main_screen", "1100000")]
    [InlineData("load_screen_umbrel", "00111-1")]
    [InlineData("error", "000011-")]
    public void Each_operation_switches_its_objects_and_leaves_the_rest(string operation, string expected)
    {
        Assert.Equal(Objects.Length, expected.Length);
        foreach (bool startOn in new[] { false, true })
        {
            var (host, manager, objs) = Build(startOn);
            using (host)
            {
                typeof(level_manager).GetMethod(operation)!.Invoke(manager, null);
                for (int i = 0; i < Objects.Length; i++)
                {
                    bool want = expected[i] switch { '1' => true, '0' => false, _ => startOn };
                    Assert.True(objs[Objects[i]].ActiveSelf == want, $"{operation} from all {(startOn ? "on" : "off")}: {Objects[i]}");
                }
            }
        }
    }

    [Fact]
    public void Escape_from_the_error_panel_returns_to_the_game_choice()
    {
        var (host, manager, objs) = Build(startOn: false);
        using var _ = host;
        manager.error();
        host.Step(2);
        Assert.True(objs["err"].ActiveSelf);
        host.Input.Hold(Key.Escape);
        host.Step();
        Assert.False(objs["err"].ActiveSelf);
        Assert.False(objs["button_main"].ActiveSelf);
        Assert.True(objs["umbrel_main"].ActiveSelf && objs["kolv_main"].ActiveSelf);
        // Held, not pressed again: the choice screen is not re-run every frame.
        manager.load_screen_umbrel();
        host.Step(3);
        Assert.True(objs["umbrel_VR_Button"].ActiveSelf);
    }

    [Fact]
    public void Mode_buttons_log_the_same_line_and_the_ad_attempt_logs_its_result()
    {
        var ads = new ScriptedRewardedAds { Ready = true, Result = ShowResult.Skipped };
        var (host, manager, _) = Build(startOn: true, ads);
        using var _h = host;
        manager.load_umbrel_vr();
        manager.load_umbrel_normal();
        manager.ShowRewardedAd();
        Assert.Equal(new[] { "se cargo nivel normal de umbrel", "se cargo nivel normal de umbrel", "The ad was skipped before reaching the end." },
            host.World.Log.Entries.Select(e => e.Text));
        Assert.Equal(new[] { "rewardedVideo" }, ads.Shown);
    }
}
