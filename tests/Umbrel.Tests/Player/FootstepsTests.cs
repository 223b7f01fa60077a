using System.Numerics;
using Umbrel.Engine.Audio;
using Umbrel.Engine.Hosting;
using Umbrel.Engine.Physics;
using Umbrel.Game.Player;
using Umbrel.Tests.Support;
using Xunit;

namespace Umbrel.Tests.Player;

public class FootstepsTests
{
    private sealed class Walk
    {
        public required HeadlessHost Host;
        public required CharacterController Capsule;
        public required AudioSource Source;
        public readonly List<int> StepFrames = new();
        private int _frame;

        /// <summary>Runs frames with the capsule at <paramref name="speed"/>, noting the frames a step starts.</summary>
        public void Run(int frames, float speed, float frameTime)
        {
            for (int i = 0; i < frames; i++)
            {
                Capsule.Velocity = new Vector3(speed, 0, 0);
                Host.Step(1, frameTime);
                _frame++;
                // a voice started in this frame's update has not advanced yet
                if (Source.IsPlaying && Source.PlaybackTime < frameTime * 0.5f) StepFrames.Add(_frame);
            }
        }
    }

    private static Walk Start(float clipSeconds)
    {
        CharacterController? capsule = null;
        AudioSource? source = null;
        var host = TestHost.Start(s =>
        {
            var player = s.Create("Player");
            capsule = player.AddComponent<CharacterController>();
            source = player.AddComponent<AudioSource>();
            source.Clip = new AudioClip("step", new float[(int)(clipSeconds * 22050)]);
            player.AddComponent<footsteps>().a = source;
        });
        return new Walk { Host = host, Capsule = capsule!, Source = source! };
    }

    [Theory]
    [InlineData(1f / 60f)]
    [InlineData(1f / 30f)]
    public void Steps_are_fifty_frames_apart_whatever_the_frame_rate(float frameTime)
    {
        var walk = Start(0.05f);
        using var _ = walk.Host;
        walk.Run(200, 1.5f, frameTime);
        // The countdown starts at one second and drops a physics step (0.02 s) per frame; fifty
        // float subtractions of 0.02 leave a hair above zero, so each wait ends a frame later.
        Assert.Equal(new[] { 52, 103, 154 }, walk.StepFrames);
    }

    [Theory]
    [InlineData(0.2f, 0)]
    [InlineData(0.1f, 0)]
    [InlineData(0.21f, 3)]
    public void Only_a_capsule_faster_than_a_fifth_of_a_unit_per_second_steps(float speed, int steps)
    {
        var walk = Start(0.05f);
        using var _ = walk.Host;
        walk.Run(200, speed, 1f / 60f);
        Assert.Equal(steps, walk.StepFrames.Count);
    }

    [Fact]
    public void A_step_never_starts_while_the_last_one_plays()
    {
        var walk = Start(3f); // three seconds: 180 frames at 60 per second
        using var _ = walk.Host;
        walk.Run(500, 2f, 1f / 60f);
        Assert.Equal(3, walk.StepFrames.Count);
        Assert.Equal(52, walk.StepFrames[0]);
        for (int i = 1; i < walk.StepFrames.Count; i++)
            Assert.InRange(walk.StepFrames[i] - walk.StepFrames[i - 1], 180, 182);
    }

    [Fact]
    public void After_a_long_stand_the_first_movement_steps_at_once()
    {
        var walk = Start(0.05f);
        using var _ = walk.Host;
        walk.Run(400, 0f, 1f / 60f);
        Assert.Empty(walk.StepFrames);
        walk.Run(1, 0.5f, 1f / 60f);
        Assert.Equal(new[] { 401 }, walk.StepFrames);
    }
}
