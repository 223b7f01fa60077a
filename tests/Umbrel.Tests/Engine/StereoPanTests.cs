using System.Numerics;
using Umbrel.Engine.Audio;
using Umbrel.Engine.Maths;
using Umbrel.Engine.Rendering;
using Umbrel.Tests.Support;
using Xunit;

namespace Umbrel.Tests.Engine;

/// <summary>A sound in the world reaches each ear by where it is from the listener and which way the listener faces.</summary>
public class StereoPanTests
{
    public enum Ear { Left, Right, Both }

    // The listener at (10, 0, 10) facing +z unless turned: +x is its right.
    [Theory]
    [InlineData(0f, 5f, 10f, 0f, Ear.Left, SoundSide.Left)]       // straight left
    [InlineData(0f, 15f, 10f, 0f, Ear.Right, SoundSide.Right)]    // straight right
    [InlineData(0f, 10f, 15f, 0f, Ear.Both, SoundSide.Centre)]    // ahead
    [InlineData(0f, 10f, 5f, 0f, Ear.Both, SoundSide.Behind)]     // behind
    [InlineData(180f, 5f, 10f, 0f, Ear.Right, SoundSide.Right)]   // turned round, the same sound is on the right
    [InlineData(90f, 10f, 15f, 0f, Ear.Left, SoundSide.Left)]     // facing +x, +z is on the left
    [InlineData(0f, 8f, 15f, 0f, Ear.Both, SoundSide.Centre)]     // a little off ahead: centred enough for no hint
    [InlineData(0f, 6f, 7f, 0f, Ear.Left, SoundSide.Left)]        // behind and to the left: the side wins
    [InlineData(0f, 10f, 10f, 5f, Ear.Both, SoundSide.Centre)]    // overhead
    public void Each_ear_hears_the_side_the_sound_is_on(float yaw, float x, float z, float y, Ear louder, SoundSide side)
    {
        var pose = new ListenerPose(new Vector3(10, 0, 10), Mathx.Euler(0, yaw, 0));
        var g = StereoPan.Of(pose, new Vector3(x, y, z), 1f, 60f);
        switch (louder)
        {
            case Ear.Left: Assert.True(g.Left > 2f * g.Right, $"{g}"); break;
            case Ear.Right: Assert.True(g.Right > 2f * g.Left, $"{g}"); break;
            default: Assert.True(g.Loudness < 1.5f * MathF.Min(g.Left, g.Right), $"{g}"); break;
        }
        Assert.True(g.Left > 0 && g.Right > 0, "the far ear is never silent");
        Assert.Equal(side, g.Side);
    }

    [Fact]
    public void Behind_is_quieter_than_ahead_and_far_quieter_than_near()
    {
        var pose = new ListenerPose(Vector3.Zero, Quaternion.Identity);
        float Loud(Vector3 at) => StereoPan.Of(pose, at, 1f, 60f).Loudness;
        Assert.Equal(1f, Loud(new Vector3(0, 0, 0.5f)));                      // inside the near distance: full
        Assert.True(Loud(new Vector3(0, 0, -5)) < 0.9f * Loud(new Vector3(0, 0, 5)));
        Assert.True(Loud(new Vector3(0, 0, 20)) < 0.5f * Loud(new Vector3(0, 0, 5)));
        Assert.True(Loud(new Vector3(-20, 0, 0)) < Loud(new Vector3(-5, 0, 0)));
        Assert.Equal(0f, Loud(new Vector3(0, 0, 61)));                        // past the far distance: silent
        // At the listener's own head a sound is centred, not hard to one side.
        var close = StereoPan.Of(pose, new Vector3(-0.05f, 0, 0), 1f, 60f);
        Assert.True(close.Right > 0.9f * close.Left);
    }

    [Theory]
    [InlineData(AudioGroup.Effects, 1f, 4f, 6f)]
    [InlineData(AudioGroup.Music, 0f, 1f, 1f)]     // the hunt's music is heard the same everywhere
    [InlineData(AudioGroup.Effects, 0.5f, 1.05f, 1.3f)] // half heard everywhere: mostly centred
    public void The_mix_is_louder_in_the_ear_of_the_side_the_source_is_on(AudioGroup group, float spatialBlend, float least, float most)
    {
        var capture = new CaptureAudioBackend();
        var tone = new float[22050];
        for (int i = 0; i < tone.Length; i++) tone[i] = 0.5f * MathF.Sin(i * 2 * MathF.PI * 330 / 22050f);
        AudioSource source = null!;
        using var host = TestHost.Start(scene =>
        {
            var eye = scene.Create("Eye");
            eye.AddComponent<Camera>();
            eye.AddComponent<AudioListener>();
            source = scene.Create("Radio").AddComponent<AudioSource>();
            source.Transform.Position = new Vector3(-6, 0, 0);
            source.Clip = new AudioClip("tone", tone) { Group = group };
            source.Loop = true;
            source.SpatialBlend = spatialBlend;
        });
        host.World.Audio.Backend = capture;
        host.Step();
        source.Play();
        host.Step(2);
        capture.Reset();
        host.StepSeconds(0.5f);
        var (left, right, frames) = capture.Levels();
        Assert.True(frames > 10000, $"{frames} frames mixed");
        Assert.True(right > 0.005f, $"right {right}");
        float ratio = left / right;
        Assert.InRange(ratio, least - 1e-4f, most + 1e-4f);
    }
}
