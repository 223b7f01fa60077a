/*
 * Captions are tested by playing silent clips with known names around a listener and reading the
 * lines the feed then holds. CaptionStage builds the small headless world, registers the feed as a
 * service and creates sources; each test makes its own stage, plays sounds, steps the host so the
 * feed can react, and then compares the lines. Direction, hold time, merging, loudness and the
 * drawn labels are covered this way. Stepping is needed after each change, since the lines are
 * expected to follow on later frames.
 */
using System.Numerics;
using Umbrel.Engine.Audio;
using Umbrel.Engine.Core;
using Umbrel.Engine.Hosting;
using Umbrel.Engine.Maths;
using Umbrel.Engine.Platform;
using Umbrel.Engine.Rendering;
using Umbrel.Engine.Ui;
using Umbrel.Game.Captions;
using Umbrel.Game.Flow;
using Umbrel.Tests.Support;
using Xunit;

namespace Umbrel.Tests.Captions;

/// <summary>A listener facing +z at the origin, the caption feed running, and sounds played around it.</summary>
internal sealed class CaptionStage : IDisposable
{
    /// <summary>
    /// Feed and settings are made before the host, because both go into its options. Captions are
    /// off unless set, so the key is written only when they are wanted. Player is assigned inside
    /// the scene callback, which has run by the time the constructor returns.
    /// </summary>
    public CaptionStage(bool captionsOn = true, float listenerYaw = 0f)
    {
        Feed = new CaptionFeed();
        var settings = SettingsStore.InMemory();
        if (captionsOn) settings.SetInt(PlayerSettings.CaptionsKey, 1);
        Host = TestHost.Start(scene =>
        {
            var eye = scene.Create("Eye");
            eye.Tag = "MainCamera";
            eye.AddComponent<Camera>();
            eye.AddComponent<AudioListener>();
            eye.Transform.Rotation = Mathx.Euler(0, listenerYaw, 0);
            Player = scene.Create("Player");
            Player.Tag = "Player";
        }, options: new WorldOptions { Settings = settings, Services = TestServices.With(Feed) });
        Host.Step();
    }

    public HeadlessHost Host { get; }
    public World World => Host.World;
    public CaptionFeed Feed { get; }
    public GameObject Player { get; private set; } = null!;

    /// <summary>
    /// Silence at 22050 samples a second: the name decides the caption, and the length only sets
    /// how long the clip lasts.
    /// </summary>
    public static AudioClip Clip(string name, float seconds = 1f) => new(name, new float[(int)(22050 * seconds)]);

    /// <summary>A source at <paramref name="at"/> (or on <paramref name="parent"/>) that plays the clip once.</summary>
    public AudioSource Play(string clipName, Vector3 at, Transform? parent = null, float volume = 1f, bool loop = false)
    {
        var source = World.CurrentScene.Create("Source", parent).AddComponent<AudioSource>();
        source.Transform.Position = at;
        // Fully spatial with a range of 40, so distance and direction both matter to whether and
        // where the sound is heard.
        source.SpatialBlend = 1f;
        source.MaxDistance = 40f;
        source.Volume = volume;
        source.Clip = Clip(clipName);
        source.Loop = loop;
        source.Play();
        return source;
    }

    /// <summary>
    /// Reads each slot the feed can show and drops the null ones, so tests compare just the visible
    /// lines in order.
    /// </summary>
    public string?[] Lines()
    {
        var lines = new string?[CaptionFeed.MaxLines];
        for (int i = 0; i < lines.Length; i++) lines[i] = Feed.LineText(i);
        return lines.Where(l => l != null).ToArray();
    }

    public void Dispose() => Host.Dispose();
}

public sealed class CaptionFeedTests
{
    /// <summary>
    /// The listener looks along +z, so negative x is left and negative z is behind. The last case
    /// is both behind and to the left, and the side wins.
    /// </summary>
    [Theory]
    [InlineData(-5f, 0f, 0f, "< A door slams (left)")]
    [InlineData(5f, 0f, 0f, "A door slams (right) >")]
    [InlineData(0f, 0f, -5f, "A door slams (behind)")]
    [InlineData(0f, 0f, 5f, "A door slams")]
    [InlineData(-3f, 0f, -4f, "< A door slams (left)")]
    public void The_caption_says_which_side_the_sound_is_heard_from(float x, float y, float z, string shown)
    {
        using var stage = new CaptionStage();
        stage.Play("door_slam", new Vector3(x, y, z));
        stage.Host.Step(2);
        Assert.Equal(new[] { shown }, stage.Lines());
    }

    [Fact]
    public void The_hint_follows_the_listener_turning_while_the_sound_goes_on()
    {
        using var stage = new CaptionStage();
        var box = stage.Play("music_box", new Vector3(-5, 0, 0), loop: true);
        stage.Host.Step(2);
        Assert.Equal(new[] { "< A music box plays (left)" }, stage.Lines());
        // A yaw of -90 turns the view from +z to -x, where the box stands, so the hint must
        // vanish.
        stage.World.MainCamera!.Transform.Rotation = Mathx.Euler(0, -90f, 0); // now facing it
        stage.Host.Step(2);
        Assert.Equal(new[] { "A music box plays" }, stage.Lines());
        // A loop keeps its caption while it is heard; gone a little after it stops.
        stage.Host.StepSeconds(CaptionFeed.HoldSeconds + 1f);
        Assert.Single(stage.Lines());
        // Stopping starts the wait: half a second past the hold time the line must be gone.
        box.Stop();
        stage.Host.StepSeconds(CaptionFeed.HoldSeconds + 0.5f);
        Assert.Empty(stage.Lines());
    }

