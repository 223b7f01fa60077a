/*
 * Times rendered frames of a generated forest in a real window and prints one summary line. Run
 * opens the window, hands Build to a session as its only scene, then moves the camera along a path
 * set by the frame index and times each call to the session. The first 60 frames are run but not
 * recorded. Seeds, path and time step are fixed, so two runs with the same arguments lay out the
 * same forest and camera views.
 */
using System.Diagnostics;
using System.Numerics;
using Umbrel.Engine.Controls;
using Umbrel.Engine.Core;
using Umbrel.Engine.Maths;
using Umbrel.Engine.Rendering;
using Umbrel.Engine.Scenes;
using Umbrel.Game.Assets;
using Umbrel.RaylibHost;

namespace Umbrel.Bench;

/// <summary>
/// Frame time of the window host on a forest like the page hunt's: the generated terrain, a few
/// hundred static trees and rocks, fog and a flashlight, the camera walking a slow circle.
/// Run under a display (Xvfb here): dotnet run -c Release --project bench/Umbrel.Bench -- window-frames [FRAMES] [TREES] [WIDTH HEIGHT]
/// </summary>
public static class ForestFrameBench
{
    /// <summary>
    /// The whole command line arrives here, so args[0] is the command name and the frame count
    /// starts at args[1]. Returns 1 when the window can't open, otherwise 0.
    /// </summary>
    public static int Run(string[] args)
    {
        int frames = args.Length > 1 ? int.Parse(args[1]) : 600;
        int trees = args.Length > 2 ? int.Parse(args[2]) : 400;
        int width = args.Length > 3 ? int.Parse(args[3]) : 1280, height = args.Length > 4 ? int.Parse(args[4]) : 720;
        if (!GameWindow.Open(width, height, "Umbrel frame bench", false, out var error)) { Console.Error.WriteLine(error); return 1; }
        try
        {
            GameAssets.WarmUpForest();
            var list = new BuildList().Add(0, "Bench forest", s => Build(s, trees));
            using var session = new WindowSession(list, new WorldOptions { Seed = 3 }, 0, new NoInput());
            var cam = session.World.MainCamera!.Transform;
            var total = new double[frames];
            var draw = new double[frames];
            var tris = new double[frames];
            var sw = new Stopwatch();
            // Runs 60 frames more than it stores: with 600 frames, i goes to 659 and i = 60 fills
            // slot 0.
            for (int i = 0; i < frames + 60; i++)
            {
                // A full circle takes about 1571 frames (2π / 0.004). Tying the angle to the index
                // rather than the clock gives slow and fast machines the same views.
                float a = i * 0.004f;
                var p = new Vector3(256f + MathF.Sin(a) * 60f, 0, 256f + MathF.Cos(a) * 60f);
                cam.Position = p with { Y = GameAssets.GroundHeight(p.X, p.Z) + 1.7f };
                cam.Rotation = Mathx.Euler(4f, a * Mathx.Rad2Deg + 90f, 0f);
                sw.Restart();
                session.Frame(1f / 60f);
                if (i < 60) continue; // warm-up: uploads and batching
                total[i - 60] = sw.Elapsed.TotalMilliseconds;
                draw[i - 60] = session.Renderer.LastFrameMs;
                tris[i - 60] = session.Renderer.Triangles;
            }
            // Each array is sorted on its own, so an index no longer means the same frame across
            // them. For 600 frames the median is slot 300 and the p95 slot 570.
            Array.Sort(total); Array.Sort(draw); Array.Sort(tris);
            Console.WriteLine($"forest, {trees} trees, {frames} frames at {width}x{height}: median frame {total[frames / 2]:0.00} ms " +
                              $"(p95 {total[frames * 95 / 100]:0.00} ms), median draw {draw[frames / 2]:0.00} ms, " +
                              $"median triangles {tris[frames / 2]:0}, draw calls {session.Renderer.DrawCalls}, static batches {session.Renderer.StaticBatches}");
            return 0;
        }
        finally { GameWindow.Close(); }
    }

    private static void Build(Scene scene, int trees)
    {
        var rs = scene.World.RenderSettings;
        rs.Fog = true; rs.FogColor = new Color(0.02f, 0.025f, 0.03f, 1); rs.FogDensity = 0.045f;
        rs.AmbientLight = new Color(0.03f, 0.035f, 0.045f, 1);
        var camObj = scene.Create("Main Camera");
        camObj.Tag = "MainCamera";
        var cam = camObj.AddComponent<Camera>();
        // Clearing to the fog colour lets distant trees fade into the background without a visible
        // edge.
        cam.ClearColor = rs.FogColor; cam.FarClip = 300f;
        var flash = scene.Create("flashlight", camObj.Transform).AddComponent<Light>();
        flash.Type = LightType.Spot; flash.Range = 30f; flash.SpotAngle = 50f; flash.Intensity = 1.6f;
        var moon = scene.Create("Moon").AddComponent<Light>();
        moon.Type = LightType.Directional; moon.Intensity = 0.08f; moon.Transform.Rotation = Mathx.Euler(50, 30, 0);
        foreach (var (chunk, i) in GameAssets.ForestTerrainChunks.Select((c, i) => (c, i)))
        {
            var r = scene.Create("Terrain " + i).AddComponent<MeshRenderer>();
            r.Mesh = chunk; r.Material = GameAssets.GroundMaterial; r.Static = true;
        }
        var rng = new Random(7);
        for (int i = 0; i < trees; i++)
        {
            // Every fifth tree is a dead one: 400 trees give 80 dead and 320 pines.
            var models = i % 5 == 0 ? GameAssets.DeadTrees : GameAssets.Pines;
            float x = 256f + (float)(rng.NextDouble() * 2 - 1) * 200f, z = 256f + (float)(rng.NextDouble() * 2 - 1) * 200f;
            models[rng.Next(models.Length)].Spawn(scene, "Tree", new Vector3(x, GameAssets.GroundHeight(x, z), z),
                Mathx.Euler(0, (float)rng.NextDouble() * 360f, 0));
        }
        // Rocks draw from the same generator after the trees, so changing the tree count also
        // moves the rocks.
        for (int i = 0; i < trees / 4; i++)
        {
            float x = 256f + (float)(rng.NextDouble() * 2 - 1) * 200f, z = 256f + (float)(rng.NextDouble() * 2 - 1) * 200f;
            GameAssets.Rocks[rng.Next(GameAssets.Rocks.Length)].Spawn(scene, "Rock", new Vector3(x, GameAssets.GroundHeight(x, z), z), Quaternion.Identity);
        }
    }
}
