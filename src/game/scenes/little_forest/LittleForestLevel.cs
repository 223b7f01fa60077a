using System.Numerics;
using Umbrel.Engine.Audio;
using Umbrel.Engine.Core;
using Umbrel.Engine.Maths;
using Umbrel.Engine.Physics;
using Umbrel.Engine.Rendering;
using Umbrel.Engine.Scenes;
using Umbrel.Game.Assets;
using Umbrel.Game.Flow;
using Umbrel.Game.LevelEvents.Forest;
using Umbrel.Game.LevelEvents.Stairway;
using Umbrel.Game.Player;

namespace Umbrel.Game.Scenes.LittleForest;

/// <summary>
/// The little forest: a narrow path wanders north through close, black pines towards a lantern. Half-way
/// it crosses a clearing of dead trees round a broken wall where the breathing grows heavy; near the
/// lantern the Umbrel stands on the path for a moment, and then the night is over.
/// </summary>
public static class LittleForestLevel
{
    /// <summary>The path runs from z = 0 to here; the lantern hangs at its end.</summary>
    public const float Length = 112f;
    public const float EnterBreathZ = 34f;
    public const float ExitBreathZ = 72f;
    public const float ScareZ = 96f;
    public const float FigureZ = 103.5f;
    /// <summary>Where the scare sends the player: the VR variant's credits.</summary>
    public const int CreditsIndex = 9;

    public const string EnterBreathName = "LF_BreatherEnter";
    public const string ExitBreathName = "LF_BreatherExit";
    public const string ScareName = "LittleForestScare";
    public const string FigureName = "ScareFigure";
    public const string BreatherName = "Breather";

    /// <summary>Half the width kept free of trees along the path (the clearing is wider).</summary>
    private const float PathClear = 4.6f;
    private static readonly Color Murk = new(0.01f, 0.012f, 0.018f, 1f);

    /// <summary>The path's centre line: it sways a little, never so far that a straight walk leaves it.</summary>
    public static float PathX(float z) => 2.2f * MathF.Sin(z / 17f) + 0.6f * MathF.Sin(z / 6.3f + 1f);

    private static bool InClearing(float z) => z > EnterBreathZ + 4f && z < ExitBreathZ - 4f;

    public static void Build(Scene scene, bool vr)
    {
        Night(scene);
        FlowScenery.Ground(scene, new Vector3(0, 0, Length * 0.5f), new Vector2(96f, Length + 48f));
        Bounds(scene);
        Trees(scene);
        Clearing(scene);
        FlowScenery.FogBanks(scene, new Vector3(0, 0, 16f), 5, 44f, 5f, 19f, 0.14f);
        FlowScenery.Loop(scene, "Ambience", GameAssets.ForestAmbience, 0.45f);

        var lantern = FlowScenery.Lamp(scene, "Lantern", new Vector3(PathX(Length) + 0.5f, 1.5f, Length + 2f),
            new Color(1f, 0.62f, 0.32f), 1.6f, 11f);
        lantern.GameObject.AddComponent<LightFlicker>().low = 0.45f;

        var rig = PlayerRig.Build(scene, new Vector3(0, 0.05f, 0), 0f, vr);
        rig.Flashlight.GameObject.AddComponent<FlashlightBasicFlicker>();
        Breathing(scene, rig.Player);
        Scare(scene);

        Caption(scene, "The little forest", 54, new Vector2(0, -120), 0.5f);
        Caption(scene, vr ? "Hold the mouse button to walk where you look.   {pause}: pause and menu"
            : "Walk towards the light.   {pause}: pause and menu", 18, new Vector2(0, 220), 2.5f);
    }

    private static void Night(Scene scene)
    {
        var rs = scene.World.RenderSettings;
        // The fog is the colour of the empty sky, so what it swallows can go undrawn.
        rs.Fog = true;
        rs.FogColor = Murk;
        rs.FogDensity = 0.072f;
        rs.AmbientLight = new Color(0.014f, 0.015f, 0.022f, 1f);
        FlowScenery.Moon(scene, 0.05f);
    }

    /// <summary>Unseen walls round the wood, so nobody walks out of the world between the trunks.</summary>
    private static void Bounds(Scene scene)
    {
        var walls = scene.Create("Bounds");
        void Wall(Vector3 at, Vector3 size)
        {
            var c = scene.Create("bound", walls.Transform);
            c.Transform.Position = at;
            c.AddComponent<BoxCollider>().Size = size;
        }
        Wall(new Vector3(-30f, 2f, Length * 0.5f), new Vector3(1f, 4f, Length + 40f));
        Wall(new Vector3(30f, 2f, Length * 0.5f), new Vector3(1f, 4f, Length + 40f));
        Wall(new Vector3(0, 2f, -8f), new Vector3(60f, 4f, 1f));
        Wall(new Vector3(0, 2f, Length + 8f), new Vector3(60f, 4f, 1f));
    }

