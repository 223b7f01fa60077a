using System.Numerics;
using Umbrel.Engine.Controls;
using Umbrel.Engine.Core;
using Umbrel.Engine.Maths;
using Umbrel.Engine.Rendering;

namespace Umbrel.Engine.Ui;

public enum GuiCommandKind { Box, Button, Label, Texture, Rect }

/// <summary>One thing the GUI pass asked to draw.</summary>
public readonly record struct GuiCommand(GuiCommandKind Kind, Rect Rect, string Text, Color Color, int FontSize,
    bool Hot, bool Focused, bool Pressed, Texture2D? Texture, TextAlign Align);

public enum TextAlign { Left, Center, Right }

/// <summary>
/// The immediate-mode GUI: areas, horizontal layout with flexible space, boxes, labels and buttons.
/// Buttons answer the mouse (a click is a press and release inside) and the keyboard or gamepad:
/// Up/Down or Tab move the focus, Enter, Space or gamepad button 0 press the focused button; the focus
/// rests on the first button from the start and follows the mouse.
/// Layout groups measure themselves in one frame and place flexible space from the next.
/// </summary>
public sealed class Gui
{
    private readonly World _world;
    // Room for the busiest screens from the start: the list growing in play (a hint shown over the HUD) allocated.
    private readonly List<GuiCommand> _commands = new(256);
    private readonly Stack<(Rect Area, Vector2 Cursor)> _areas = new();
    private readonly Stack<Horizontal> _horizontals = new();
    private readonly Dictionary<int, (float Fixed, int Flexible)> _lastLayout = new();
    private int _layoutId;
    private int _buttonIndex, _buttonCountLastFrame, _focus = -1, _keepFocus = -1;
    private int _pressedId = -1, _pressedIdNext = -1;
    private bool _activateFocused;
    private bool _keyboardUsed;

    private sealed class Horizontal
    {
        public int Id; public float X; public float Y; public float Height; public float Fixed; public int Flexible;
        public float FlexWidth;
    }

    public int FontSize { get; set; } = 22;
    public Color TextColor { get; set; } = new(0.85f, 0.82f, 0.78f, 1f);
    public float Spacing { get; set; } = 6f;
    public float LineHeight { get; set; } = 40f;

    /// <summary>Text width estimate in pixels; the window host replaces it with the font's metrics.</summary>
    public Func<string, int, float> MeasureText { get; set; } = static (s, size) => s.Length * size * 0.55f;

    /// <summary>Any GUI element was under the mouse this frame (so a click does not also fire the game).</summary>
    public bool MouseOverGui { get; private set; }

    /// <summary>The commands of the last GUI pass, for the host to draw.</summary>
    public IReadOnlyList<GuiCommand> Commands => _commands;

    public int FocusedButton => _focus;

    internal Gui(World world) { _world = world; }

    internal void BeginFrame()
    {
        _commands.Clear();
        _areas.Clear();
        _horizontals.Clear();
        _layoutId = 0;
        _buttonIndex = 0;
        MouseOverGui = false;
        _pressedId = _pressedIdNext;
        var input = _world.Input;
        int count = _buttonCountLastFrame;
        _activateFocused = false;
        if (count > 0)
        {
            bool down = input.GetKeyDown(Key.Down) || input.GetGamepadButtonDown(GamepadButtons.DpadDown)
                        || (input.GetKeyDown(Key.Tab) && !input.GetKey(Key.LeftShift));
            bool up = input.GetKeyDown(Key.Up) || input.GetGamepadButtonDown(GamepadButtons.DpadUp)
                      || (input.GetKeyDown(Key.Tab) && input.GetKey(Key.LeftShift));
            if (_focus < 0) _focus = 0;
            else if (down) _focus = (_focus + 1) % count;
            else if (up) _focus = _focus == 0 ? count - 1 : _focus - 1;
            if (down || up) _keyboardUsed = true;
            if (_focus >= count) _focus = count - 1;
            // Alt+Enter is the full-screen key, not a press.
            bool alt = input.GetKey(Key.LeftAlt) || input.GetKey(Key.RightAlt);
            if ((input.GetKeyDown(Key.Enter) && !alt) || input.GetKeyDown(Key.Space) || input.GetGamepadButtonDown(GamepadButtons.Face0))
                _activateFocused = true;
        }
        else _focus = -1;
        if (input.MouseDeltaPixels != Vector2.Zero) _keyboardUsed = false;
    }

