using System.Numerics;
using Umbrel.Engine.Controls;
using Umbrel.Engine.Core;
using Umbrel.Engine.Hosting;
using Umbrel.Engine.Platform;
using Umbrel.Engine.Rendering;
using Umbrel.Game.Ads;
using Umbrel.Game.Assets;
using Umbrel.Game.PageHunt;
using Umbrel.Game.Scenes;
using Umbrel.Game.Scenes.Enemies;
using Umbrel.Tests.Support;
using Xunit;
using Xunit.Abstractions;

namespace Umbrel.Tests.PageHunt;

/// <summary>The enemy trail played headless, as a new player would: standing still, or walking up the road.</summary>
[Collection("Statics")]
public class EnemiesLevelTests
{
    private readonly ITestOutputHelper _out;

    public EnemiesLevelTests(ITestOutputHelper output)
    {
        _out = output;
        CollectPapers.papers = 0; ScoreManager.score = 0; scoreManagerDreams.scoreDos = 0;
    }

    private static HeadlessHost Trail(out Services services)
    {
        var list = GameBuildList.Create();
        var host = new HeadlessHost(list, ShippedOptions.Create(new Log(), 5, out services, uncapped: true),
            startScene: list.IndexOf("Enemies"));
        host.FrameTime = 1f / 30f;
        return host;
    }

    /// <summary>What the player's camera shows of the creeper this frame: on screen, and near enough to make out in the fog.</summary>
    private static bool CreeperInSight(World world)
    {
        var enemy = world.Find("Enemy");
        var cam = world.MainCamera;
        if (enemy == null || cam == null) return false;
        var head = enemy.Transform.Position + new Vector3(0, 0.8f, 0);
        var p = cam.WorldToScreenPoint(head);
        return p.Z > 0 && p.X >= 0 && p.X <= cam.PixelWidth && p.Y >= 0 && p.Y <= cam.PixelHeight
               && Vector3.Distance(head, cam.Transform.Position) < 32f;
    }

    /// <summary>Holds the forward key and keeps the body turned down the road, a few metres ahead.</summary>
    private static void WalkUpTheRoad(HeadlessHost host)
    {
        var player = host.World.Find("Player")!;
        var p = player.Transform.Position;
        var ahead = EnemiesLayout.Road(p.Z + 8f);
        player.Transform.LookAt(new Vector3(ahead.X, p.Y, ahead.Z));
        host.Input.Hold(Key.W);
    }

    /// <summary>
    /// Runs the level with a pilot, checking every frame that the creeper drains the player only while it
    /// is in sight, that it came into sight before it first did, and that a full count lasts 8 s of it.
    /// </summary>
    private void Play(HeadlessHost host, Action<HeadlessHost>? pilot, float seconds, Func<bool>? until = null)
    {
        var world = host.World;
        var enemy = world.Find("Enemy")!.GetComponent<EnemyScript>()!;
        float inSight = 0f, lastHealth = enemy.health;
        float? firstDrain = null;
        for (float t = 0; t < seconds && (until == null || !until()); t += host.FrameTime)
        {
            pilot?.Invoke(host);
            host.Step();
            if (world.Scenes.ActiveSceneName != "Enemies") return;
            if (!enemy.GameObject.ActiveSelf) continue;
            bool seen = CreeperInSight(world);
            if (seen) inSight += host.FrameTime;
            if (enemy.health < lastHealth)
            {
                Assert.True(seen, $"drained unseen at {world.Time.GameTime:0.0} s");
                if (firstDrain == null)
                {
                    firstDrain = world.Time.GameTime;
                    _out.WriteLine($"first drain at {firstDrain:0.0} s after {inSight:0.0} s in sight, "
                        + $"{Vector3.Distance(enemy.Transform.Position, world.Find("Player")!.Transform.Position):0.0} m away");
                    Assert.True(inSight >= 0.5f, $"in sight only {inSight:0.0} s before the first drain");
                }
                if (enemy.health <= 0f) Assert.True(world.Time.GameTime - firstDrain >= 8f, "drained in under 8 s");
            }
            lastHealth = enemy.health;
        }
    }

