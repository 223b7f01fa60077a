using System.Numerics;
using Umbrel.Engine.Audio;
using Umbrel.Engine.Core;
using Umbrel.Engine.Physics;
using Umbrel.Engine.Scenes;
using Umbrel.Game.Assets;
using Umbrel.Game.Doors;

namespace Umbrel.Game.Scenes;

/// <summary>Doors as the scenes place them: the panelled leaf sized by its scale, its collider, its hinge component and its sounds.</summary>
internal static class SceneDoors
{
    /// <summary>
    /// A door standing in a doorway whose floor middle is <paramref name="doorway"/>, turned by <paramref name="yaw"/>, hinged
    /// on its left edge (or its right); tagged "Door" when the player's look may swing it.
    /// </summary>
    public static TDoor Hang<TDoor>(Scene scene, string name, Vector3 doorway, float yaw, bool hingeOnRight, bool tagged)
        where TDoor : HingedDoor, new()
    {
        var size = GameAssets.DoorSize;
        var model = hingeOnRight ? GameAssets.DoorMirrored : GameAssets.Door;
        // A hair above the floor, so its edge never scrapes the boards.
        var go = model.Spawn(scene, name, doorway + new Vector3(0, size.Y / 2 + 0.01f, 0), Umbrel.Engine.Maths.Mathx.Euler(0, yaw, 0), isStatic: false);
        go.Transform.LocalScale = size;
        if (tagged) go.Tag = "Door";
        go.AddComponent<BoxCollider>();
        var door = go.AddComponent<TDoor>();
        switch (door)
        {
            case Door d: d.HingeSide = hingeOnRight ? Door.SideOfHinge.Right : Door.SideOfHinge.Left; break;
            case Door_close_one d: d.HingeSide = hingeOnRight ? Door_close_one.SideOfHinge.Right : Door_close_one.SideOfHinge.Left; break;
        }
        var source = SoundFrom(go, 2f, 30f);
        var creaks = go.AddComponent<DoorCreaks>();
        creaks.door = door;
        creaks.source = source;
        creaks.creak = GameAssets.DoorCreak;
        creaks.slam = GameAssets.DoorSlam;
        return door;
    }

    /// <summary>A source on the object heard from where it is, full within <paramref name="near"/>, gone past <paramref name="far"/>.</summary>
    public static AudioSource SoundFrom(GameObject go, float near, float far)
    {
        var source = go.AddComponent<AudioSource>();
        source.SpatialBlend = 1f;
        source.MinDistance = near;
        source.MaxDistance = far;
        return source;
    }
}
