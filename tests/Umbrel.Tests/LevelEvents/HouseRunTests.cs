using System.Numerics;
using Umbrel.Engine.Controls;
using Umbrel.Engine.Core;
using Umbrel.Engine.Hosting;
using Umbrel.Engine.Maths;
using Umbrel.Engine.Platform;
using Umbrel.Game;
using Umbrel.Game.Doors;
using Umbrel.Game.PageHunt;
using Umbrel.Game.Scenes;
using Umbrel.Game.Scenes.Forest;
using Umbrel.Tests.Support;
using Xunit;

namespace Umbrel.Tests.LevelEvents;

/// <summary>From the last page through the whole house to the credits, in both variants of the main level.</summary>
[Collection("Statics")]
public class HouseRunTests
{
    public HouseRunTests() { CollectPapers.papers = 0; ScoreManager.score = 0; scoreManagerDreams.scoreDos = 0; }

    private static void Stand(World w, GameObject volume, Vector3? lookAt = null)
    {
        var player = w.Find("Player")!;
        var at = volume.Transform.Position;
        player.Transform.Position = new Vector3(at.X, at.Y - 0.95f, at.Z);
        if (lookAt is { } l) player.Transform.LookAt(l with { Y = player.Transform.Position.Y });
    }

    [Theory]
    [InlineData("MainBHouseWorking2", "credits_normal")]
    [InlineData("VR Cardboard", "credits")]
    public void The_last_page_then_the_house_ends_in_the_credits_without_a_warning(string level, string credits)
    {
        var settings = SettingsStore.InMemory();
        var log = new Log();
        var services = new Services();
        GameServices.Configure(services, settings, log);
        var list = GameBuildList.Create();
        using var host = new HeadlessHost(list, new WorldOptions { Settings = settings, Log = log, Services = services, Seed = 5 }, startScene: list.IndexOf(level));
        host.FrameTime = 1f / 30f;
        var w = host.World;
        var heard = new List<string>();
        w.Audio.VoiceStarted += v => heard.Add(v.Clip.Name);
        host.Step(10);
        var player = w.Find("Player")!;

        // The last page: seven are already in the bag.
        var page = w.CurrentScene.Objects.First(o => o.Name == "Paper" && !o.IsDestroyed);
        CollectPapers.papers = 7;
        var spot = page.Transform.Position + Mathx.SafeNormalize(page.Transform.Forward with { Y = 0 }) * 2.2f;
        spot.Y = ForestLevel.Ground(spot.X, spot.Z) + 0.05f;
        player.Transform.Position = spot;
        player.Transform.LookAt(new Vector3(page.Transform.Position.X, spot.Y, page.Transform.Position.Z));
        host.Step(2);
        host.Press.Tap(Key.E);
        host.Step();
        Assert.True(page.IsDestroyed);
        Assert.False(w.FindIncludingInactive("Enemy")!.ActiveSelf);

        // The porch: someone walks upstairs.
        Stand(w, w.Find("HouseStart")!);
        host.Step(3);
        Assert.True(w.Find("Ghoul") != null);
        host.StepSeconds(1f);
        Assert.Contains(heard, h => h.StartsWith("footstep", StringComparison.Ordinal));

        // The bedroom's back door is locked: the message, then the baby and the music boxes.
        var finalTrigger = w.Find("FinalDoorTrigger")!;
        Stand(w, finalTrigger);
        host.Step(3);
        Assert.True(w.Find("LockedMessage") != null);
        host.StepSeconds(2f);
        Assert.Contains("baby_cry", heard);
        Assert.True(w.Find("Key") != null);
        host.StepSeconds(1.5f);
        Assert.Null(w.Find("LockedMessage"));
        Assert.Null(w.Find("Candle"));

        // The wall that was not there: knocking inside it, the baby quiet, and 10 s on it is gone again.
        Stand(w, w.Find("WallSounds")!);
        host.Step(3);
        Assert.True(w.Find("Knocking") != null);
        Assert.Null(w.Find("Baby"));
        Stand(w, w.Find("BlockedWay")!);
        host.Step(3);
        host.StepSeconds(10.2f);
        Assert.Null(w.Find("BlockedWay"));

        // By the door that stays shut, shrieks behind it.
        Stand(w, w.Find("BehindTheDoor")!);
        host.Step(3);
        Assert.Contains("flash_shriek", heard);

        // The door that stays shut: tried, then the spot by the bed swings the bedroom door, then it gives way.
        var shut = w.Find("ShutDoor")!.GetComponent<Door_close_one>()!;
        Stand(w, w.Find("ShutDoorActivator")!);
        host.Step(3);
        Stand(w, w.Find("RoomDoorActivator")!);
        host.Step(3);
        Assert.Equal(1, w.Settings.GetInt("door_room"));
        Stand(w, w.Find("ShutDoorActivator")!);
        host.Step(3);
        Assert.Equal(1, shut.SwingsStarted);

        // The television by the key, then the key.
        Stand(w, w.Find("TvTrigger")!);
        host.Step(3);
        Assert.Contains("tv_static", heard);
        Stand(w, w.Find("Key")!);
        host.Step(3);
        Assert.Equal(1, w.Settings.GetInt("llave"));
        Assert.True(w.Find("KeyMessage") != null);
        Assert.False(w.FindIncludingInactive("Breather")!.ActiveSelf);
        host.StepSeconds(2.5f);
        Assert.Null(w.Find("Key"));
        host.StepSeconds(8f);
        Assert.True(w.Find("Reverse") != null);

        // Marbles roll out from under the bedroom door as the hall is crossed, and come to rest.
        var marbles = w.FindIncludingInactive("Marbles")!;
        var marble = marbles.Transform.Children[0];
        var letGo = marble.Position;
        Stand(w, w.Find("Balls")!);
        host.Step(3);
        Assert.True(marbles.ActiveSelf);
        host.StepSeconds(4f);
        var rest = marble.Position;
        host.StepSeconds(1f);
        Assert.True(Vector3.Distance(letGo, rest) > 0.5f, $"the marble stayed at {rest}");
        Assert.Equal(rest, marble.Position);

        // Behind the door that gave way, the stair up: something at its head, then the nursery upstairs.
        Stand(w, w.Find("StartStairs")!);
        host.Step(3);
        Assert.Equal(0.5f, w.Settings.GetFloat("breather_sound"));
        Assert.True(w.Find("StairSounds") != null);
        var scare = w.Find("ScareJumpStairs")!;
        Stand(w, scare);
        host.Step(3);
        Assert.Contains("ghast_shriek", heard);
        Assert.True(w.Find("StairFigure") != null);
        host.StepSeconds(4.2f);
        var nursery = w.Find(ForestHouseEvents.NurseryWakingName)!.Transform.Position;
        Assert.True(Vector3.Distance(player.Transform.Position, nursery) < 0.5f, $"moved to {player.Transform.Position}, not {nursery}");
        host.StepSeconds(4f);
        Assert.Null(w.Find("StairFader"));
        float upstairs = w.Find("House")!.Transform.Position.Y + ForestHouse.UpperFloorY;
        Assert.InRange(player.Transform.Position.Y, upstairs - 0.05f, upstairs + 0.1f);
        Assert.True(w.Find(ForestHouse.NurseryCandleName) != null);

        // The back door now opens to the key.
        Stand(w, finalTrigger);
        host.Step(3);
        var door = w.Find("FinalDoor")!.GetComponent<Door>()!;
        Assert.True(door.Running || door.SwingsStarted == 1);
        host.StepSeconds(2f);

        // Out of the door the Umbrel watches from the trees, and is gone a few steps on.
        Stand(w, w.Find("UmbrelWatches")!);
        host.Step(3);
        Assert.True(w.Find("Watcher") != null && w.Find("WatcherStatic") != null);
        Stand(w, w.Find("UmbrelGone")!);
        host.Step(3);
        Assert.Null(w.Find("Watcher"));

        // Out into the yard: the way in goes dark, the spiders come, the siren, the credits.
        Stand(w, w.Find("HouseIsOver")!);
        host.Step(3);
        Assert.Null(w.Find("lampara"));
        Stand(w, w.Find("Spiders")!);
        host.Step(3);
        Stand(w, w.Find("EliminateStairs")!);
        host.Step(3);
        Assert.Null(w.Find(ForestHouse.StaircaseName));
        Assert.Null(w.Find("StairSounds"));
        Assert.Equal(1, w.Settings.GetInt("spiders"));
        Assert.Contains("spider_skitter", heard);
        host.StepSeconds(11f);
        var giant = w.Find("GiantSpiderA")!;
        host.StepSeconds(16f);
        Assert.Contains("siren", heard);
        Assert.Equal(level, w.Scenes.ActiveSceneName);
        host.StepSeconds(10.5f);
        Assert.Equal(credits, w.Scenes.ActiveSceneName);
        Assert.NotNull(giant);

        var bad = log.Entries.Where(e => e.Level >= LogLevel.Warning).Select(e => e.Text).ToList();
        Assert.True(bad.Count == 0, string.Join(" | ", bad));
    }
}
