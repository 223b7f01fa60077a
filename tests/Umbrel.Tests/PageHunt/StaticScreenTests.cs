/*
 * Checks the full-view static quad that StaticScreen draws in front of the camera: its geometry,
 * its opacity as the enemy loses health, and the drift of its texture window. A View builds a
 * small scene in code and runs it in a HeadlessHost, and the tests advance it with Step and then
 * read the script's fields, the mesh and the material. They step before the first read, because
 * the script has to run before there is a mesh to look at. The last test also measures managed
 * allocation over 120 steps.
 */
using System.Numerics;
using Umbrel.Engine.Hosting;
using Umbrel.Engine.Maths;
using Umbrel.Engine.Rendering;
using Umbrel.Engine.Scenes;
using Umbrel.Game.PageHunt;
using Xunit;

namespace Umbrel.Tests.PageHunt;

public class StaticScreenTests
{
    /// <summary>
    /// The player at the origin with a camera (60 degrees high, aspect 1.5) turned by the given
    /// angles, the static screen's object under it, and a creeping enemy 40 m behind the player.
    /// </summary>
    private sealed class View : IDisposable
    {
        public View(float yaw = 0f, float pitch = 0f, bool enemyRuns = false)
        {
            // The callback fills Camera, Renderer, Screen and Enemy when the scene is built, which
            // is why those properties start as null! and are read after a step.
            var list = new BuildList().Add(0, "Static", scene =>
            {
                var ground = scene.Create("Terrain");
                // The box is 1 high, so a centre half a unit below GroundTop puts its upper face
                // exactly at GroundTop.
                ground.Transform.Position = new Vector3(0, HuntScene.GroundTop - 0.5f, 0);
                ground.AddComponent<Umbrel.Engine.Physics.BoxCollider>().Size = new Vector3(200, 1, 200);
                var player = scene.Create("Player");
                player.Tag = "Player";
                // Yaw turns the player and pitch turns the camera below it, so the quad, a child
                // of the camera, has to follow both rotations combined.
                player.Transform.Rotation = Mathx.Euler(0, yaw, 0);
                var camObj = scene.Create("Main Camera", player.Transform);
                camObj.Tag = "MainCamera";
                camObj.Transform.LocalPosition = new Vector3(0, HuntScene.EyeHeight, 0);
                camObj.Transform.LocalRotation = Mathx.Euler(pitch, 0, 0);
                Camera = camObj.AddComponent<Camera>();
                Camera.FieldOfView = 60f;
                // A fixed aspect keeps the expected width independent of the size of an output
                // window.
                Camera.AspectOverride = 1.5f;

                var screen = scene.Create("StaticObject", camObj.Transform);
                Renderer = screen.AddComponent<MeshRenderer>();
                // The material starts fully transparent, so an alpha above zero in a test has come
                // from the script.
                Renderer.Material = new Material("static", ShaderKind.UnlitNoFog) { Transparent = true, Color = new Color(1, 1, 1, 0) };
                Screen = screen.AddComponent<StaticScreen>();

                Enemy = EnemyRange.Creeper(scene, -40f);
                // With its script off, the enemy keeps the health a test gives it; the allocation
                // test turns it on to include its frames in the measurement.
                Enemy.enabled = enemyRuns;
            });
            Host = new HeadlessHost(list);
        }

