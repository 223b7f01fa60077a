using System.Numerics;

namespace Umbrel.Game.Player;

/// <summary>The VR viewer the VR variant is played with: where the head looks and whether its trigger is held.</summary>
public interface IVrViewer
{
    /// <summary>The head's rotation relative to the viewer rig.</summary>
    Quaternion HeadRotation { get; }
    /// <summary>The gaze pointer's trigger, held this frame.</summary>
    bool TriggerHeld { get; }
}