    internal void EndFrame()
    {
        // Other buttons came up (a panel opened or closed): the focus starts at their top, not on whatever
        // button sits where the old one was (going back from a long panel would land on the last button).
        // The focus shows from the first frame buttons are up, so Enter presses the first of them at once.
        if (_buttonIndex != _buttonCountLastFrame) _focus = _buttonIndex > 0 ? 0 : -1;
        if (_keepFocus >= 0 && _keepFocus < _buttonIndex) _focus = _keepFocus;
        _keepFocus = -1;
        _buttonCountLastFrame = _buttonIndex;
        if (!_world.Input.GetMouseButton(0)) _pressedIdNext = -1;
    }

    // ---- fixed placement ----

    public void Box(Rect r, string text = "") => Add(GuiCommandKind.Box, r, text, TextColor, false, false, false, TextAlign.Center);

    public void Label(Rect r, string text, TextAlign align = TextAlign.Left, Color? color = null, int? fontSize = null)
        => _commands.Add(new GuiCommand(GuiCommandKind.Label, Offset(r), text, color ?? TextColor, fontSize ?? FontSize, false, false, false, null, align));

    public void DrawTexture(Rect r, Texture2D texture, Color? tint = null)
        => _commands.Add(new GuiCommand(GuiCommandKind.Texture, Offset(r), "", tint ?? Color.White, 0, false, false, false, texture, TextAlign.Left));

    public void FillRect(Rect r, Color color)
        => _commands.Add(new GuiCommand(GuiCommandKind.Rect, Offset(r), "", color, 0, false, false, false, null, TextAlign.Left));

    /// <summary>True in the frame the button is clicked (mouse released over it, or activated by keyboard or pad).</summary>
    public bool Button(Rect r, string text) => ButtonCore(r, text, repeat: false);

    /// <summary>The focus goes to the button drawn last and stays there when other buttons come up with it
    /// (a section tab that opens its rows below): a choice made with the mouse leaves the keyboard there too.</summary>
    public void FocusLastButton() => _keepFocus = _buttonIndex - 1;

    /// <summary>True in every frame the button is held down with the mouse (or its key is held while focused).</summary>
    public bool RepeatButton(Rect r, string text) => ButtonCore(r, text, repeat: true);

    private bool ButtonCore(Rect r, string text, bool repeat)
    {
        int id = _buttonIndex++;
        var rect = Offset(r);
        var input = _world.Input;
        bool over = rect.Contains(input.MousePosition);
        if (over) { MouseOverGui = true; if (input.MouseDeltaPixels != Vector2.Zero) _focus = id; }
        // A held button (hold to walk) answers its keys only once the keys chose it: Space and the pad's
        // bottom button are also the game's jump.
        bool focused = id == _focus && (!repeat || _keyboardUsed);
        bool clicked = false;
        if (over && input.GetMouseButtonDown(0)) _pressedIdNext = id;
        bool pressedByMouse = _pressedId == id || _pressedIdNext == id;
        if (repeat)
        {
            clicked = (pressedByMouse && input.GetMouseButton(0) && over)
                      || (focused && (input.GetKey(Key.Enter) || input.GetGamepadButton(GamepadButtons.Face0)));
        }
        else
        {
            if (pressedByMouse && over && input.GetMouseButtonUp(0)) clicked = true;
            if (focused && _activateFocused) clicked = true;
        }
        bool held = pressedByMouse && input.GetMouseButton(0);
        _commands.Add(new GuiCommand(GuiCommandKind.Button, rect, text, TextColor, FontSize, over, focused, held, null, TextAlign.Center));
        return clicked;
    }

    // ---- areas and layout ----

