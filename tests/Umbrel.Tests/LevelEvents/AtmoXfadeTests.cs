/*
 * Checks a trigger area that fades the sun, the sky tint and the fog between a bright and a dark
 * set as a walker goes in and out. Area builds the scene, and its Enter and Leave put the walker
 * across the border and run a physics step so that the trigger fires. The tests then step time and
 * read the light, fog and sky. The bright end is what the scene set, 0.85 intensity and 0.004
 * density; the dark end is 0.2 and 0.02. The length of a fade depends on the frame time given to
 * Area.
 */
using System.Numerics;
using Umbrel.Engine.Core;
using Umbrel.Engine.Hosting;
using Umbrel.Engine.Maths;
using Umbrel.Engine.Physics;
using Umbrel.Engine.Rendering;
using Umbrel.Game.LevelEvents.Forest;
using Umbrel.Tests.Support;
using Xunit;

namespace Umbrel.Tests.LevelEvents;

public class AtmoXfadeTests
{
    /// <summary>
    /// The trigger box reaches 2 units from the origin each way, so z = -20 is well clear of it.
    /// </summary>
    private static readonly Vector3 Outside = new(0, 0, -20);
    /// <summary>
    /// The capsule's centre is 0.9 above the walker's position, which puts it at height 0.4, inside
    /// the box.
    /// </summary>
    private static readonly Vector3 Inside = new(0, -0.5f, 0);

    private sealed class Area : IDisposable
    {
        /// <summary>
        /// A null material leaves the walker's collider without a physics material. The closing
        /// step lets the components start, so tests begin with the bright set already up.
        /// </summary>
        public Area(float frameTime, string? material = AtmoXfade.PlayerMaterial, bool fog = true)
        {
            Host = TestHost.Start(s =>
            {
                // Host is not assigned until Start returns, so the callback reaches the settings
                // through the scene's world.
                var rs = s.World.RenderSettings;
                rs.FogDensity = 0.004f;
                Sky = new Material("sky", ShaderKind.UnlitNoFog);
                // The same material serves as skybox and as the fade's target, so the tint read
                // through Sky is the one the scene shows.
                rs.Skybox = Sky;
                var sun = s.Create("Sun").AddComponent<Light>();
                sun.Type = LightType.Directional;
                sun.Intensity = 0.85f;
                Light = sun;
                var area = s.Create("Dark");
                var box = area.AddComponent<BoxCollider>();
                box.IsTrigger = true;
                box.Size = new Vector3(4, 4, 4);
                Fade = area.AddComponent<AtmoXfade>();
                Fade.skyMat = Sky;
                Fade.dirLight = sun;
                Fade.useRenderFog = fog;
                Walker = s.Create("walker");
                Walker.Transform.Position = Outside;
                var capsule = Walker.AddComponent<CharacterController>();
                capsule.Center = new Vector3(0, 0.9f, 0);
                if (material != null) capsule.Material = new PhysicsMaterial(material);
            });
            Host.FrameTime = frameTime;
            Host.Step();
        }

        public HeadlessHost Host { get; }
        /// <summary>
        /// The null! initialisers hold only until the constructor's callback has filled these in.
        /// </summary>
        public Material Sky { get; private set; } = null!;
        public Light Light { get; private set; } = null!;
        public AtmoXfade Fade { get; private set; } = null!;
        public GameObject Walker { get; private set; } = null!;
        public RenderSettings Render => Host.World.RenderSettings;
        public double Now => Host.World.Time.TimeAsDouble;

        // Triggers fire in physics steps (0.02 s), which a short frame may not hold.
        public void Enter() { Walker.Transform.Position = Inside; Host.StepSeconds(0.02f); }
        public void Leave() { Walker.Transform.Position = Outside; Host.StepSeconds(0.02f); }

        public void Dispose() => Host.Dispose();
    }

    [Fact]
    public void The_start_puts_up_the_bright_set_and_leaves_intensity_and_density_as_the_scene_set_them()
    {
        using var a = new Area(1f / 60f);
        Assert.Equal(Color.Gray, a.Sky.GetColor("_Tint"));
        Assert.Equal(Color.Gray, a.Light.Color);
        Assert.True(a.Render.Fog);
        Assert.Equal(Color.Gray, a.Render.FogColor);
        // curIntensity is picked up from the light at the start, not from a fixed value.
        Assert.Equal((0.85f, 0.85f, 0.004f), (a.Fade.curIntensity, a.Light.Intensity, a.Render.FogDensity));
    }

    [Fact]
    public void Walking_in_and_out_again_and_again_darkens_and_brightens_each_time_and_allocates_nothing()
    {
        using var a = new Area(1f / 60f);
        // Short enough for each fade to pass its threshold, 0.25 or 0.8, within the 3 seconds
        // stepped.
        a.Fade.fadeTime = 0.5f;
        // The first crossing each way warms up whatever the physics and the first blends make.
        a.Enter(); a.Host.StepSeconds(3f); a.Leave(); a.Host.StepSeconds(3f);
        long bytes = 0;
        for (int i = 0; i < 5; i++)
        {
            // The counter covers the current thread only. Each measured stretch ends before the
            // assertion, because its interpolated message allocates even when the check passes.
            long before = GC.GetAllocatedBytesForCurrentThread();
            a.Enter(); a.Host.StepSeconds(3f);
            bytes += GC.GetAllocatedBytesForCurrentThread() - before;
            Assert.True(a.Light.Intensity < 0.25f, $"inside, the light is still at {a.Light.Intensity}");
            before = GC.GetAllocatedBytesForCurrentThread();
            a.Leave(); a.Host.StepSeconds(3f);
            bytes += GC.GetAllocatedBytesForCurrentThread() - before;
            Assert.True(a.Light.Intensity > 0.8f, $"outside, the light is still at {a.Light.Intensity}");
        }
        Assert.Equal(0, bytes);
    }