    [Fact]
    public void The_road_runs_open_between_dense_woods()
    {
        using var host = Trail(out _);
        int trees = 0;
        foreach (var go in host.World.CurrentScene.Objects)
        {
            if (go.Name != "Pine" && go.Name != "DeadTree") continue;
            trees++;
            var p = go.Transform.Position;
            float off = MathF.Abs(p.X - TrailTerrain.RoadX(p.Z));
            Assert.True(off > TrailTerrain.RoadHalfWidth, $"a tree stands on the road at {p}");
        }
        _out.WriteLine($"{trees} trees");
        Assert.InRange(trees, 300, 1200);
    }

    [Fact]
    public void Standing_still_the_creeper_walks_into_view_stops_and_drains_the_player_who_goes_back_to_the_menu()
    {
        using var host = Trail(out var services);
        var world = host.World;
        var health = world.Find("Player")!.GetComponent<PlayerHealth>()!;
        var sting = EnemyAssets.CreeperScreech;
        int stings = 0;
        world.Audio.VoiceStarted += v => { if (v.Clip == sting) stings++; };

        Play(host, null, 60f, () => health.seAcabo);
        _out.WriteLine($"dead at {world.Time.GameTime:0.0} s");
        Assert.True(health.seAcabo);
        Assert.Equal(1, stings);
        Assert.True(world.Log.Contains("YOU ARE OUT OF HEALTH !"));
        Assert.Equal(1, world.Log.Count("Player is OUT OF HEALTH"));
        Assert.False(world.FindIncludingInactive("Enemy")!.ActiveSelf);
        Assert.False(world.FindIncludingInactive("RootUI")!.ActiveSelf);
        Assert.True(world.Find("RepeatPanel")!.GetComponent<repeat_level>()!.repeated);
        // The static has the whole view.
        host.Step();
        Assert.Equal(1f, world.Find("StaticObject")!.GetComponent<MeshRenderer>()!.Material.Color.a);

        var ads = (LocalRewardedAds)services.Get<IRewardedAds>();
        Assert.True(ads.IsShowing);
        host.StepSeconds(ads.SkipAfterSeconds + 0.1f);
        host.Input.Hold(Key.Escape);
        host.Step();
        host.Input.Release(Key.Escape);
        float died = world.Time.GameTime;
        while (world.Scenes.ActiveSceneName == "Enemies" && world.Time.GameTime < died + 20f) host.Step();
        Assert.Equal("Menu", world.Scenes.ActiveSceneName);
    }

    [Fact]
    public void Standing_still_looking_up_into_the_trees_the_player_is_never_drained_by_what_is_below_the_view()
    {
        using var host = Trail(out _);
        var world = host.World;
        // Mouse up: the view tilts to its upper limit, the road and the creeper drop out of the bottom of the screen.
        host.Input.MoveMouse(new Vector2(0, -800));
        host.Step();
        Assert.True(world.MainCamera!.Transform.Forward.Y > 0.8f, $"looking along {world.MainCamera.Transform.Forward}");
        Play(host, null, 40f);
        var enemy = world.Find("Enemy")!;
        Assert.Equal(100f, enemy.GetComponent<EnemyScript>()!.health);
        // It came right up to the player meanwhile, and waits there.
        Assert.InRange(Vector3.Distance(enemy.Transform.Position, world.MainCamera.Transform.Position), 6f, 7.5f);
    }

