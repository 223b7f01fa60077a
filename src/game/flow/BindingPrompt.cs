using System.Text;
using Umbrel.Engine.Controls;
using Umbrel.Engine.Core;
using Umbrel.Engine.Rendering;

namespace Umbrel.Game.Flow;

/// <summary>
/// An on-screen prompt that names the player's bound keys: in <see cref="template"/> "{flashlight}"
/// stands for the flashlight's key and "{use.pad}" for the gamepad button of "use". The label's text
/// is rebuilt only when a binding changes.
/// </summary>
public sealed class BindingPrompt : Behaviour
{
    [RequiredReference] public TextLabel? label;
    public string template = "";
    private int _seen = -1;

    protected override void Awake() => Refresh();

    protected override void Update() => Refresh();

    private void Refresh()
    {
        if (label == null) return;
        GameControls.Ensure(World);
        int version = Input.Actions.Version;
        if (version == _seen) return;
        _seen = version;
        label.Text = Format(World, template);
    }

    /// <summary>The template with every "{id}" and "{id.pad}" replaced by the bound key's or button's name.</summary>
    public static string Format(World world, string template)
    {
        if (template.IndexOf('{') < 0) return template;
        var sb = new StringBuilder(template.Length + 16);
        int i = 0;
        while (i < template.Length)
        {
            int open = template.IndexOf('{', i);
            int close = open < 0 ? -1 : template.IndexOf('}', open + 1);
            if (close < 0) { sb.Append(template, i, template.Length - i); break; }
            sb.Append(template, i, open - i);
            string token = template.Substring(open + 1, close - open - 1);
            bool pad = token.EndsWith(".pad", StringComparison.Ordinal);
            string id = pad ? token[..^4] : token;
            GameControls.Ensure(world);
            var action = world.Input.Actions.Find(id);
            if (action == null) sb.Append(template, open, close - open + 1);
            else sb.Append(pad ? InputNames.OfButton(action.Button) : InputNames.Of(action.Key));
            i = close + 1;
        }
        return sb.ToString();
    }

    /// <summary>Puts a prompt on <paramref name="label"/> (its text now and whenever the bindings change).</summary>
    public static BindingPrompt On(TextLabel label, string template)
    {
        var p = label.GameObject.AddComponent<BindingPrompt>();
        p.label = label;
        p.template = template;
        p.Refresh();
        return p;
    }
}
