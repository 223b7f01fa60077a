using System.Diagnostics;

namespace Umbrel.WindowTests;

/// <summary>What the sound device holds while a level plays: long clips left silent give their memory back.</summary>
public sealed class SoundMemoryTests
{
    private static AudioClip Clip(string name, float seconds) => new(name, new float[(int)(22050 * seconds)]);

    [Fact]
    public void A_long_clip_left_silent_is_unloaded_from_the_device_and_loads_again_when_played()
    {
        long now = 0, second = Stopwatch.Frequency;
        var device = new FakeSoundDevice();
        using var f = new SoundBackendFixture(device, sources: 3, clock: () => now);
        var (track, step, drone) = (f.Sources[0], f.Sources[1], f.Sources[2]);
        track.Clip = Clip("track", 30f);
        step.Clip = Clip("step", 0.5f);
        drone.Clip = Clip("drone", 10f);
        drone.Loop = true;
        foreach (var s in f.Sources) s.Play();
        f.Settle();
        Assert.Equal(3, device.Loads);

        track.Stop();
        step.Stop();
        now += (long)((RaylibAudioBackend.LongClipIdleSeconds - 1) * second);
        f.Settle();
        Assert.Equal(0, device.Unloads);
        int held = f.Backend.HeldResources;

        now += 2 * second;
        f.Settle();
        // Only the silent long one: the short one stays for its next play, the drone still sounds.
        Assert.Equal(1, device.Unloads);
        Assert.Equal(held - 1, f.Backend.HeldResources);
        Assert.True(drone.IsPlaying);

        track.Play();
        f.Settle();
        Assert.Equal(4, device.Loads);
        Assert.True(track.IsPlaying);
        now += 60 * second;
        f.Settle();
        Assert.Equal(1, device.Unloads);
    }
}
