using System.Numerics;
using Umbrel.Engine.Audio;
using Umbrel.Engine.Core;
using Umbrel.Engine.Maths;
using Umbrel.Engine.Physics;
using Umbrel.Engine.Rendering;
using Umbrel.Engine.Scenes;
using Umbrel.Game.Assets;
using Umbrel.Game.Flow;
using Umbrel.Game.LevelEvents.Stairway;
using P = Umbrel.Game.Assets.StairwellPlan;

namespace Umbrel.Game.Scenes.Stairway;

/// <summary>
/// The stairwell's pieces: the two floor templates the level stacks (a plain floor with a dead lamp,
/// and a rarer one whose lamp still burns over a warning on the wall and a boarded door), the top
/// with its locked gate and bare bulb, and the bottom.
/// </summary>
internal static class StairwaySegments
{
    /// <summary>Where the camera must pass on each floor: on flight A halfway down, then on the half landing.</summary>
    public static readonly Vector3 ScareMarker = new(-P.FlightCentreX, P.SlopeA(P.FlightLength / 2) + 1.8f, P.FlightLength / 2);
    public static readonly Vector3 MiddleMarker = new(0f, -P.FlightDrop + 1.75f, P.FlightLength + P.LandingDepth / 2);

    private static readonly Color LampLight = new(1f, 0.74f, 0.45f);

    /// <summary>A floor template under <paramref name="parent"/>, switched off (the level copies it).</summary>
    public static GameObject Template(Scene scene, Transform parent, string name, bool lit)
    {
        var root = scene.Create(name, parent);
        Part(scene, root, "stairs", StairwayAssets.Stairs, StairwayAssets.ConcreteMaterial, Vector3.Zero);
        Part(scene, root, "walls", StairwayAssets.Walls, StairwayAssets.WallMaterial, Vector3.Zero);
        Part(scene, root, "railings", StairwayAssets.Railings, StairwayAssets.MetalMaterial, Vector3.Zero);
        Part(scene, root, "pipes", StairwayAssets.Pipes, StairwayAssets.MetalMaterial, Vector3.Zero);
        var door = Part(scene, root, "door", StairwayAssets.FireDoor, StairwayAssets.DoorMaterial, new Vector3(-0.7f, 0, P.BackZ));
        Sign(scene, root.Transform, new Vector3(0.55f, 1.55f, P.BackZ + 0.006f));
        WallLamp(scene, root.Transform, new Vector3(0, -P.FlightDrop + 2.15f, P.FrontZ), lit);
        if (lit)
        {
            Part(scene, door, "boards", StairwayAssets.Boards, GameAssets.PlanksMaterial, Vector3.Zero);
            var warning = Part(scene, root, "warning", StairwayAssets.WarningPlate, StairwayAssets.WarningMaterial,
                new Vector3(0.05f, -P.FlightDrop + 1.3f, P.FrontZ - 0.01f), Mathx.Euler(0, 180f, 2f));
            warning.GetComponent<MeshRenderer>()!.Static = false; // see-through: drawn after the walls
        }
        FloorColliders(scene, root.Transform);
        scene.Create("refPosScare", root.Transform).Transform.LocalPosition = ScareMarker;
        scene.Create("refPosMiddle", root.Transform).Transform.LocalPosition = MiddleMarker;
        root.SetActive(false);
        return root;
    }

    /// <summary>The top of the shaft: walls and ceiling above the first floor, the way up behind a locked gate, a bare bulb.</summary>
    public static GameObject Top(Scene scene)
    {
        var top = scene.Create("StairwayTop");
        Part(scene, top, "walls", StairwayMeshes.Walls(0f, P.FloorHeight + 0.3f), StairwayAssets.WallMaterial, Vector3.Zero);
        Part(scene, top, "ceiling", StairwayMeshes.ShaftSlab(), StairwayAssets.ConcreteMaterial, new Vector3(0, P.FloorHeight + P.Slab, 0));
        Part(scene, top, "stairs up", StairwayMeshes.FlightUp(), StairwayAssets.ConcreteMaterial, Vector3.Zero);
        Part(scene, top, "rail up", StairwayMeshes.RailUp(), StairwayAssets.MetalMaterial, Vector3.Zero);
        Part(scene, top, "pipes", StairwayAssets.Pipes, StairwayAssets.MetalMaterial, new Vector3(0, P.FloorHeight, 0));
        Part(scene, top, "gate", StairwayMeshes.Gate(P.FlightWidth), StairwayAssets.MetalMaterial, new Vector3(P.FlightCentreX, 0, -0.06f));
        Wall(scene, top.Transform, new Vector3(P.FlightCentreX, 1.2f, -0.06f), new Vector3(P.FlightWidth, 2.4f, 0.08f));
        WallBoxes(scene, top.Transform, 0f, P.FloorHeight);

        var (flex, bulb) = StairwayAssets.HangingBulb;
        var hang = Part(scene, top, "bulb", flex, StairwayAssets.VertexColouredMaterial, new Vector3(-0.2f, P.FloorHeight, -0.75f));
        Part(scene, hang, "glass", bulb, StairwayAssets.LitGlassMaterial, Vector3.Zero);
        var light = FlowScenery.Lamp(scene, "bulb light", new Vector3(-0.19f, P.FloorHeight - 1.08f, -0.75f), LampLight, 0.8f, 6.5f, top.Transform);
        light.GameObject.AddComponent<LightFlicker>().low = 0.55f;
        light.GameObject.AddComponent<LampReach>();
        return top;
    }

