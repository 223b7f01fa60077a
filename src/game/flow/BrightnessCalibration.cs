using Umbrel.Engine.Core;
using Umbrel.Engine.Maths;
using Umbrel.Engine.Ui;

namespace Umbrel.Game.Flow;

/// <summary>
/// The brightness calibration picture: three marks on black, from nearly black on the left to plainly
/// grey on the right. Drawn in the GUI, under the same brightness as the game.
/// </summary>
internal static class BrightnessCalibration
{
    public const string Instruction = "adjust until the left mark is barely visible";
    /// <summary>Grey levels of the marks, left to right.</summary>
    public static readonly float[] MarkLevels = { 0.03f, 0.09f, 0.2f };
    public const float Height = 96;

    public static void Draw(World world, Rect area, ref float rowY)
    {
        var gui = world.Gui;
        var screen = world.Screen;
        var box = new Rect(area.X + 36, rowY, area.Width - 72, Height - 30);
        gui.FillRect(MenuLayout.Place(screen, box), Color.Black);
        float w = 64, gap = (box.Width - MarkLevels.Length * w) / (MarkLevels.Length + 1);
        for (int i = 0; i < MarkLevels.Length; i++)
        {
            float g = MarkLevels[i];
            gui.FillRect(MenuLayout.Place(screen, MarkRect(box, i, w, gap)), new Color(g, g, g, 1f));
        }
        gui.Label(MenuLayout.Place(screen, new Rect(box.X, box.Y + box.Height + 2, box.Width, 26)), Instruction, TextAlign.Center,
            FlowScenery.Bone.WithAlpha(0.75f), MenuLayout.Font(screen, 17));
        rowY += Height + 4;
    }

    /// <summary>Where mark <paramref name="i"/> sits, in reference units (the window test reads its pixels).</summary>
    public static Rect MarkRect(Rect box, int i, float w, float gap) => new(box.X + gap + i * (w + gap), box.Y + 14, w, box.Height - 28);
}
