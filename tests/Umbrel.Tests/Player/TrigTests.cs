/*
 * Checks Trig, a scare that works once: when a walker enters its trigger box it shows a picture
 * and plays a scream, then hides the picture and destroys its own object. The nested Scare builds
 * the picture, the trigger and two walkers waiting outside the box. WalkIn only moves a walker, so
 * a Step must follow before Trig can react. The tests then read the renderer, the flags on Trig
 * and the audio voices.
 */
using System.Numerics;
using Umbrel.Engine.Audio;
using Umbrel.Engine.Core;
using Umbrel.Engine.Hosting;
using Umbrel.Engine.Maths;
using Umbrel.Engine.Physics;
using Umbrel.Engine.Rendering;
using Umbrel.Game.Flow;
using Umbrel.Game.Player;
using Umbrel.Tests.Support;
using Xunit;

namespace Umbrel.Tests.Player;

public class TrigTests
{
    private static readonly AudioClip Shriek = new("shriek", new float[22050 * 2]);
    /// <summary>
    /// The three colour channels differ so that each is checked on its own when the picture is
    /// dimmed.
    /// </summary>
    private static readonly Color Pale = new(0.9f, 0.8f, 0.7f, 1f);

    private sealed class Scare : IDisposable
    {
        public Scare(float frameTime)
        {
            Host = TestHost.Start(s =>
            {
                Picture = s.Create("face").AddComponent<MeshRenderer>();
                Picture.Material = new Material("face", ShaderKind.Unlit) { Color = Pale };
                Trigger = s.Create("scare");
                var box = Trigger.AddComponent<BoxCollider>();
                box.IsTrigger = true;
                box.Size = new Vector3(2, 2, 2);
                Voice = Trigger.AddComponent<AudioSource>();
                Trig = Trigger.AddComponent<Trig>();
                Trig.scare = Picture.GameObject;
                Trig.scareSound = Shriek;
                for (int i = 0; i < 2; i++)
                {
                    var w = s.Create("walker" + i);
                    // Both walkers wait ten units away from the box and three apart, so they touch
                    // neither it nor each other.
                    w.Transform.Position = new Vector3(i * 3f, 0, -10);
                    w.AddComponent<CharacterController>().Center = new Vector3(0, 0.9f, 0);
                    Walkers[i] = w;
                }
            });
            Host.FrameTime = frameTime;
            // This frame lets Trig start up, which hides the picture that the scene created
            // visible.
            Host.Step();
        }

        public HeadlessHost Host { get; }
        public MeshRenderer Picture { get; private set; } = null!;
        public GameObject Trigger { get; private set; } = null!;
        public AudioSource Voice { get; private set; } = null!;
        public Trig Trig { get; private set; } = null!;
        public GameObject[] Walkers { get; } = new GameObject[2];

        /// <summary>
        /// Counts the voices present at the moment, not the screams played so far, so it is only
        /// useful while the sound lasts.
        /// </summary>
        public int Screams => Host.World.Audio.Voices.Count(v => v.Clip == Shriek);

        /// <summary>
        /// The controller's centre sits 0.9 above its object, so a height of -0.5 puts it at 0.4,
        /// inside a box that reaches from -1 to 1.
        /// </summary>
        public void WalkIn(int walker) => Walkers[walker].Transform.Position = new Vector3(0, -0.5f, 0);

        public void Dispose() => Host.Dispose();
    }

    [Theory]
    [InlineData(1f / 60f)]
    [InlineData(1f / 24f)]
    public void The_first_entry_shows_the_picture_for_0_8_s_with_one_scream_then_the_trigger_is_gone(float frameTime)
    {
        using var s = new Scare(frameTime);
        Assert.False(s.Picture.Enabled);
        Assert.False(s.Trig.trig);
        s.Host.Step(10);
        Assert.False(s.Picture.Enabled); // nothing until something enters

        s.WalkIn(0);
        s.Host.Step();
        Assert.True(s.Trig.trig && s.Trig.played);
        Assert.True(s.Picture.Enabled);
        double shownAt = s.Host.World.Time.TimeAsDouble;
        Assert.Equal(1, s.Screams);
        var scream = s.Host.World.Audio.Voices.Single(v => v.Clip == Shriek);
        // The scream comes from the trigger's own source at full volume.
        Assert.Equal((s.Voice, 1f), (scream.Source, scream.Volume));

        double hiddenAt = -1;
        // The two-second limit keeps the loop from running forever: if the picture never hides,
        // hiddenAt stays -1 and the range check below fails.
        while (hiddenAt < 0 && s.Host.World.Time.TimeAsDouble < shownAt + 2)
        {
            // The second walker goes in while the picture is still up, when a restart would add a
            // second scream or delay the hiding.
            if (s.Host.World.Time.TimeAsDouble > shownAt + 0.3) s.WalkIn(1); // a second entry changes nothing
            s.Host.Step();
            if (!s.Picture.Enabled) hiddenAt = s.Host.World.Time.TimeAsDouble;
            else Assert.Equal(1, s.Screams);
        }
        // Hiding waits for the first frame after the time is up, so at 24 frames a second it may
        // come about 0.042 s late.
        Assert.InRange(hiddenAt - shownAt, Trig.ShowSeconds - 1e-4, Trig.ShowSeconds + frameTime + 1e-4);
        Assert.True(s.Trigger.IsDestroyed, "the trigger's object is removed with the picture hidden");
        // Only the trigger's object goes. The picture's object stays alive and active, with just
        // its renderer turned off.
        Assert.False(s.Picture.GameObject.IsDestroyed);
        Assert.True(s.Picture.GameObject.ActiveSelf);
        s.Host.Step(60);
        Assert.False(s.Picture.Enabled);
    }

    [Theory]
    [InlineData(false, 1f)]
    [InlineData(true, 0.35f)]
    public void Reduce_flashing_dims_the_picture(bool reduce, float strength)
    {
        using var s = new Scare(1f / 60f);
        // The setting changes after the scene has started, so it has to be honoured when the scare
        // goes off, not only at start-up.
        PlayerSettings.SetReduceFlashing(s.Host.World, reduce);
        s.WalkIn(0);
        s.Host.Step();
        var c = s.Picture.Material.Color;
        // Dimming scales red, green and blue and leaves alpha at 1: at 0.35 a red of 0.9 becomes
        // 0.315.
        Assert.Equal((Pale.r * strength, Pale.g * strength, Pale.b * strength, 1f), (c.r, c.g, c.b, c.a));
    }
}
