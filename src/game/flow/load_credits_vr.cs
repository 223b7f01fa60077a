using Umbrel.Engine.Core;
using Umbrel.Engine.Physics;

namespace Umbrel.Game.Flow;

/// <summary>End-of-level volume that loads the VR credits (build index 9) two seconds after an entry.</summary>
[Fixed]
public sealed class load_credits_vr : Behaviour
{
    protected override void OnTriggerEnter(Collider other) => Invoke(nameof(load), 2f);

    private void load() => Scenes.LoadScene(9);
}
