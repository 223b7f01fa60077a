namespace Umbrel.Engine.Controls;

/// <summary>
/// The player's bindings: each action to a key and to a gamepad button, read through the input's
/// state. A key or button belongs to one action at a time; binding it elsewhere swaps the two.
/// </summary>
public sealed class ActionBindings
{
    public const string WalkForwardId = "walkForward", WalkBackId = "walkBack", WalkLeftId = "walkLeft",
        WalkRightId = "walkRight", JumpId = "jump";

    private readonly Input _input;
    private readonly List<InputAction> _actions = new();

    internal ActionBindings(Input input)
    {
        _input = input;
        WalkForward = Add(WalkForwardId, "Walk forward", Key.W, InputAction.NoButton, padBindable: false);
        WalkBack = Add(WalkBackId, "Walk back", Key.S, InputAction.NoButton, padBindable: false);
        WalkLeft = Add(WalkLeftId, "Walk left", Key.A, InputAction.NoButton, padBindable: false);
        WalkRight = Add(WalkRightId, "Walk right", Key.D, InputAction.NoButton, padBindable: false);
        Jump = Add(JumpId, "Jump", Key.Space, GamepadButtons.Face0);
    }

    // The engine reads these for the axes "Horizontal" and "Vertical" and the button "Jump".
    public InputAction WalkForward { get; }
    public InputAction WalkBack { get; }
    public InputAction WalkLeft { get; }
    public InputAction WalkRight { get; }
    public InputAction Jump { get; }

    public IReadOnlyList<InputAction> All => _actions;

    /// <summary>Bumped on every change, so prompts rebuild their text only then.</summary>
    public int Version { get; private set; }

    /// <summary>Adds an action, or returns the one already there under that id.</summary>
    public InputAction Add(string id, string label, Key key, int button, bool padBindable = true)
    {
        var existing = Find(id);
        if (existing != null) return existing;
        var a = new InputAction(id, label, key, button) { PadBindable = padBindable };
        _actions.Add(a);
        Version++;
        return a;
    }

    public InputAction? Find(string id)
    {
        for (int i = 0; i < _actions.Count; i++) if (_actions[i].Id == id) return _actions[i];
        return null;
    }

    public bool Held(InputAction a)
        => (a.Key != Key.None && _input.GetKey(a.Key)) || (a.Button >= 0 && _input.GetGamepadButton(a.Button));

    public bool Pressed(InputAction a)
        => (a.Key != Key.None && _input.GetKeyDown(a.Key)) || (a.Button >= 0 && _input.GetGamepadButtonDown(a.Button));

    public bool Released(InputAction a)
        => (a.Key != Key.None && _input.GetKeyUp(a.Key)) || (a.Button >= 0 && _input.GetGamepadButtonUp(a.Button));

    /// <summary>Binds <paramref name="key"/> to <paramref name="a"/>; the action that had it takes <paramref name="a"/>'s old key. Returns that action, or null.</summary>
    public InputAction? BindKey(InputAction a, Key key)
    {
        if (a.Key == key) return null;
        InputAction? other = null;
        if (key != Key.None)
            for (int i = 0; i < _actions.Count; i++)
                if (_actions[i] != a && _actions[i].Key == key) { other = _actions[i]; break; }
        if (other != null) other.Key = a.Key;
        a.Key = key;
        Version++;
        return other;
    }

    /// <summary>As <see cref="BindKey"/>, for gamepad buttons; only actions that take a button swap.</summary>
    public InputAction? BindButton(InputAction a, int button)
    {
        if (!a.HasButton || a.Button == button) return null;
        InputAction? other = null;
        if (button >= 0)
            for (int i = 0; i < _actions.Count; i++)
                if (_actions[i] != a && _actions[i].HasButton && _actions[i].Button == button) { other = _actions[i]; break; }
        if (other != null) other.Button = a.Button;
        a.Button = button;
        Version++;
        return other;
    }

    /// <summary>Every action back on its default key and button.</summary>
    public void ResetToDefaults()
    {
        for (int i = 0; i < _actions.Count; i++) { _actions[i].Key = _actions[i].DefaultKey; _actions[i].Button = _actions[i].DefaultButton; }
        Version++;
    }

    /// <summary>Sets a binding as it was stored, without swapping (a load of the whole table).</summary>
    public void Restore(InputAction a, Key key, int button)
    {
        a.Key = key;
        if (a.HasButton) a.Button = button;
        Version++;
    }
}
