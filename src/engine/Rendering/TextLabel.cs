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
    /// <summary>Pixels from the anchor, x right and y down, scaled as the text is (see <see cref="ScaleFor"/>).</summary>
    public Vector2 Offset;
    public bool Shadow = true;

    /// <summary>Text is made for a 720-pixel-high screen and for the middle 760 pixels of its width (the widest
    /// menu panel is 700): a window narrower than that for its height shrinks text to its width, so it still fits.</summary>
    public const float ReferenceHeight = 720f, ReferenceWidth = 760f;

    public static float ScaleFor(float width, float height) => MathF.Min(height / ReferenceHeight, width / ReferenceWidth);

    public bool IsShown => IsActiveAndEnabled && Text.Length > 0 && Color.a > 0.001f;

    internal override void OnAttached() => World.RenderSettings.Register(this);
    internal override void OnDetached() => World.RenderSettings.Unregister(this);
}
