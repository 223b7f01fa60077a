using Umbrel.Engine.Core;
using Umbrel.Engine.Rendering;

namespace Umbrel.Game.LevelEvents.Forest;

/// <summary>
/// Keeps its camera's clear colour at the fog's, as the fog changes: behind the fog there is then nothing but
/// the fog, so the renderer may leave undrawn what the fog has swallowed.
/// </summary>
public sealed class FogBackdrop : Behaviour
{
    private Camera? _camera;

    protected override void Start() => _camera = GetComponent<Camera>();

    protected override void LateUpdate()
    {
        if (_camera != null) _camera.ClearColor = World.RenderSettings.FogColor;
    }
}
