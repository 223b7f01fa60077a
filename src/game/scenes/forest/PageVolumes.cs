using System.Numerics;
using Umbrel.Engine.Core;
using Umbrel.Engine.Physics;

namespace Umbrel.Game.Scenes.Forest;

/// <summary>
/// The volumes a page is taken by. The view's pick-up cast is a sphere of a metre's radius: seen at an angle,
/// it touched the truck or the wall the sheet is pinned to before a box no thicker than the sheet, and it
/// never reports what it already touches where it starts. So a page has three trigger volumes (nothing to
/// walk into): a shallow one on the sheet, a deep one out in front that the sphere meets first when the page
/// is seen at an angle, and one just behind the surface for a player standing close, whose sphere already
/// touches both the sheet and the surface.
/// </summary>
public static class PageVolumes
{
    // Width, height, and the depth range out from the sheet (negative: behind it), nearest the surface first.
    private static readonly (float Width, float Height, float From, float To)[] Volumes =
    {
        (1.6f, 1.2f, -0.85f, -0.4f),  // just behind the surface
        (3.0f, 1.6f, -0.02f, 0.04f),  // on the sheet
        (1.4f, 1.2f, 0.04f, 0.5f),    // out in front
        (2.0f, 1.6f, 0.5f, 1.1f),     // further out, for a page seen at a steep angle
    };

    public static void Add(GameObject page)
    {
        foreach (var (w, h, from, to) in Volumes) Box(page, new Vector3(w, h, to - from), (from + to) * 0.5f);
    }

    private static void Box(GameObject page, Vector3 size, float z)
    {
        var box = page.AddComponent<BoxCollider>();
        box.Size = size;
        box.Center = new Vector3(0, 0, z);
        box.IsTrigger = true;
    }
}
