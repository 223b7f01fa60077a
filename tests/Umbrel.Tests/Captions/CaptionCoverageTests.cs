/*
 * For each scene in the build list, the clips it might play are gathered and looked up in the
 * caption table. Clips come from two sources: voices that start while the scene runs, and clips
 * held in component fields, which covers sounds that never play during the test. Two further
 * checks go by clip name, one for sounds that must have a short caption and one for sounds known
 * to need none.
 */
using System.Collections;
using System.Reflection;
using Umbrel.Engine.Audio;
using Umbrel.Engine.Core;
using Umbrel.Engine.Platform;
using Umbrel.Game.Captions;
using Umbrel.Game.PageHunt;
using Umbrel.Game.Scenes;
using Umbrel.Tests.Flow;
using Umbrel.Tests.Support;
using Xunit;

namespace Umbrel.Tests.Captions;

/// <summary>Every sound a scene of the build list can play is in the caption table, with a caption or as one that needs none.</summary>
[Collection("Statics")]
public sealed class CaptionCoverageTests
{
    /// <summary>
    /// Static counters survive from test to test and must be zero before a scene starts.
    /// </summary>
    public CaptionCoverageTests() { CollectPapers.papers = 0; ScoreManager.score = 0; scoreManagerDreams.scoreDos = 0; }

    /// <summary>
    /// Names are read from the build list itself, so a scene added there is tested without a change
    /// here.
    /// </summary>
    public static TheoryData<string> Scenes()
    {
        var data = new TheoryData<string>();
        foreach (var (_, name) in GameBuildList.Create().All) data.Add(name);
        return data;
    }

    [Theory]
    [MemberData(nameof(Scenes))]
    public void Every_sound_the_scene_can_play_is_in_the_caption_table(string scene)
    {
        using var host = GameHost.Start(scene, 1, out var services);
        services.Register<IWebOpener>(new RecordingWebOpener()); // the credits open a store page; no browser here
        var clips = new HashSet<AudioClip>();
        // Subscribed before the first step, so sounds started from then on are recorded.
        host.World.Audio.VoiceStarted += v => clips.Add(v.Clip);
        host.Step(2);
        // What the scene holds, switched on or not: the clips set on its components, in fields and lists.
        foreach (var go in host.World.CurrentScene.Objects.ToArray())
            foreach (var component in go.Components)
                Collect(component, clips);
        host.Step(600);

        // Without this, a scene from which nothing was collected would pass.
        Assert.Contains(clips, c => c.Samples.Length > 0);
        var unknown = clips.Where(c => !CaptionTable.Knows(c)).Select(c => c.Name).Distinct().Order().ToArray();
        Assert.True(unknown.Length == 0, $"{scene} plays sounds the caption table does not know: {string.Join(", ", unknown)}");
    }

    private static void Collect(Component component, HashSet<AudioClip> into)
    {
        // Reflection does not return a base class's private fields through the derived type, so
        // each level is visited in turn with DeclaredOnly, up to object. Lists are searched one
        // level deep.
        for (var type = component.GetType(); type != null && type != typeof(object); type = type.BaseType)
            foreach (var field in type.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                var value = field.GetValue(component);
                if (value is AudioClip clip) into.Add(clip);
                else if (value is IEnumerable items and not string)
                    foreach (var item in items) if (item is AudioClip c) into.Add(c);
            }
    }

    [Theory]
    [InlineData("stinger")]
    [InlineData("scream")]
    [InlineData("footstep_leaves_2")]
    [InlineData("tv_static")]
    [InlineData("page_rustle")]
    [InlineData("door_creak")]
    [InlineData("door_slam")]
    [InlineData("baby_cry")]
    [InlineData("music_box")]
    [InlineData("siren")]
    [InlineData("spider_skitter")]
    [InlineData("stairway_scare")]
    [InlineData("breath_1")]
    public void The_sounds_that_carry_meaning_have_captions(string clipName)
    {
        // A fresh clip of one silent sample is enough, so the entry is found without the game's
        // own clip object.
        var entry = CaptionTable.For(new AudioClip(clipName, new float[1]));
        Assert.NotNull(entry);
        Assert.InRange(entry.Text.Split(' ').Length, 1, 6); // a few words
    }

    [Theory]
    [InlineData("hunt_drone")]
    [InlineData("stair_step_3")]
    [InlineData("forest_night")]
    public void Music_air_and_the_players_own_steps_have_none(string clipName)
    {
        var clip = new AudioClip(clipName, new float[1]);
        // Null alone could also mean a forgotten sound; Knows tells a deliberate absence from a
        // missing entry.
        Assert.Null(CaptionTable.For(clip));
        Assert.True(CaptionTable.Knows(clip));
    }
}
