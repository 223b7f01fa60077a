using Umbrel.Engine.Core;
using Umbrel.Engine.Physics;

namespace Umbrel.Game.Flow;

/// <summary>End-of-level volume: anything entering it loads build index <see cref="scene"/> two seconds later.</summary>
[Fixed]
public sealed class final_beta_normal : Behaviour
{
    public int scene;

    protected override void OnTriggerEnter(Collider other) => Invoke(nameof(load_level), 2f);

    private void load_level() => Scenes.LoadScene(scene);
}
