using Umbrel.Engine.Core;
using Umbrel.Engine.Maths;
namespace Umbrel.Engine.Rendering;

public enum LightType { Directional, Point, Spot }

/// <summary>A light of the one lit shader: colour, intensity, range and, for spots, the cone angle.</summary>
public sealed class Light : Behaviour
{
    public LightType Type = LightType.Point;
    public Color Color = Color.White;
    public float Intensity = 1f;
    public float Range = 10f;
    /// <summary>Full cone angle in degrees.</summary>
    public float SpotAngle = 30f;
    /// <summary>A spot light that throws shadows (the host gives one such light a shadow map, the nearest lit one).</summary>
    public bool Shadows;

    /// <summary>True when the host should light with it this frame.</summary>
    public bool IsLit => IsActiveAndEnabled && Intensity > 0f;

    internal override void OnAttached() => World.RenderSettings.Register(this);
    internal override void OnDetached() => World.RenderSettings.Unregister(this);
}
