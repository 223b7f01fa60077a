using System.Numerics;
using Umbrel.Engine.Controls;
using Umbrel.Engine.Core;
using Umbrel.Engine.Hosting;
using Umbrel.Engine.Maths;
using Umbrel.Engine.Platform;
using Umbrel.Game.PageHunt;
using Umbrel.Game.Scenes;
using Umbrel.Game.Scenes.Forest;
using Umbrel.Tests.Support;
using Xunit;

namespace Umbrel.Tests.LevelEvents;

/// <summary>The stair inside the house, walked as a player walks it: up from the shut room into the scare, and down again from the nursery.</summary>
[Collection("Statics")]
public class HouseStairTests
{
    public HouseStairTests() { CollectPapers.papers = 0; ScoreManager.score = 0; scoreManagerDreams.scoreDos = 0; }

    private sealed class Walk(HeadlessHost host)
    {
        private readonly GameObject _player = host.World.Find("Player")!;
        public Vector3 Feet => _player.Transform.Position;

        /// <summary>Walks with W held, turned each frame towards the point (x, z), until within reach of it or out of time.</summary>
        public bool To(Vector3 target, float seconds = 8f, Func<bool>? stopWhen = null)
        {
            host.Input.Hold(Key.W);
            try
            {
                for (float t = 0; t < seconds; t += host.FrameTime)
                {
                    var flat = (target - Feet) with { Y = 0 };
                    if (flat.Length() < 0.3f || stopWhen?.Invoke() == true) return true;
                    _player.Transform.Rotation = Mathx.LookRotation(Vector3.Normalize(flat));
                    host.Step();
                }
                return false;
            }
            finally { host.Input.Release(Key.W); }
        }
    }

    // The two variants share the house; the normal one walks on W where the body faces.
    [Fact]
    public void The_stair_is_climbed_into_its_scare_and_walked_down_again_from_the_nursery()
    {
        const string level = "MainBHouseWorking2";
        var log = new Log();
        var list = GameBuildList.Create();
        using var host = new HeadlessHost(list, ShippedOptions.Create(log, 4, out _), startScene: list.IndexOf(level));
        host.FrameTime = 1f / 60f;
        var heard = new List<string>();
        host.World.Audio.VoiceStarted += v => heard.Add(v.Clip.Name);
        host.Step(3);
        var w = host.World;
        w.Find("Enemy")!.SetActive(false);
        var house = w.Find("House")!.Transform.Position;
        Vector3 At(float x, float y, float z) => house + new Vector3(x, y, z);
        float up = house.Y + ForestHouse.UpperFloorY;
        var player = w.Find("Player")!;
        var walk = new Walk(host);

        // The door that stays shut gives way to the room-door pair; through it, along the room to the stair's open foot, and up.
        foreach (var volume in new[] { "ShutDoorActivator", "RoomDoorActivator", "ShutDoorActivator" })
        {
            var at = w.Find(volume)!.Transform.Position;
            player.Transform.Position = at with { Y = at.Y - 0.95f };
            host.Step(3);
        }
        host.StepSeconds(3f);
        player.Transform.Position = At(3f, 0.05f, -2.4f);
        host.Step(3);
        Assert.True(walk.To(At(3f, 0, -0.3f)), $"stuck at {walk.Feet} in the shut door's doorway");
        Assert.True(walk.To(At(ForestHouse.StairMidX, 0, ForestHouse.StairFoot + 0.45f)), $"stuck at {walk.Feet} on the way to the stair");
        Assert.Equal(0.5f, w.Settings.GetFloat("breather_sound"));
        Assert.True(w.Find("StairSounds") != null, "the stair creaks once it is set foot on");
        Assert.True(walk.To(At(ForestHouse.StairMidX, 0, ForestHouse.StairHead + 0.6f), stopWhen: () => heard.Contains("ghast_shriek")),
            $"stuck at {walk.Feet} on the flight");
        Assert.Contains("ghast_shriek", heard);
        Assert.InRange(walk.Feet.Y - house.Y, 1.2f, ForestHouse.UpperFloorY);
        Assert.True(w.Find("StairFigure") != null && w.Find("StairLight") != null);

        // The grey covers the view and clears on the nursery.
        host.StepSeconds(4.2f);
        var waking = w.Find(ForestHouseEvents.NurseryWakingName)!.Transform.Position;
        Assert.True(Vector3.Distance(walk.Feet, waking) < 0.5f, $"moved to {walk.Feet}, not {waking}");
        host.StepSeconds(4f);
        Assert.Null(w.Find("StairFader"));
        Assert.Null(w.Find("StairFigure"));
        Assert.InRange(walk.Feet.Y, up - 0.05f, up + 0.1f);

        // Out of the nursery, along the passage, down the flight to the ground floor.
        Assert.True(walk.To(At(-3f, 0, ForestHouse.PassageZ + 0.9f)), $"stuck at {walk.Feet} in the nursery doorway");
        Assert.True(walk.To(At(ForestHouse.StairMidX, 0, ForestHouse.StairHead + 0.7f)), $"stuck at {walk.Feet} in the passage");
        Assert.InRange(walk.Feet.Y, up - 0.05f, up + 0.1f);
        Assert.True(walk.To(At(ForestHouse.StairMidX, 0, ForestHouse.StairFoot + 0.3f)), $"stuck at {walk.Feet} going down");
        Assert.True(walk.To(At(3f, 0, 0.2f)), $"stuck at {walk.Feet} at the stair's foot");
        Assert.InRange(walk.Feet.Y, house.Y - 0.05f, house.Y + 0.15f);

        var bad = log.Entries.Where(e => e.Level >= LogLevel.Warning).Select(e => e.Text).ToList();
        Assert.True(bad.Count == 0, string.Join(" | ", bad));
    }
}
