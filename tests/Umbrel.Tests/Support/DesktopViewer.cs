using Umbrel.Engine.Core;
using Umbrel.Engine.Platform;
using Umbrel.Game.Player;

namespace Umbrel.Tests.Support;

internal static class DesktopViewer
{
    /// <summary>Registers the game's desktop VR viewer and hands back the head that the window host would drive.</summary>
    public static ViewerHead Register(World world)
    {
        world.Services.Register<IVrViewer>(new DesktopVrViewer(world.Services.ViewerHead));
        return world.Services.ViewerHead;
    }
}
