using System.Numerics;
using Umbrel.Engine.Physics;
using Umbrel.Game.Flow;
using Umbrel.Tests.Support;
using Xunit;

namespace Umbrel.Tests.Flow;

public sealed class EndOfLevelTriggerTests
{
    [Theory]
    [InlineData("final_beta_normal", 6, 6)]
    [InlineData("final_beta_normal", 2, 2)]
    [InlineData("load_credits_noemal", 0, 8)]
    [InlineData("load_credits_vr", 0, 9)]
    public void Entries_one_second_apart_load_once_two_seconds_after_the_first(string component, int scene, int expected)
    {
        var bodies = new List<Rigidbody>();
        using var host = TestHost.Start(s =>
        {
            var volume = s.Create("Trigger");
            var box = volume.AddComponent<BoxCollider>();
            box.Size = new Vector3(4, 4, 4);
            box.IsTrigger = true;
            switch (component)
            {
                case "final_beta_normal": volume.AddComponent<final_beta_normal>().scene = scene; break;
                case "load_credits_noemal": volume.AddComponent<load_credits_noemal>(); break;
                default: volume.AddComponent<load_credits_vr>(); break;
            }
            for (int i = 0; i < 2; i++)
            {
                var ball = s.Create("Ball " + i);
                ball.Transform.Position = new Vector3(10 + i * 3, 0, 0);
                ball.AddComponent<SphereCollider>().Radius = 0.3f;
                var body = ball.AddComponent<Rigidbody>();
                body.IsKinematic = true;
                bodies.Add(body);
            }
        }, TestHost.GameScenes);
        host.FrameTime = 0.02f;
        host.Step(5);
        double entered = host.World.Time.TimeAsDouble;
        bodies[0].Transform.Position = Vector3.Zero;
        host.StepSeconds(1f);
        bodies[1].Transform.Position = new Vector3(0.5f, 0, 0);
        int loads = 0;
        host.World.Scenes.SceneLoaded += _ => loads++;
        host.StepSeconds(0.9f);
        Assert.Equal(0, host.ActiveIndex());
        host.StepSeconds(0.2f);
        Assert.Equal(expected, host.ActiveIndex());
        Assert.InRange(host.World.Time.TimeAsDouble - entered, 2.0, 2.2);
        host.StepSeconds(3f);
        Assert.Equal(1, loads);
    }
}
