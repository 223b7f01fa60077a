using System.Numerics;
using Umbrel.Engine.Core;
using Umbrel.Engine.Maths;

namespace Umbrel.Engine.Rendering;

public enum ScreenAnchor { TopLeft, TopCenter, TopRight, MiddleLeft, Center, MiddleRight, BottomLeft, BottomCenter, BottomRight }

/// <summary>On-screen text anchored to a corner, edge or the centre of the screen.</summary>
public sealed class TextLabel : Behaviour
{
    public string Text = "";
    public Color Color = Color.White;
    public int FontSize = 24;
    public ScreenAnchor Anchor = ScreenAnchor.TopLeft;
    /// <summary>Pixels from the anchor, x right and y down, scaled with the screen height (720 = 1).</summary>
    public Vector2 Offset;
    public bool Shadow = true;

    public bool IsShown => IsActiveAndEnabled && Text.Length > 0 && Color.a > 0.001f;

    internal override void OnAttached() => World.RenderSettings.Register(this);
    internal override void OnDetached() => World.RenderSettings.Unregister(this);
}
