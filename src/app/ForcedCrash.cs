using System.Globalization;
using Umbrel.Engine.Core;
using Umbrel.Engine.Platform;

namespace Umbrel.App;

/// <summary>
/// A crash on purpose, for the tests of the crash report: with UMBREL_TEST_CRASH_AT_FRAME=N in the
/// environment the run throws from outside any component at frame N. Not an option on the command line,
/// so nothing a player types sets it off.
/// </summary>
public sealed class ForcedCrash : IFrameService
{
    public const string Variable = "UMBREL_TEST_CRASH_AT_FRAME";
    public const string Message = "A crash forced by " + Variable + " for a test";

    private readonly long _atFrame;
    private long _frames;

    public ForcedCrash(long atFrame) { _atFrame = atFrame; }

    public static ForcedCrash? FromEnvironment() =>
        long.TryParse(Environment.GetEnvironmentVariable(Variable), NumberStyles.Integer, CultureInfo.InvariantCulture, out var n) && n >= 0
            ? new ForcedCrash(n)
            : null;

    public void Tick(World world)
    {
        if (_frames++ == _atFrame) throw new InvalidOperationException(Message);
    }

    public void OnGui(World world) { }
}
