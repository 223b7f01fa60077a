using System.Numerics;
using Umbrel.Engine.Core;
using Umbrel.Engine.Maths;
using Umbrel.Engine.Physics;
using Umbrel.Engine.Rendering;
using Umbrel.Engine.Scenes;
using Umbrel.Game.Assets;

namespace Umbrel.Game.Scenes.Forest;

/// <summary>
/// The house's upper storey and the stair up to it. The stair climbs the east wall of the room whose door
/// stays shut, from beside that door to a landing at the back; from the landing a passage runs west along
/// the back of the house to the nursery over the hall and the bedroom, with a store room beside the stairwell.
/// </summary>
internal static partial class ForestHouse
{
    /// <summary>The upstairs floor's height above the ground floor, and its rooms' height.</summary>
    public const float UpperFloorY = WallHeight + 0.1f, UpperHeight = 2.4f;
    public const int Risers = 15;
    public const float Rise = UpperFloorY / Risers, Run = 0.3f;
    /// <summary>The stair's open side and the east wall's paper it climbs along.</summary>
    public const float StairLeft = 4.775f, StairRight = HalfWidth - T;
    public const float StairMidX = (StairLeft + StairRight) / 2, StairWidth = StairRight - StairLeft;
    /// <summary>The first riser (beside the shut door) and the head of the flight at the landing, along z.</summary>
    public const float StairFoot = -0.8f, StairHead = StairFoot + (Risers - 1) * Run;
    /// <summary>The upstairs wall between the passage at the back and the two rooms at the front.</summary>
    public const float PassageZ = 2.3f;
    /// <summary>The treads are kept low at the foot so the stair can be stepped onto from its open side.</summary>
    private const float BanisterFrom = StairFoot + 4 * Run;

    /// <summary>Height of the walking line over the flight at z (the ramp under the treads), above the ground floor.</summary>
    public static float StairLine(float z) => (z - (StairFoot - Run)) * UpperFloorY / (StairHead - StairFoot + Run) - Rise / 2;

    /// <summary>Builds the upper storey and returns the staircase (the stair, its banisters and what is walked on).</summary>
    private static GameObject Upstairs(Scene scene, GameObject root, Func<float, float, float, Vector3> at)
    {
        var m = Upper.Value;
        float u = UpperFloorY;

        // The floor upstairs, open over the flight; walked on, and the ceiling of the rooms below.
        Slab(scene, root, m.FloorWest, at((-HalfWidth + StairLeft) / 2, u, 0), solid: true);
        Slab(scene, root, m.FloorCorner, at((StairLeft + HalfWidth) / 2, u, (StairHead + HalfDepth) / 2), solid: true);
        Slab(scene, root, m.FloorCorner2, at((StairLeft + HalfWidth) / 2, u, (-HalfDepth + -0.5f) / 2), solid: true);
        Slab(scene, root, m.Ceiling, at(0, u + UpperHeight + 0.1f, 0), solid: false);

        // Outer walls from the lower walls' top, so no slit shows at the stairwell.
        float b = WallHeight;
        Outer(scene, root, m.FrontOut, m.FrontIn, at(0, b, -HalfDepth), 0f);
        Outer(scene, root, m.BackOut, m.BackIn, at(0, b, HalfDepth), 180f);
        Outer(scene, root, m.SideOut, m.SideIn, at(HalfWidth, b, 0), -90f);
        Outer(scene, root, m.SideOut, m.SideIn, at(-HalfWidth, b, 0), 90f);
        Piece(scene, root, m.Trim, "Trim", at(0, 0, 0), 0f);
        var boards = Models.Value.Boards;
        foreach (float x in new[] { -3.5f, 3.5f }) Piece(scene, root, boards, "Boards", at(x, u, -HalfDepth - T - 0.02f), 0f);
        Piece(scene, root, boards, "Boards", at(PassageWindowX, u, HalfDepth + T + 0.02f), 180f);

        // The passage's wall with the two rooms' doorways, the wall between the rooms, the stairwell's walls.
        Inner(scene, root, m.PassageWall, at((-HalfWidth + 4.7f) / 2, u, PassageZ), 0f);
        Inner(scene, root, m.RoomsWall, at(0, u, (-HalfDepth + PassageZ) / 2), 90f);
        Inner(scene, root, m.WellWall, at(4.7f, u, (-0.5f + PassageZ) / 2), 90f);
        Inner(scene, root, m.WellEnd, at((4.7f + HalfWidth) / 2, u, -0.5f), 0f);

        var staircase = Stair(scene, root, at);
        Rooms(scene, root, at);
        return staircase;
    }

