using Umbrel.Engine.Core;
using Umbrel.Engine.Scenes;
using Umbrel.Game.Flow;

namespace Umbrel.Game.Scenes.Menu;

/// <summary>
/// A note in place of the play modes. Casting and Daydream are features of the phone the game was
/// made for; here they explain themselves and offer the desktop's nearest thing, VR Cardboard.
/// </summary>
internal static class PlayModeNote
{
    public sealed record Parts(GameObject Note, MenuButton Vr, MenuButton Back);

    public static readonly string[] Casting =
    {
        "Casting sends a phone's picture to a TV.",
        "On a computer the game is on your screen already:",
        "plug in a bigger one, or go fullscreen in Settings.",
    };

    public static readonly string[] Daydream =
    {
        "Daydream View is a phone headset with its own controller.",
        "On a computer, VR Cardboard splits the view for a viewer:",
        "the mouse turns your head, its button walks.",
    };

    /// <summary>The note, a way into the VR variant and a Back that closes the note.</summary>
    public static Parts Build(Scene scene, string name, string title, string[] lines)
    {
        var note = FlowScenery.Panel(scene, name, title, lines, MenuPlaces.Note).GameObject;
        var vr = FlowScenery.Button(scene, name + " vr", "Play VR Cardboard", MenuPlaces.NoteVr, note.Transform);
        var back = FlowScenery.Button(scene, name + " back", "Back", MenuPlaces.NoteBack, note.Transform, () => note.SetActive(false));
        return new Parts(note, vr, back);
    }
}
