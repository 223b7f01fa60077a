/*
 * Checks three components that answer mouse and pad buttons: SwitchLight and lightswitch toggle a
 * light, and ClickSound restarts an audio source. Rig puts all three on one lamp object, where
 * they share a Light and an AudioSource, and runs one frame before a test sends input. Because one
 * press can reach several of them, tests disable those that would blur the result. Outcomes are
 * read from the light's enabled flag, the sounding one-shots and the source's playback time.
 */
using Umbrel.Engine.Audio;
using Umbrel.Engine.Hosting;
using Umbrel.Engine.Rendering;
using Umbrel.Game.Player;
using Umbrel.Tests.Support;
using Xunit;

namespace Umbrel.Tests.Player;

public class SwitchTests
{
    private sealed class Rig : IDisposable
    {
        public Rig(bool lighter = false)
        {
            Host = TestHost.Start(s =>
            {
                var go = s.Create("lamp");
                Light = go.AddComponent<Light>();
                Source = go.AddComponent<AudioSource>();
                // The source gets the clip as well as lightswitch, because the ClickSound test
                // plays the source itself, while lightswitch plays its clip as a one-shot.
                Source.Clip = Click;
                Switch = go.AddComponent<SwitchLight>();
                Switch.Luce = Light;
                Cord = go.AddComponent<lightswitch>();
                Cord.light = Light;
                Cord.sound = Click;
                Cord.source = Source;
                Cord.lighter = lighter;
                Chain = go.AddComponent<ClickSound>();
            });
            Host.Step();
        }

        public HeadlessHost Host { get; }
        public Light Light { get; private set; } = null!;
        public AudioSource Source { get; private set; } = null!;
        public SwitchLight Switch { get; private set; } = null!;
        public lightswitch Cord { get; private set; } = null!;
        public ClickSound Chain { get; private set; } = null!;

        /// <summary>One-shots of the click sounding now, with their volumes.</summary>
        public List<float> OneShotVolumes() =>
            Host.World.Audio.Voices.Where(v => v.OneShot && v.Playing && v.Clip == Click).Select(v => v.Volume).ToList();

        public void Dispose() => Host.Dispose();
    }

    private static readonly AudioClip Click = new("click", new float[22050]);

    private static void Press(HeadlessHost host, string kind, int button)
    {
        // Any kind other than "mouse" goes to the pad.
        if (kind == "mouse") LightTestScene.TapMouse(host, button); else host.Press.TapPad(button);
    }

    // Which switch answers which button: SwitchLight the middle mouse button and pad button 0,
    // lightswitch both mouse buttons and pad buttons 0 and 1.
    [Theory]
    [InlineData("SwitchLight", "mouse", 2, true)]
    [InlineData("SwitchLight", "pad", 0, true)]
    [InlineData("SwitchLight", "mouse", 0, false)]
    [InlineData("SwitchLight", "mouse", 1, false)]
    [InlineData("SwitchLight", "pad", 1, false)]
    [InlineData("lightswitch", "mouse", 0, true)]
    [InlineData("lightswitch", "mouse", 1, true)]
    [InlineData("lightswitch", "pad", 0, true)]
    [InlineData("lightswitch", "pad", 1, true)]
    [InlineData("lightswitch", "mouse", 2, false)]
    [InlineData("lightswitch", "pad", 2, false)]
    public void Each_switch_answers_its_own_buttons_and_two_presses_restore_the_light(string which, string kind, int button, bool toggles)
    {
        using var rig = new Rig();
        // Only the switch under test listens; the light's object stays active throughout.
        rig.Switch.enabled = which == "SwitchLight";
        rig.Cord.enabled = which == "lightswitch";
        rig.Chain.enabled = false;
        Press(rig.Host, kind, button);
        // The light starts on, so a button that toggles must leave it off and one that is ignored
        // must leave it on.
        Assert.Equal(!toggles, rig.Light.enabled);
        // Switching acts on the Light component alone; turning off the whole object would also
        // stop the switches that sit on it.
        Assert.True(rig.Light.GameObject.ActiveSelf);
        // A toggle by lightswitch gives exactly one click at half volume, and a button it ignores
        // gives none.
        if (which == "lightswitch") Assert.Equal(toggles ? new List<float> { 0.5f } : new List<float>(), rig.OneShotVolumes());
        Press(rig.Host, kind, button);
        // Two toggles return to the start and two ignored presses never leave it, so the light is
        // on in both cases.
        Assert.True(rig.Light.enabled);
    }

    [Fact]
    public void A_held_button_switches_once_not_every_frame()
    {
        using var rig = new Rig();
        rig.Switch.enabled = false;
        rig.Host.Input.HoldMouse(0);
        rig.Host.Step(20);
        // Toggling on each of the 20 frames would end with the light on again, so finding it off
        // rules that out.
        Assert.False(rig.Light.enabled);
    }

    [Theory]
    [InlineData("mouse", 0)]
    [InlineData("mouse", 1)]
    [InlineData("pad", 0)]
    [InlineData("pad", 1)]
    public void A_locked_lightswitch_ignores_its_buttons_but_turn_still_switches_and_clicks(string kind, int button)
    {
        // The lighter flag is the lock. It blocks the button handling only, and turn does not
        // consult it.
        using var rig = new Rig(lighter: true);
        rig.Switch.enabled = false;
        Press(rig.Host, kind, button);
        Assert.True(rig.Light.enabled);
        Assert.Empty(rig.OneShotVolumes());
        rig.Cord.turn();
        Assert.False(rig.Light.enabled);
        Assert.Equal(new List<float> { 0.5f }, rig.OneShotVolumes());
        // Both switches flip the state of the shared Light and keep no state of their own that
        // could get out of step, so this call turns on what turn has just put out.
        rig.Switch.light(); // the other switch's control works on the same lamp
        Assert.True(rig.Light.enabled);
    }

    [Theory]
    [InlineData(1, true)]
    [InlineData(0, false)]
    [InlineData(2, false)]
    public void Click_sound_plays_its_own_source_from_the_start_on_the_right_button_only(int button, bool plays)
    {
        using var rig = new Rig();
        rig.Switch.enabled = rig.Cord.enabled = false;
        rig.Source.Play();
        // Playback is brought to about 0.5 s first, so that a restart can be told from a sound
        // that simply goes on.
        rig.Host.Step(30);
        Assert.InRange(rig.Source.PlaybackTime, 0.45f, 0.55f);
        rig.Host.Input.HoldMouse(button);
        rig.Host.Step();
        Assert.True(rig.Source.IsPlaying);
        // After a restart only the one frame just run has played. With the wrong button the time
        // carries on from about 0.5 s.
        if (plays) Assert.InRange(rig.Source.PlaybackTime, 0f, 0.02f);
        else Assert.InRange(rig.Source.PlaybackTime, 0.45f, 0.6f);
    }
}