    /// <summary>The bottom of the shaft, under the last floor: a floor, a boarded door, its plate.</summary>
    public static GameObject Bottom(Scene scene, float y)
    {
        var bottom = scene.Create("StairwayBottom");
        bottom.Transform.Position = new Vector3(0, y, 0);
        Part(scene, bottom, "floor", StairwayMeshes.ShaftSlab(), StairwayAssets.ConcreteMaterial, Vector3.Zero);
        var door = Part(scene, bottom, "door", StairwayAssets.FireDoor, StairwayAssets.DoorMaterial, new Vector3(-0.7f, 0, P.BackZ));
        Part(scene, door, "boards", StairwayAssets.Boards, GameAssets.PlanksMaterial, Vector3.Zero);
        Sign(scene, bottom.Transform, new Vector3(0.55f, 1.55f, P.BackZ + 0.006f));
        Wall(scene, bottom.Transform, new Vector3(0, -P.Slab / 2, (P.FrontZ + P.BackZ) / 2), new Vector3(P.HalfWidth * 2, P.Slab, P.FrontZ - P.BackZ), "Floor");
        return bottom;
    }

    private static GameObject Part(Scene scene, GameObject parent, string name, Mesh mesh, Material material, Vector3 at, Quaternion? rotation = null)
    {
        var go = scene.Create(name, parent.Transform);
        go.Transform.LocalPosition = at;
        if (rotation != null) go.Transform.LocalRotation = rotation.Value;
        var r = go.AddComponent<MeshRenderer>();
        r.Mesh = mesh;
        r.Material = material;
        r.Static = true;
        return go;
    }

    private static void Sign(Scene scene, Transform parent, Vector3 at)
    {
        var go = scene.Create("floor sign", parent);
        go.Transform.LocalPosition = at;
        var r = go.AddComponent<MeshRenderer>();
        r.Mesh = StairwayAssets.SignPlate;
        r.Material = StairwayAssets.SignMaterial;
        go.AddComponent<FloorSign>();
    }

    // A caged lamp on the wall behind the half landing, facing back into the shaft.
    private static void WallLamp(Scene scene, Transform parent, Vector3 at, bool lit)
    {
        var (cage, glass) = StairwayAssets.WallLamp;
        var lamp = scene.Create("lamp", parent);
        lamp.Transform.LocalPosition = at;
        lamp.Transform.LocalRotation = Mathx.Euler(0, 180f, 0);
        var r = lamp.AddComponent<MeshRenderer>();
        r.Mesh = cage; r.Material = StairwayAssets.MetalMaterial; r.Static = true;
        var g = scene.Create("glass", lamp.Transform).AddComponent<MeshRenderer>();
        g.Mesh = glass; g.Material = lit ? StairwayAssets.LitGlassMaterial : StairwayAssets.DeadGlassMaterial; g.Static = true;
        if (!lit) return;
        // Templates are built at the origin, so the lamp's world point is its place on the floor.
        var light = FlowScenery.Lamp(scene, "lamp light", at + new Vector3(0, -0.05f, -0.35f), LampLight, 1.2f, 6f, lamp.Transform);
        light.GameObject.AddComponent<LightFlicker>().low = 0.4f;
        light.GameObject.AddComponent<LampReach>();
        var buzz = lamp.AddComponent<AudioSource>();
        buzz.Clip = StairwayAssets.LampBuzz;
        buzz.Loop = true;
        buzz.PlayOnAwake = true;
        buzz.Volume = 0.3f;
        buzz.SpatialBlend = 1f;
        buzz.MinDistance = 1f;
        buzz.MaxDistance = 9f;
    }

