using System.Numerics;
using Umbrel.Engine.Audio;
using Umbrel.Engine.Core;
using Umbrel.Engine.Maths;
using Umbrel.Engine.Physics;
using Umbrel.Engine.Rendering;
using Umbrel.Engine.Scenes;
using Umbrel.Game.Assets;
using Umbrel.Game.Doors;

namespace Umbrel.Game.Scenes.Forest;

/// <summary>
/// The house in the clearing behind the fences: a two-storey plank house on a brick footing, its front to
/// the path. A hall runs across the front; behind it a bedroom (a candle burning by the bed) and a room whose
/// door stays shut, where the stair goes up. The front door opens when it is looked at with E held.
/// Stepping into the hall swings the bedroom door open by itself, going on in to the bed swings it again,
/// and once a door has moved so, the way out past the front door is met by a slam from behind the shut door.
/// </summary>
internal static partial class ForestHouse
{
    /// <summary>Middle of the house's floor plan; x runs across its front, z from the front (-5) to the back (+5).</summary>
    public static readonly Vector2 Centre = new(ForestLevel.HouseSite.X, ForestLevel.HouseSite.Y - 4.5f);
    public const float HalfWidth = 6f, HalfDepth = 5f, WallHeight = 3f;
    /// <summary>Where the doors stand, in the house's own frame (x across, z front to back, y above the floor).</summary>
    public static readonly Vector3 FrontDoorAt = new(0f, 0f, -HalfDepth);
    public static readonly Vector3 RoomDoorAt = new(-3f, 0f, -1f);
    public static readonly Vector3 ShutDoorAt = new(3f, 0f, -1f);
    /// <summary>The bedroom's back door, locked until the key is found.</summary>
    public static readonly Vector3 BackDoorAt = new(-1.2f, 0f, HalfDepth);

    public sealed record Parts(float FloorY, GameObject Staircase, Door FrontDoor, Door RoomDoor, Door_close_one ShutDoor, open_door HallTrigger,
        Door_close_one_controller BedroomTrigger, close_sound EntranceTrigger)
    {
        /// <summary>A point given in the house's frame, in the world.</summary>
        public Vector3 World(Vector3 local) => new(Centre.X + local.X, FloorY + local.Y, Centre.Y + local.Z);
    }

    private const float T = 0.15f;

