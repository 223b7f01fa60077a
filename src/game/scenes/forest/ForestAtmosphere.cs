using System.Numerics;
using Umbrel.Engine.Core;
using Umbrel.Engine.Maths;
using Umbrel.Engine.Physics;
using Umbrel.Engine.Rendering;
using Umbrel.Engine.Scenes;
using Umbrel.Game.Assets;
using Umbrel.Game.LevelEvents.Forest;

namespace Umbrel.Game.Scenes.Forest;

/// <summary>
/// The forest's sky and the place where the night closes in: round the dead grove the sky goes black,
/// the moon fails and the fog thickens while the player stays inside, and lifts again on the way out.
/// </summary>
internal static class ForestAtmosphere
{
    public const string AreaName = "DarkGrove";
    public const float AreaRadius = 30f;

    /// <summary>The night outside the grove, which is the forest's own: clouds lit by a moon overhead, a pale blue-grey
    /// fog against which the trunks stand black, and a moon faint enough that only the flashlight shows colour.</summary>
    public static readonly Color SkyBright = new(0.1f, 0.115f, 0.16f, 1f);
    public static readonly Color FogBright = new(0.078f, 0.092f, 0.128f, 1f);
    public const float FogBrightDensity = 0.03f;
    public static readonly Color MoonBright = new(0.55f, 0.62f, 0.85f, 1f);
    public const float MoonBrightIntensity = 0.12f;
    /// <summary>The moon's height above the horizon and its bearing: ahead and to the right of the start, over the trees.</summary>
    public const float MoonElevation = 24f, MoonBearing = 20f;

    // Where the fog leaves less than two percent of what stands there; the renderer culls there too.
    private const float DomeRadius = 2f / FogBrightDensity;
    private static readonly Lazy<Mesh> Dome = new(() => SkyDome.Build(DomeRadius,
        new Color(FogBright.r / SkyBright.r, FogBright.g / SkyBright.g, FogBright.b / SkyBright.b, 1f)));

    /// <summary>The moon's direction in the sky, from the eye.</summary>
    public static Vector3 MoonDirection => Vector3.Transform(Vector3.UnitZ, Mathx.Euler(-MoonElevation, MoonBearing, 0f));

    // A pale disc with a halo in the clouds, just inside the dome and moving with it.
    private static void Moon(Scene scene, Transform dome)
    {
        var moon = scene.Create("MoonDisc", dome);
        moon.Transform.LocalPosition = MoonDirection * (DomeRadius * 0.9f);
        moon.Transform.LocalRotation = Quaternion.Normalize(Mathx.Euler(-MoonElevation, MoonBearing, 0f));
        var r = moon.AddComponent<MeshRenderer>();
        r.Mesh = MoonMesh.Value;
        r.Material = new Material("moon", ShaderKind.UnlitNoFog) { Additive = true, DoubleSided = true };
    }

    private static readonly Lazy<Mesh> MoonMesh = new(() => SkyDome.MoonDisc(DomeRadius * 0.9f * MathF.Tan(1.6f * Mathx.Deg2Rad)));

    /// <summary>Sets the sky and lays the dark area round the dead grove; <paramref name="moon"/> is the light it dims.</summary>
    public static AtmoXfade Build(Scene scene, Light moon)
    {
        var sky = new Material("night_sky", ShaderKind.UnlitNoFog) { DoubleSided = true };
        sky.SetColor(AtmoXfade.TintProperty, SkyBright);
        // A dome of its own inside the distance where the fog has swallowed everything, rather than the
        // renderer's sky behind the far plane: that one would have every tree out to the far plane drawn.
        var dome = scene.Create("NightSky");
        var renderer = dome.AddComponent<MeshRenderer>();
        renderer.Mesh = Dome.Value;
        renderer.Material = sky;
        dome.AddComponent<EyeCentred>();
        Moon(scene, dome.Transform);

        var centre = ForestLayout.DeadGroveAt;
        var area = scene.Create(AreaName);
        area.Transform.Position = ForestLevel.OnGround(centre.X, centre.Y, 2f);
        var volume = area.AddComponent<BoxCollider>();
        volume.IsTrigger = true;
        volume.Size = new Vector3(AreaRadius * 2f, 14f, AreaRadius * 2f);

        var fade = area.AddComponent<AtmoXfade>();
        fade.skyMat = sky;
        fade.skyBright = SkyBright;
        fade.skyDark = new Color(0f, 0f, 0f, 1f);
        fade.dirLight = moon;
        fade.lightBright = MoonBright;
        fade.lightDark = new Color(0.25f, 0.1f, 0.08f, 1f);
        fade.maxLightIntensity = MoonBrightIntensity;
        fade.minLightIntensity = 0.005f;
        fade.fogBright = FogBright;
        // Near the camera's own dark, so the fog still hides what lies past it.
        fade.fogDark = new Color(0.006f, 0.007f, 0.012f, 1f);
        fade.minFog = FogBrightDensity;
        fade.maxFog = 0.085f;
        return fade;
    }
}
