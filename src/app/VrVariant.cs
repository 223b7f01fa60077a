using Umbrel.Engine.Scenes;

namespace Umbrel.App;

/// <summary>
/// What --vr starts: the stereo variant of the scene asked for. Only the forest level comes in two
/// variants; the trail seen through the viewer is VR already, and everything else (the menu, the
/// credits, the teasers) has no stereo view, so --vr with it is a mistake rather than a silent no-op.
/// </summary>
public static class VrVariant
{
    private static readonly (string Scene, string Vr)[] Pairs =
    {
        ("MainBHouseWorking2", "VR Cardboard"),
        ("VR Cardboard", "VR Cardboard"),
        ("Little Forest", "Little Forest"),
    };

    /// <summary>The scenes --vr accepts, for the message that turns the others away.</summary>
    public static string Accepted =>
        string.Join(", ", Pairs[..^1].Select(p => $"'{p.Scene}'")) + $" or '{Pairs[^1].Scene}'";

    /// <summary>The build index of the VR variant of scene <paramref name="index"/>; null when it has none.</summary>
    public static int? Of(BuildList buildList, int index)
    {
        var name = buildList.Get(index)?.Name;
        foreach (var (scene, vr) in Pairs)
            if (scene == name && buildList.IndexOf(vr) is var i and >= 0) return i;
        return null;
    }
}