    public static Parts Build(Scene scene)
    {
        var m = Models.Value;
        float floor = m.FloorY;
        var root = scene.Create("House");
        root.Transform.Position = new Vector3(Centre.X, floor, Centre.Y);
        Vector3 At(float x, float y, float z) => new(Centre.X + x, floor + y, Centre.Y + z);

        // Footing and floor; the upper storey over the ground floor, and the roof over that.
        Piece(scene, root, m.Footing, "Footing", At(0, 0, 0), 0f).AddComponent<BoxCollider>().CopyBounds(m.Footing);
        Piece(scene, root, m.Floor, "Floor", At(0, 0, 0), 0f);
        var staircase = Upstairs(scene, root, At);
        // The ridge runs front to back, so the house shows the path a tall gable over the door.
        Piece(scene, root, m.Roof, "Roof", At(0, UpperFloorY + UpperHeight + 0.1f, 0), 90f);

        // Outer walls: planks outside, paper inside, the front with its door and two boarded windows.
        Outer(scene, root, m.FrontOut, m.FrontIn, At(0, 0, -HalfDepth), 0f);
        Outer(scene, root, m.BackOut, m.BackIn, At(0, 0, HalfDepth), 180f);
        Outer(scene, root, m.SideOut, m.SideIn, At(HalfWidth, 0, 0), -90f);
        Outer(scene, root, m.SideOut, m.SideIn, At(-HalfWidth, 0, 0), 90f);
        foreach (float x in new[] { -3.5f, 3.5f }) Piece(scene, root, m.Boards, "Boards", At(x, 0, -HalfDepth - T - 0.02f), 0f);
        // Inside: the wall behind the hall with the two doorways, and the wall between the back rooms.
        Inner(scene, root, m.HallWall, At(0, 0, -1f), 0f);
        Inner(scene, root, m.MiddleWall, At(0, 0, 2f), 90f);

        // The porch step up to the front door.
        Piece(scene, root, m.Porch, "Porch", At(0, 0, -HalfDepth - 0.75f), 0f).AddComponent<BoxCollider>().CopyBounds(m.Porch);

        // The doors, hinged so they swing into the rooms beyond them. The one that stays shut is no door to the look.
        var front = SceneDoors.Hang<Door>(scene, "FrontDoor", At(FrontDoorAt.X, 0, FrontDoorAt.Z + T / 2), 0f, hingeOnRight: false, tagged: true);
        front.EndAngle = 100f;
        var room = SceneDoors.Hang<Door>(scene, "RoomDoor", At(RoomDoorAt.X, 0, RoomDoorAt.Z), 0f, hingeOnRight: false, tagged: true);
        room.EndAngle = 95f;
        var shut = SceneDoors.Hang<Door_close_one>(scene, "ShutDoor", At(ShutDoorAt.X, 0, ShutDoorAt.Z), 0f, hingeOnRight: true, tagged: false);

        // What sets them off. Triggers are left out of look rays, so the doors beyond them can be looked at.
        var hall = Trigger(scene, "HallTrigger", At(-1.8f, 1f, -2.6f), new Vector3(3.6f, 2f, 1.4f)).AddComponent<open_door>();
        hall.Door = room.GameObject;
        var bedroom = Trigger(scene, "BedroomTrigger", At(-3.6f, 1f, 3.3f), new Vector3(3.4f, 2f, 2.4f)).AddComponent<Door_close_one_controller>();
        bedroom.Door = room.GameObject;
        var behind = shut.GetComponent<AudioSource>()!;
        var entrance = Trigger(scene, "EntranceTrigger", At(0f, 1f, -4.25f), new Vector3(1.6f, 2f, 1f)).AddComponent<close_sound>();
        entrance.source = behind;
        entrance.clip = GameAssets.DoorSlam;

        Bedroom(scene, root, At);
        return new Parts(floor, staircase, front, room, shut, hall, bedroom, entrance);
    }

    private static GameObject Trigger(Scene scene, string name, Vector3 at, Vector3 size)
    {
        var go = scene.Create(name);
        go.Layer = LayerMask.IgnoreRaycastLayer;
        go.Transform.Position = at;
        var box = go.AddComponent<BoxCollider>();
        box.Size = size;
        box.IsTrigger = true;
        return go;
    }

    /// <summary>The bed against the back wall and a candle on a stool beside it, the only light in the house.</summary>
    private static void Bedroom(Scene scene, GameObject root, Func<float, float, float, Vector3> at)
    {
        var bed = GameAssets.Bed.Spawn(scene, "Bed", at(-4.2f, 0, 3.7f), Mathx.Euler(0, 180f, 0), root.Transform);
        var c = bed.AddComponent<BoxCollider>();
        c.Size = new Vector3(1f, 0.6f, 2f);
        c.Center = new Vector3(0, 0.3f, 0);
        CandleOnStool(scene, root, at(-2.9f, 0, 4.4f), "Flame", "Candle", 0.9f, 5f);
    }

    /// <summary>A stool with a candle burning on it, standing on the floor at <paramref name="floorAt"/>; the flame's child is its light.</summary>
    private static void CandleOnStool(Scene scene, GameObject root, Vector3 floorAt, string flameName, string lightName, float intensity, float range)
    {
        var stool = Models.Value.Stool.Spawn(scene, "Stool", floorAt, Quaternion.Identity, root.Transform);
        stool.AddComponent<BoxCollider>().CopyBounds(Models.Value.Stool);
        var flame = Models.Value.Flame.Spawn(scene, flameName, floorAt + new Vector3(0, 0.62f, 0), Quaternion.Identity, root.Transform, isStatic: false);
        PointLight(scene, lightName, flame.Transform, new Vector3(0, 0.05f, 0), new Color(1f, 0.62f, 0.3f), intensity, range);
    }

