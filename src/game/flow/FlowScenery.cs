using System.Numerics;
using Umbrel.Engine.Audio;
using Umbrel.Engine.Core;
using Umbrel.Engine.Maths;
using Umbrel.Engine.Physics;
using Umbrel.Engine.Rendering;
using Umbrel.Engine.Scenes;
using Umbrel.Game.Assets;

namespace Umbrel.Game.Flow;

/// <summary>Pieces the menu, teaser, credits and trail scenes are dressed with: night, fog, trees, the drone.</summary>
public static class FlowScenery
{
    public static readonly Color Night = new(0.012f, 0.014f, 0.02f, 1f);
    public static readonly Color Bone = new(0.86f, 0.83f, 0.77f, 1f);
    public static readonly Color Blood = new(0.72f, 0.09f, 0.07f, 1f);

    private static readonly Lazy<Texture2D> FogTexture = new(() => BuildFogTexture(128, GameAssets.Seed + 900));

    /// <summary>A camera tagged MainCamera with a listener, in a foggy night.</summary>
    public static Camera NightCamera(Scene scene, Vector3 position, Vector3 lookAt, float fogDensity = 0.045f)
    {
        var go = scene.Create("Main Camera");
        go.Tag = "MainCamera";
        go.Transform.Position = position;
        go.Transform.LookAt(lookAt);
        var cam = go.AddComponent<Camera>();
        cam.FieldOfView = 60f;
        cam.FarClip = 200f;
        cam.ClearColor = Night;
        go.AddComponent<AudioListener>();
        var rs = scene.World.RenderSettings;
        rs.Fog = true;
        rs.FogColor = new Color(0.03f, 0.035f, 0.045f, 1f);
        rs.FogDensity = fogDensity;
        rs.AmbientLight = new Color(0.05f, 0.055f, 0.07f, 1f);
        return cam;
    }

    /// <summary>Cold, weak moonlight from high behind the trees.</summary>
    public static Light Moon(Scene scene, float intensity = 0.35f)
    {
        var go = scene.Create("Moon");
        go.Transform.Rotation = Mathx.Euler(35f, 150f, 0f);
        var l = go.AddComponent<Light>();
        l.Type = LightType.Directional;
        l.Color = new Color(0.55f, 0.62f, 0.8f);
        l.Intensity = intensity;
        return l;
    }

    /// <summary>A point light at a world position (a lamp, a lantern, a glow).</summary>
    public static Light Lamp(Scene scene, string name, Vector3 position, Color color, float intensity, float range, Transform? parent = null)
    {
        var go = scene.Create(name, parent);
        go.Transform.Position = position;
        var l = go.AddComponent<Light>();
        l.Type = LightType.Point;
        l.Color = color;
        l.Intensity = intensity;
        l.Range = range;
        return l;
    }

    /// <summary>Trees scattered over a band in front of the camera, leaving a clear strip down the middle.</summary>
    public static void Treeline(Scene scene, int seed, int count, float nearZ, float farZ, float halfWidth, float clearing)
    {
        var rng = new Random(seed);
        var pines = GameAssets.Pines;
        var dead = GameAssets.DeadTrees;
        for (int i = 0; i < count; i++)
        {
            float x = (float)(rng.NextDouble() * 2 - 1) * halfWidth;
            if (MathF.Abs(x) < clearing) x = MathF.CopySign(clearing + (float)rng.NextDouble() * 2f, x == 0 ? 1 : x);
            float z = nearZ + (float)rng.NextDouble() * (farZ - nearZ);
            var model = rng.NextDouble() < 0.7 ? pines[rng.Next(pines.Length)] : dead[rng.Next(dead.Length)];
            model.Spawn(scene, "Tree", new Vector3(x, 0, z), Mathx.Euler(0, (float)rng.NextDouble() * 360f, 0));
        }
    }

    /// <summary>The ground under the scene: the forest floor texture on a flat slab with a collider.</summary>
    public static GameObject Ground(Scene scene, Vector3 center, Vector2 size)
    {
        var b = new MeshBuilder();
        b.Quad(new Vector3(-size.X / 2, 0, -size.Y / 2), new Vector3(-size.X / 2, 0, size.Y / 2),
            new Vector3(size.X / 2, 0, size.Y / 2), new Vector3(size.X / 2, 0, -size.Y / 2), size / 8f);
        var go = scene.Create("Ground");
        go.Transform.Position = center;
        var r = go.AddComponent<MeshRenderer>();
        r.Mesh = b.Build("ground_slab");
        r.Material = GameAssets.GroundMaterial;
        r.Static = true;
        var box = go.AddComponent<BoxCollider>();
        box.Size = new Vector3(size.X, 1f, size.Y);
        box.Center = new Vector3(0, -0.5f, 0);
        return go;
    }