    /// <summary>The boxed-in stair, its banister and the rail round the well, and the smooth ramp the player walks on.</summary>
    private static GameObject Stair(Scene scene, GameObject root, Func<float, float, float, Vector3> at)
    {
        var m = Upper.Value;
        var set = scene.Create(StaircaseName, root.Transform);
        m.Stair.Spawn(scene, "stair", at(StairMidX, 0, StairFoot), Quaternion.Identity, set.Transform);
        m.FlightBanister.Spawn(scene, "banister", at(StairLeft - 0.03f, 0, BanisterFrom), Quaternion.Identity, set.Transform);
        m.WellBanister.Spawn(scene, "banister", at(StairLeft - 0.03f, UpperFloorY, PassageZ + 0.1f), Quaternion.Identity, set.Transform);

        var from = at(StairMidX, -Rise / 2, StairFoot - Run);
        var to = at(StairMidX, UpperFloorY - Rise / 2, StairHead);
        const float thickness = 0.2f;
        var along = to - from;
        var rotation = Mathx.LookRotation(along, Vector3.UnitY);
        var ramp = scene.Create("StairRamp", set.Transform);
        ramp.Transform.Position = (from + to) / 2 - Vector3.Transform(Vector3.UnitY, rotation) * (thickness / 2);
        ramp.Transform.Rotation = rotation;
        ramp.AddComponent<BoxCollider>().Size = new Vector3(StairWidth, thickness, along.Length());
        // The banister side, from its newel post up past the well's rail: nothing slanted to climb, nowhere to fall.
        var side = scene.Create("StairRail", set.Transform);
        side.Transform.Position = at(StairLeft - 0.03f, (UpperFloorY + 1.1f) / 2, (BanisterFrom + StairHead) / 2);
        side.AddComponent<BoxCollider>().Size = new Vector3(0.06f, UpperFloorY + 1.1f, StairHead - BanisterFrom);
        return set;
    }

    /// <summary>The nursery, lit by one candle beside the cot, and the store room the footsteps come from.</summary>
    private static void Rooms(Scene scene, GameObject root, Func<float, float, float, Vector3> at)
    {
        var m = Upper.Value;
        float u = UpperFloorY;
        var cot = m.Cot.Spawn(scene, "Cot", at(-4.6f, u, -1.8f), Quaternion.Identity, root.Transform);
        cot.AddComponent<BoxCollider>().CopyBounds(m.Cot);
        var chair = GameAssets.Chair.Spawn(scene, "NurseryChair", at(-2.6f, u + BenchMeshes.ChairMiddle, -1.9f), Mathx.Euler(0, -95f, 0), root.Transform);
        chair.AddComponent<BoxCollider>().Size = new Vector3(BenchMeshes.ChairWidth, BenchMeshes.ChairHeight, BenchMeshes.ChairDepth);
        // Over the middle of the hall below, its glow kept short of the hall's walls under the floor.
        CandleOnStool(scene, root, at(-3.6f, u, -3f), "NurseryFlame", NurseryCandleName, 0.9f, 2.4f);
        m.Portrait.Spawn(scene, "Portrait", at(-HalfWidth + T + 0.03f, u + 1.9f, -0.4f), Mathx.Euler(0, 90f, 0), root.Transform);

        // The stairwell's own portrait, beside the climb.
        m.Portrait.Spawn(scene, "Portrait", at(StairRight - 0.03f, u + 1.1f, 1.9f), Mathx.Euler(0, -90f, 0), root.Transform);

        // A little of the night gets past the boards at the passage's end.
        PointLight(scene, "PassageWindowLight", root.Transform, at(PassageWindowX, u + 1.5f, HalfDepth - T - 0.4f) - root.Transform.Position,
            new Color(0.45f, 0.55f, 0.8f), 0.6f, 3.5f);

        // The store room: crates under the eaves, and a chair thrown over in the passage.
        foreach (var (x, z, small) in new[] { (4.05f, -4.3f, false), (3.35f, -4.45f, true), (0.6f, -4.3f, false) })
        {
            var model = small ? GameAssets.SmallCrate : GameAssets.Crate;
            float half = small ? 0.21f : 0.3f;
            model.Spawn(scene, "Crate", at(x, u + half, z), Mathx.Euler(0, x * 17f, 0), root.Transform).AddComponent<BoxCollider>().Size = new Vector3(half * 2);
        }
        GameAssets.SmallCrate.Spawn(scene, "Crate", at(4.05f, u + 0.81f, -4.3f), Mathx.Euler(0, 50f, 0), root.Transform);
        var fallen = GameAssets.Chair.Spawn(scene, "FallenChair", at(-0.8f, u + BenchMeshes.ChairWidth / 2, 3.7f), Mathx.Euler(0, 35f, 90f), root.Transform);
        fallen.AddComponent<BoxCollider>().Size = new Vector3(BenchMeshes.ChairWidth, BenchMeshes.ChairHeight, BenchMeshes.ChairDepth);
    }

    private static void Slab(Scene scene, GameObject root, Model model, Vector3 top, bool solid)
    {
        var go = Piece(scene, root, model, solid ? "UpperFloor" : "Ceiling", top, 0f);
        if (solid) go.AddComponent<BoxCollider>().CopyBounds(model);
    }

    public const string StaircaseName = "Staircase";
    public const string NurseryCandleName = "NurseryCandle";
    private const float PassageWindowX = -4.5f;

    // ---- the upper storey's meshes, made once per run ----

