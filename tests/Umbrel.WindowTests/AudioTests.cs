namespace Umbrel.WindowTests;

[Collection("Window")]
public sealed class AudioTests
{
    private static AudioClip Tone(float seconds)
    {
        var s = new float[(int)(22050 * seconds)];
        for (int i = 0; i < s.Length; i++) s[i] = 0.6f * MathF.Sin(i * 2 * MathF.PI * 220 / 22050f);
        return new AudioClip("tone", s);
    }

    /// <summary>A camera with the listener and one source beside it, on the real sound device.</summary>
    private static WindowRun Listening(out AudioSource source, out RaylibAudioBackend backend)
    {
        AudioSource? made = null;
        var run = WindowRun.Scene(scene =>
        {
            TestScenes.Camera(scene, Vector3.Zero, Vector3.UnitZ).GameObject.AddComponent<AudioListener>();
            made = scene.Create("Radio").AddComponent<AudioSource>();
        });
        source = made!;
        backend = Assert.IsType<RaylibAudioBackend>(run.World.Audio.Backend);
        return run;
    }

    [Fact]
    public void Clips_play_on_the_device_louder_than_recorded_and_fade_with_distance()
    {
        using var run = Listening(out var source, out var backend);
        var clip = Tone(0.5f);
        var (main, far, loud) = run.OnWindow(w =>
        {
            source.Clip = clip;
            source.Play();
            AudioSource.PlayClipAtPoint(w, clip, new Vector3(100, 0, 0));
            AudioSource.PlayClipAtPoint(w, clip, new Vector3(0, 0, 0.5f), 2.5f);
            var v = w.Audio.Voices;
            return (v[0], v[1], v[2]);
        });
        run.Step(1);
        Assert.Equal((1f, 1f), RaylibAudioBackend.Playback(main));
        Assert.Equal((1f, 0f), RaylibAudioBackend.Playback(far));          // past the far distance: silent
        Assert.Equal((2.5f, 1f), RaylibAudioBackend.Playback(loud));       // an amplified, soft-limited copy at full volume
        Assert.Equal(2 + 3, backend.HeldResources);             // the clip, its loud copy, three voices

        run.Step(40);                                           // past the clip's end
        Assert.False(source.IsPlaying);
        Assert.Null(RaylibAudioBackend.Playback(main));
        Assert.Equal(2, backend.HeldResources);                 // the clip's sounds stay for the next play
    }

    [Fact]
    public void Under_a_pause_that_lets_one_shots_finish_the_device_keeps_only_those_sounding()
    {
        using var run = Listening(out var source, out var backend);
        var clip = Tone(0.5f);
        var (loop, cry) = run.OnWindow(w =>
        {
            source.Clip = Tone(0.2f);
            source.Loop = true;
            source.Play();
            source.PlayOneShot(clip);
            w.Audio.PauseLettingOneShotsFinish();
            return (w.Audio.Voices[0], w.Audio.Voices[1]);
        });
        run.Step(1);
        Assert.Equal((1f, 0f), RaylibAudioBackend.Playback(loop));   // held, silent
        Assert.Equal((1f, 1f), RaylibAudioBackend.Playback(cry));    // still heard
        run.Step(40);                                      // past the one-shot's end
        Assert.Null(RaylibAudioBackend.Playback(cry));
        Assert.Equal((1f, 0f), RaylibAudioBackend.Playback(loop));
        run.OnWindow(w => { w.Audio.Paused = false; return 0; });
        run.Step(1);
        Assert.Equal((1f, 1f), RaylibAudioBackend.Playback(loop));
    }

    [Fact]
    public void Looping_source_keeps_playing_past_the_clip_length_until_stopped()
    {
        AudioSource? source = null;
        using var run = WindowRun.Scene(scene =>
        {
            TestScenes.Camera(scene, Vector3.Zero, Vector3.UnitZ);
            source = scene.Create("Drone").AddComponent<AudioSource>();
        });
        var backend = Assert.IsType<RaylibAudioBackend>(run.World.Audio.Backend);
        run.OnWindow(_ => { source!.Clip = Tone(0.1f); source.Loop = true; source.Play(); return 0; });
        run.Step(30);
        Assert.True(source!.IsPlaying);
        Assert.NotNull(RaylibAudioBackend.Playback(source.World.Audio.Voices[0]));
        run.OnWindow(_ => { source.Stop(); return 0; });
        Assert.False(source.IsPlaying);
        Assert.Equal(1, backend.HeldResources);
    }
}
