/*
 * Plays scenes with MonkeyRun and checks which kinds of failure it reports. Fixture builds a small
 * level whose Fault component causes one chosen trouble after two seconds, and the key counted in
 * FailureCounts must be that same kind, or softlock where the game or the player stands still. A
 * fixture with no fault must come out clean over a short run. The last test starts the monkey as a
 * separate process on the game's own scenes and reads its printed lines.
 */
using System.Numerics;
using Umbrel.Engine.Core;
using Umbrel.Engine.Physics;
using Umbrel.Engine.Platform;
using Umbrel.Engine.Scenes;
using Umbrel.Monkey;
using Umbrel.Tests.Engine;
using Xunit;

namespace Umbrel.Tests.Reliability;

/// <summary>The monkey finds what it is there to find, and the game as it ships gives it nothing to find.</summary>
[Collection("Statics")]
public sealed class MonkeyTests
{
    // A floor, a player standing on it, and a fault that starts two seconds in.
    private sealed class Fault : Behaviour
    {
        /// <summary>
        /// Set by Fixture after the component is added. A value without a case below, such as
        /// "none", causes no fault.
        /// </summary>
        public string Kind = "";
        private float _t;

        protected override void Update()
        {
            // Unscaled time keeps counting when the "held" case has set the time scale to 0.
            _t += Time.UnscaledDeltaTime;
            if (_t < 2f) return;
            var player = World.FindObjectOfType<CharacterController>()!.Transform;
            switch (Kind)
            {
                case "nan": Transform.LocalPosition = new Vector3(float.NaN, 0, 0); break;
                case "outside":
                    // Ground where the level does not reach: outside it, though not falling.
                    var far = World.CreateObject("Far floor");
                    far.AddComponent<BoxCollider>().Size = new Vector3(40, 1, 40);
                    far.Transform.Position = new Vector3(5000, -0.5f, 0);
                    player.Position = new Vector3(5000, 1, 0);
                    // Puts the next firing more than 1000 seconds away. The runs with this kind
                    // last 10, so the floor is created once; the same trick keeps the warning and
                    // the broken service to one each.
                    _t = -1000f;
                    break;
                case "ground": player.Position = new Vector3(0, -3, 0); break; // under the floor: nothing below
                case "held": Time.TimeScale = 0f; break;
                // Thrown inside a component's Update, unlike the "exception" case, whose service
                // throws outside any component. The two must be reported under different kinds.
                case "error": throw new InvalidOperationException("a component broke");
                case "warning": Log.Warning("Something nobody allowed"); _t = -1000f; break;
                case "exception": World.Services.AddFrameService(new Breaks()); _t = -1000f; break;
            }
        }
    }

    private sealed class Breaks : IFrameService
    {
        public void Tick(World world) => throw new InvalidOperationException("the frame broke");
        public void OnGui(World world) { }
    }

    private static BuildList Fixture(string kind)
    {
        var list = new BuildList();
        list.Add(0, "Fixture", scene =>
        {
            var floor = scene.Create("Floor");
            floor.AddComponent<BoxCollider>().Size = new Vector3(40, 1, 40);
            // The box is 1 high and centred at -0.5, so its top lies at y = 0, below the player's
            // start at 1.
            floor.Transform.Position = new Vector3(0, -0.5f, 0);
            var player = scene.Create("Player");
            player.Transform.Position = new Vector3(0, 1, 0);
            player.AddComponent<CharacterController>();
            var eye = scene.Create("Camera", player.Transform);
            eye.Tag = "MainCamera";
            eye.Transform.LocalPosition = new Vector3(0, 0.8f, 0);
            eye.AddComponent<Umbrel.Engine.Rendering.Camera>();
            scene.Create("Fault").AddComponent<Fault>().Kind = kind;
        });
        return list;
    }

    [Theory]
    [InlineData("nan")]
    [InlineData("outside")]
    [InlineData("ground")]
    [InlineData("error")]
    [InlineData("warning")]
    [InlineData("exception")]
    public void Each_kind_of_fault_is_reported(string kind)
    {
        var r = MonkeyRun.Play(new MonkeyOptions { BuildList = Fixture(kind), Seconds = 10, Seed = 3 });
        Assert.True(r.FailureCounts.ContainsKey(kind), $"{kind} not found: {r.Summary()}");
        // No other kind may appear, so a fault must not set off a second detector as well.
        Assert.All(r.FailureCounts.Keys, k => Assert.Equal(kind, k));
    }

    [Fact]
    public void A_game_held_still_for_two_minutes_is_a_soft_lock_and_a_clean_fixture_is_clean()
    {
        // The 30 seconds beyond the limit leave room for the two seconds before the fault starts.
        var held = MonkeyRun.Play(new MonkeyOptions { BuildList = Fixture("held"), Seconds = Watchdog.HeldLimit + 30, Seed = 4, HandsOff = true });
        Assert.True(held.FailureCounts.GetValueOrDefault("softlock") == 1, held.Summary());
        Assert.Contains("game time stood still", Assert.Single(held.Failures));

        var clean = MonkeyRun.Play(new MonkeyOptions { BuildList = Fixture("none"), Seconds = 30, Seed = 4 });
        Assert.True(clean.Clean, clean.Summary());
        // 30 simulated seconds at 60 frames each make 1800, so the run neither stopped early nor
        // skipped frames.
        Assert.Equal(1800, clean.Frames);
    }

    [Fact]
    public void A_player_that_never_moves_however_it_is_walked_is_a_soft_lock()
    {
        // The fixture's player has no walking input at all: as good as wedged.
        var r = MonkeyRun.Play(new MonkeyOptions { BuildList = Fixture("none"), Seconds = 400, Seed = 5 });
        // The same fixture is clean over 30 seconds, so it is the length of 400 that lets the
        // standing player count as stuck.
        Assert.True(r.FailureCounts.GetValueOrDefault("softlock") >= 1, r.Summary());
        Assert.Contains(r.Failures, f => f.Contains("the player stayed at", StringComparison.Ordinal));
    }

    /// <summary>Ten minutes of every scene of the build list, each in a process of its own, several at a time.</summary>
    [Fact]
    public async Task Ten_minutes_of_every_scene_find_no_exception_no_bad_transform_and_no_soft_lock()
    {
        using var p = BuiltApp.Start("umbrel-monkey.dll", new[] { "--scene", "all", "--minutes", "10", "--seed", "20" });
        var output = await p.StandardOutput.ReadToEndAsync();
        var error = await p.StandardError.ReadToEndAsync();
        await p.WaitForExitAsync();
        Assert.True(p.ExitCode == 0, output + error);
        var lines = output.Split('\n', StringSplitOptions.RemoveEmptyEntries);
        // Ten scenes and the total make 11, so this number changes when a scene joins or leaves
        // the list.
        Assert.Equal(11, lines.Length); // a line per scene and the total
        // Ten minutes are a sixth of an hour, printed as 0.17. The text from " in " onwards is cut
        // off before comparing.
        Assert.All(lines[..^1], l => Assert.EndsWith("0.17 h simulated", l[..l.IndexOf(" in ", StringComparison.Ordinal)]));
        Assert.All(lines[..^1], l => Assert.EndsWith("; 0 failures", l));
    }
}
