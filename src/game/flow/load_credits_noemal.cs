using Umbrel.Engine.Core;
using Umbrel.Engine.Physics;

namespace Umbrel.Game.Flow;

/// <summary>End-of-level volume that loads the normal credits (build index 8) two seconds after an entry.</summary>
[Fixed]
public sealed class load_credits_noemal : Behaviour
{
    protected override void OnTriggerEnter(Collider other) => Invoke(nameof(load), 2f);

    private void load() => Scenes.LoadScene(8);
}