    [Fact]
    public void Only_sounds_with_meaning_get_captions_and_each_once()
    {
        using var stage = new CaptionStage();
        // Parented to the player, which sets these steps apart from the same kind of sound played
        // further down without a parent.
        stage.Play("footstep_leaves_1", new Vector3(0, 0, 0), stage.Player.Transform); // the player's own steps
        stage.Play("hunt_drone", new Vector3(0, 0, 5));                                 // music
        stage.Play("door_creak", new Vector3(0, 0, 39.5f));                             // too far to hear
        stage.Host.Step(2);
        Assert.Empty(stage.Lines());

        stage.Play("footstep_leaves_2", new Vector3(0, 0, 4));                          // someone else's
        // A second clip of the same kind, half a unit further off, must share the first one's line
        // and not add another.
        stage.Play("footstep_leaves_3", new Vector3(0, 0, 4.5f));
        stage.Host.Step(2);
        Assert.Equal(new[] { "Footsteps" }, stage.Lines());
    }

    [Fact]
    public void Breathing_is_captioned_only_as_it_rises()
    {
        using var stage = new CaptionStage();
        var lungs = stage.Play("breath_1", Vector3.Zero, volume: 0.2f);
        // No longer spatial, so the breath has no side and the caption carries no hint.
        lungs.SpatialBlend = 0f;
        stage.Host.Step(2);
        Assert.Equal(new[] { "Breathing grows louder" }, stage.Lines());
        // The old line has to expire first, or the next check could not tell a new caption from
        // the one still held.
        stage.Host.StepSeconds(CaptionFeed.HoldSeconds + 0.5f);
        Assert.Empty(stage.Lines());
        lungs.Play();                                  // as loud as before
        stage.Host.Step(2);
        Assert.Empty(stage.Lines());
        // Up from 0.2 to 0.6, a clear rise, so the caption must return.
        lungs.Volume = 0.6f;                           // set just after the breath starts, as the breathing does
        lungs.Play();
        lungs.Volume = 0.6f;
        stage.Host.Step(2);
        Assert.Equal(new[] { "Breathing grows louder" }, stage.Lines());
    }

    [Theory]
    [InlineData(false, -1)]
    [InlineData(true, 0)]
    [InlineData(true, 1)]
    [InlineData(true, 2)]
    public void Captions_show_only_when_on_on_a_dark_plate_at_the_chosen_size(bool on, int size)
    {
        using var stage = new CaptionStage(captionsOn: on);
        // -1 marks the case that leaves the size unset; it returns before a font size is compared.
        if (size >= 0) stage.World.Settings.SetInt(PlayerSettings.CaptionSizeKey, size);
        stage.Play("siren", new Vector3(6, 0, 0));
        stage.Host.Step(2);
        Assert.Single(stage.Lines()); // heard and kept, shown or not
        var gui = stage.World.Gui.Commands;
        var label = gui.Where(c => c.Kind == GuiCommandKind.Label && c.Text == "A siren wails (right) >").ToArray();
        if (!on) { Assert.Empty(label); return; }
        var text = Assert.Single(label);
        Assert.Equal(CaptionFeed.CaptionFont(stage.World.Screen, size), text.FontSize);
        // The plate is recognised by having the very same rectangle as the text.
        var plate = Assert.Single(gui, c => c.Kind == GuiCommandKind.Rect && c.Rect == text.Rect);
        Assert.True(plate.Color.a > 0.6f && plate.Color.r < 0.1f);
        Assert.True(text.Rect.Y > stage.World.Screen.Height * 0.6f); // low on the screen, clear of the view's centre
    }

    [Fact]
    public void Turning_the_sound_down_keeps_the_captions()
    {
        using var stage = new CaptionStage();
        // Zero volumes make the sound inaudible to the player, yet the caption must still appear
        // with its direction, so the feed may not depend on the volume settings.
        stage.World.Audio.EffectsVolume = 0f;
        stage.World.Audio.MasterVolume = 0f;
        stage.Play("baby_cry", new Vector3(0, 0, -4));
        stage.Host.Step(2);
        Assert.Equal(new[] { "A baby cries (behind)" }, stage.Lines());
    }

    [Fact]
    public void The_three_sizes_grow()
    {
        // One fixed screen for the three fonts, so the comparison depends on the size setting
        // alone.
        var screen = new Screen(1280, 720);
        Assert.True(CaptionFeed.CaptionFont(screen, 0) < CaptionFeed.CaptionFont(screen, 1));
        Assert.True(CaptionFeed.CaptionFont(screen, 1) < CaptionFeed.CaptionFont(screen, 2));
        Assert.Equal(1, PlayerSettings.CaptionSize(SettingsStore.InMemory()));   // medium unless chosen
        Assert.False(PlayerSettings.Captions(SettingsStore.InMemory()));          // off by default
    }
}
