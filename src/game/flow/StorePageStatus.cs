using Umbrel.Engine.Core;
using Umbrel.Engine.Rendering;

namespace Umbrel.Game.Flow;

/// <summary>
/// The closing screen's word on the store page: its line says the page is about to open until it has been
/// tried, then whether it opened; when it could not (no browser), the address shows below for the player to type.
/// </summary>
public sealed class StorePageStatus : Behaviour
{
    [RequiredReference] public TextLabel? line;
    [RequiredReference] public TextLabel? address;
    public string openedText = "The store page is open in your browser.";
    public string failedText = "No browser could open the store page. Find it at:";

    public bool Tried { get; private set; }

    public void Report(bool opened, string url)
    {
        Tried = true;
        if (line != null) line.Text = opened ? openedText : failedText;
        if (address != null) address.Text = opened ? "" : url.Length > 0 ? url : "(no store address is set)";
    }
}
