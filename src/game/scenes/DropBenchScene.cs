using System.Numerics;
using Umbrel.Engine.Audio;
using Umbrel.Engine.Core;
using Umbrel.Engine.Maths;
using Umbrel.Engine.Physics;
using Umbrel.Engine.Rendering;
using Umbrel.Engine.Scenes;
using Umbrel.Game.Assets;
using Umbrel.Game.Doors;
using Umbrel.Game.Flow;
using Umbrel.Game.Player;

namespace Umbrel.Game.Scenes;

/// <summary>
/// The drop bench: a bare storeroom under one hanging bulb, where crates, barrels, bottles and a chair are
/// thrown from under the ceiling hatch at the start, again on Q, one each on 1 to 5, and come to rest on the
/// boards. The mouse turns the view around the middle of the room; the door in the far wall swings when it
/// is looked at with E held, onto a corridor with a red glow at its end. Space walks on into the forest.
/// </summary>
public static class DropBenchScene
{
    public const float HalfSize = 5f;
    public const float RoomHeight = 5f;
    /// <summary>Walls and ceiling: what pulls the look-around camera in.</summary>
    public const int WallLayer = 9;
    public static readonly Vector3 DropPoint = new(0f, 3f, 0f);
    public static readonly Vector3 Pivot = new(0f, 0.9f, 0f);
    public const float DoorX = 2.5f;
    public const float RandomForce = 3f;
    public const string ViewerName = "Viewer";

    public static void Build(Scene scene)
    {
        var rs = scene.World.RenderSettings;
        rs.Fog = true;
        rs.FogColor = new Color(0.02f, 0.018f, 0.016f);
        rs.FogDensity = 0.07f;
        rs.AmbientLight = new Color(0.022f, 0.02f, 0.02f);

        Room(scene);
        BenchDoor(scene);
        Corridor(scene);
        Lights(scene);
        StackedCrates(scene);

        var dropPoint = scene.Create("DropLocation");
        dropPoint.Transform.Position = DropPoint;
        var dropper = scene.Create("Dropper").AddComponent<DropObject>();
        dropper.DropLocation = dropPoint.Transform;
        dropper.RandomForce = RandomForce;
        dropper.Objects = Loose(scene);

        var viewer = Viewer(scene);
        // The view comes up a moment after the room, as the player does in a level.
        scene.Create("Manager").AddComponent<activate_player>().player = viewer;

        var hum = FlowScenery.Loop(scene, "Room tone", GameAssets.ForestAmbience, 0.18f);
        hum.Pitch = 0.7f;

        FlowScenery.Label(scene, "Aim", "+", 18, FlowScenery.Bone.WithAlpha(0.35f), ScreenAnchor.Center, Vector2.Zero);
        BindingPrompt.On(FlowScenery.Label(scene, "Controls", "", 18, FlowScenery.Bone.WithAlpha(0.8f), ScreenAnchor.BottomLeft,
            new Vector2(20, -20)), "Mouse: look around      Hold {use} on the door      {pause}: pause and menu");
        var forest = FlowScenery.Label(scene, "Forest", "Space: walk into the forest", 18, FlowScenery.Blood,
            ScreenAnchor.BottomRight, new Vector2(-20, -20));
        scene.Create("Loader").AddComponent<async_loadscene_b>().loadingText = forest;
    }

    // ---- the room ----

