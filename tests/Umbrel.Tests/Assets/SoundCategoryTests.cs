/*
 * Two checks guard how sounds are sorted into volume groups. One walks the public static
 * properties of three asset classes by reflection and compares each clip's group with what the
 * category table gives for its name. The other plays a looping clip from each of four groups in a
 * headless world, sets five different volumes through the player settings, and reads back the gain
 * the mixer computes per voice.
 */
using System.Reflection;
using Umbrel.Engine.Audio;
using Umbrel.Game.Assets;
using Umbrel.Game.Flow;
using Umbrel.Tests.Support;
using Xunit;

namespace Umbrel.Tests.Assets;

/// <summary>Every generated sound has its category, and each category answers to its own volume.</summary>
public sealed class SoundCategoryTests
{
    [Fact]
    public void Every_clip_the_assets_offer_is_in_the_category_table()
    {
        var missing = new List<string>();
        foreach (var type in new[] { typeof(GameAssets), typeof(EnemyAssets), typeof(StairwayAssets) })
            foreach (var p in type.GetProperties(BindingFlags.Public | BindingFlags.Static))
            {
                // A property may hold one clip or an array; any other type becomes an empty array,
                // so the loop below skips it.
                var clips = p.PropertyType == typeof(AudioClip) ? new[] { (AudioClip)p.GetValue(null)! }
                    : p.PropertyType == typeof(AudioClip[]) ? (AudioClip[])p.GetValue(null)! : Array.Empty<AudioClip>();
                foreach (var c in clips)
                {
                    // Unknown names are gathered so that one failure lists them together, whereas
                    // a wrong group on the next line stops the test at once.
                    if (!SoundCategories.Knows(c.Name)) missing.Add($"{type.Name}.{p.Name}: {c.Name}");
                    Assert.Equal(SoundCategories.Of(c.Name), c.Group);
                }
            }
        Assert.Empty(missing);
    }

    [Fact]
    public void Each_volume_setting_reaches_the_sounds_of_its_category_only()
    {
        // The order matters: clip i belongs to group i here and to entry i of the expected volumes
        // further down.
        var clips = new[] { GameAssets.HuntMusicTracks[0], GameAssets.ForestAmbience, GameAssets.Breaths[0], GameAssets.DoorCreak };
        Assert.Equal(new[] { AudioGroup.Music, AudioGroup.Ambience, AudioGroup.Voice, AudioGroup.Effects }, clips.Select(c => c.Group));
        var sources = new AudioSource[clips.Length];
        using var host = TestHost.Start(s =>
        {
            for (int i = 0; i < clips.Length; i++)
            {
                sources[i] = s.Create("source " + i).AddComponent<AudioSource>();
                sources[i].Clip = clips[i];
                // Looping keeps the voices alive, so they can still be looked up after the step.
                sources[i].Loop = true;
                sources[i].Volume = 0.5f;
            }
        });
        foreach (var src in sources) src.Play();
        var w = host.World;
        PlayerSettings.SetVolume(w, PlayerSettings.MasterVolumeKey, 0.5f);
        PlayerSettings.SetVolume(w, PlayerSettings.MusicVolumeKey, 0.2f);
        PlayerSettings.SetVolume(w, PlayerSettings.AmbienceVolumeKey, 0.4f);
        PlayerSettings.SetVolume(w, PlayerSettings.VoiceVolumeKey, 0.6f);
        PlayerSettings.SetVolume(w, PlayerSettings.EffectsVolumeKey, 0.8f);
        host.Step();
        float[] group = { 0.2f, 0.4f, 0.6f, 0.8f };
        for (int i = 0; i < sources.Length; i++)
        {
            var voice = w.Audio.Voices.First(v => v.Source == sources[i]);
            // Source volume times master times group: for the music source 0.5 * 0.5 * 0.2 = 0.05.
            Assert.Equal(0.5f * 0.5f * group[i], w.Audio.GainOf(voice), 3);
        }
        // A one-shot counts by its own clip, not by the source it plays on.
        sources[0].PlayOneShot(GameAssets.DoorCreak, 1f);
        var shot = w.Audio.Voices.First(v => v.OneShot);
        Assert.Equal(1f * 0.5f * 0.8f, w.Audio.GainOf(shot), 3);
    }
}
