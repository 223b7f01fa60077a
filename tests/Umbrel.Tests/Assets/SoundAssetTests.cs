/*
 * Checks generated audio by measuring its samples, without playing anything. One table lists clips
 * with the range of lengths allowed, a second lists those that must repeat without a click, and
 * the tests share one loudness helper. Further tests measure the shape of the sting, how far the
 * hunt tracks differ from each other, and whether a seed fixes the result. The windows are written
 * in samples for a rate of 22050 a second, which the first test requires of its listed clips.
 */
using Umbrel.Engine.Audio;
using Umbrel.Game.Assets;
using Xunit;

namespace Umbrel.Tests.Assets;

/// <summary>
/// As the rows hold functions, a clip is only generated when its own test asks for it, and a
/// failure there is reported under that clip's name.
/// </summary>
public class SoundAssetTests
{
    public static TheoryData<string, Func<AudioClip>, float, float> Clips => new()
    {
        { "music 0", () => GameAssets.HuntMusicTracks[0], 20f, 40f },
        { "music 1", () => GameAssets.HuntMusicTracks[1], 20f, 40f },
        { "music 2", () => GameAssets.HuntMusicTracks[2], 20f, 40f },
        { "music 3", () => GameAssets.HuntMusicTracks[3], 20f, 40f },
        { "music 4", () => GameAssets.HuntMusicTracks[4], 20f, 40f },
        { "sting", () => GameAssets.Sting, 1f, 4f },
        { "scream", () => GameAssets.Scream, 1f, 4f },
        { "page", () => GameAssets.PageRustle, 0.3f, 1.5f },
        { "footstep", () => GameAssets.Footsteps[0], 0.15f, 0.6f },
        { "ambience", () => GameAssets.ForestAmbience, 20f, 60f },
        { "breath", () => GameAssets.Breaths[1], 2f, 5f },
        { "door creak", () => GameAssets.DoorCreak, 1f, 4f },
        { "door slam", () => GameAssets.DoorSlam, 0.8f, 2.5f },
        { "wood knock", () => GameAssets.WoodKnock, 0.2f, 1f },
        { "barrel thud", () => GameAssets.BarrelThud, 0.3f, 1.5f },
        { "glass clink", () => GameAssets.GlassClink, 0.2f, 1f },
        { "music box", () => GameAssets.MusicBoxMelody, 8f, 30f },
        { "tv static", () => GameAssets.TvStatic, 4f, 20f },
        { "siren", () => GameAssets.Siren, 8f, 20f },
        { "spider skitter", () => GameAssets.SpiderSkitter, 1f, 10f },
        { "credits", () => GameAssets.CreditsAmbience, 20f, 60f },
        { "creeper screech", () => EnemyAssets.CreeperScreech, 1f, 4f },
        { "whispers", () => EnemyAssets.Whispers, 4f, 10f },
        { "shriek", () => EnemyAssets.Shriek, 1f, 4f },
        { "tunnel clang", () => EnemyAssets.TunnelClang, 2f, 5f },
        { "road drone", () => EnemyAssets.RoadDrone, 20f, 40f },
        { "stairway music", () => StairwayAssets.Music, 20f, 60f },
        { "stairway scare", () => StairwayAssets.Scare, 1f, 4f },
        { "stair step", () => StairwayAssets.Steps[3], 0.3f, 1.2f },
        { "flashlight on", () => StairwayAssets.FlashlightOn, 0.05f, 0.5f },
        { "flashlight off", () => StairwayAssets.FlashlightOff, 0.05f, 0.5f },
        { "lamp buzz", () => StairwayAssets.LampBuzz, 1f, 4f },
        { "stairwell air", () => StairwayAssets.Ambience, 20f, 60f },
    };

    /// <summary>
    /// Clips played once, such as the scream, are left out, since their end need not lead back into
    /// their start.
    /// </summary>
    public static TheoryData<string, Func<AudioClip>> Loops => new()
    {
        { "music 0", () => GameAssets.HuntMusicTracks[0] },
        { "music 1", () => GameAssets.HuntMusicTracks[1] },
        { "music 2", () => GameAssets.HuntMusicTracks[2] },
        { "music 3", () => GameAssets.HuntMusicTracks[3] },
        { "music 4", () => GameAssets.HuntMusicTracks[4] },
        { "forest", () => GameAssets.ForestAmbience },
        { "music box", () => GameAssets.MusicBoxMelody },
        { "tv static", () => GameAssets.TvStatic },
        { "spider skitter", () => GameAssets.SpiderSkitter },
        { "credits", () => GameAssets.CreditsAmbience },
        { "whispers", () => EnemyAssets.Whispers },
        { "road drone", () => EnemyAssets.RoadDrone },
        { "stairway music", () => StairwayAssets.Music },
        { "lamp buzz", () => StairwayAssets.LampBuzz },
        { "stairwell air", () => StairwayAssets.Ambience },
    };

    /// <summary>
    /// Root mean square, a measure of loudness that ignores sign: samples 0.3 and -0.3 give 0.3,
    /// where a plain mean would give 0. The range must lie inside the array and count must be above
    /// zero, or the division has no meaning.
    /// </summary>
    private static float Rms(float[] s, int from, int count)
    {
        // Summed in double, because a clip of 30 s adds up over 600,000 small squares and a float
        // total would lose accuracy.
        double e = 0;
        for (int i = from; i < from + count; i++) e += s[i] * s[i];
        return (float)Math.Sqrt(e / count);
    }