    private static void Room(Scene scene)
    {
        float s = HalfSize;
        Static(scene, GameAssets.HouseFloor(2 * s + 0.3f, 2 * s + 0.3f), "Floor", Vector3.Zero, 0f);
        Solid(scene, "Floor", new Vector3(0, -0.5f, 0), new Vector3(2 * s + 2, 1f, 2 * s + 2));
        Static(scene, GameAssets.HouseFloor(2 * s + 0.3f, 2 * s + 0.3f), "Ceiling", new Vector3(0, RoomHeight + 0.1f, 0), 0f);
        Solid(scene, "Ceiling", new Vector3(0, RoomHeight + 0.5f, 0), new Vector3(2 * s + 2, 1f, 2 * s + 2)).Layer = WallLayer;

        // The far (north) wall has the doorway; the others are blind.
        Static(scene, GameAssets.DimHouseWall(2 * s + 0.3f, RoomHeight, new WallOpening(DoorX, 1.0f, 0f, 2.15f)), "Wall", new Vector3(0, 0, s), 0f);
        Static(scene, GameAssets.DimHouseWall(2 * s + 0.3f, RoomHeight), "Wall", new Vector3(0, 0, -s), 180f);
        Static(scene, GameAssets.DimHouseWall(2 * s + 0.3f, RoomHeight), "Wall", new Vector3(s, 0, 0), 90f);
        Static(scene, GameAssets.DimHouseWall(2 * s + 0.3f, RoomHeight), "Wall", new Vector3(-s, 0, 0), -90f);
        const float t = 1f;
        float h = RoomHeight;
        Wall(scene, new Vector3(0, h / 2, -s - t / 2 + 0.075f), new Vector3(2 * s + 2, h, t));
        Wall(scene, new Vector3(s + t / 2 - 0.075f, h / 2, 0), new Vector3(t, h, 2 * s + 2));
        Wall(scene, new Vector3(-s - t / 2 + 0.075f, h / 2, 0), new Vector3(t, h, 2 * s + 2));
        float zn = s + t / 2 - 0.075f, left = DoorX - 0.5f, right = DoorX + 0.5f;
        Wall(scene, new Vector3((-s - 1 + left) / 2, h / 2, zn), new Vector3(left + s + 1, h, t));
        Wall(scene, new Vector3((right + s + 1) / 2, h / 2, zn), new Vector3(s + 1 - right, h, t));
        Wall(scene, new Vector3(DoorX, (2.15f + h) / 2, zn), new Vector3(1f, h - 2.15f, t));

        // The hatch the things come through: a square of darkness in the ceiling, framed in planks.
        var hatch = scene.Create("Hatch");
        hatch.Transform.Position = new Vector3(0, RoomHeight - 0.01f, 0);
        var hr = hatch.AddComponent<MeshRenderer>();
        var hb = new MeshBuilder();
        hb.Box(Vector3.Zero, new Vector3(1.8f, 0.02f, 1.8f));
        hr.Mesh = hb.Build("hatch");
        hr.Material = new Material("hatch_dark", ShaderKind.UnlitNoFog) { Color = new Color(0.005f, 0.005f, 0.006f) };
        var frame = new MeshBuilder();
        foreach (float side in new[] { -1f, 1f })
        {
            frame.Box(new Vector3(side * 0.95f, -0.06f, 0), new Vector3(0.12f, 0.12f, 2.02f), 1f);
            frame.Box(new Vector3(0, -0.06f, side * 0.95f), new Vector3(1.78f, 0.12f, 0.12f), 1f);
        }
        var fr = scene.Create("HatchFrame", hatch.Transform).AddComponent<MeshRenderer>();
        fr.Mesh = frame.Build("hatch_frame");
        fr.Material = GameAssets.PlanksMaterial;
        fr.Static = true;
    }

    /// <summary>The door in the far wall, hinged on its left edge, swinging out into the corridor.</summary>
    private static void BenchDoor(Scene scene)
        => SceneDoors.Hang<Door>(scene, "Door", new Vector3(DoorX, 0f, HalfSize), 0f, hingeOnRight: false, tagged: true).EndAngle = 95f;

    /// <summary>Four metres of narrow passage behind the door, ending in a faint red light.</summary>
    private static void Corridor(Scene scene)
    {
        float z0 = HalfSize, len = 4f, w = 1.4f, h = 2.6f;
        Static(scene, GameAssets.HouseFloor(w, len), "CorridorFloor", new Vector3(DoorX, 0, z0 + len / 2), 0f);
        Static(scene, GameAssets.HouseFloor(w, len), "CorridorCeiling", new Vector3(DoorX, h + 0.1f, z0 + len / 2), 0f);
        Static(scene, GameAssets.DimHouseWall(len, h), "CorridorWall", new Vector3(DoorX - w / 2, 0, z0 + len / 2), 90f);
        Static(scene, GameAssets.DimHouseWall(len, h), "CorridorWall", new Vector3(DoorX + w / 2, 0, z0 + len / 2), 90f);
        Static(scene, GameAssets.DimHouseWall(w, h), "CorridorEnd", new Vector3(DoorX, 0, z0 + len), 0f);
        Wall(scene, new Vector3(DoorX - w / 2 - 0.2f, h / 2, z0 + len / 2), new Vector3(0.4f, h, len));
        Wall(scene, new Vector3(DoorX + w / 2 + 0.2f, h / 2, z0 + len / 2), new Vector3(0.4f, h, len));
        Wall(scene, new Vector3(DoorX, h / 2, z0 + len + 0.2f), new Vector3(w, h, 0.4f));
        Wall(scene, new Vector3(DoorX, h + 0.3f, z0 + len / 2), new Vector3(w, 0.4f, len));
        FlowScenery.Lamp(scene, "CorridorGlow", new Vector3(DoorX, 0.6f, z0 + len - 0.5f), new Color(0.9f, 0.09f, 0.05f), 1.8f, 5f);
        // A weak cold lamp over the door, so it can be found across the room.
        FlowScenery.Lamp(scene, "DoorLamp", new Vector3(DoorX, 2.7f, z0 - 0.6f), new Color(0.6f, 0.66f, 0.8f), 0.7f, 3.2f);
    }

