using System.Globalization;
using Umbrel.Engine.Core;
using Umbrel.Engine.Physics;

namespace Umbrel.Game.LevelEvents.Forest;

/// <summary>
/// The way into a breathing area of the small forest: every entry makes the breathing heavy. A second
/// after the level starts it sets the breathing back to calm, whatever an earlier level left.
/// </summary>
[Fixed]
public sealed class enter_LF_Breather : Behaviour
{
    protected override void Start() => Invoke(nameof(Restaure), 1f);

    /// <summary>Calm breathing, logged as read back from the store.</summary>
    public void Restaure()
    {
        BreathVolume.Write(Settings, BreathVolume.Calm);
        Log.Info("sound level: " + BreathVolume.Read(Settings).ToString(CultureInfo.InvariantCulture));
    }

    protected override void OnTriggerEnter(Collider other) => BreathVolume.Write(Settings, BreathVolume.Heavy);
}
