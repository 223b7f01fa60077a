/*
 * Checks PlayerHealth through HuntScene: how pages speed up the drain, how the static overlay's
 * alpha follows lost health, and what death sets off. The drain test calls the health methods by
 * hand after one frame, while the others let frames run and depend on whether the player faces the
 * stalker. For the order of death, the probes and the scripted ad write into one shared list, so
 * events from different objects can be compared as a single sequence.
 */
using System.Globalization;
using System.Numerics;
using Umbrel.Engine.Animation;
using Umbrel.Engine.Audio;
using Umbrel.Engine.Maths;
using Umbrel.Game.Ads;
using Umbrel.Game.PageHunt;
using Umbrel.Tests.Support;
using Xunit;

namespace Umbrel.Tests.PageHunt;

public class HealthTests
{
    /// <summary>
    /// Each page lowers the rate by a seventh of the gap between the scene's rate and 0.6, and the
    /// decay is 100 divided by the rate. From 4 the step is 3.4 / 7 = 0.4857, so one page gives
    /// 3.5143 and 28.455 a second. Six pages give 92.105, which is cut to 90. The cap comes in only
    /// with a page: a scene rate of 1 drains 100 a second until the first one is taken.
    /// </summary>
    [Theory]
    [InlineData(4f, 0, 4f, 25f, float.NaN)]
    [InlineData(4f, 1, 3.5143f, 28.455f, 28.455f)]
    [InlineData(4f, 2, 3.0286f, 33.019f, 33.019f)]
    [InlineData(4f, 3, 2.5429f, 39.326f, 39.326f)]
    [InlineData(4f, 4, 2.0571f, 48.611f, 48.611f)]
    [InlineData(4f, 5, 1.5714f, 63.636f, 63.636f)]
    [InlineData(4f, 6, 1.0857f, 90f, 92.105f)]
    [InlineData(4f, 7, 0.6f, 90f, 166.67f)]
    [InlineData(1f, 0, 1f, 100f, float.NaN)]
    [InlineData(1f, 1, 0.94286f, 90f, 106.06f)]
    public void Each_page_makes_health_drain_faster_up_to_90_a_second(float sceneRate, int pages, float rate, float decay, float logged)
    {
        using var hunt = new HuntScene(stalker: false);
        // Set before the first frame, because that frame derives the starting decay from it.
        hunt.Health.healthDecayRate = sceneRate;
        hunt.Step();
        // The method is reached by name, so the compiler won't notice a rename; the rate asserts
        // below will.
        for (int i = 0; i < pages; i++) hunt.Player.SendMessage("DecreaseHealthDecayRate", true);

        Assert.Equal(rate, hunt.Health.healthDecayRate, 0.001f);
        Assert.Equal(decay, hunt.Health.decayModifier, 0.01f);
        // NaN marks the rows without a page, where no rate has been logged. It needs IsNaN because
        // NaN equals nothing, itself included.
        if (!float.IsNaN(logged))
        {
            // The log shows the rate before the cap.
            var last = hunt.World.Log.Entries[^1];
            Assert.Equal(logged, float.Parse(last.Text, CultureInfo.InvariantCulture), 0.01f);
        }

        // Drain and regain move by the same rate per second.
        hunt.Health.health = 50f;
        hunt.Health.DecreaseHealth();
        float dt = hunt.World.Time.DeltaTime;
        // Starting from 50 keeps both moves clear of the limits at 0 and 100. At 25 a second and
        // 1/60 s a frame, health goes to 49.583 and back.
        Assert.Equal(50f - decay * dt, hunt.Health.health, 0.001f);
        hunt.Health.IncreaseHealth();
        Assert.Equal(50f, hunt.Health.health, 0.001f);
    }

