using Umbrel.Engine.Hosting;

namespace Umbrel.Tests.Support;

/// <summary>Gives the headless host the same scripted presses as the test window's run.</summary>
internal static class HeadlessHostPresses
{
    extension(HeadlessHost host)
    {
        public ScriptedPresses Press => new(host.World, host.Input, frames => host.Step(frames));
    }
}
