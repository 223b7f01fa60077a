using Umbrel.Engine.Core;

namespace Umbrel.Engine.Platform;

/// <summary>A service that takes part in every frame (and may draw in the GUI pass).</summary>
public interface IFrameService
{
    void Tick(World world);
    void OnGui(World world);
}