    private static void Lights(Scene scene)
    {
        // One bare bulb on its cord, off to one side so nothing thrown passes through it.
        var at = new Vector3(-2.4f, 3.5f, 1.2f);
        FlowScenery.Lamp(scene, "Bulb", at, new Color(1f, 0.78f, 0.5f), 2.1f, 10f);
        var glass = new MeshBuilder { Tint = new Color(1f, 0.9f, 0.7f) };
        var (sv, st) = PropMeshes.Icosphere(1);
        int first = glass.VertexCount;
        foreach (var v in sv) glass.Vertex(v * 0.06f, v, new Vector2(0.5f, 0.5f));
        for (int i = 0; i < st.Length; i += 3) glass.Triangle(first + st[i], first + st[i + 1], first + st[i + 2]);
        var bulb = scene.Create("BulbGlass");
        bulb.Transform.Position = at;
        var br = bulb.AddComponent<MeshRenderer>();
        br.Mesh = glass.Build("bulb", withColors: true);
        br.Material = new Material("bulb_glow", ShaderKind.UnlitNoFog) { Color = new Color(1f, 0.93f, 0.78f) };
        var cord = new MeshBuilder { Tint = new Color(0.05f, 0.05f, 0.05f) };
        cord.Tube(new[] { at + new Vector3(0, 0.05f, 0), new Vector3(at.X, RoomHeight, at.Z) }, new[] { 0.008f, 0.008f }, 5);
        var cr = scene.Create("Cord").AddComponent<MeshRenderer>();
        cr.Mesh = cord.Build("cord", withColors: true);
        cr.Material = new Material("cord", ShaderKind.Lit);
        cr.Static = true;
    }

    /// <summary>A few crates that stay where they are stacked in a corner; thrown things land on them too.</summary>
    private static void StackedCrates(Scene scene)
    {
        var spots = new (Vector3 At, float Yaw)[]
        {
            (new Vector3(-4.3f, 0.3f, 4.3f), 8f), (new Vector3(-3.6f, 0.3f, 4.35f), -5f), (new Vector3(-4.25f, 0.9f, 4.25f), 20f),
            (new Vector3(4.3f, 0.3f, -4.2f), 40f),
        };
        foreach (var (at, yaw) in spots)
        {
            var crate = GameAssets.Crate.Spawn(scene, "StackedCrate", at, Mathx.Euler(0, yaw, 0));
            crate.AddComponent<BoxCollider>().Size = new Vector3(0.6f);
        }
    }

    // ---- what is thrown ----

    /// <summary>The loose things, in the order of the number keys: crate, barrel, chair, bottle, small crate; then more.</summary>
    private static List<GameObject> Loose(Scene scene)
    {
        // Round things roll on for ever without rolling friction: drag on their spin and their speed stands in for it.
        var list = new List<GameObject>
        {
            Body(scene, "Crate", GameAssets.Crate, 14f, 0.2f, GameAssets.WoodKnock, o => o.AddComponent<BoxCollider>().Size = new Vector3(0.6f)),
            Body(scene, "Barrel", GameAssets.Barrel, 22f, 1.5f, GameAssets.BarrelThud, BarrelCollider),
            Body(scene, "Chair", GameAssets.Chair, 6f, 0.3f, GameAssets.WoodKnock, ChairColliders),
            Body(scene, "Bottle", GameAssets.Bottle, 0.9f, 0.4f, GameAssets.GlassClink, BottleCollider),
            Body(scene, "SmallCrate", GameAssets.SmallCrate, 8f, 0.2f, GameAssets.WoodKnock, o => o.AddComponent<BoxCollider>().Size = new Vector3(0.42f)),
            Body(scene, "Barrel", GameAssets.Barrel, 22f, 1.5f, GameAssets.BarrelThud, BarrelCollider),
            Body(scene, "Bottle", GameAssets.Bottle, 0.9f, 0.4f, GameAssets.GlassClink, BottleCollider),
            Body(scene, "Bottle", GameAssets.Bottle, 0.9f, 0.4f, GameAssets.GlassClink, BottleCollider),
        };
        return list;
    }