    /// <summary>A point light at <paramref name="at"/> below <paramref name="parent"/> (in the world when there is none).</summary>
    public static GameObject PointLight(Scene scene, string name, Transform? parent, Vector3 at, Color colour, float intensity, float range)
    {
        var go = scene.Create(name, parent);
        go.Transform.LocalPosition = at;
        var l = go.AddComponent<Light>();
        l.Type = LightType.Point;
        l.Color = colour;
        l.Intensity = intensity;
        l.Range = range;
        return go;
    }

    private static GameObject Piece(Scene scene, GameObject root, Model model, string name, Vector3 at, float yaw)
        => model.Spawn(scene, name, at, Mathx.Euler(0, yaw, 0), root.Transform);

    private static void Outer(Scene scene, GameObject root, Model outside, Model inside, Vector3 line, float yaw)
    {
        var q = Mathx.Euler(0, yaw, 0);
        var outward = Vector3.Transform(-Vector3.UnitZ, q);
        outside.Spawn(scene, "OuterWall", line + outward * (T / 2), q, root.Transform);
        var paper = inside.Spawn(scene, "Wall", line - outward * (T / 2), q, root.Transform);
        paper.AddComponent<MeshCollider>().Mesh = inside.Parts[0].Mesh;
    }

    private static void Inner(Scene scene, GameObject root, Model wall, Vector3 at, float yaw)
        => wall.Spawn(scene, "Wall", at, Mathx.Euler(0, yaw, 0), root.Transform).AddComponent<MeshCollider>().Mesh = wall.Parts[0].Mesh;

    /// <summary>A box collider around the model's bounds (in its own frame).</summary>
    private static void CopyBounds(this BoxCollider box, Model model)
    {
        var (min, max) = model.Bounds;
        box.Center = (min + max) / 2;
        box.Size = max - min;
    }

    /// <summary>The floor stands a little above the highest ground under the house, so no hill pokes through it.</summary>
    private static float FloorHeight()
    {
        float high = float.MinValue;
        for (float z = -HalfDepth; z <= HalfDepth; z += 1f)
            for (float x = -HalfWidth; x <= HalfWidth; x += 1f)
                high = MathF.Max(high, GameAssets.GroundHeight(Centre.X + x, Centre.Y + z));
        return high + 0.2f;
    }

    private static float LowestGround()
    {
        float low = float.MaxValue;
        for (float z = -HalfDepth; z <= HalfDepth; z += 1f)
            for (float x = -HalfWidth; x <= HalfWidth; x += 1f)
                low = MathF.Min(low, GameAssets.GroundHeight(Centre.X + x, Centre.Y + z));
        return low;
    }

    // ---- the house's meshes, made once per run ----

    private sealed record HouseModels(float FloorY, Model Footing, Model Porch, Model Floor, Model Roof, Model FrontOut, Model FrontIn, Model BackOut, Model BackIn,
        Model SideOut, Model SideIn, Model HallWall, Model MiddleWall, Model Boards, Model Stool, Model Flame);

    private static readonly Lazy<HouseModels> Models = new(MakeModels, LazyThreadSafetyMode.ExecutionAndPublication);

    /// <summary>A papered partition 1.6 m wide, standing on its base.</summary>
    public static Model Partition => Props.Value.Partition;
    /// <summary>Children's glass marbles in a few colours, about 2.5 cm across.</summary>
    public static IReadOnlyList<Model> Marbles => Props.Value.Marbles;
    public const float MarbleRadius = 0.012f;
    /// <summary>A yellowed human skull.</summary>
    public static Model SkullModel => Props.Value.Skull;

    private sealed record HouseProps(Model Partition, Model[] Marbles, Model Skull);

    private static readonly Lazy<HouseProps> Props = new(MakeProps, LazyThreadSafetyMode.ExecutionAndPublication);