    private sealed record UpperModels(Model FloorWest, Model FloorCorner, Model FloorCorner2, Model Ceiling,
        Model FrontOut, Model FrontIn, Model BackOut, Model BackIn, Model SideOut, Model SideIn,
        Model PassageWall, Model RoomsWall, Model WellWall, Model WellEnd,
        Model Stair, Model FlightBanister, Model WellBanister, Model Cot, Model Portrait, Model Trim);

    private static readonly Lazy<UpperModels> Upper = new(MakeUpper, LazyThreadSafetyMode.ExecutionAndPublication);

    private static UpperModels MakeUpper()
    {
        float w = 2 * HalfWidth, d = 2 * HalfDepth, h = UpperHeight + 0.1f;
        // Window openings are measured from the wall's foot, a slab's depth below the upstairs floor.
        var windows = new[] { new WallOpening(-3.5f, 0.9f, 1.1f, 2.2f), new WallOpening(3.5f, 0.9f, 1.1f, 2.2f) };
        var back = new WallOpening(-PassageWindowX, 0.9f, 1.1f, 2.2f);
        Model Planks(string name, Mesh mesh) => new(name, new ModelPart(name, mesh, GameAssets.PlanksMaterial));
        Model Paper(float width, float height, params WallOpening[] openings) => GameAssets.DimHouseWall(width, height, openings);
        var door = 1.0f;
        float passageMid = (-HalfWidth + 4.7f) / 2;

        // Dark corner boards up both storeys and a belt along the upper floor's line: the front reads as two floors.
        var trim = new MeshBuilder { Tint = new Color(0.45f, 0.4f, 0.36f) };
        float top = UpperFloorY + UpperHeight, ow = HalfWidth + T, od = HalfDepth + T;
        foreach (float x in new[] { -ow, ow })
            foreach (float z in new[] { -od, od })
                trim.Box(new Vector3(x, top / 2, z), new Vector3(0.22f, top, 0.22f), 0.8f);
        foreach (float z in new[] { -od, od })
            trim.Box(new Vector3(0, WallHeight + 0.05f, z), new Vector3(2 * ow, 0.22f, 0.08f), 0.8f);
        foreach (float x in new[] { -ow, ow })
            trim.Box(new Vector3(x, WallHeight + 0.05f, 0), new Vector3(0.08f, 0.22f, 2 * od), 0.8f);

        var cotMesh = HouseMeshes.Cot();
        var picture = new MeshBuilder();
        picture.QuadFacing(new Vector3(0.26f, -0.72f, 0.012f), new Vector3(0.26f, -0.08f, 0.012f), new Vector3(-0.26f, -0.08f, 0.012f), new Vector3(-0.26f, -0.72f, 0.012f),
            new Vector2(0, 1), new Vector2(0, 0), new Vector2(1, 0), new Vector2(1, 1), Vector3.UnitZ);
        return new UpperModels(
            GameAssets.HouseFloor(StairLeft + HalfWidth, d),
            GameAssets.HouseFloor(HalfWidth - StairLeft, HalfDepth - StairHead),
            GameAssets.HouseFloor(HalfWidth - StairLeft, HalfDepth - 0.5f),
            GameAssets.HouseFloor(w, d),
            Planks("front_upper", HouseMeshes.Wall(w + 2 * T, h, T, windows)), Paper(w, h, windows),
            Planks("back_upper", HouseMeshes.Wall(w + 2 * T, h, T, back)), Paper(w, h, back),
            Planks("side_upper", HouseMeshes.Wall(d, h, T)), Paper(d, h),
            Paper(HalfWidth + 4.7f, UpperHeight, new WallOpening(-3f - passageMid, door, 0f, 2.15f), new WallOpening(2f - passageMid, door, 0f, 2.15f)),
            Paper(HalfDepth + PassageZ, UpperHeight),
            Paper(PassageZ + 0.5f, UpperHeight),
            Paper(HalfWidth - 4.7f, UpperHeight),
            new Model("stair", new ModelPart("stair", HouseMeshes.Stair(Risers, Rise, Run, StairWidth), GameAssets.PlanksMaterial)),
            new Model("banister", new ModelPart("banister", HouseMeshes.Banister(StairHead - BanisterFrom, StairLine(BanisterFrom) + Rise / 2, UpperFloorY, 0.9f, 9), GameAssets.VertexColoured)),
            new Model("banister", new ModelPart("banister", HouseMeshes.Banister(StairHead - PassageZ - 0.1f, 0f, 0f, 0.9f, 3), GameAssets.VertexColoured)),
            new Model("cot", new ModelPart("cot", cotMesh, GameAssets.VertexColoured)),
            new Model("portrait", new ModelPart("frame", HouseMeshes.PictureFrame(0.64f, 0.8f), GameAssets.VertexColoured),
                new ModelPart("picture", picture.Build("portrait_picture"), new Material("portrait", ShaderKind.Lit) { MainTexture = GameAssets.GhastPicture })),
            new Model("trim", new ModelPart("trim", trim.Build("house_trim", withColors: true), GameAssets.PlanksMaterial)));
    }
}
