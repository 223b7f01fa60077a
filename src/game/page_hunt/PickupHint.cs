using Umbrel.Engine.Core;
using Umbrel.Engine.Maths;
using Umbrel.Engine.Ui;

namespace Umbrel.Game.PageHunt;

/// <summary>
/// A faint line under the middle of the view when the pick-up key finds nothing to take, so a press is
/// never met with nothing at all. It fades out on its own.
/// </summary>
public sealed class PickupHint : Behaviour
{
    public const string Text = "Nothing to take here";
    public float showSeconds = 1.4f;
    private float _shownAt = float.NegativeInfinity;

    /// <summary>How strongly it shows now (0 when hidden).</summary>
    public float Strength
    {
        get
        {
            float age = World.Time.UnscaledTime - _shownAt;
            if (age < 0f || age >= showSeconds) return 0f;
            return 1f - age / showSeconds;
        }
    }

    public void Show() => _shownAt = World.Time.UnscaledTime;

    protected override void OnGUI()
    {
        float s = Strength;
        if (s <= 0f) return;
        var screen = World.Screen;
        int size = Math.Max(14, screen.Height / 40);
        var row = new Rect(0, screen.Height * 0.5f + screen.Height * 0.06f, screen.Width, size * 1.4f);
        Gui.Label(row, Text, TextAlign.Center, new Color(0.86f, 0.83f, 0.77f, 0.5f * s), size);
    }
}