    /// <summary>Close pines and a few dead trees either side of the path, thinning to dead ones in the clearing.</summary>
    private static void Trees(Scene scene)
    {
        var rng = new Random(4404);
        const float cell = 3.4f;
        for (float z = -14f; z < Length + 22f; z += cell)
            for (float x = -42f; x < 42f; x += cell)
            {
                var at = new Vector2(x + (float)rng.NextDouble() * cell * 0.85f, z + (float)rng.NextDouble() * cell * 0.85f);
                float fromPath = MathF.Abs(at.X - PathX(Math.Clamp(at.Y, 0f, Length)));
                bool clearing = InClearing(at.Y);
                bool onPath = at.Y > -3f && at.Y < Length + 3f;
                if (onPath && fromPath < (clearing ? 11f : PathClear)) continue;
                if (rng.NextDouble() < (fromPath < 12f ? 0.2 : 0.45)) continue;
                bool dead = clearing ? rng.NextDouble() < 0.7 : rng.NextDouble() < 0.12;
                var models = dead ? GameAssets.DeadTrees : GameAssets.Pines;
                var model = models[rng.Next(models.Length)];
                var tree = model.Spawn(scene, dead ? "DeadTree" : "Pine", new Vector3(at.X, -0.2f, at.Y),
                    Mathx.Euler(0, (float)rng.NextDouble() * 360f, 0));
                tree.Transform.LocalScale = new Vector3(0.8f + (float)rng.NextDouble() * 0.45f);
                if (fromPath < 14f) Trunk(tree, dead ? 0.3f : 0.42f);
            }
    }

    private static void Trunk(GameObject tree, float radius) => PropColliders.Trunk(tree, radius, 8f);

    /// <summary>The clearing: a broken wall, stones and a ring of dead trees half-way along.</summary>
    private static void Clearing(Scene scene)
    {
        float mid = (EnterBreathZ + ExitBreathZ) * 0.5f;
        var wall = GameAssets.RuinedWall.Spawn(scene, "RuinedWall", new Vector3(PathX(mid) + 6.5f, -0.1f, mid), Mathx.Euler(0, 72f, 0));
        wall.AddComponent<MeshCollider>().Mesh = GameAssets.RuinedWall.Parts[0].Mesh;
        for (int i = 0; i < 6; i++)
        {
            float z = mid - 12f + i * 4.6f;
            float side = i % 2 == 0 ? -1f : 1f;
            var dead = GameAssets.DeadTrees[i % GameAssets.DeadTrees.Length];
            var tree = dead.Spawn(scene, "DeadTree", new Vector3(PathX(z) + side * (6.5f + i % 3), -0.2f, z), Mathx.Euler(0, i * 63f, 0));
            Trunk(tree, 0.3f);
        }
        for (int i = 0; i < 5; i++)
        {
            var model = GameAssets.Rocks[i % GameAssets.Rocks.Length];
            float z = mid - 9f + i * 4.5f;
            var rock = model.Spawn(scene, "Rock", new Vector3(PathX(z) + (i % 2 == 0 ? -4.2f : 4.4f), -0.15f, z), Mathx.Euler(0, i * 80f, 0));
            rock.Transform.LocalScale = new Vector3(0.6f + 0.15f * i);
        }
    }

    /// <summary>
    /// The player's breathing, and the clearing that makes it heavy: walking into the clearing from either
    /// way passes a breathing volume, and the one at the far side calms it again.
    /// </summary>
    private static void Breathing(Scene scene, GameObject player)
    {
        var lungs = scene.Create(BreatherName, player.Transform);
        lungs.Transform.LocalPosition = new Vector3(0, 1.6f, 0);
        var sources = new AudioSource[2];
        for (int i = 0; i < 2; i++)
        {
            sources[i] = lungs.AddComponent<AudioSource>();
            sources[i].Clip = GameAssets.Breaths[i];
        }
        lungs.AddComponent<BreathContoller>().breath = sources;

        Across(scene, EnterBreathName, EnterBreathZ, 2f).AddComponent<enter_LF_Breather>();
        Across(scene, ExitBreathName, ExitBreathZ, 2f).AddComponent<exit_LF_Breather>();
    }

    /// <summary>The Umbrel on the path before the lantern, shown for a moment when the player comes near.</summary>
    private static void Scare(Scene scene)
    {
        var root = scene.Create(ScareName);
        var trigger = Across(scene, "ScareTrigger", ScareZ, 3f, root.Transform);
        var voice = trigger.AddComponent<AudioSource>();

        var figure = scene.Create(FigureName, root.Transform);
        figure.Transform.Position = new Vector3(PathX(FigureZ), 0f, FigureZ);
        figure.Transform.Rotation = Mathx.Euler(0, 180f, 0);
        // It comes and goes: kept out of the static batches, which a change would rebuild whole.
        GameAssets.Stalker.Spawn(scene, "body", figure.Transform.Position, figure.Transform.Rotation, figure.Transform, isStatic: false);
        // A cold glow from behind it, so it stands out against the lantern and the fog.
        FlowScenery.Lamp(scene, "FigureGlow", figure.Transform.Position + new Vector3(0, 2.2f, 1.6f),
            new Color(0.75f, 0.82f, 1f), 1.4f, 7f, figure.Transform);

        var scare = trigger.AddComponent<Scare_littleforest>();
        scare.scare = figure;
        scare.aud = voice;
        scare.audix = GameAssets.FlashShriek;
        scare.me = root;
        scare.scene = CreditsIndex;
        scare.available = Scare_littleforest.Unlocked;
    }

    /// <summary>A trigger volume right across the wood at <paramref name="z"/>, <paramref name="depth"/> deep.</summary>
    private static GameObject Across(Scene scene, string name, float z, float depth, Transform? parent = null)
    {
        var go = scene.Create(name, parent);
        go.Transform.Position = new Vector3(0, 2f, z);
        var box = go.AddComponent<BoxCollider>();
        box.IsTrigger = true;
        box.Size = new Vector3(60f, 4f, depth);
        return go;
    }

    private static void Caption(Scene scene, string text, int size, Vector2 offset, float delay)
    {
        var label = FlowScenery.Label(scene, "Caption", text, size, FlowScenery.Bone, ScreenAnchor.Center, offset);
        BindingPrompt.On(label, text);
        var fade = label.GameObject.AddComponent<LabelFade>();
        fade.delay = delay;
        fade.hold = 4f;
    }
}
