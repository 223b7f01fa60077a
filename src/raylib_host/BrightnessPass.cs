using static Raylib_cs.Raylib;
using Rl = Raylib_cs;

namespace Umbrel.RaylibHost;

/// <summary>
/// The player's brightness over the finished frame, one full-window rectangle blended onto it: above 0 a
/// "screen" blend lifts the darks (black rises to at most <see cref="MaxLift"/>, white stays white),
/// below 0 a multiply dims everything (to at most half).
/// </summary>
internal static class BrightnessPass
{
    public const float MaxLift = 0.25f, MaxDim = 0.5f;
    private const int OneMinusDstColor = 0x0307, One = 1, FuncAdd = 0x8006;

    public static void Apply(float brightness, int width, int height)
    {
        if (!float.IsFinite(brightness) || MathF.Abs(brightness) < 0.001f) return;
        float b = Math.Clamp(brightness, -1f, 1f);
        Rl.Rlgl.DrawRenderBatchActive();
        if (b > 0f)
        {
            byte lift = (byte)MathF.Round(b * MaxLift * 255f);
            Rl.Rlgl.SetBlendFactors(OneMinusDstColor, One, FuncAdd);
            BeginBlendMode(Rl.BlendMode.Custom);
            DrawRectangle(0, 0, width, height, new Rl.Color(lift, lift, lift, (byte)255));
        }
        else
        {
            byte keep = (byte)MathF.Round((1f + b * MaxDim) * 255f);
            BeginBlendMode(Rl.BlendMode.Multiplied);
            DrawRectangle(0, 0, width, height, new Rl.Color(keep, keep, keep, (byte)255));
        }
        EndBlendMode();
    }
}
