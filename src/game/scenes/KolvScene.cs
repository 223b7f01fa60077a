/*
 * Builds the whole teaser scene in one pass: the camera, tunnel, poster and lamp first, then three
 * interface groups named Teaser, Closing and Buttons. Each group is a parent object, so its labels
 * or buttons are switched together. The scene opens with Teaser and Buttons active and Closing
 * off. One exit_menu component receives all three groups with its sounds, and the "Get KOLV"
 * button calls it, while "Back" loads the menu directly.
 */
using System.Numerics;
using Umbrel.Engine.Maths;
using Umbrel.Engine.Rendering;
using Umbrel.Engine.Scenes;
using Umbrel.Game.Assets;
using Umbrel.Game.Flow;

namespace Umbrel.Game.Scenes;

/// <summary>
/// The entry scene of KOLV, the companion game: a short teaser that creeps down a concrete tunnel
/// towards a failing red lamp, with a button that opens KOLV's store page and one back to the menu.
/// </summary>
public static class KolvScene
{
    public static void Build(Scene scene)
    {
        var cam = FlowScenery.NightCamera(scene, new Vector3(0, 1.7f, -8f), new Vector3(0, 1.7f, 20f), fogDensity: 0.06f);
        cam.GameObject.AddComponent<SlowDolly>().distance = 7f;
        scene.World.RenderSettings.AmbientLight = new Color(0.03f, 0.03f, 0.035f, 1f);
        GameAssets.Tunnel.Spawn(scene, "Tunnel", new Vector3(0, 0, 0), Quaternion.Identity);
        FlowScenery.Ground(scene, new Vector3(0, 0, 0), new Vector2(8, 40));
        // KOLV's poster hangs where the tunnel ends, under the failing lamp.
        var poster = new MeshBuilder();
        // The quad's origin is the middle of its bottom edge, so the object's height of 0.6 puts
        // the poster between 0.6 and 2.8, with the lamp at 3.6 above it and 0.8 nearer the camera.
        poster.Quad(new Vector3(-1.1f, 0, 0), new Vector3(-1.1f, 2.2f, 0), new Vector3(1.1f, 2.2f, 0), new Vector3(1.1f, 0, 0), Vector2.One);
        var posterObj = scene.Create("Poster");
        posterObj.Transform.Position = new Vector3(0, 0.6f, 6.8f);
        var posterRenderer = posterObj.AddComponent<MeshRenderer>();
        posterRenderer.Mesh = poster.Build("kolv_poster");
        posterRenderer.Material = new Material("kolv_poster", ShaderKind.Lit) { MainTexture = GameAssets.KolvTeaser, DoubleSided = true };
        FlowScenery.Lamp(scene, "Lamp", new Vector3(0, 3.6f, 6f), new Color(0.95f, 0.2f, 0.12f), 2.4f, 14f)
            .GameObject.AddComponent<LightFlicker>();
        // Takes the last hunt track, whatever the count; an empty array would give index -1 and
        // throw here.
        FlowScenery.Loop(scene, "Hum", GameAssets.HuntMusicTracks[GameAssets.HuntMusicTracks.Length - 1], 0.35f);
        scene.Create("Pointer").AddComponent<FreeCursor>();

        var teaser = scene.Create("Teaser");
        // The delays of 1, 2.5 and 4 bring the three lines in one after another, 1.5 apart.
        Fading(FlowScenery.Label(scene, "KOLV", "KOLV", 140, FlowScenery.Blood, ScreenAnchor.Center, new Vector2(0, -150), teaser.Transform), 1f);
        Fading(FlowScenery.Label(scene, "Line 1", "From the makers of Umbrel", 26, FlowScenery.Bone, ScreenAnchor.Center,
            new Vector2(0, -50), teaser.Transform), 2.5f);
        Fading(FlowScenery.Label(scene, "Line 2", "Something in the walls is counting.", 22, FlowScenery.Bone.WithAlpha(0.7f),
            ScreenAnchor.Center, new Vector2(0, -10), teaser.Transform), 4f);

        var closing = scene.Create("Closing");
        var status = closing.AddComponent<StorePageStatus>();
        status.line = FlowScenery.Label(scene, "Opening", "Opening the KOLV store page...", 30, FlowScenery.Bone, ScreenAnchor.Center,
            new Vector2(0, -40), closing.Transform);
        status.address = FlowScenery.Label(scene, "Address", "", 22, FlowScenery.Bone.WithAlpha(0.85f), ScreenAnchor.Center,
            new Vector2(0, 10), closing.Transform);
        status.openedText = "The KOLV store page is open in your browser.";
        status.failedText = "No browser could open the KOLV store page. Find it at:";
        BindingPrompt.On(FlowScenery.Label(scene, "Way out", "", 16, FlowScenery.Bone.WithAlpha(0.5f),
            ScreenAnchor.BottomCenter, new Vector2(0, -30), closing.Transform), "{pause}: pause and back to the menu");
        // Switched off only once its labels and status fields are in place; being their parent, it
        // hides them all.
        closing.SetActive(false);

        // Created before the buttons because "Get KOLV" binds to this instance's method. The
        // fields set below are still seen by a later click.
        var exit = scene.Create("ExitMenu").AddComponent<exit_menu>();
        var buttons = scene.Create("Buttons");
        FlowScenery.Button(scene, "Get KOLV", "Get KOLV", new Rect(490, 470, 300, 56), buttons.Transform, exit.Main_Menu);
        // "Menu" must match the scene's name in GameBuildList.
        FlowScenery.Button(scene, "Back", "Back to the menu", new Rect(490, 540, 300, 50), buttons.Transform,
            () => scene.World.Scenes.LoadScene("Menu"));
        exit.a = teaser;
        exit.b = closing;
        exit.c = buttons;
        exit.suspense = GameAssets.Sting;
        exit.door = GameAssets.DoorCreak;
        exit.susSource = FlowScenery.OneShots(scene, "Suspense");
        exit.doorsource = FlowScenery.OneShots(scene, "Door");
    }

    /// <summary>
    /// Puts the fade on the label's own object, so each line keeps its own delay.
    /// </summary>
    private static void Fading(TextLabel label, float delay)
    {
        var fade = label.GameObject.AddComponent<LabelFade>();
        fade.delay = delay;
        fade.fadeOut = -1f;
    }
}
