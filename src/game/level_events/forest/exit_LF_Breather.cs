using Umbrel.Engine.Core;
using Umbrel.Engine.Physics;

namespace Umbrel.Game.LevelEvents.Forest;

/// <summary>The way out of a breathing area of the small forest: every entry calms the breathing again.</summary>
[Fixed]
public sealed class exit_LF_Breather : Behaviour
{
    protected override void OnTriggerEnter(Collider other) => BreathVolume.Write(Settings, BreathVolume.Calm);
}
