using Umbrel.Engine.Audio;
using Umbrel.Engine.Controls;
using Umbrel.Engine.Core;
using Umbrel.Engine.Rendering;

namespace Umbrel.Game.Player;

/// <summary>
/// A switch that clicks: either mouse button, or the pad's bottom or right face button, switches the lamp
/// over, unless <see cref="lighter"/> locks the buttons. <see cref="turn"/> works whatever the lock says.
/// </summary>
[Fixed]
public sealed class lightswitch : Behaviour
{
    [RequiredReference] public Light? light;
    [RequiredReference] public AudioClip? sound;
    [RequiredReference] public AudioSource? source;
    /// <summary>While true the buttons do nothing.</summary>
    public bool lighter;

    protected override void Update()
    {
        if (lighter) return;
        if (Input.GetMouseButtonDown(0) || Input.GetMouseButtonDown(1)
            || Input.GetGamepadButtonDown(GamepadButtons.Face0) || Input.GetGamepadButtonDown(GamepadButtons.Face1))
            turn();
    }

    /// <summary>Switches the lamp over and clicks (for a control wired in the scene).</summary>
    public void turn()
    {
        if (light != null) light.enabled = !light.enabled;
        source?.PlayOneShot(sound, 0.5f);
    }
}
