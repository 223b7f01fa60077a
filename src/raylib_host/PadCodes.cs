using Umbrel.Engine.Controls;

namespace Umbrel.RaylibHost;

/// <summary>The Linux input event codes a pad sends, and the engine's pad button for each.</summary>
internal static class PadCodes
{
    public const int EvKey = 0x01, EvAbs = 0x03;
    public const int AbsHat0X = 0x10, AbsHat0Y = 0x11;
    /// <summary>The first button code of a gamepad and of a joystick: a device reporting either is a pad.</summary>
    public const int BtnGamepad = 0x130, BtnJoystick = 0x120;

    /// <summary>
    /// The engine's button for a key code, or -1. Right for Xbox-style pads on the kernel's xpad driver (and
    /// pads that copy it), laid out as the window library's standard mapping lays them. The kernel calls
    /// 0x133 BTN_NORTH and 0x134 BTN_WEST, but xpad sends 0x133 for the left face button (X) and 0x134 for
    /// the top one (Y); we follow xpad, as most pads on a desktop are read through it.
    /// </summary>
    public static int ButtonFor(int code) => code switch
    {
        0x130 => GamepadButtons.Face0, // BTN_SOUTH, bottom (A)
        0x131 => GamepadButtons.Face1, // BTN_EAST, right (B)
        0x133 => GamepadButtons.Face2, // left (X) on xpad
        0x134 => GamepadButtons.Face3, // top (Y) on xpad
        0x136 => GamepadButtons.LeftBumper,
        0x137 => GamepadButtons.RightBumper,
        0x13a => GamepadButtons.Back,
        0x13b => GamepadButtons.Start,
        0x13d => GamepadButtons.LeftStick,
        0x13e => GamepadButtons.RightStick,
        0x220 => GamepadButtons.DpadUp,
        0x221 => GamepadButtons.DpadDown,
        0x222 => GamepadButtons.DpadLeft,
        0x223 => GamepadButtons.DpadRight,
        _ => -1,
    };

    /// <summary>Whether a device's key capabilities (sysfs hex words, most significant first, each an
    /// unsigned long) include a gamepad's or a joystick's first button.</summary>
    public static bool IsPad(string keyCapabilities)
    {
        var words = keyCapabilities.Split(' ', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
        return HasBit(words, BtnGamepad) || HasBit(words, BtnJoystick);
    }

    private static bool HasBit(string[] words, int bit)
    {
        int wordBits = IntPtr.Size * 8;
        int index = words.Length - 1 - bit / wordBits;
        if (index < 0) return false;
        return ulong.TryParse(words[index], System.Globalization.NumberStyles.HexNumber, null, out ulong w) && (w >> (bit % wordBits) & 1) != 0;
    }
}