    private static HouseProps MakeProps()
    {
        var partition = GameAssets.DimHouseWall(1.6f, WallHeight);
        // Glass that catches what little light there is.
        var marble = HouseMeshes.Marble(MarbleRadius);
        var marbles = new[] { new Color(0.3f, 0.55f, 0.95f), new Color(0.85f, 0.3f, 0.2f), new Color(0.4f, 0.85f, 0.45f), new Color(0.95f, 0.8f, 0.35f) };
        // The skull: a rounded crown over a narrower face, and the dark sockets pressed into it.
        var skull = new MeshBuilder { Tint = new Color(0.86f, 0.8f, 0.64f) };
        skull.Tube(new[] { new Vector3(0, 0, 0), new Vector3(0, 0.04f, 0), new Vector3(0, 0.1f, 0), new Vector3(0, 0.17f, 0), new Vector3(0, 0.21f, 0) },
            new[] { 0.045f, 0.06f, 0.085f, 0.075f, 0.01f }, 12, capEnd: true);
        skull.Tint = new Color(0.05f, 0.04f, 0.03f);
        foreach (float x in new[] { -0.032f, 0.032f })
            skull.Box(new Vector3(x, 0.1f, -0.074f), new Vector3(0.03f, 0.028f, 0.02f), 1f);
        skull.Box(new Vector3(0, 0.065f, -0.066f), new Vector3(0.016f, 0.024f, 0.02f), 1f);
        return new HouseProps(
            partition,
            Array.ConvertAll(marbles, c => new Model("marble", new ModelPart("marble", marble,
                new Material("marble", ShaderKind.Emissive) { Color = c, Emission = new Color(c.r * 0.12f, c.g * 0.12f, c.b * 0.12f) }))),
            new Model("skull", new ModelPart("skull", skull.Build("skull", withColors: true), GameAssets.VertexColoured)));
    }

