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
    /// <summary>Left and right levels of a looping tone from <paramref name="at"/>, the listener at the origin facing +z:
    /// measured on the device's mixed output, or through the capture mixer when there is no device.</summary>
    private static (float Left, float Right, bool Device) Heard(Vector3 at)
    {
        using var run = Listening(out var source, out _);
        bool device = GameWindow.AudioReady;
        var capture = new CaptureAudioBackend();
        run.OnWindow(w =>
        {
            if (!device) w.Audio.Backend = capture;
            source.Transform.Position = at;
            source.SpatialBlend = 1f;
            source.Clip = Tone(2f);
            source.Loop = true;
            source.Play();
            return 0;
        });
        run.Step(2);
        if (!device)
        {
            run.Step(30);
            var c = capture.Levels();
            return (c.Left, c.Right, false);
        }
        return run.OnWindow(w =>
        {
            ((RaylibAudioBackend)w.Audio.Backend).Flush();
            MixTap.Attach();
            Thread.Sleep(250);
            var m = MixTap.Levels();
            MixTap.Detach();
            Assert.True(m.Frames > 0, "the device mixed nothing");
            return (m.Left, m.Right, true);
        });
    }

    [Fact]
    public void A_sound_to_the_left_is_louder_in_the_left_channel_and_one_ahead_is_centred()
    {
        var left = Heard(new Vector3(-3, 0, 0));
        var ahead = Heard(new Vector3(0, 0, 3));
        var right = Heard(new Vector3(3, 0, 0));
        string seen = $"left {left}, ahead {ahead}, right {right}";
        Assert.True(left.Left > 3f * left.Right, seen);
        Assert.True(left.Right > 0f, seen);                          // the far ear still hears it
        Assert.True(right.Right > 3f * right.Left, seen);
        Assert.InRange(ahead.Left / ahead.Right, 0.95f, 1.05f);
        // The near ear of a sound to one side is as loud as either ear of the same sound ahead.
        Assert.InRange(left.Left / ahead.Left, 0.85f, 1.15f);
    }
}
