namespace Umbrel.Engine.Controls;

/// <summary>Keyboard keys the game reads.</summary>
public enum Key
{
    None = 0,
    A, B, C, D, E, F, G, H, I, J, K, L, M, N, O, P, Q, R, S, T, U, V, W, X, Y, Z,
    Alpha0, Alpha1, Alpha2, Alpha3, Alpha4, Alpha5, Alpha6, Alpha7, Alpha8, Alpha9,
    Space, Escape, Enter, Tab, Backspace,
    LeftShift, RightShift, LeftControl, RightControl, LeftAlt, RightAlt,
    Up, Down, Left, Right,
    F1, F2, F3, F4, F5, F6, F7, F8, F9, F10, F11, F12,
    Count,
}

/// <summary>Gamepad buttons: 0 to 3 are the four face buttons (bottom, right, left, top).</summary>
public static class GamepadButtons
{
    public const int Face0 = 0, Face1 = 1, Face2 = 2, Face3 = 3;
    public const int LeftBumper = 4, RightBumper = 5, Back = 6, Start = 7;
    public const int LeftStick = 8, RightStick = 9;
    public const int DpadUp = 10, DpadDown = 11, DpadLeft = 12, DpadRight = 13;
    public const int Count = 16;
}