    private static HouseModels MakeModels()
    {
        float w = 2 * HalfWidth, d = 2 * HalfDepth, h = WallHeight;
        var door = new WallOpening(0f, 1.0f, 0f, 2.15f);
        var windows = new[] { door, new WallOpening(-3.5f, 0.9f, 1.0f, 2.1f), new WallOpening(3.5f, 0.9f, 1.0f, 2.1f) };
        Model Planks(string name, Mesh mesh) => new(name, new ModelPart(name, mesh, GameAssets.PlanksMaterial));
        Model Paper(float width, params WallOpening[] openings) => GameAssets.DimHouseWall(width, h, openings);

        // The footing reaches from below the lowest ground under the house up to the floor; the porch from the ground at the door.
        float floor = FloorHeight(), low = LowestGround() - 0.4f;
        float porchLow = GameAssets.GroundHeight(Centre.X, Centre.Y - HalfDepth - 0.8f) - 0.35f;
        Model Bricks(string name, Vector3 center, Vector3 size)
        {
            var b = new MeshBuilder();
            b.Box(center, size, 0.5f);
            return new Model(name, new ModelPart(name, b.Build(name), GameAssets.BricksMaterial));
        }
        // Its top a hair under the boards, so the two never fight over the same depth.
        var footing = Bricks("footing", new Vector3(0, (low - floor) / 2 - 0.01f, 0), new Vector3(w + 0.3f, floor - low, d + 0.3f));
        var porch = Bricks("porch", new Vector3(0, (porchLow - floor) / 2 - 0.01f, 0), new Vector3(2.4f, floor - porchLow, 1.2f));

        var boards = new MeshBuilder();
        var rng = new Rng(GameAssets.Seed + 950);
        for (int i = 0; i < 3; i++)
        {
            boards.Transform = Matrix4x4.CreateRotationZ(rng.Range(-0.25f, 0.25f)) * Matrix4x4.CreateTranslation(0, 1.25f + i * 0.32f, 0);
            boards.Box(Vector3.Zero, new Vector3(1.15f, 0.16f, 0.03f), 0.5f);
        }

        var stool = new MeshBuilder();
        stool.Box(new Vector3(0, 0.57f, 0), new Vector3(0.34f, 0.04f, 0.34f), 1.5f);
        foreach (float x in new[] { -0.14f, 0.14f })
            foreach (float z in new[] { -0.14f, 0.14f })
                stool.Box(new Vector3(x, 0.275f, z), new Vector3(0.035f, 0.55f, 0.035f), 1.5f);
        stool.Tint = new Color(0.85f, 0.8f, 0.7f);
        stool.Tube(new[] { new Vector3(0, 0.59f, 0), new Vector3(0, 0.66f, 0) }, new[] { 0.018f, 0.018f }, 8, capEnd: true);

        var flame = new MeshBuilder { Tint = new Color(1f, 0.8f, 0.45f) };
        flame.Tube(new[] { new Vector3(0, 0.04f, 0), new Vector3(0, 0.055f, 0), new Vector3(0, 0.085f, 0) }, new[] { 0.004f, 0.008f, 0.001f }, 6);

        return new HouseModels(
            floor, footing, porch,
            GameAssets.HouseFloor(w, d),
            Planks("roof", Roof(d + 2 * T, w + 2 * T, 3.2f)),
            Planks("front", HouseMeshes.Wall(w + 2 * T, h, T, windows)), Paper(w, windows),
            // The back wall is turned round, so its own x runs against the house's.
            Planks("back", HouseMeshes.Wall(w + 2 * T, h, T, new WallOpening(-BackDoorAt.X, 1.0f, 0f, 2.15f))), Paper(w, new WallOpening(-BackDoorAt.X, 1.0f, 0f, 2.15f)),
            Planks("side", HouseMeshes.Wall(d, h, T)), Paper(d),
            // The hall's back wall: the bedroom door on the left, the shut door on the right.
            Paper(w, new WallOpening(RoomDoorAt.X, 1.0f, 0f, 2.15f), new WallOpening(ShutDoorAt.X, 1.0f, 0f, 2.15f)),
            Paper(6f - T),
            Planks("boards", boards.Build("window_boards")),
            new Model("stool", new ModelPart("stool", stool.Build("stool", withColors: true), GameAssets.FloorMaterial)),
            new Model("flame", new ModelPart("flame", flame.Build("candle_flame", withColors: true),
                new Material("candle_flame", ShaderKind.UnlitNoFog) { Color = new Color(1f, 0.85f, 0.55f) })));
    }

    /// <summary>A pitched roof along x over the walls, <paramref name="rise"/> high: two planked slopes with a little overhang, and the two gable ends.</summary>
    private static Mesh Roof(float width, float depth, float rise)
    {
        var b = new MeshBuilder();
        const float over = 0.45f;
        float half = depth / 2 + over;
        float slope = MathF.Atan2(rise, depth / 2);
        float len = half / MathF.Cos(slope);
        foreach (float side in new[] { -1f, 1f })
        {
            b.Transform = Matrix4x4.CreateRotationX(side * slope) * Matrix4x4.CreateTranslation(0, rise / 2 - over * MathF.Tan(slope) / 2, side * half / 2);
            b.Box(Vector3.Zero, new Vector3(width + 2 * over, 0.1f, len), 0.5f);
        }
        b.Transform = Matrix4x4.Identity;
        foreach (float x in new[] { -width / 2, width / 2 })
        {
            int a = b.Vertex(new Vector3(x, 0, -depth / 2), new Vector3(MathF.Sign(x), 0, 0), new Vector2(0, 0));
            int c = b.Vertex(new Vector3(x, 0, depth / 2), new Vector3(MathF.Sign(x), 0, 0), new Vector2(depth / 2, 0));
            int t = b.Vertex(new Vector3(x, rise, 0), new Vector3(MathF.Sign(x), 0, 0), new Vector2(depth / 4, rise / 2));
            b.TriangleFacing(a, c, t, new Vector3(MathF.Sign(x), 0, 0));
        }
        return b.Build("house_roof");
    }
}
