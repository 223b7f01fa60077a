/*
 * Puts rigidbodies and character controllers into states where some calls have no effect, and
 * checks the world's log for the exact warnings. Build makes a 'Crate' in a named state, and Call
 * makes one kind of call on it; the theory repeats that call over ten frames to show that
 * repeating it adds no second warning. The states and calls are plain strings matched in two
 * switches, so a new data row needs a case there, except "dynamic", which matches none and leaves
 * the body as Crate made it.
 */
using System.Numerics;
using Umbrel.Engine.Physics;
using Umbrel.Engine.Platform;
using Xunit;

namespace Umbrel.Tests.Physics;

/// <summary>Calls physics has to ignore are reported once per component and kind, naming the object; proper calls stay quiet.</summary>
public class MisuseWarningTests
{
    /// <summary>
    /// A null warning means the log must hold no warning at all. The quiet rows mark the limits of
    /// a rule: frozen rotation rejects an angular velocity but still accepts a linear one.
    /// </summary>
    [Theory]
    [InlineData("kinematic", "velocity", "Rigidbody on 'Crate' is kinematic: setting its velocity does nothing (move its transform instead).")]
    [InlineData("kinematic", "angular velocity", "Rigidbody on 'Crate' is kinematic: setting its angular velocity does nothing (turn its transform instead).")]
    [InlineData("kinematic", "force", "Rigidbody on 'Crate' is kinematic: adding a force to it does nothing.")]
    [InlineData("frozen", "angular velocity", "Rigidbody on 'Crate' has its rotation frozen: setting its angular velocity does nothing.")]
    [InlineData("inactive", "velocity", "Rigidbody on 'Crate' is not simulated (inactive or destroyed): setting its velocity does nothing.")]
    [InlineData("inactive", "angular velocity", "Rigidbody on 'Crate' is not simulated (inactive or destroyed): setting its angular velocity does nothing.")]
    [InlineData("destroyed", "force", "Rigidbody on 'Crate' is not simulated (inactive or destroyed): adding a force to it does nothing.")]
    [InlineData("character", "non-finite move", "CharacterController on 'Crate' was asked to move by a motion that is not a finite number: the move is ignored.")]
    [InlineData("dynamic", "velocity", null)]
    [InlineData("dynamic", "angular velocity", null)]
    [InlineData("dynamic", "force", null)]
    [InlineData("frozen", "velocity", null)]
    [InlineData("character", "move", null)]
    public void AnIgnoredCallIsReportedOnceNamingTheObject(string body, string call, string? warning)
    {
        using var f = new PhysicsFixture();
        f.Floor();
        var (rb, cc) = Build(f, body);
        // Used only by the non-finite move row, where the character must not have shifted; the
        // rigidbody rows have no controller and fall back to zero.
        var before = cc?.Transform.Position ?? Vector3.Zero;
        for (int frame = 0; frame < 10; frame++)
        {
            Call(call, rb, cc);
            f.Step();
        }
        var warnings = f.World.Log.Entries.Where(e => e.Level == LogLevel.Warning).Select(e => e.Text).ToList();
        // Comparing the whole list checks text and number together: ten ignored calls must leave
        // exactly one entry.
        if (warning == null) Assert.Empty(warnings);
        else Assert.Equal(new[] { warning }, warnings);
        if (call == "non-finite move") Assert.Equal(before, cc!.Transform.Position);
    }

    [Fact]
    public void EachBodyAndEachKindOfMisuseIsReportedOnItsOwn()
    {
        using var f = new PhysicsFixture();
        var (a, _) = Build(f, "kinematic");
        var (b, _) = Build(f, "kinematic");
        // Renamed after Build has already stepped the body, yet the warning is expected to say
        // 'Door', so the name must be the one held when the misuse happens.
        b.GameObject.Name = "Door";
        for (int frame = 0; frame < 5; frame++)
        {
            // Three ignored calls a frame for five frames make fifteen, but only three differ in
            // body or kind, hence the three single counts below.
            a.Velocity = Vector3.UnitX;
            a.AddForce(Vector3.UnitX);
            b.Velocity = Vector3.UnitX;
            f.Step();
        }
        var log = f.World.Log;
        Assert.Equal(1, log.Count("Rigidbody on 'Crate' is kinematic: setting its velocity does nothing (move its transform instead).", LogLevel.Warning));
        Assert.Equal(1, log.Count("Rigidbody on 'Crate' is kinematic: adding a force to it does nothing.", LogLevel.Warning));
        Assert.Equal(1, log.Count("Rigidbody on 'Door' is kinematic: setting its velocity does nothing (move its transform instead).", LogLevel.Warning));
    }

    private static (Rigidbody Body, CharacterController? Character) Build(PhysicsFixture f, string body)
    {
        if (body == "character")
        {
            var go = f.Object("Crate", new Vector3(0, 0.05f, 0));
            var cc = go.AddComponent<CharacterController>();
            cc.Center = new Vector3(0, 0.9f, 0);
            // The body is null here, so "character" may only be paired with the two move calls,
            // which don't touch it.
            return (null!, cc);
        }
        var rb = f.Crate("Crate", new Vector3(0, 0.5f, 0), Vector3.One);
        switch (body)
        {
            case "kinematic": rb.IsKinematic = true; break;
            case "frozen": rb.FreezeRotation = true; break;
            case "inactive": rb.GameObject.SetActive(false); break;
            case "destroyed": f.World.Destroy(rb); break;
        }
        // One frame runs after the state is set, so the calls under test meet a body that has
        // already been stepped in that state.
        f.Step();
        return (rb, null);
    }

    private static void Call(string call, Rigidbody rb, CharacterController? cc)
    {
        switch (call)
        {
            case "velocity": rb.Velocity = new Vector3(1, 0, 0); break;
            case "angular velocity": rb.AngularVelocity = new Vector3(0, 1, 0); break;
            case "force": rb.AddForce(new Vector3(0, 5, 0)); break;
            case "move": cc!.Move(new Vector3(0.01f, -0.01f, 0)); break;
            // One NaN component is enough for the whole motion to be ignored, though Y and Z are
            // finite.
            case "non-finite move": cc!.Move(new Vector3(float.NaN, 0, 0)); break;
        }
    }
}