    [Fact]
    public void The_static_follows_lost_health_and_never_stands_still()
    {
        // The stalker stands at +Z and a yaw of 180 turns the player to -Z, so it starts out of
        // view.
        using var hunt = new HuntScene(playerYaw: 180f, stalkerAt: new Vector3(0, HuntScene.StalkerCentre, 20));
        hunt.Static.Material.Color = new Color(0.8f, 0.9f, 1f, 1f);
        hunt.Step();
        var m = hunt.Static.Material;
        // Cleared at start; the first frame's regain, worked out before health is capped, dips it just below 0.
        Assert.Equal((0.8f, 0.9f, 1f), (m.Color.r, m.Color.g, m.Color.b));
        // One frame's regain makes 100.42, and 1 - 1.0042 gives an alpha of about -0.004.
        Assert.InRange(m.Color.a, -0.01f, 0f);

        // Unseen at full health: no static, but the pattern jumps every frame.
        var seen = new HashSet<Vector2>();
        for (int i = 0; i < 10; i++) { hunt.Step(); seen.Add(m.MainTextureOffset); }
        Assert.Equal(10, seen.Count);
        Assert.InRange(m.Color.a, -0.01f, 0f);
        foreach (var o in seen) Assert.True(o.X is >= 0 and <= 1 && o.Y is >= 0 and <= 1);

        // Seen in clear view for two seconds: half the health gone, half-strength static.
        hunt.Face(hunt.Enemy!.Transform.Position);
        hunt.StepSeconds(2f);
        // Precision 0 compares whole units, which absorbs the rounding of 120 small subtractions.
        Assert.Equal(50f, hunt.Health.health, 0);
        Assert.Equal(1f - hunt.Health.health / 100f, m.Color.a, 4);
        Assert.Equal(0.8f, m.Color.r);
    }

    [Fact]
    public void Death_runs_once_and_in_order()
    {
        var events = new List<string>();
        var ads = new ScriptedRewardedAds { Ready = true, Result = ShowResult.Skipped };
        var scream = new AudioClip("scream", new float[22050 * 2]);
        Animator anim = null!;
        repeat_level panel = null!;
        using var hunt = new HuntScene(
            extra: (h, scene) =>
            {
                var root = scene.Create("RootUI");
                var p1 = root.AddComponent<Probe>(); p1.Events = events; p1.Label = "RootUI";
                var box = scene.Create("Repeat");
                panel = box.AddComponent<repeat_level>();
                var p2 = box.AddComponent<Probe>(); p2.Events = events; p2.Label = "panel";
                // Switched off while the scene is built, so its activation at death shows up as
                // "panel on".
                box.SetActive(false);
                anim = scene.Create("GameOver").AddComponent<Animator>();
                var p3 = h.Enemy!.AddComponent<Probe>(); p3.Events = events; p3.Label = "Enemy";
                h.Health.RootUI = root;
                h.Health.box_repeat = box;
                h.Health.anim = anim;
                h.Health.grito = scream;
            },
            services: TestServices.With<IRewardedAds>(ads),
            stalkerAt: new Vector3(0, HuntScene.StalkerCentre, 20));
        int screams = 0;
        hunt.World.Audio.VoiceStarted += v => { if (v.Clip == scream) screams++; };
        // Runs at the moment the ad is requested, which lets the asserts see the half-finished
        // death sequence and puts "ad" in the same list as the probes' entries.
        ads.OnShow = () =>
        {
            events.Add("ad");
            // By the time the ad is asked for, the scream, the log line and the trigger have happened.
            Assert.Equal(1, screams);
            Assert.True(hunt.World.Log.Contains("Player is OUT OF HEALTH"));
            Assert.True(anim.IsTriggerSet("GameOver"));
            Assert.True(hunt.Enemy!.ActiveSelf);
        };
        hunt.Step();
        events.Clear(); // the probes' first enabling at load

        // At 25 a second, 100 health lasts 4 s: 3.9 falls just short and the next 0.2 crosses it.
        hunt.StepSeconds(3.9f);
        Assert.False(hunt.Health.seAcabo);
        hunt.StepSeconds(0.2f);

        Assert.True(hunt.Health.seAcabo);
        Assert.Equal(0f, hunt.Health.health);
        Assert.Equal(new[] { "ad", "Enemy off", "RootUI off", "panel on" }, events);
        Assert.True(panel.repeated);
        // The last step runs several frames beyond the fatal one, yet the timer holds a single
        // frame's time, so it was advanced once.
        Assert.Equal(hunt.World.Time.DeltaTime, hunt.Health.restartTimer, 5);
        // The static of the fatal frame was worked out before health was set to 0.
        Assert.True(hunt.Static.Material.Color.a > 1f);

        // Repeating the same checks after five more seconds shows that staying dead adds no second
        // scream, ad or log line.
        hunt.StepSeconds(5f);
        Assert.Equal(new[] { "ad", "Enemy off", "RootUI off", "panel on" }, events);
        Assert.Equal(1, screams);
        Assert.Single(ads.Shown);
        Assert.Equal(1, hunt.World.Log.Count("Player is OUT OF HEALTH"));
        Assert.Equal(1, hunt.World.Log.Count("The ad was skipped before reaching the end."));
        Assert.Equal("Hunt", hunt.World.Scenes.ActiveSceneName);
    }
}
