/*
 * Plays a scene with the monkey player and holds its state hashes against those of a replay in
 * this process, a run with another seed, and a replay in a started umbrel-monkey.dll. The recorded
 * run comes first, because it supplies both the input log and the hashes that the others are
 * compared with. A second test takes the log alone through a file and back, then cuts the file
 * short. Files go into a temporary directory that is deleted on dispose.
 */
using Umbrel.Monkey;
using Umbrel.Tests.Engine;
using Xunit;

namespace Umbrel.Tests.Reliability;

/// <summary>A seed and an input log play the same game again, frame for frame, here and in another process.</summary>
[Collection("Statics")]
public sealed class ReplayTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("umbrel-replay-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    // The forest with its stalker, thrown bodies coming to rest, a rigid creeper on a road, a stairwell.
    [Theory]
    [InlineData("MainBHouseWorking2")]
    [InlineData("Drop Bench")]
    [InlineData("Enemies")]
    [InlineData("Stairway")]
    public async Task A_recorded_run_replays_to_the_same_state_hashes_in_this_process_and_in_a_new_one(string scene)
    {
        int index = Umbrel.Game.Scenes.GameBuildList.Create().IndexOf(scene);
        var recorded = MonkeyRun.Play(new MonkeyOptions { Scene = index, Seed = 11, Seconds = 45, Record = true, HashEvery = 60 });
        // A hash every 60 frames over 45 seconds comes to 45, which holds only while a second of
        // play is 60 frames.
        Assert.Equal(45, recorded.Hashes.Count);
        // Equal lists would prove little if the state stood still, so at least 41 of the 45 hashes
        // have to differ from one another.
        Assert.True(recorded.Hashes.Distinct().Count() > 40, "the state hardly changed: nothing was tested");

        var again = MonkeyRun.Play(new MonkeyOptions { Scene = index, Seed = 11, Replay = recorded.Input, HashEvery = 60 });
        Assert.Equal(recorded.Hashes, again.Hashes);

        // Another seed plays other input (and, where the level is made from it, another night): the hashes tell runs apart.
        var other = MonkeyRun.Play(new MonkeyOptions { Scene = index, Seed = 12, Seconds = 45, HashEvery = 60 });
        Assert.NotEqual(recorded.Hashes, other.Hashes);

        var log = Path.Combine(_dir, "input.bin");
        recorded.Input!.Save(log);
        // The expected hashes are written with the monkey program's own HashText, so the text has
        // the form that program uses.
        File.WriteAllLines(log + ".hashes", recorded.Hashes.Select(Umbrel.Monkey.Program.HashText));
        using var p = BuiltApp.Start("umbrel-monkey.dll", new[] { "--scene", scene, "--seed", "11", "--replay", log, "--expect", log + ".hashes" });
        var output = await p.StandardOutput.ReadToEndAsync();
        var error = await p.StandardError.ReadToEndAsync();
        await p.WaitForExitAsync();
        Assert.True(p.ExitCode == 0, error);
        Assert.Contains("replay matches: 45 hashes", output);
    }

    [Fact]
    public void An_input_log_reads_back_as_written_and_a_cut_one_is_refused()
    {
        var recorded = MonkeyRun.Play(new MonkeyOptions { Scene = 0, Seed = 3, Seconds = 20, Record = true });
        var path = Path.Combine(_dir, "menu.bin");
        recorded.Input!.Save(path);
        var back = InputLog.Load(path);
        Assert.Equal(recorded.Input.Count, back.Count);
        var a = new Umbrel.Engine.Controls.InputFrame();
        var b = new Umbrel.Engine.Controls.InputFrame();
        var expected = new InputLog();
        for (int i = 0; i < back.Count; i++)
        {
            recorded.Input.Read(i, a);
            back.Read(i, b);
            expected.Add(a);
            Assert.Equal(a.Keys, b.Keys);
            Assert.Equal((a.MousePosition, a.MouseDelta, a.LeftStick, a.RightStick), (b.MousePosition, b.MouseDelta, b.LeftStick, b.RightStick));
            Assert.Equal(a.MouseButtons, b.MouseButtons);
            Assert.Equal(a.GamepadButtons, b.GamepadButtons);
        }
        var bytes = File.ReadAllBytes(path);
        // The last five bytes go and the start stays intact, so only noticing the missing end can
        // make the load throw.
        File.WriteAllBytes(path, bytes[..^5]);
        Assert.Throws<InvalidDataException>(() => InputLog.Load(path));
    }
}
