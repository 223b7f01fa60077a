using Umbrel.Engine.Core;

namespace Umbrel.Game.Player;

/// <summary>
/// Keeps the input's look axes on the player's stored preferences, so a change made in a settings
/// screen during play takes effect at once.
/// </summary>
public sealed class LookSettingsFollower : Behaviour
{
    protected override void Awake() => LookSettings.Apply(World);

    protected override void Update() => LookSettings.Apply(World);
}
