/*
 * Plays the taking of pages in a small hunt scene and checks what a press sets going: counters,
 * log lines, sounds, saved settings, the stalker and the win. PageScene builds the world through
 * HuntScene's callback, keeps the pick-up and music components made there, and supplies fresh
 * pages. Tests step the world first so that its components start, then press and read the result
 * at once, because a tap runs the frames itself. The page and score counters are static and
 * outlive a scene, so PageTests zeroes them in its constructor.
 */
using System.Numerics;
using Umbrel.Engine.Audio;
using Umbrel.Engine.Controls;
using Umbrel.Engine.Core;
using Umbrel.Engine.Physics;
using Umbrel.Engine.Scenes;
using Umbrel.Game.PageHunt;
using Umbrel.Tests.Support;
using Xunit;

namespace Umbrel.Tests.PageHunt;

/// <summary>A hunt scene with the page pick-up, the music and a page in front of the player.</summary>
internal sealed class PageScene : IDisposable
{
    /// <summary>
    /// The extra callback runs last, after the defaults are set, so a test can override them, such
    /// as the goal of 8 pages.
    /// </summary>
    public PageScene(Action<PageScene, HuntScene, Scene>? extra = null, float pageDistance = 3f, bool blocked = false)
    {
        // Inside the callback the scene is reached through h, because Hunt is not assigned until
        // the HuntScene constructor has returned.
        Hunt = new HuntScene((h, scene) =>
        {
            var music = scene.Create("MusicManager");
            music.AddComponent<AudioSource>();
            Music = music.AddComponent<MusicManager>();
            Music.musicClips = new[] { Clip("one"), Clip("two"), Clip("three"), Clip("four") };
            Pages = h.Player.AddComponent<CollectPapers>();
            Pages.papersToWin = 8;
            Pages.paperSound = PaperSound;
            // The page hangs at eye height straight ahead of a player with yaw 0. A blocking tree
            // is centred 1 m nearer: for a page at 3 m its near face is at 1.75 m, so a cast meets
            // it first.
            Page(scene, new Vector3(0, HuntScene.EyeHeight, pageDistance));
            if (blocked) HuntScene.Box(scene, "Tree", new Vector3(0, 2f, pageDistance - 1f), new Vector3(3, 4, 0.5f));
            extra?.Invoke(this, h, scene);
        }, playerYaw: 0f, stalkerAt: new Vector3(40, HuntScene.StalkerCentre, -40));
    }

    public HuntScene Hunt { get; }
    public World World => Hunt.World;
    public CollectPapers Pages { get; private set; } = null!;
    public MusicManager Music { get; private set; } = null!;
    /// <summary>
    /// Set by an initialiser, which runs before the constructor body, so the clip already exists
    /// when the callback hands it to the pick-up.
    /// </summary>
    public AudioClip PaperSound { get; } = Clip("paper");

    public static AudioClip Clip(string name) => new(name, new float[22050 * 3]);

    /// <summary>
    /// The sheet is 0.05 deep about its position, so a page at 3 m presents its face at 2.975 m.
    /// </summary>
    public static GameObject Page(Scene scene, Vector3 at)
    {
        var page = scene.Create("Paper");
        page.Transform.Position = at;
        page.AddComponent<BoxCollider>().Size = new Vector3(0.3f, 0.4f, 0.05f);
        return page;
    }

    /// <summary>Presses E for one frame (and lets it go the next).</summary>
    public void PressE() => Hunt.Host.Press.Tap(Key.E);

    /// <summary>Puts a fresh page in front of the player and takes it.</summary>
    public void TakeAnotherPage()
    {
        // The page must be there before the press, and goes into the current scene so that this
        // still works after a reload. It may overlap a page not yet taken; one press still takes
        // one page.
        Page(World.CurrentScene, new Vector3(0, HuntScene.EyeHeight, 3f));
        PressE();
    }

    public void Dispose() => Hunt.Dispose();
}

/// <summary>
/// xUnit runs the tests of one collection one after another, which keeps the shared static counters
/// from being changed by two tests at once.
/// </summary>
[Collection("Statics")]
public class PageTests
{
    /// <summary>
    /// xUnit builds a new instance for every test case, so each row of a theory starts from zero
    /// too.
    /// </summary>
    public PageTests() { CollectPapers.papers = 0; ScoreManager.score = 0; scoreManagerDreams.scoreDos = 0; }

    /// <summary>
    /// EWithController holds E while the pick-up is set to controller input, where the key must not
    /// count as an attempt.
    /// </summary>
    public enum Press { E, PadButton2, EWithController }