    /// <summary>What the player walks on and cannot pass: the two landings, a smooth ramp under each flight, the walls, the well's rails.</summary>
    private static void FloorColliders(Scene scene, Transform parent)
    {
        var c = scene.Create("colliders", parent).Transform;
        float midZ = P.FlightLength + P.LandingDepth / 2;
        Wall(scene, c, new Vector3(0, -P.Slab / 2, -P.LandingDepth / 2), new Vector3(P.HalfWidth * 2, P.Slab, P.LandingDepth), "Floor");
        Wall(scene, c, new Vector3(0, -P.FlightDrop - P.Slab / 2, midZ), new Vector3(P.HalfWidth * 2, P.Slab, P.LandingDepth), "Floor");
        Ramp(scene, c, new Vector3(-P.FlightCentreX, 0, 0), new Vector3(-P.FlightCentreX, -P.FlightDrop, P.FlightLength), P.FlightWidth);
        Ramp(scene, c, new Vector3(P.FlightCentreX, -P.FlightDrop, P.FlightLength), new Vector3(P.FlightCentreX, -P.FloorHeight, 0), P.FlightWidth);
        // The rails along the well: upright slats a tread long, from below the walking line to past a hip,
        // so nothing slanted is there to climb.
        for (int k = 0; k < P.Treads; k++)
        {
            float z0 = k * P.Run, z1 = z0 + P.Run, top = P.SlopeA(z0) + 1.1f, bottom = P.SlopeA(z1) - 0.3f;
            Wall(scene, c, new Vector3(-P.WellHalf, (top + bottom) / 2, (z0 + z1) / 2), new Vector3(0.06f, top - bottom, P.Run), "Rail");
            Wall(scene, c, new Vector3(P.WellHalf, (top + bottom) / 2 - P.FlightDrop, P.FlightLength - (z0 + z1) / 2), new Vector3(0.06f, top - bottom, P.Run), "Rail");
        }
        Wall(scene, c, new Vector3(0, -P.FlightDrop + 0.55f, P.FlightLength + 0.03f), new Vector3(P.WellHalf * 2, 1.1f, 0.06f));
        Wall(scene, c, new Vector3(0, 0.55f, -0.03f), new Vector3(P.WellHalf * 2, 1.1f, 0.06f));
        WallBoxes(scene, c, -P.FloorHeight, 0f);
    }

    private static void WallBoxes(Scene scene, Transform parent, float bottom, float top)
    {
        float h = top - bottom, cy = (top + bottom) / 2, t = P.WallThickness, len = P.FrontZ - P.BackZ + 2 * t, cz = (P.FrontZ + P.BackZ) / 2;
        Wall(scene, parent, new Vector3(-P.HalfWidth - t / 2, cy, cz), new Vector3(t, h, len));
        Wall(scene, parent, new Vector3(P.HalfWidth + t / 2, cy, cz), new Vector3(t, h, len));
        Wall(scene, parent, new Vector3(0, cy, P.BackZ - t / 2), new Vector3(P.HalfWidth * 2, h, t));
        Wall(scene, parent, new Vector3(0, cy, P.FrontZ + t / 2), new Vector3(P.HalfWidth * 2, h, t));
    }

    private static void Wall(Scene scene, Transform parent, Vector3 centre, Vector3 size, string name = "Wall")
    {
        var go = scene.Create(name, parent);
        go.Transform.LocalPosition = centre;
        go.AddComponent<BoxCollider>().Size = size;
    }

    /// <summary>A slab lying along the line from <paramref name="from"/> to <paramref name="to"/>, its top face on that line: a smooth ramp under a flight.</summary>
    private static void Ramp(Scene scene, Transform parent, Vector3 from, Vector3 to, float width)
    {
        const float thickness = 0.2f;
        var along = to - from;
        var rotation = Mathx.LookRotation(along, Vector3.UnitY);
        var up = Vector3.Transform(Vector3.UnitY, rotation);
        var go = scene.Create("Floor", parent);
        go.Transform.LocalPosition = (from + to) / 2 - up * (thickness / 2);
        go.Transform.LocalRotation = rotation;
        go.AddComponent<BoxCollider>().Size = new Vector3(width, thickness, along.Length());
    }
}
