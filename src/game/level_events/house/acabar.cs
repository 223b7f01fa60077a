using Umbrel.Engine.Core;

namespace Umbrel.Game.LevelEvents.House;

/// <summary>Quits the game a minute after its object first comes on.</summary>
[Fixed]
public sealed class acabar : Behaviour
{
    protected override void Start() => Invoke(nameof(GameOver), 60f);

    public void GameOver() => World.Quit();
}
