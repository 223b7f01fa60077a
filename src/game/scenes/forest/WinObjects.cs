/*
 * Builds the sounds and lights for the end of the page hunt and leaves them all inactive.
 * ForestLevel.Build hands the results to CollectPapers, and the lamp also to ForestScares, which
 * reads its position and Light while it is still switched off.
 */
using Umbrel.Engine.Audio;
using Umbrel.Engine.Core;
using Umbrel.Engine.Maths;
using Umbrel.Engine.Rendering;
using Umbrel.Engine.Scenes;
using Umbrel.Game.Assets;

namespace Umbrel.Game.Scenes.Forest;

/// <summary>
/// What comes alive when the last page is taken: a music box calling from the house's clearing, a
/// lamp on the porch, and twelve lanterns and voices along the path from the fences.
/// </summary>
internal static class WinObjects
{
    /// <summary>
    /// Path needs at least twelve entries, ordered from the fences towards the house:
    /// ForestLevel.Build copies indices 0 to 11 into separate fields, so a shorter array throws
    /// there.
    /// </summary>
    public sealed record Objects(GameObject Sounder, GameObject Lamp, GameObject[] Path);

    public static Objects Build(Scene scene)
    {
        var site = ForestLevel.HouseSite;
        var sounder = scene.Create("Sounder");
        sounder.Transform.Position = ForestLevel.OnGround(site.X, site.Y, 2f);
        var call = sounder.AddComponent<AudioSource>();
        call.Clip = GameAssets.MusicBoxMelody;
        call.Loop = true;
        call.PlayOnAwake = true;
        call.SpatialBlend = 1f;
        call.MaxDistance = 140f;
        call.MinDistance = 6f;
        sounder.SetActive(false);

        var lamp = scene.Create("lampara");
        // South of the site's centre, at z = 466 - 12 = 454. ForestScares.Porch centres the
        // switch's volume on this x and z, so moving the lamp moves its switch.
        lamp.Transform.Position = ForestLevel.OnGround(site.X, site.Y - 12f, 3.5f);
        var lampLight = lamp.AddComponent<Light>();
        lampLight.Type = LightType.Point;
        lampLight.Color = new Color(1f, 0.72f, 0.4f);
        lampLight.Intensity = 2.2f;
        lampLight.Range = 18f;
        lamp.SetActive(false);

        var names = new[] { "a", "b", "c", "d", "e", "f", "g", "h", "i", "j", "k", "l" };
        var path = new GameObject[names.Length];
        for (int n = 0; n < names.Length; n++)
        {
            float side = n % 2 == 0 ? -2.6f : 2.6f;
            // Runs from 423 at n = 0 to 420 + 3 + 35.2 = 458.2 at n = 11, stopping short of the
            // site's centre at 466.
            float z = ForestLevel.FenceZ + 3f + n * 3.2f;
            var go = scene.Create(names[n]);
            go.Transform.Position = ForestLevel.OnGround(site.X + side, z, 1.1f);
            var light = go.AddComponent<Light>();
            light.Type = LightType.Point;
            light.Color = new Color(0.9f, 0.25f, 0.12f);
            light.Intensity = 1.3f;
            light.Range = 7f;
            // Holds for n = 1, 4, 7 and 10, so four lanterns get a voice; the remainder below
            // keeps the clip index within Breaths, which must not be empty.
            if (n % 3 == 1)
            {
                var voice = go.AddComponent<AudioSource>();
                voice.Clip = GameAssets.Breaths[n % GameAssets.Breaths.Length];
                voice.Loop = true;
                voice.PlayOnAwake = true;
                voice.SpatialBlend = 1f;
                voice.MaxDistance = 25f;
                voice.Volume = 0.7f;
            }
            go.SetActive(false);
            path[n] = go;
        }
        return new Objects(sounder, lamp, path);
    }
}
