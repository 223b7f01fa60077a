using Umbrel.App;
using Umbrel.Game.PageHunt;
using Xunit;

namespace Umbrel.Tests.Engine;

/// <summary>--vr with the game's own build list: the forest starts in its VR variant, a scene without one is turned away.</summary>
[Collection("Statics")]
public sealed class VrOptionTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("umbrel-vr-").FullName;

    public VrOptionTests() { CollectPapers.papers = 0; ScoreManager.score = 0; scoreManagerDreams.scoreDos = 0; }

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    [Theory]
    [InlineData("MainBHouseWorking2", "VR Cardboard")]
    [InlineData("1", "VR Cardboard")]
    [InlineData("VR Cardboard", "VR Cardboard")]
    [InlineData("Little Forest", "Little Forest")]
    // Other levels, and the credits and the menu, have no stereo view to switch to.
    [InlineData("Stairway", null)]
    [InlineData("Enemies", null)]
    [InlineData("credits_normal", null)]
    [InlineData("credits", null)]
    [InlineData("0", null)]
    public void With_vr_a_scene_starts_in_its_vr_variant_or_the_run_is_refused(string scene, string? startsIn)
    {
        var stdout = new StringWriter();
        var stderr = new StringWriter();
        int code = Program.Run(new[] { "--headless", "--vr", "--scene", scene, "--frames", "2", "--data-dir", _dir }, stdout, stderr);
        var lines = stdout.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries);
        if (startsIn != null)
        {
            Assert.Equal(0, code);
            Assert.Equal("", stderr.ToString());
            Assert.Contains($"[info] Headless run ended after 2 frames in scene '{startsIn}'.", lines);
        }
        else
        {
            Assert.Equal(2, code);
            Assert.Contains("has no VR variant", CommandLineTests.AssertOneLine(stderr.ToString()));
            Assert.DoesNotContain(lines, l => l.StartsWith("[info] Headless run ended"));
        }
    }
}