    /// <summary>
    /// A null log text means that no cast hit was reported, either because the page is out of reach
    /// at 7.5 m or because no attempt was made. The blocked row does log a hit, but on the tree,
    /// and the page stays.
    /// </summary>
    [Theory]
    [InlineData(3f, false, Press.E, "SphereCast Hit : Paper", 1)]
    [InlineData(3f, false, Press.PadButton2, "SphereCast Hit : Paper", 1)]
    [InlineData(3f, false, Press.EWithController, null, 0)]
    [InlineData(7.5f, false, Press.E, null, 0)]
    [InlineData(3f, true, Press.E, "SphereCast Hit : Tree", 0)]
    public void Takes_the_page_at_the_centre_of_the_view(float distance, bool blocked, Press press, string? logged, int taken)
    {
        using var s = new PageScene(pageDistance: distance, blocked: blocked);
        s.Pages.controller = press == Press.EWithController;
        s.Pages.missHint = s.Hunt.Player.AddComponent<PickupHint>();
        s.Hunt.Step();
        if (press == Press.PadButton2) s.Hunt.Host.Input.HoldGamepad(GamepadButtons.Face2);
        else s.Hunt.Host.Input.Hold(Key.E);
        // The button stays down for three frames, so a pick-up that fired on every held frame
        // would log more than one hit.
        s.Hunt.Step(3);

        Assert.Equal(taken, CollectPapers.papers);
        var hits = s.World.Log.Entries.Where(e => e.Text.StartsWith("SphereCast Hit : ")).Select(e => e.Text).ToArray();
        Assert.Equal(logged == null ? Array.Empty<string>() : new[] { logged }, hits); // one attempt per press
        Assert.Equal(taken == 0, s.World.Find("Paper") != null);
        // A press that takes nothing says so, faintly; a page taken, or no attempt, shows nothing.
        bool hinted = press != Press.EWithController && taken == 0;
        Assert.Equal(hinted, s.World.Gui.Commands.Any(c => c.Text == PickupHint.Text));
        // Nothing releases the button in this time, so the hint has to fade by its own clock and
        // must not be renewed by a held key.
        s.Hunt.Host.StepSeconds(2f);
        Assert.DoesNotContain(s.World.Gui.Commands, c => c.Text == PickupHint.Text);
    }

    [Fact]
    public void A_page_feeds_the_whole_hunt()
    {
        using var s = new PageScene();
        s.Pages.scoreValue = 2;
        s.Hunt.Step();
        int tracks = 0;
        // Subscribed after the first step, so music started with the level is not counted and the
        // one track expected below comes from the page.
        s.World.Audio.VoiceStarted += v => { if (v.Source?.GameObject.Name == "MusicManager") tracks++; };
        var stalker = s.Hunt.Stalker!;

        s.PressE();

        Assert.Equal(1, CollectPapers.papers);
        // The score value of 2 goes to both score counters, while the page count rises by one. The
        // saved high score below follows the page count, hence 1 and not 2.
        Assert.Equal(2, ScoreManager.score);
        Assert.Equal(2, scoreManagerDreams.scoreDos);
        Assert.True(s.World.Log.Contains("SPHERE hit Paper for sure"));
        // One page takes 3 off the stalker's starting range of 35 and adds 0.2 to its speed of 6.
        Assert.Equal(32f, stalker.minimumRange);
        Assert.Equal(6.2f, stalker.moveSpeed, 4);
        Assert.Equal(1, s.World.Log.Count("teleportenemy has been called"));
        Assert.Equal(28.455f, s.Hunt.Health.decayModifier, 0.01f);
        Assert.Equal(1, tracks);
        Assert.Equal(1, s.World.Settings.GetInt("HighScore"));
        var rustle = s.World.Audio.Voices.Single(v => v.Clip == s.PaperSound);
        Assert.InRange(rustle.Point!.Value.Z, 2.4f, 3f); // at the hit point on the page
        Assert.Null(s.World.Find("Paper"));
    }

    /// <summary>
    /// The numbers are pages held in total, not pages taken here: from 2 held, the first one taken
    /// is number 3 and counts. From 4 held nothing counts, not even number 6, because the third was
    /// passed before this visit.
    /// </summary>
    [Theory]
    [InlineData(0, new[] { 3, 6 })]
    [InlineData(4, new int[0])]
    [InlineData(2, new[] { 3, 6 })]
    public void Milestones_at_the_third_and_sixth_page_of_a_visit(int alreadyHeld, int[] milestones)
    {
        using var s = new PageScene();
        s.Hunt.Step();
        // Loading the level sets the count back to 0, so the head start is given after the first
        // step.
        CollectPapers.papers = alreadyHeld;
        s.World.Settings.SetInt("papercloud", 0);
        var seen = new List<int>();
        for (int n = alreadyHeld + 1; n <= 8; n++)
        {
            s.TakeAnotherPage();
            Assert.Equal(n, CollectPapers.papers);
            // The flag is read and cleared after each page. Left at 1, it would add every later
            // page to the list as well.
            if (s.World.Settings.GetInt("papercloud") == 1) seen.Add(n);
            s.World.Settings.SetInt("papercloud", 0); // served, as the ad poll does
        }
        Assert.Equal(milestones, seen);
    }

