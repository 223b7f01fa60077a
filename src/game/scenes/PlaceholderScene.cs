using System.Numerics;
using Umbrel.Engine.Controls;
using Umbrel.Engine.Core;
using Umbrel.Engine.Maths;
using Umbrel.Engine.Physics;
using Umbrel.Engine.Rendering;
using Umbrel.Engine.Scenes;
using Umbrel.Game.Flow;

namespace Umbrel.Game.Scenes;

/// <summary>
/// Scenes that stand in for levels still to come: a short night trail that ends in a light (and
/// whatever the light leads to), and a plain dark card that returns to the menu.
/// </summary>
public static class PlaceholderScene
{
    /// <summary>A dark card naming what will stand here; goes back to "Menu" after a few seconds or at any key.</summary>
    public static void Build(Scene scene, string title)
    {
        var cam = scene.Create("Main Camera");
        cam.Tag = "MainCamera";
        cam.AddComponent<Camera>().ClearColor = new Color(0.01f, 0.01f, 0.015f);
        var label = scene.Create("Title").AddComponent<TextLabel>();
        label.Text = title;
        label.Anchor = ScreenAnchor.Center;
        label.FontSize = 40;
        label.Color = new Color(0.7f, 0.66f, 0.6f);
        scene.Create("Back").AddComponent<BackToMenuAfter>();
    }

    /// <summary>
    /// A 60 m trail between the trees, walked with the level's player rig, ending in a lantern whose
    /// volume carries the end component <paramref name="end"/> adds.
    /// </summary>
    public static void Trail(Scene scene, string title, string subtitle, bool vr, Action<GameObject> end)
    {
        FlowScenery.Moon(scene, 0.25f);
        var rs = scene.World.RenderSettings;
        rs.Fog = true;
        rs.FogColor = new Color(0.03f, 0.035f, 0.045f, 1f);
        rs.FogDensity = 0.05f;
        rs.AmbientLight = new Color(0.05f, 0.055f, 0.07f, 1f);
        FlowScenery.Ground(scene, new Vector3(0, 0, 30), new Vector2(40, 90));
        FlowScenery.Treeline(scene, title.Length * 31 + 7, 60, -8f, 75f, 18f, 3f);
        FlowScenery.FogBanks(scene, new Vector3(0, 0, 12), 4, 36f, 5f, 12f, 0.16f);
        PlayerRig.Build(scene, new Vector3(0, 0.05f, 0), 0f, vr);

        FlowScenery.Lamp(scene, "Lantern", new Vector3(0, 1.4f, 58f), new Color(1f, 0.75f, 0.45f), 2f, 12f)
            .GameObject.AddComponent<LightFlicker>().low = 0.6f;

        var exit = scene.Create("Trigger");
        exit.Transform.Position = new Vector3(0, 1.5f, 56f);
        var box = exit.AddComponent<BoxCollider>();
        box.Size = new Vector3(8f, 3f, 2f);
        box.IsTrigger = true;
        end(exit);

        Caption(scene, title, 54, new Vector2(0, -120), 0.5f);
        Caption(scene, subtitle, 24, new Vector2(0, -60), 1.5f);
        Caption(scene, vr ? "Hold the mouse button to walk towards the light.   {pause}: pause and menu"
            : "Walk towards the light.   {pause}: pause and menu", 18, new Vector2(0, 220), 2.5f);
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

/// <summary>Loads "Menu" after a few seconds or at any key.</summary>
public sealed class BackToMenuAfter : Behaviour
{
    public float Seconds = 4f;
    private float _t;

    protected override void Update()
    {
        _t += Time.DeltaTime;
        if (_t >= Seconds || (_t > 0.5f && Input.AnyKeyDown)) { enabled = false; Scenes.LoadScene("Menu"); }
    }
}
