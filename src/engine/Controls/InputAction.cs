namespace Umbrel.Engine.Controls;

/// <summary>
/// One thing the player does, bound to a key and to a gamepad button (either may be unbound:
/// <see cref="Key.None"/>, <see cref="InputAction.NoButton"/>). The defaults are what a reset brings back.
/// </summary>
public sealed class InputAction
{
    public const int NoButton = -1;

    internal InputAction(string id, string label, Key key, int button)
    {
        Id = id; Label = label; DefaultKey = Key = key; DefaultButton = Button = button;
    }

    /// <summary>The name the binding is stored under.</summary>
    public string Id { get; }
    /// <summary>What the rebinding screen calls it.</summary>
    public string Label { get; }
    public Key DefaultKey { get; }
    public int DefaultButton { get; }
    public Key Key { get; internal set; }
    public int Button { get; internal set; }
    /// <summary>False for an action with no gamepad button at all (the walking keys: the pad walks with its stick).</summary>
    public bool HasButton => DefaultButton != NoButton || PadBindable;
    internal bool PadBindable { get; init; }
}
