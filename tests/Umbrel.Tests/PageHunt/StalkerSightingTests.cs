using System.Numerics;
using Umbrel.Engine.Core;
using Umbrel.Engine.Hosting;
using Umbrel.Engine.Platform;
using Umbrel.Game;
using Umbrel.Game.Ads;
using Umbrel.Game.PageHunt;
using Umbrel.Game.Scenes;
using Xunit;
using Xunit.Abstractions;

namespace Umbrel.Tests.PageHunt;

/// <summary>
/// The hunt's opening as a new player meets it, in both variants of the main level over ten seeds: one who
/// stands still at the start and one who then turns round to look for the stalker. The stalker may only
/// hurt a player who can see it on screen, and never within the first minute of standing still.
/// </summary>
[Collection("Statics")]
public class StalkerSightingTests
{
    private const float FrameTime = 1f / 30f;
    private readonly ITestOutputHelper _out;

    public StalkerSightingTests(ITestOutputHelper output)
    {
        _out = output;
        CollectPapers.papers = 0; ScoreManager.score = 0; scoreManagerDreams.scoreDos = 0;
    }

    private static HeadlessHost Level(string scene, int seed)
    {
        var settings = SettingsStore.InMemory();
        var log = new Log();
        var services = new Services();
        GameServices.Configure(services, settings, log);
        services.Get<AdScreen>().Cap = AdCap.None;
        var list = GameBuildList.Create();
        var host = new HeadlessHost(list, new WorldOptions { Settings = settings, Log = log, Services = services, Seed = seed },
            startScene: list.IndexOf(scene));
        host.FrameTime = FrameTime;
        return host;
    }

    /// <summary>Whether the stalker's head is inside the picture of the camera the player looks through.</summary>
    private static bool OnScreen(World world, Vector3 head)
    {
        var cam = world.MainCamera!;
        var p = cam.WorldToScreenPoint(head);
        return p.Z > 0 && p.X >= 0 && p.X <= cam.PixelWidth && p.Y >= 0 && p.Y <= cam.PixelHeight;
    }

    private readonly record struct Drain(float Seconds, float Distance, bool Seen);

    /// <summary>Steps until health first drops or <paramref name="seconds"/> pass; the time, the stalker's distance
    /// and whether it was on screen at that frame.</summary>
    private static Drain? FirstDrain(HeadlessHost host, float seconds, float startedAt)
    {
        var world = host.World;
        var health = world.Find("Player")!.GetComponent<PlayerHealth>()!;
        var enemy = world.Find("Enemy")!;
        float last = health.health;
        for (float t = 0; t < seconds; t += FrameTime)
        {
            host.Step();
            if (health.health < last - 1e-4f)
            {
                var head = enemy.Transform.Position + new Vector3(0, 1.3f, 0);
                float d = Vector3.Distance(enemy.Transform.Position, world.Find("Player")!.Transform.Position);
                return new Drain(startedAt + t, d, OnScreen(world, head));
            }
            last = health.health;
        }
        return null;
    }

    [Theory]
    [InlineData("MainBHouseWorking2")]
    [InlineData("VR Cardboard")]
    public void An_idle_player_is_never_hurt_unseen_and_a_look_round_finds_the_stalker_on_screen(string scene)
    {
        const float Idle = 180f;
        for (int seed = 1; seed <= 10; seed++)
        {
            CollectPapers.papers = 0;
            using var host = Level(scene, seed);
            host.Step(2);
            var world = host.World;
            var player = world.Find("Player")!;
            var enemy = world.Find("Enemy")!;
            float startDistance = Vector3.Distance(enemy.Transform.Position, player.Transform.Position);
            bool startSeen = OnScreen(world, enemy.Transform.Position + new Vector3(0, 1.3f, 0));

            var idle = FirstDrain(host, Idle, 0f);
            // Then the player turns round to face the stalker, wherever it waits.
            Drain? look = null;
            if (idle == null && !player.GetComponent<PlayerHealth>()!.seAcabo)
            {
                var e = enemy.Transform.Position;
                player.Transform.LookAt(new Vector3(e.X, player.Transform.Position.Y, e.Z));
                look = FirstDrain(host, 10f, Idle);
            }
            _out.WriteLine($"{scene} seed {seed}: stalker starts {startDistance:0} m away{(startSeen ? ", on screen" : "")}; idle "
                + (idle is { } i ? $"drained after {i.Seconds:0.0} s at {i.Distance:0.0} m{(i.Seen ? "" : ", off screen")}" : $"not drained in {Idle:0} s")
                + (look is { } l ? $"; looking round: drained at {l.Distance:0.0} m, {(l.Seen ? "on screen" : "off screen")}" : ""));

            Assert.False(startSeen, $"seed {seed}: the hunt should begin with the stalker out of view");
            Assert.True(startDistance > 100f, $"seed {seed}: the stalker should start far away, not {startDistance:0} m");
            Assert.True(idle == null || (idle.Value.Seen && idle.Value.Seconds >= 60f),
                $"seed {seed}: an idle player was drained after {idle?.Seconds:0.0} s by a stalker {(idle?.Seen == true ? "on" : "off")} screen");
            if (look is { } found) Assert.True(found.Seen, $"seed {seed}: drained by a stalker off screen at {found.Distance:0.0} m");
        }
    }
}