    [Theory]
    [MemberData(nameof(Clips))]
    public void Clips_are_finite_unclipped_audible_and_of_sensible_length(string name, Func<AudioClip> get, float minSeconds, float maxSeconds)
    {
        var c = get();
        Assert.Equal(22050, c.SampleRate);
        Assert.InRange(c.Length, minSeconds, maxSeconds);
        float peak = 0;
        foreach (var v in c.Samples) { Assert.True(float.IsFinite(v), $"{name}: sample not finite"); peak = MathF.Max(peak, MathF.Abs(v)); }
        // Above 1 the clip would be cut off on output; below 0.3 it would be too faint beside the
        // others.
        Assert.InRange(peak, 0.3f, 1f);
        // The peak alone would let a clip pass that has one loud tick in silence, so the average
        // loudness is checked too.
        Assert.True(Rms(c.Samples, 0, c.Samples.Length) > 0.02f, $"{name}: nearly silent");
    }

    [Theory]
    [MemberData(nameof(Loops))]
    public void Looping_clips_run_on_from_their_end_into_their_start(string name, Func<AudioClip> get)
    {
        var s = get().Samples;
        // The jump across the wrap must look like any step inside the clip, not a click.
        var steps = new float[s.Length - 1];
        // There is one step fewer than there are samples; the missing one, from the last sample
        // back to the first, is the jump being tested.
        for (int i = 0; i + 1 < s.Length; i++) steps[i] = MathF.Abs(s[i + 1] - s[i]);
        Array.Sort(steps);
        // The wrap is held against the step that 99% of the clip's own steps do not exceed, so a
        // few sharp attacks do not loosen the limit. The small constant keeps very quiet clips
        // from failing over tiny differences.
        Assert.True(MathF.Abs(s[0] - s[^1]) <= steps[(int)(steps.Length * 0.99)] * 1.5f + 1e-4f, $"{name}: click at the loop point");
        // And the level does not jump either: the last and first half second sound alike.
        int half = 22050 / 2;
        float end = Rms(s, s.Length - half, half), start = Rms(s, 0, half);
        // Either end may be up to twice as loud as the other.
        Assert.InRange(start / end, 0.5f, 2f);
        Assert.True(start > 0.01f, $"{name}: silent start");
    }

    [Fact]
    public void Sting_hits_at_once_and_then_fades()
    {
        var s = GameAssets.Sting.Samples;
        int tenth = 22050 / 10;
        // The first tenth of a second is set against the last half second, five tenths, so the
        // opening hit is not averaged with what follows it.
        float first = Rms(s, 0, tenth), last = Rms(s, s.Length - tenth * 5, tenth * 5);
        Assert.True(first > 0.2f, $"sting starts too softly ({first:0.000})");
        Assert.True(first > last * 5f, "sting does not fall away");
    }

    [Fact]
    public void Music_tracks_differ_in_rhythm_and_colour()
    {
        // Per track: loudness changes at 0.1 s resolution (rhythm) and zero-crossing rate (brightness).
        var profile = GameAssets.HuntMusicTracks.Select(c =>
        {
            // A window of 2205 samples is 0.1 s. A shorter remainder at the end is dropped, so
            // that all windows weigh the same.
            var s = c.Samples; int win = 2205; var env = new List<float>();
            for (int i = 0; i + win <= s.Length; i += win) env.Add(Rms(s, i, win));
            float mean = env.Average();
            // Mean change between neighbouring windows, divided by the mean level so that volume
            // alone does not count. Levels 0.1, 0.3, 0.1 change by 0.2 each time around a mean of
            // 0.167, which gives 1.2.
            float wobble = env.Zip(env.Skip(1), (a, b) => MathF.Abs(a - b)).Average() / mean;
            // Counts changes of sign, with zero taken as positive, and is later divided by the
            // length in seconds. A pure 440 Hz tone would give about 880.
            int zc = 0; for (int i = 1; i < s.Length; i++) if ((s[i] >= 0) != (s[i - 1] >= 0)) zc++;
            return (Wobble: wobble, Zcr: zc / c.Length);
        }).ToArray();
        for (int i = 0; i < profile.Length; i++)
            for (int j = 0; j < i; j++)
            {
                // The difference is relative to the larger value: 1.0 against 0.8 gives 0.2, which
                // is over the 0.15 limit.
                float dw = MathF.Abs(profile[i].Wobble - profile[j].Wobble) / MathF.Max(profile[i].Wobble, profile[j].Wobble);
                float dz = MathF.Abs(profile[i].Zcr - profile[j].Zcr) / MathF.Max(profile[i].Zcr, profile[j].Zcr);
                // Being different in one of the two measures is enough, so tracks may share a
                // rhythm if their brightness differs.
                Assert.True(dw > 0.15f || dz > 0.15f, $"tracks {j} and {i} are too alike");
            }
    }

    [Fact]
    public void Sounds_are_the_same_for_the_same_seed_only()
    {
        // The generators are called directly and not through the asset catalogue, which could
        // return the same clip twice and prove nothing.
        Assert.Equal(HuntSounds.Footstep(5, 0).Samples, HuntSounds.Footstep(5, 0).Samples);
        // The other half of the rule: a new seed must change the samples, so a generator that
        // ignores it fails.
        Assert.NotEqual(HuntSounds.Footstep(5, 0).Samples, HuntSounds.Footstep(6, 0).Samples);
        Assert.Equal(HuntMusic.Track(3, 2).Samples, HuntMusic.Track(3, 2).Samples);
    }
}