    [Fact]
    public void Walking_up_the_road_the_player_meets_every_figure_and_the_end_leads_into_the_forest()
    {
        using var host = Trail(out _);
        var world = host.World;
        var player = world.Find("Player")!;
        var enemy = world.Find("Enemy")!.GetComponent<EnemyScript>()!;
        var umbrel = world.Find("Umbrel")!;
        var walker = world.FindIncludingInactive("Walker")!;
        var lantern = world.Find("WalkerLantern")!;
        var heard = new List<string>();
        world.Audio.VoiceStarted += v => heard.Add(v.Clip.Name);
        float lowest = 100f, nearestWalker = float.MaxValue, creeperBehind = 0f;
        int umbrelJumps = 0;
        var umbrelAt = umbrel.Transform.Position;
        Play(host, h =>
        {
            WalkUpTheRoad(h);
            lowest = MathF.Min(lowest, enemy.health);
            if (umbrel.Transform.Position != umbrelAt) { umbrelJumps++; umbrelAt = umbrel.Transform.Position; }
            if (walker.ActiveSelf && !walker.IsDestroyed)
                nearestWalker = MathF.Min(nearestWalker, Vector3.Distance(walker.Transform.Position, player.Transform.Position));
            if (enemy.GameObject.ActiveSelf) creeperBehind = player.Transform.Position.Z - enemy.Transform.Position.Z;
        }, 120f, () => world.Scenes.ActiveSceneName != "Enemies");
        _out.WriteLine($"at {world.Time.GameTime:0.0} s, lowest count {lowest:0}, creeper {creeperBehind:0.0} m behind, "
            + $"Umbrel jumped {umbrelJumps} times, walker came to {nearestWalker:0.0} m; heard {string.Join(", ", heard.Distinct())}");

        Assert.Equal("MainBHouseWorking2", world.Scenes.ActiveSceneName);
        // Staring at the creeper all the way past it costs a lot, not everything.
        Assert.InRange(lowest, 10f, 80f);
        Assert.Contains("creeper_screech", heard);
        Assert.InRange(creeperBehind, 5f, 60f);
        // The Umbrel flickered about its clearing and whispered as the player passed.
        Assert.True(umbrelJumps >= 3, $"{umbrelJumps} jumps");
        Assert.Contains("umbrel_whispers", heard);
        // The walker came out of the fog at the player and was gone, lantern and all, at 10 m.
        Assert.True(walker.IsDestroyed);
        Assert.False(lantern.ActiveSelf);
        Assert.InRange(nearestWalker, 9.5f, 20f);
        foreach (var scare in new[] { "tunnel_clang", "stinger", "shriek" }) Assert.Contains(scare, heard);
    }

    [Fact]
    public void Walking_past_the_tunnel_and_the_Umbrel_allocates_only_at_a_few_events()
    {
        // The first walk makes the code ready (compiled, its types set up); the second is measured.
        WalkPastTheTunnel(out _, out _);
        WalkPastTheTunnel(out int frames, out long bytes);
        // What is left are the engine's own one-offs at events: a voice for the first sound of the level and
        // for a sound played again after a stop, and the bookkeeping of a body first touching the tunnel.
        // Anything a frame allocated every time would be hundreds of frames here.
        Assert.True(frames <= 10 && bytes <= 2048, $"{frames} of 600 frames allocated, {bytes} bytes in all");
    }

    /// <summary>Walks the player from past the creeper's clearing, through the tunnel and past the Umbrel (the
    /// creeper well behind, so nothing in view writes to the log); counts the frames that allocated and the bytes.</summary>
    private void WalkPastTheTunnel(out int frames, out long bytes)
    {
        using var host = Trail(out _);
        var world = host.World;
        var player = world.Find("Player")!;
        host.Step(2);
        player.Transform.Position = EnemiesLayout.Road(100f, 0f, 0.1f);
        world.Find("Enemy")!.Transform.Position = EnemiesLayout.Road(80f, 0f, EnemiesLevel.CreeperCentre);
        for (int i = 0; i < 150; i++) { WalkUpTheRoad(host); host.Step(); }

        var physics = world.Physics;
        float from = player.Transform.Position.Z;
        frames = 0;
        bytes = 0;
        for (int i = 0; i < 600; i++)
        {
            WalkUpTheRoad(host);
            long before = GC.GetAllocatedBytesForCurrentThread(), library = physics.LibraryAllocatedBytes;
            host.Step();
            // The physics library's own pools may still grow a little; that is not counted.
            long made = GC.GetAllocatedBytesForCurrentThread() - before - (physics.LibraryAllocatedBytes - library);
            if (made <= 0) continue;
            frames++;
            bytes += made;
            _out.WriteLine($"{made} B at z {player.Transform.Position.Z:0.0}");
        }
        Assert.True(player.Transform.Position.Z - from > 60f, $"walked only {player.Transform.Position.Z - from:0} m");
        Assert.Equal(100f, world.Find("Enemy")!.GetComponent<EnemyScript>()!.health);
    }
}
