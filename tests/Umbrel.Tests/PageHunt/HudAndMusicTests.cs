/*
 * Tests the page and score labels, the music player and the world-edge clamp, each on a HuntScene
 * without the stalker. A test adds its component in the extra callback, which runs while the scene
 * is being built, then steps frames and reads the result. The labels display static counters that
 * outlive the world, so their class joins the Statics collection and its test zeroes them again at
 * the end.
 */
using System.Numerics;
using Umbrel.Engine.Audio;
using Umbrel.Engine.Platform;
using Umbrel.Engine.Rendering;
using Umbrel.Game.PageHunt;
using Xunit;

namespace Umbrel.Tests.PageHunt;

[Collection("Statics")]
public class ScoreLabelTests
{
    [Fact]
    public void Pages_label_refreshes_each_second_and_score_label_every_frame()
    {
        TextLabel pages = null!, score = null!;
        // Starting from 4 rather than 0 makes the reset on creation visible.
        ScoreManager.score = 4;
        scoreManagerDreams.scoreDos = 4;
        using var hunt = new HuntScene((_, scene) =>
        {
            var p = scene.Create("Pages");
            pages = p.AddComponent<TextLabel>();
            pages.Text = "pages";
            p.AddComponent<ScoreManager>();
            var s = scene.Create("Score");
            score = s.AddComponent<TextLabel>();
            s.AddComponent<scoreManagerDreams>();
        }, stalker: false);
        // Ten frames make one second, so nine stop just short of a refresh and the tenth reaches
        // it.
        hunt.Host.FrameTime = 0.1f;

        // Both counters start again when their labels are created.
        Assert.Equal(0, ScoreManager.score);
        Assert.Equal(0, scoreManagerDreams.scoreDos);
        hunt.Step(9);
        Assert.Equal("pages", pages.Text); // the scene's text until the first refresh
        Assert.Equal("score: 0", score.Text);
        hunt.Step(1);
        Assert.Equal("pages: 0/8", pages.Text);

        // A page right after a refresh: the score shows next frame, the pages label within a second.
        ScoreManager.score += 1;
        // The labels read separate counters, and with no page collector in this scene the test
        // must raise both by hand.
        scoreManagerDreams.scoreDos += 1;
        hunt.Step(1);
        Assert.Equal("score: 1", score.Text);
        Assert.Equal("pages: 0/8", pages.Text);
        // This makes nine frames since the last refresh; the next step is the tenth.
        hunt.Step(8);
        Assert.Equal("pages: 0/8", pages.Text);
        hunt.Step(1);
        Assert.Equal("pages: 1/8", pages.Text);

        ScoreManager.score = 12; // the total stays 8 whatever the level's goal
        hunt.Step(10);
        Assert.Equal("pages: 12/8", pages.Text);
        ScoreManager.score = 0;
        scoreManagerDreams.scoreDos = 0;
    }
}

public class MusicTests
{
    /// <summary>
    /// Each clip holds 4 s of silence and is its own object, so Distinct can tell the tracks apart.
    /// </summary>
    private static AudioClip[] Clips(int n)
    {
        var clips = new AudioClip[n];
        for (int i = 0; i < n; i++) clips[i] = new AudioClip("track" + i, new float[22050 * 4]);
        return clips;
    }

    [Theory]
    [InlineData(1, true)]
    [InlineData(3, true)]
    [InlineData(4, false)]
    [InlineData(6, false)]
    public void Plays_a_random_looping_track_and_a_new_one_per_page(int tracks, bool warned)
    {
        MusicManager music = null!;
        AudioSource source = null!;
        var pool = Clips(tracks);
        using var hunt = new HuntScene((_, scene) =>
        {
            var go = scene.Create("MusicManager");
            source = go.AddComponent<AudioSource>();
            music = go.AddComponent<MusicManager>();
            music.musicClips = pool;
        }, stalker: false);
        // Subscribed before the first frame, so the opening track is counted too: 1 + 40 pages =
        // 41 starts.
        var starts = new List<AudioClip>();
        hunt.World.Audio.VoiceStarted += v => { if (v.Source == source) starts.Add(v.Clip); };
        hunt.Step();

        Assert.Equal(warned, hunt.World.Log.Contains("Need 4 Music Tracks in the Inspector", LogLevel.Warning));
        Assert.True(source.Loop && source.IsPlaying);
        hunt.StepSeconds(5f);
        Assert.True(source.IsPlaying); // looped past the clip's end

        for (int page = 0; page < 40; page++)
        {
            // Moves playback away from 0, so the check after the call proves a restart even when
            // the same track is drawn again.
            hunt.StepSeconds(1.5f);
            music.PlayMusicTrack();
            Assert.Equal(0f, source.PlaybackTime); // a new track, or the same one from its start
        }
        Assert.Equal(41, starts.Count);
        // With six tracks, 41 even draws would miss one only about 0.3 % of the time.
        Assert.Equal(tracks, starts.Distinct().Count()); // every track of the pool comes up
        // A new track replaces the old voice instead of playing over it.
        Assert.Single(hunt.World.Audio.Voices, v => v.Source == source);

        music.Stop();
        hunt.Step();
        Assert.False(source.IsPlaying);
        // Stopping ends playback but leaves the last track assigned to the source.
        Assert.Same(starts[^1], source.Clip);

        var umbrel = new AudioClip("umbrel", new float[22050]);
        music.umbrel = umbrel;
        music.PlayUmbrel();
        Assert.Same(umbrel, source.Clip);
        Assert.True(source.IsPlaying && source.Loop);
    }
}

public class WorldClampTests
{
    /// <summary>
    /// X and Z are held between 10 and 502 while Y passes through, even below zero. So (600, 40,
    /// -2) becomes (502, 40, 10), and values on a bound or between them come back unchanged.
    /// </summary>
    [Theory]
    [InlineData(-30f, 5f, 250f, 10f, 5f, 250f)]
    [InlineData(600f, 40f, -2f, 502f, 40f, 10f)]
    [InlineData(250f, -3f, 511f, 250f, -3f, 502f)]
    [InlineData(10f, 0f, 502f, 10f, 0f, 502f)]
    [InlineData(100f, 1f, 200f, 100f, 1f, 200f)]
    public void Holds_the_player_ten_units_inside_the_edge(float x, float y, float z, float ex, float ey, float ez)
    {
        using var hunt = new HuntScene((h, _) => h.Player.AddComponent<PlayerClampToWorld>(), stalker: false);
        // Gets the first frame over at the spawn point, so the result below comes from a single
        // frame after the move.
        hunt.Step();
        hunt.Player.Transform.Position = new Vector3(x, y, z);
        hunt.Step();
        Assert.Equal(new Vector3(ex, ey, ez), hunt.Player.Transform.Position);
    }
}