        public HeadlessHost Host { get; }
        public Camera Camera { get; private set; } = null!;
        public MeshRenderer Renderer { get; private set; } = null!;
        public StaticScreen Screen { get; private set; } = null!;
        public EnemyScript Enemy { get; private set; } = null!;
        public void Dispose() => Host.Dispose();
    }

    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(90f, 20f)]
    [InlineData(-135f, -10f)]
    public void The_quad_fills_the_view_one_unit_in_front_of_the_camera(float yaw, float pitch)
    {
        using var view = new View(yaw, pitch);
        view.Host.Step();
        var s = view.Screen;
        var mesh = s.mesh!;

        Assert.Equal("ScreenMesh", mesh.Name);
        Assert.Same(mesh, view.Renderer.Mesh);
        Assert.Same(view.Renderer.Material, s.theMaterial);
        Assert.Same(view.Camera, s.theCamera);
        Assert.Same(view.Enemy, s.theEnemy);
        // tan(30 degrees) up and down, times 1.5 across: about 1.15 high and 1.73 wide.
        float h = MathF.Tan(30f * Mathx.Deg2Rad), w = h * 1.5f;
        // The order is top left, top right, bottom left, bottom right, and the triangle indices
        // and UV checks below rely on it. With h = 0.577 and w = 0.866 the first corner is
        // (-0.866, 0.577, 1).
        var corners = new[] { new Vector3(-w, h, 1), new Vector3(w, h, 1), new Vector3(-w, -h, 1), new Vector3(w, -h, 1) };
        for (int i = 0; i < 4; i++)
        {
            Assert.True(Mathx.Approximately(corners[i], mesh.Vertices[i]), $"corner {i} at {mesh.Vertices[i]}");
            // Where it counts: in the world, straight ahead of the camera however it was turned.
            var seen = view.Camera.Transform.InverseTransformPoint(s.Transform.TransformPoint(mesh.Vertices[i]));
            Assert.True(Mathx.Approximately(corners[i], seen), $"corner {i} seen at {seen}");
        }
        // Twice tan(30 degrees) is 1.1547, and 1.5 times that is 1.7321.
        Assert.Equal(1.1547f, mesh.Vertices[0].Y - mesh.Vertices[2].Y, 0.001f);
        Assert.Equal(1.7321f, mesh.Vertices[1].X - mesh.Vertices[0].X, 0.001f);
        // Both triangles wind the same way. For 0, 1, 2 the edges run right and then down, and
        // their cross product points along -z, back to the camera.
        Assert.Equal(new[] { 0, 1, 2, 2, 1, 3 }, mesh.Triangles);
        // Recomputed from the triangles, the normals face the camera.
        foreach (var n in mesh.Normals) Assert.True(Mathx.Approximately(new Vector3(0, 0, -1), n), $"normal {n}");
        // The first frame has scrolled the window already; its shape is the unit square.
        var uv = mesh.UV;
        // Differences between corners cancel the scroll offset, so the check holds wherever the
        // random drift has put the window.
        Assert.Equal(new Vector2(1, 0), uv[1] - uv[0]);
        Assert.Equal(new Vector2(0, 1), uv[0] - uv[2]);
        Assert.Equal(new Vector2(1, 0), uv[3] - uv[2]);
    }

    [Fact]
    public void A_view_that_changes_shape_gets_a_quad_of_its_new_shape()
    {
        using var view = new View();
        view.Host.Step();
        view.Camera.AspectOverride = 2f;
        view.Host.Step();
        var v = view.Screen.mesh!.Vertices;
        // The height stays 2 * tan(30 degrees) = 1.155, and the new aspect of 2 makes the width
        // 2.309.
        Assert.Equal(2f * MathF.Tan(30f * Mathx.Deg2Rad) * 2f, v[1].X - v[0].X, 0.001f);
        view.Camera.FieldOfView = 90f;
        view.Host.Step();
        v = view.Screen.mesh!.Vertices;
        // Half of 90 degrees has a tangent of 1, so the quad is 2 high, and the aspect of 2 set
        // earlier makes it 4 wide.
        Assert.Equal(2f, v[0].Y - v[2].Y, 0.001f);
        Assert.Equal(4f, v[1].X - v[0].X, 0.001f);
    }

    /// <summary>
    /// The expected alpha is the lost share of 100 health: 40 left gives 1 - 0.4 = 0.6.
    /// </summary>
    [Theory]
    [InlineData(100f, 0f)]
    [InlineData(40f, 0.6f)]
    [InlineData(0f, 1f)]
    public void The_static_is_as_strong_as_the_health_the_enemy_took(float health, float alpha)
    {
        using var view = new View();
        view.Host.Step();
        // Health changes between two frames, so the next step has to carry it into both theAlpha
        // and the material.
        view.Enemy.health = health;
        view.Host.Step();
        Assert.Equal(alpha, view.Screen.theAlpha, 0.0001f);
        var c = view.Renderer.Material.Color;
        Assert.Equal((1f, 1f, 1f), (c.r, c.g, c.b));
        Assert.Equal(alpha, c.a, 0.0001f);
    }

    [Fact]
    public void The_texture_window_drifts_whole_every_frame_and_allocates_nothing()
    {
        using var view = new View(enemyRuns: true);
        view.Host.Step(30);
        var mesh = view.Screen.mesh!;
        var uv = mesh.UV;
        // The script and the mesh share one array, which is rewritten in place; replacing it per
        // frame would allocate.
        Assert.Same(view.Screen.uv, uv);
        Assert.Equal(0f, view.Screen.theAlpha);

        // A copy is needed because the live array is overwritten by the next step, and comparing
        // it with itself would show no movement.
        var before = uv.ToArray();
        int version = mesh.Version;
        float walked = 0f;
        for (int frame = 0; frame < 60; frame++)
        {
            view.Host.Step();
            var step = uv[0] - before[0];
            Assert.InRange(step.X, -0.5f, 0.5f);
            Assert.InRange(step.Y, -0.5f, 0.5f);
            // The other three corners must shift by the same step as corner 0, or the window would
            // stretch instead of slide.
            for (int i = 1; i < 4; i++) Assert.True(Mathx.Approximately(new Vector3(step, 0), new Vector3(uv[i] - before[i], 0), 1e-4f));
            // The version must rise by exactly one per frame: after the first pass (frame 0) it is
            // version + 1. A missing rise would mean the change to the shared array went
            // unannounced.
            Assert.Equal(version + frame + 1, mesh.Version);
            walked += step.Length();
            uv.CopyTo(before, 0);
        }
        // A random walk: about 0.38 a frame on average.
        Assert.InRange(walked / 60f, 0.2f, 0.55f);
        Assert.Same(uv, mesh.UV);

        var enemyAt = view.Enemy.Transform.Position;
        var physics = view.Host.World.Physics;
        // The library counter is read outside the span of the thread counter, and its growth is
        // subtracted below, so what remains is allocation by the engine and the game. The steps
        // before this point serve as warm-up.
        long library = physics.LibraryAllocatedBytes;
        long bytes = GC.GetAllocatedBytesForCurrentThread();
        view.Host.Step(120);
        bytes = GC.GetAllocatedBytesForCurrentThread() - bytes;
        library = physics.LibraryAllocatedBytes - library;
        // The physics library's own pools may still grow a little; everything else must allocate nothing.
        Assert.True(bytes - library == 0, $"{bytes - library} bytes allocated by the game and engine ({library} more by the physics library)");
        // The enemy behind the player was walking up meanwhile: its frames allocate nothing either.
        Assert.True(Vector3.Distance(enemyAt, view.Enemy.Transform.Position) > 5f);
    }
}
