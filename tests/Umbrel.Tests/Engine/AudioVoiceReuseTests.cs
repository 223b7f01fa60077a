/*
 * Guards the recycling of audio voices, both in who owns a voice and in what it costs. Scene
 * supplies two sources sharing one short clip, and the tests step the host past the clip's end to
 * free the voices before playing again. Allocation is measured as the change in the current
 * thread's byte counter.
 */
using Umbrel.Engine.Audio;
using Umbrel.Engine.Hosting;
using Umbrel.Tests.Support;
using Xunit;

namespace Umbrel.Tests.Engine;

/// <summary>Voices are reused so that steady play allocates nothing; reuse must never mix up whose voice is whose.</summary>
public class AudioVoiceReuseTests
{
    private static (HeadlessHost Host, AudioSource A, AudioSource B, AudioClip Clip) Scene()
    {
        AudioSource a = null!, b = null!;
        var clip = new AudioClip("blip", new float[2205]); // 0.1 s
        var host = TestHost.Start(s =>
        {
            a = s.Create("a").AddComponent<AudioSource>();
            b = s.Create("b").AddComponent<AudioSource>();
            a.Clip = clip; b.Clip = clip;
        });
        host.Step();
        return (host, a, b, clip);
    }

    [Fact]
    public void Finished_voices_played_again_belong_to_the_new_player_only()
    {
        var (host, a, b, clip) = Scene();
        a.Play();
        b.PlayOneShot(clip);
        // Twelve frames outlast the 0.1 s clip, so both voices have finished and are free for
        // reuse.
        host.Step(12);
        Assert.False(a.IsPlaying);
        Assert.False(b.IsPlaying);

        // The spare one-shot voice goes to a; b's finished main voice must stay b's.
        a.PlayOneShot(clip);
        Assert.True(a.IsPlaying);
        Assert.False(b.IsPlaying);
        b.Play();
        Assert.True(b.IsPlaying);
        host.Step(12);
        Assert.False(a.IsPlaying);
        Assert.False(b.IsPlaying);
        Assert.Empty(host.World.Audio.Voices);
        host.Dispose();
    }

    [Fact]
    public void Playing_again_allocates_nothing()
    {
        var (host, a, b, clip) = Scene();
        // Warm-up rounds let one-time costs, such as first calls and growing buffers, fall outside
        // the measurement.
        for (int i = 0; i < 3; i++) { a.Play(); b.PlayOneShot(clip, 0.5f); host.Step(12); }
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 10; i++) { a.Play(); b.PlayOneShot(clip, 0.5f); host.Step(12); }
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        host.Dispose();
    }

    [Fact]
    public void The_first_one_shots_of_a_world_allocate_nothing_even_when_several_sound_at_once()
    {
        var (host, a, b, clip) = Scene();
        // No warm-up play here: the voices must be ready before the first one-shot is asked for.
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 3; i++) { a.PlayOneShot(clip); b.PlayOneShot(clip, 0.9f); }
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        // With no step in between, nothing can end, so three rounds of two one-shots must all
        // sound together rather than replace each other.
        Assert.Equal(6, host.World.Audio.Voices.Count);
        host.Dispose();
    }
}
