using System.Numerics;
using Umbrel.Engine.Audio;
using Umbrel.Engine.Core;
using Umbrel.Engine.Maths;
using Umbrel.Engine.Physics;
using Umbrel.Engine.Rendering;
using Umbrel.Engine.Scenes;
using Umbrel.Game.Assets;
using Umbrel.Game.Player;

namespace Umbrel.Game.Scenes.Forest;

/// <summary>
/// The forest's lights and frights: the flashlight's failing, the scare flash over the view, the ghast in
/// the shed's doorway, the bulb inside the shed and the porch lamp's switch.
/// </summary>
internal static class ForestScares
{
    public const string FlashName = "SplashScreen";
    public const string ShedName = "ShedInside";
    public const string GhastTriggerName = "GhastTrigger";
    public const string GhastName = "Ghast";
    public const string ShedBulbName = "ShedBulb";
    public const string PorchSwitchName = "PorchSwitch";

    private static readonly Color HintColour = new(0.78f, 0.76f, 0.72f, 0.85f);

    public static void Build(Scene scene, PlayerRigParts rig, GameObject porchLamp)
    {
        rig.Flashlight.GameObject.AddComponent<FlashlightBasicFlicker>();
        Flash(scene, rig);
        Shed(scene);
        Porch(scene, porchLamp);
    }

    /// <summary>The recurring scare flash: a picture over the whole view, with its shriek.</summary>
    private static void Flash(Scene scene, PlayerRigParts rig)
    {
        var go = scene.Create(FlashName, rig.Camera.Transform);
        var quad = go.AddComponent<ScreenOverlay>();
        // Over the static, under the game-over veil; saved invisible, as the flash only sets alpha when it comes and goes.
        quad.Order = 10;
        quad.Material = new Material("scare_flash", ShaderKind.UnlitNoFog)
        {
            MainTexture = GameAssets.ScareFlashes[0],
            Transparent = true,
            Color = new Color(1f, 1f, 1f, 0f),
        };
        var voice = go.AddComponent<AudioSource>();
        voice.Volume = 1f;
        var flash = go.AddComponent<splashScreen>();
        flash.materiales = GameAssets.ScareFlashes;
        flash.scream = GameAssets.FlashShriek;
        flash.source = voice;
        flash.render = quad;
    }

    /// <summary>
    /// The shed: a ghast waits in its doorway for whoever comes to take the page by the door, and inside
    /// hangs a dead bulb on a cord that the player can switch on once in the shed.
    /// </summary>
    private static void Shed(Scene scene)
    {
        var shed = scene.Create(ShedName);
        shed.Transform.Position = ForestLevel.OnGround(ForestLayout.ShedAt.X, ForestLayout.ShedAt.Y);
        shed.Transform.Rotation = Mathx.Euler(0, ForestLayout.ShedYaw, 0);

        // The face peers round the front corner on the page's side (the shed's -x wall), a hand's breadth
        // from the page, turned to whoever comes.
        var ghast = scene.Create(GhastName, shed.Transform);
        ghast.Transform.LocalPosition = new Vector3(-1.85f, 1.5f, 2.3f);
        var face = ghast.AddComponent<MeshRenderer>();
        face.Mesh = GhastQuad.Value;
        face.Material = new Material("ghast", ShaderKind.Unlit) { MainTexture = GameAssets.GhastPicture, Transparent = true };
        ghast.AddComponent<FaceTheViewer>();

        // It comes when someone steps up to the page or the doorway.
        var trigger = scene.Create(GhastTriggerName, shed.Transform);
        trigger.Transform.LocalPosition = new Vector3(-2.5f, 1.2f, 2.25f);
        var volume = trigger.AddComponent<BoxCollider>();
        volume.IsTrigger = true;
        volume.Size = new Vector3(8f, 2.4f, 7.5f);
        var voice = trigger.AddComponent<AudioSource>();
        voice.SpatialBlend = 1f;
        voice.MinDistance = 4f;
        voice.MaxDistance = 40f;
        var scare = trigger.AddComponent<Trig>();
        scare.scare = ghast;
        scare.scareSound = GameAssets.GhastShriek;

        // The bulb: off until the player, inside, pulls its cord.
        var bulb = scene.Create(ShedBulbName, shed.Transform);
        bulb.Transform.LocalPosition = new Vector3(0f, 1.85f, -0.3f);
        var glass = bulb.AddComponent<MeshRenderer>();
        glass.Mesh = Bulb.Value;
        glass.Material = GameAssets.VertexColoured;
        var light = bulb.AddComponent<Light>();
        light.Type = LightType.Point;
        light.Color = new Color(1f, 0.78f, 0.5f);
        light.Intensity = 1.5f;
        light.Range = 7f;
        light.enabled = false;
        var click = bulb.AddComponent<AudioSource>();
        click.Clip = GameAssets.SwitchClick;
        click.SpatialBlend = 1f;
        click.Volume = 0.5f;
        var cord = bulb.AddComponent<lightswitch>();
        cord.light = light;
        cord.sound = GameAssets.SwitchClick;
        cord.source = click;
        // The right button is the cord's own: it clicks once more as the chain swings back.
        var chain = bulb.AddComponent<ClickSound>();

        var room = scene.Create("ShedReach", shed.Transform);
        room.Transform.LocalPosition = new Vector3(0f, 1.2f, 0f);
        var inside = room.AddComponent<BoxCollider>();
        inside.IsTrigger = true;
        inside.Size = new Vector3(2.8f, 2.4f, 3.8f);
        Reach(scene, room, "Click, or press A, to pull the light cord", cord, chain);
    }