    /// <summary>Upright banks of fog across the view that drift sideways at their own pace.</summary>
    public static void FogBanks(Scene scene, Vector3 center, int layers, float width, float height, float spacing, float alpha = 0.22f)
    {
        for (int i = 0; i < layers; i++)
        {
            var b = new MeshBuilder();
            float hw = width / 2;
            b.Quad(new Vector3(-hw, 0, 0), new Vector3(-hw, height, 0), new Vector3(hw, height, 0), new Vector3(hw, 0, 0),
                new Vector2(0, 1), new Vector2(0, 0), new Vector2(width / 24f, 0), new Vector2(width / 24f, 1));
            var go = scene.Create("Fog bank");
            go.Transform.Position = center + new Vector3(0, -0.5f, i * spacing);
            var r = go.AddComponent<MeshRenderer>();
            r.Mesh = b.Build("fog_bank");
            r.Material = new Material("fog_bank", ShaderKind.Unlit)
            {
                MainTexture = FogTexture.Value, Transparent = true, DoubleSided = true,
                Color = new Color(0.55f, 0.58f, 0.64f, alpha * (1f - i * 0.12f)),
                MainTextureOffset = new Vector2(i * 0.37f, 0),
            };
            var drift = go.AddComponent<FogDrift>();
            drift.speed = new Vector2((i % 2 == 0 ? 1 : -1) * (0.006f + 0.003f * i), 0.001f * i);
        }
    }

    /// <summary>A looping sound heard everywhere in the scene (the menu's drone, say).</summary>
    public static AudioSource Loop(Scene scene, string name, AudioClip? clip, float volume)
    {
        var src = OneShots(scene, name);
        src.Clip = clip;
        src.Loop = true;
        src.Volume = volume;
        src.PlayOnAwake = true;
        return src;
    }

    /// <summary>A source for one-shot sounds of the scene.</summary>
    public static AudioSource OneShots(Scene scene, string name)
    {
        return scene.Create(name).AddComponent<AudioSource>();
    }

    public static TextLabel Label(Scene scene, string name, string text, int size, Color color, ScreenAnchor anchor, Vector2 offset,
        Transform? parent = null)
    {
        var l = scene.Create(name, parent).AddComponent<TextLabel>();
        l.Text = text;
        l.FontSize = size;
        l.Color = color;
        l.Anchor = anchor;
        l.Offset = offset;
        return l;
    }

    /// <summary>A heading whose top lies <paramref name="referenceTop"/> down the 1280 × 720 reference screen, kept on
    /// the menu's panels and buttons on any window (anchored to the middle, as they are centred).</summary>
    public static TextLabel Heading(Scene scene, string name, string text, int size, Color color, float referenceTop, Transform? parent = null)
        => Label(scene, name, text, size, color, ScreenAnchor.Center,
            new Vector2(0, referenceTop + size * 0.5f - TextLabel.ReferenceHeight * 0.5f), parent);

    /// <summary>A button on the 1280 × 720 reference screen calling the given operations in order.</summary>
    public static MenuButton Button(Scene scene, string name, string label, Rect area, Transform? parent = null, params Action[] onClick)
    {
        var b = scene.Create(name, parent).AddComponent<MenuButton>();
        b.Label = label;
        b.Area = area;
        b.onClick.AddRange(onClick);
        return b;
    }

    /// <summary>A framed text panel on the 1280 × 720 reference screen (controls help, credits, a note).</summary>
    public static MenuPanel Panel(Scene scene, string name, string title, string[] lines, Rect area, Transform? parent = null)
    {
        var p = scene.Create(name, parent).AddComponent<MenuPanel>();
        p.Title = title;
        p.Lines = lines;
        p.Area = area;
        return p;
    }

    /// <summary>Soft tiling fog: bright wisps thinning out towards the top and bottom edges.</summary>
    private static Texture2D BuildFogTexture(int size, int seed)
    {
        var t = new Texture2D(size, size, "fog") { Wrap = WrapMode.Repeat };
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                float n = Noise.Fbm(x / 32f, y / 32f, seed, 4, 0.55f, period: size / 32);
                float v = Mathx.Clamp01((n - 0.35f) * 2.2f);
                float edge = MathF.Sin(MathF.PI * (y + 0.5f) / size);
                t.SetPixel(x, y, new Color(1f, 1f, 1f, v * edge));
            }
        t.Apply();
        return t;
    }
}