    [Theory]
    [InlineData(60, 8.0, 9.3)]
    [InlineData(30, 10.3, 11.6)]
    [InlineData(120, 6.2, 7.5)]
    public void Darkening_starts_slowly_then_closes_in_and_takes_longer_at_fewer_frames_a_second(int fps, double from, double to)
    {
        using var a = new Area(1f / fps);
        a.Enter();
        Assert.Equal(FadeState.FadeDark, a.Fade.fadeState);
        // Taken after the physics step inside Enter, so the measured time leaves that step out.
        double entered = a.Now;
        a.Host.StepSeconds(1f);
        Assert.True(a.Light.Intensity > 0.83f, $"after a second the light has hardly moved: {a.Light.Intensity}");
        while (a.Light.Intensity > 0.202f && a.Now < entered + 30) a.Host.Step();
        // The light nears 0.2 ever more closely, so the loop stops at 0.202, or after 30 seconds
        // if it never arrives. The ranges of the three frame rates do not overlap, which also
        // proves their order.
        Assert.InRange(a.Now - entered, from, to);
        // The fog and sky went the same way.
        Assert.True(a.Render.FogDensity > 0.019f, $"density {a.Render.FogDensity}");
        Assert.True(a.Render.FogColor.r < 0.02f && a.Sky.GetColor("_Tint").r < 0.02f && a.Light.Color.r < 0.02f);
        // Two more seconds cover the last stretch, after which the end values must be met closely.
        a.Host.StepSeconds(2f);
        Assert.Equal(0.2f, a.Light.Intensity, 4);
        Assert.Equal(0.02f, a.Render.FogDensity, 5);
    }

    [Fact]
    public void Leaving_half_way_stops_the_darkening_and_brightens_from_what_was_reached()
    {
        using var a = new Area(1f / 60f);
        a.Enter();
        // At this frame rate darkening takes at least 8 seconds, so 6 seconds catch it under way;
        // the range check confirms it.
        a.Host.StepSeconds(6f);
        float reached = a.Light.Intensity;
        Assert.InRange(reached, 0.25f, 0.8f);
        a.Leave();
        Assert.Equal(FadeState.FadeBright, a.Fade.fadeState);
        float previous = a.Light.Intensity;
        Assert.InRange(previous, reached - 1e-3f, reached + 1e-3f); // the darkening stopped; the brightening barely began
        // 1200 frames are 20 seconds. The light may not dip in any of them, apart from a millionth
        // for rounding.
        for (int i = 0; i < 60 * 20; i++)
        {
            a.Host.Step();
            Assert.True(a.Light.Intensity >= previous - 1e-6f, $"frame {i}: {a.Light.Intensity} < {previous}");
            previous = a.Light.Intensity;
        }
        Assert.Equal(0.85f, a.Light.Intensity, 3);
        Assert.Equal(0.004f, a.Render.FogDensity, 4);
        Assert.True(a.Sky.GetColor("_Tint").r > 0.49f && a.Render.FogColor.r > 0.49f);

        // And in again: dark once more.
        a.Enter();
        // 12 seconds exceed the 9.3 allowed for a full darkening at 60 frames a second.
        a.Host.StepSeconds(12f);
        Assert.Equal(0.2f, a.Light.Intensity, 3);
    }

    [Theory]
    [InlineData(null)]
    [InlineData("Enemy")]
    [InlineData("player")]
    public void Only_a_collider_with_the_player_material_counts(string? material)
    {
        // The cases are no material, another name, and a name in lower case, which must not be
        // accepted as a match.
        using var a = new Area(1f / 60f, material);
        a.Enter();
        a.Host.StepSeconds(12f);
        Assert.Equal(FadeState.FadeBright, a.Fade.fadeState);
        // Compared exactly, as values that were never blended cannot have drifted.
        Assert.Equal((0.85f, 0.004f), (a.Light.Intensity, a.Render.FogDensity));
        Assert.Equal(Color.Gray, a.Sky.GetColor("_Tint"));
    }

    [Fact]
    public void Without_render_fog_the_fog_stays_off_and_unblended()
    {
        using var a = new Area(1f / 60f, fog: false);
        Assert.False(a.Render.Fog);
        // Read before the walk instead of being fixed here, since the test only asks that it stays
        // the same.
        var colour = a.Render.FogColor;
        a.Enter();
        a.Host.StepSeconds(12f);
        // The light still darkens, so the unchanged fog below is not due to a trigger that failed
        // to fire.
        Assert.Equal(0.2f, a.Light.Intensity, 3);
        Assert.False(a.Render.Fog);
        Assert.Equal((colour, 0.004f), (a.Render.FogColor, a.Render.FogDensity));
    }

    [Fact]
    public void Entering_when_already_dark_ends_at_once()
    {
        using var a = new Area(1f / 60f);
        // Only the fade's own record is set to the dark end; the light stays at 0.85. The fade
        // goes by that record, finds nothing left to do and leaves the light and its colour
        // untouched.
        a.Fade.curIntensity = 0.2f;
        a.Enter();
        a.Host.StepSeconds(5f);
        Assert.Equal(0.85f, a.Light.Intensity);
        Assert.Equal(Color.Gray, a.Light.Color);
    }
}