    /// <summary>
    /// The rows cover a stored score that is higher than the pages taken (8 stays 8), one that is
    /// overtaken (2 becomes 5) and none at all (0 becomes 1).
    /// </summary>
    [Theory]
    [InlineData(8, 5, 8)]
    [InlineData(2, 5, 5)]
    [InlineData(0, 1, 1)]
    public void The_high_score_only_grows(int stored, int pages, int expected)
    {
        using var s = new PageScene();
        s.World.Settings.SetInt("HighScore", stored);
        s.Hunt.Step();
        for (int n = 0; n < pages; n++) s.TakeAnotherPage();
        Assert.Equal(expected, s.World.Settings.GetInt("HighScore"));
    }

    /// <summary>
    /// The goal is 2 pages, so the first press must change nothing and the second must switch
    /// everything. The probes write to one shared list, which makes the order of the switches part
    /// of the check.
    /// </summary>
    [Fact]
    public void The_last_page_opens_the_level_and_every_later_press_does_it_again()
    {
        var events = new List<string>();
        var names = new[] { "Sounder", "fence_one", "fence_two", "a", "b", "c", "d", "e", "f", "g", "h", "i", "j", "k", "l", "lampara" };
        using var s = new PageScene((p, hunt, scene) =>
        {
            var objects = new Dictionary<string, GameObject>();
            foreach (var n in names)
            {
                var go = scene.Create(n);
                var probe = go.AddComponent<Probe>(); probe.Events = events; probe.Label = n;
                // Only the fences start active, because the win turns them off. The others start
                // inactive so that being turned on leaves an event.
                go.SetActive(n.StartsWith("fence"));
                objects[n] = go;
            }
            var enemyProbe = hunt.Enemy!.AddComponent<Probe>(); enemyProbe.Events = events; enemyProbe.Label = "umbrel";
            var c = p.Pages;
            c.papersToWin = 2;
            c.Sounder = objects["Sounder"]; c.fence_one = objects["fence_one"]; c.fence_two = objects["fence_two"];
            c.a = objects["a"]; c.b = objects["b"]; c.c = objects["c"]; c.d = objects["d"]; c.e = objects["e"]; c.f = objects["f"];
            c.g = objects["g"]; c.h = objects["h"]; c.i = objects["i"]; c.j = objects["j"]; c.k = objects["k"]; c.l = objects["l"];
            c.umbrel = hunt.Enemy; c.lampara = objects["lampara"];
        });
        s.Hunt.Step();
        // Drops what the probes recorded while the scene started, so the list holds only what the
        // presses cause.
        events.Clear();
        var music = s.World.Find("MusicManager")!.GetComponent<AudioSource>()!;

        s.PressE();
        Assert.Empty(events);
        Assert.True(music.IsPlaying);
        s.TakeAnotherPage();

        Assert.Equal(new[] { "Sounder on", "fence_one off", "fence_two off", "a on", "b on", "c on", "d on", "e on", "f on", "g on",
            "h on", "i on", "j on", "k on", "l on", "umbrel off", "lampara on" }, events);
        Assert.False(music.IsPlaying);
        Assert.Equal("Hunt", s.World.Scenes.ActiveSceneName);

        // Pressing E at nothing afterwards applies the win again: the music stops once more.
        s.Music.PlayMusicTrack();
        s.PressE();
        Assert.False(music.IsPlaying);
    }

    [Fact]
    public void With_the_default_goal_the_hunt_is_never_won()
    {
        // Runs after PageScene has set its goal of 8, which the eighth page taken below would
        // otherwise reach.
        using var s = new PageScene((p, _, _) => p.Pages.papersToWin = 1000);
        s.Hunt.Step();
        for (int n = 0; n < 8; n++) s.TakeAnotherPage();
        Assert.Equal(8, CollectPapers.papers);
        Assert.True(s.Hunt.Enemy!.ActiveSelf);
        Assert.True(s.World.Find("MusicManager")!.GetComponent<AudioSource>()!.IsPlaying);
    }

    [Fact]
    public void Loading_the_level_again_starts_a_new_hunt()
    {
        using var s = new PageScene();
        s.Hunt.Step();
        for (int n = 0; n < 5; n++) s.TakeAnotherPage();
        Assert.Equal(5, CollectPapers.papers);
        s.World.Scenes.LoadScene("Hunt");
        s.Hunt.Step(2);
        Assert.Equal(0, CollectPapers.papers);
        // Clears the flag left by the first visit's third page, so that a 1 at the end can only
        // come from the second visit.
        s.World.Settings.SetInt("papercloud", 0);
        // The second visit reaches its own third page.
        for (int n = 0; n < 3; n++) s.TakeAnotherPage();
        Assert.Equal(1, s.World.Settings.GetInt("papercloud"));
    }
}