    /// <summary>The porch lamp that comes on at the last page can be switched from the porch steps.</summary>
    private static void Porch(Scene scene, GameObject lamp)
    {
        var at = lamp.Transform.Position;
        var go = scene.Create(PorchSwitchName);
        go.Transform.Position = new Vector3(at.X, ForestLevel.Ground(at.X, at.Z) + 1.2f, at.Z);
        var volume = go.AddComponent<BoxCollider>();
        volume.IsTrigger = true;
        volume.Size = new Vector3(8f, 2.4f, 8f);
        var toggle = go.AddComponent<SwitchLight>();
        toggle.Luce = lamp.GetComponent<Light>();
        Reach(scene, go, "Middle click, or press A, to switch the porch lamp", toggle);
    }

    private static void Reach(Scene scene, GameObject zone, string hintText, params Behaviour[] controls)
    {
        foreach (var c in controls) c.enabled = false;
        var hint = scene.Create("Hint", zone.Transform).AddComponent<TextLabel>();
        hint.Text = hintText;
        hint.Anchor = ScreenAnchor.BottomCenter;
        hint.Offset = new Vector2(0, -70);
        hint.FontSize = 22;
        hint.Color = HintColour;
        hint.enabled = false;
        var reach = zone.AddComponent<InReach>();
        reach.controls = controls;
        reach.hint = hint;
    }

    // Made once for the run, like the generated content: the level is loaded again and again.
    private static readonly Lazy<Mesh> GhastQuad = new(() => FacingQuad(0.62f, 0.78f, "ghast_quad"));
    private static readonly Lazy<Mesh> Bulb = new(BulbMesh);

    /// <summary>A picture-sized quad facing +z, the picture upright and unmirrored for whoever looks at it.</summary>
    private static Mesh FacingQuad(float width, float height, string name)
    {
        var b = new MeshBuilder();
        float x = width / 2, y = height / 2;
        // Seen from +z the viewer's left is +x.
        b.QuadFacing(new Vector3(x, -y, 0), new Vector3(x, y, 0), new Vector3(-x, y, 0), new Vector3(-x, -y, 0),
            new Vector2(0, 1), new Vector2(0, 0), new Vector2(1, 0), new Vector2(1, 1), Vector3.UnitZ);
        return b.Build(name);
    }

    /// <summary>A bare bulb on a short cord from the rafters.</summary>
    private static Mesh BulbMesh()
    {
        var b = new MeshBuilder();
        b.Tint = new Color(0.12f, 0.1f, 0.09f);
        b.Box(new Vector3(0, 0.24f, 0), new Vector3(0.012f, 0.4f, 0.012f));
        b.Tint = new Color(0.75f, 0.72f, 0.62f);
        b.Box(new Vector3(0, 0.02f, 0), new Vector3(0.05f, 0.04f, 0.05f));
        b.Box(new Vector3(0, -0.04f, 0), new Vector3(0.075f, 0.08f, 0.075f));
        return b.Build("shed_bulb", withColors: true);
    }
}