    private static GameObject Body(Scene scene, string name, Model model, float mass, float spinDrag, AudioClip landing, Action<GameObject> colliders)
    {
        // Saved standing at the drop point; the bench throws each from there before the first frame is drawn.
        var go = model.Spawn(scene, name, DropPoint, Quaternion.Identity, isStatic: false);
        colliders(go);
        var body = go.AddComponent<Rigidbody>();
        body.Mass = mass;
        body.AngularDrag = spinDrag;
        // Rolling, the floor's grip turns the speed back into spin, so the round ones need some drag on both.
        if (spinDrag > 1f) body.Drag = 0.4f;
        var impact = go.AddComponent<ImpactSound>();
        impact.source = SceneDoors.SoundFrom(go, 1.5f, 25f);
        impact.clip = landing;
        return go;
    }

    private static void BarrelCollider(GameObject go) => Capsule(go, BenchMeshes.BarrelRadius, BenchMeshes.BarrelHeight);
    // A square-sided bottle to physics: a capsule this thin never settles on the boards (its contacts keep
    // nudging it round), and the mesh is round, so which flat it lies on does not show.
    private static void BottleCollider(GameObject go)
        => go.AddComponent<BoxCollider>().Size = new Vector3(BenchMeshes.BottleRadius * 2, BenchMeshes.BottleHeight, BenchMeshes.BottleRadius * 2);

    private static void Capsule(GameObject go, float radius, float height)
    {
        var c = go.AddComponent<CapsuleCollider>();
        c.Radius = radius;
        c.Height = height;
    }

    private static void ChairColliders(GameObject chair)
    {
        var parts = BenchMeshes.ChairParts();
        for (int i = 0; i < parts.Length; i++)
        {
            var part = chair.Scene.Create("ChairPart", chair.Transform);
            part.Transform.LocalPosition = parts[i].Center;
            part.AddComponent<BoxCollider>().Size = parts[i].Size;
        }
    }

    // ---- the look-around view ----

    /// <summary>The camera circling the middle of the room, saved switched off; <see cref="activate_player"/> brings it up.</summary>
    private static GameObject Viewer(Scene scene)
    {
        var viewer = scene.Create(ViewerName);
        var pivot = scene.Create("Pivot");
        pivot.Transform.Position = Pivot;
        // Facing the door past the middle of the room, a little from above.
        viewer.Transform.Rotation = Mathx.Euler(8f, 26.5f, 0f);
        var cam = scene.Create("Main Camera", viewer.Transform);
        cam.Tag = "MainCamera";
        var camera = cam.AddComponent<Camera>();
        camera.FieldOfView = 62f;
        camera.GameObject.AddComponent<FieldOfViewFollower>();
        camera.FarClip = 80f;
        camera.ClearColor = new Color(0.02f, 0.018f, 0.016f);
        cam.AddComponent<AudioListener>();
        var look = viewer.AddComponent<cameraRoot>();
        look.target = pivot.Transform;
        // Short enough to turn all the way round inside the walls; they and the ceiling pull it in only as a last resort.
        look.distance = 4.4f;
        look.closerRadius = 0.3f;
        look.lineOfSightMask = LayerMask.Of(WallLayer);
        // A mouse moves many more pixels than a finger: slower than the rig's phone defaults.
        look.xSpeed = 75f;
        look.ySpeed = 40f;
        look.yMinLimit = -5;
        look.yMaxLimit = 60;
        var detection = cam.AddComponent<Detection>();
        detection.Reach = 16f;
        var cursor = viewer.AddComponent<PlayCursor>();
        cursor.allowPointing = false;
        viewer.SetActive(false);
        return viewer;
    }

    // ---- pieces ----

    private static GameObject Static(Scene scene, Model model, string name, Vector3 at, float yaw)
        => model.Spawn(scene, name, at, Mathx.Euler(0, yaw, 0));

    private static GameObject Solid(Scene scene, string name, Vector3 center, Vector3 size)
    {
        var go = scene.Create(name + "Collider");
        go.Transform.Position = center;
        go.AddComponent<BoxCollider>().Size = size;
        return go;
    }

    private static void Wall(Scene scene, Vector3 center, Vector3 size) => Solid(scene, "Wall", center, size).Layer = WallLayer;
}
