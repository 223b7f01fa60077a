/*
 * Checks which voices keep sounding under each kind of audio pause. One test plays a single voice,
 * started before or after the pause as the row asks, then steps time and compares the voice's
 * position and gain with the values expected for a voice that plays out or is held. At the end it
 * lifts the pause and expects a held voice to move on.
 */
using System.Numerics;
using Umbrel.Engine.Audio;
using Umbrel.Engine.Hosting;
using Umbrel.Engine.Scenes;
using Xunit;

namespace Umbrel.Tests.Engine;

/// <summary>A plain pause holds every voice; a pause that lets one-shots finish holds all but those already sounding.</summary>
public class AudioPauseTests
{
    public enum Pause { Plain, LettingOneShotsFinish, LettingThenPlain }
    public enum Voice { OneShotBefore, PointBefore, MainVoice, Loop, OneShotAfter }

    [Theory]
    [InlineData(Pause.LettingOneShotsFinish, Voice.OneShotBefore, true)]
    [InlineData(Pause.LettingOneShotsFinish, Voice.PointBefore, true)]
    [InlineData(Pause.LettingOneShotsFinish, Voice.MainVoice, false)]
    [InlineData(Pause.LettingOneShotsFinish, Voice.Loop, false)]
    [InlineData(Pause.LettingOneShotsFinish, Voice.OneShotAfter, false)]
    [InlineData(Pause.Plain, Voice.OneShotBefore, false)]
    [InlineData(Pause.Plain, Voice.PointBefore, false)]
    [InlineData(Pause.LettingThenPlain, Voice.OneShotBefore, false)]
    public void Only_one_shots_sounding_at_the_pause_play_out(Pause pause, Voice voice, bool playsOut)
    {
        // 11025 samples last half a second, so the clip runs at 22050 samples a second.
        var clip = new AudioClip("half second", new float[11025]);
        AudioSource source = null!;
        using var host = new HeadlessHost(new BuildList().Add(0, "Test", s =>
        {
            source = s.Create("source").AddComponent<AudioSource>();
            source.Clip = clip;
        }));
        host.Step();
        var audio = host.World.Audio;
        void Start()
        {
            switch (voice)
            {
                case Voice.OneShotBefore or Voice.OneShotAfter: source.PlayOneShot(clip); break;
                case Voice.PointBefore: AudioSource.PlayClipAtPoint(host.World, clip, Vector3.Zero); break;
                case Voice.MainVoice: source.Play(); break;
                case Voice.Loop: source.Loop = true; source.Play(); break;
            }
        }
        if (voice != Voice.OneShotAfter) Start();
        host.Step(3);
        if (pause == Pause.Plain) audio.Paused = true;
        else audio.PauseLettingOneShotsFinish();
        // A plain pause set on top of the lenient one must also stop the one-shot that was being
        // let finish.
        if (pause == Pause.LettingThenPlain) audio.Paused = true;
        if (voice == Voice.OneShotAfter) Start();
        var v = Assert.Single(audio.Voices);
        float at = v.Position;

        // The clip is still sounding after the three earlier steps and these 0.2 s, so movement
        // can be seen; the further 0.4 s below runs past its end.
        host.StepSeconds(0.2f);
        Assert.Equal(playsOut, v.Position > at);
        Assert.Equal(playsOut, audio.GainOf(v) > 0f);
        host.StepSeconds(0.4f);
        // Played out: gone. Held: still there, where it was.
        if (playsOut) Assert.Empty(audio.Voices);
        else Assert.Equal(at, Assert.Single(audio.Voices).Position);

        audio.Paused = false;
        if (!playsOut)
        {
            host.Step();
            Assert.True(v.Position > at);
        }
    }
}