    public void BeginArea(Rect r)
    {
        var abs = Offset(r);
        _areas.Push((abs, new Vector2(abs.X, abs.Y)));
    }

    public void EndArea() { if (_areas.Count > 0) _areas.Pop(); }

    public void BeginHorizontal()
    {
        var (area, cursor) = CurrentArea();
        int id = _layoutId++;
        var h = new Horizontal { Id = id, X = cursor.X, Y = cursor.Y, Height = LineHeight };
        if (_lastLayout.TryGetValue(id, out var last) && last.Flexible > 0)
            h.FlexWidth = MathF.Max(0, (area.XMax - area.X - last.Fixed) / last.Flexible);
        _horizontals.Push(h);
    }

    public void EndHorizontal()
    {
        if (_horizontals.Count == 0) return;
        var h = _horizontals.Pop();
        _lastLayout[h.Id] = (h.Fixed, h.Flexible);
        AdvanceArea(h.Height + Spacing);
    }

    public void FlexibleSpace()
    {
        if (_horizontals.Count == 0) return;
        var h = _horizontals.Peek();
        h.Flexible++;
        h.X += h.FlexWidth;
    }

    public void Space(float pixels)
    {
        if (_horizontals.Count > 0) { var h = _horizontals.Peek(); h.X += pixels; h.Fixed += pixels; }
        else AdvanceArea(pixels);
    }

    public bool LayoutButton(string text, float width = 0, float height = 0)
    {
        var r = NextRect(text, width, height);
        return ButtonCore(Absolute(r), text, repeat: false);
    }

    public void LayoutLabel(string text, float width = 0, float height = 0, TextAlign align = TextAlign.Left)
    {
        var r = NextRect(text, width, height);
        _commands.Add(new GuiCommand(GuiCommandKind.Label, r, text, TextColor, FontSize, false, false, false, null, align));
    }

    public void LayoutBox(string text, float width = 0, float height = 0)
    {
        var r = NextRect(text, width, height);
        _commands.Add(new GuiCommand(GuiCommandKind.Box, r, text, TextColor, FontSize, false, false, false, null, TextAlign.Center));
    }

    private Rect NextRect(string text, float width, float height)
    {
        if (height <= 0) height = LineHeight;
        if (_horizontals.Count > 0)
        {
            var h = _horizontals.Peek();
            if (width <= 0) width = MeasureText(text, FontSize) + 24f;
            var r = new Rect(h.X, h.Y, width, height);
            h.X += width + Spacing;
            h.Fixed += width + Spacing;
            h.Height = MathF.Max(h.Height, height);
            return r;
        }
        var (area, cursor) = CurrentArea();
        if (width <= 0) width = area.Width;
        var rect = new Rect(cursor.X, cursor.Y, width, height);
        AdvanceArea(height + Spacing);
        return rect;
    }

    private (Rect, Vector2) CurrentArea()
        => _areas.Count > 0 ? _areas.Peek() : (new Rect(0, 0, _world.Screen.Width, _world.Screen.Height), Vector2.Zero);

    private void AdvanceArea(float dy)
    {
        if (_areas.Count == 0) return;
        var (a, c) = _areas.Pop();
        _areas.Push((a, new Vector2(c.X, c.Y + dy)));
    }

    // Rects given inside an area are relative to it.
    private Rect Offset(Rect r)
    {
        if (_areas.Count == 0) return r;
        var a = _areas.Peek().Area;
        return r with { X = r.X + a.X, Y = r.Y + a.Y };
    }

    // Layout rects are already absolute; undo Offset for ButtonCore.
    private Rect Absolute(Rect r)
    {
        if (_areas.Count == 0) return r;
        var a = _areas.Peek().Area;
        return r with { X = r.X - a.X, Y = r.Y - a.Y };
    }

    private void Add(GuiCommandKind kind, Rect r, string text, Color color, bool hot, bool focused, bool pressed, TextAlign align)
        => _commands.Add(new GuiCommand(kind, Offset(r), text, color, FontSize, hot, focused, pressed, null, align));
}
