using System.Numerics;
using Umbrel.Engine.Core;
using Umbrel.Engine.Maths;
using Umbrel.Engine.Rendering;
using Umbrel.Engine.Scenes;
using Umbrel.Game.Assets;
using Umbrel.Game.Flow;

namespace Umbrel.Game.Scenes;

/// <summary>
/// The menu the game starts in: a foggy night forest with the Umbrel standing between the trees,
/// the title, the main choices, controls help, credits, the play-mode choices, the game-choice
/// screen and the loading panel. Buttons sit on a 1280 × 720 reference screen.
/// </summary>
public static class MenuScene
{
    public static readonly string[] ControlsHelp =
    {
        "W A S D or the left stick - walk",
        "Mouse or the right stick - look around",
        "E or pad button 2 (X) - take a page",
        "F - flashlight on and off",
        "Hold Left Alt - free the pointer to press WALK",
        "WALK button - hold to walk where you look",
        "VR Cardboard - the mouse turns your head, its button walks",
        "Escape or Start - pause",
    };

    public static readonly string[] CreditsText =
    {
        "UMBREL - a night in the forest",
        "",
        "Game design, code and sound: the Umbrel team",
        "Every tree, page and sound is made by the game",
        "",
        "KOLV - the other game by the same hands",
        "",
        "Thank you for playing in the dark",
    };

    public static void Build(Scene scene)
    {
        // ---- the night behind the menu ----
        var cam = FlowScenery.NightCamera(scene, new Vector3(0, 1.7f, -2f), new Vector3(0, 2.4f, 20f));
        cam.GameObject.AddComponent<CameraDrift>();
        FlowScenery.Moon(scene);
        FlowScenery.Ground(scene, new Vector3(0, 0, 30), new Vector2(120, 90));
        FlowScenery.Treeline(scene, 71, 70, 3f, 70f, 34f, 2.6f);
        FlowScenery.FogBanks(scene, new Vector3(0, 0, 5), 5, 60f, 7f, 5.5f);
        FlowScenery.Loop(scene, "Drone", GameAssets.ForestAmbience, 0.45f);
        scene.Create("Pointer").AddComponent<FreeCursor>();
        scene.Create("ContentWarmUp").AddComponent<ContentWarmUp>();

        var menu = scene.Create("MenuController").AddComponent<main_menu_controlle>();
        var modes = scene.Create("ScenesController").AddComponent<main_scenes_controller>();

        // ---- title ----
        var logo = scene.Create("logo");
        var titlePicture = logo.AddComponent<MenuPicture>();
        titlePicture.picture = GameAssets.MenuTitle;
        titlePicture.Area = new Rect(304, 60, 672, 168);
        var varo = scene.Create("varo");
        GameAssets.Stalker.Spawn(scene, "Umbrel", new Vector3(1.6f, 0, 15f), Mathx.Euler(0, 188f, 0), varo.Transform);
        FlowScenery.Label(scene, "tagline", "Eight pages. One forest. Do not look back.", 24, FlowScenery.Bone.WithAlpha(0.75f),
            ScreenAnchor.Center, new Vector2(0, -70), varo.Transform);
        FlowScenery.Label(scene, "hint", "Mouse, arrow keys and Enter, or a gamepad", 16, FlowScenery.Bone.WithAlpha(0.45f),
            ScreenAnchor.BottomCenter, new Vector2(0, -24), varo.Transform);
        var start = FlowScenery.Button(scene, "start_first", "Start", new Rect(520, 440, 240, 60), null, menu.second_screen);

        // ---- main choices ----
        var jugar = FlowScenery.Button(scene, "jugar", "Play", new Rect(520, 250, 240, 52), null, menu.play);
        var controles = FlowScenery.Button(scene, "controles", "Controls", new Rect(520, 314, 240, 52), null, menu.controls);
        var creditos = FlowScenery.Button(scene, "creditos", "Credits", new Rect(520, 378, 240, 52), null, menu.creidts);
        FlowScenery.Label(scene, "header", "UMBREL", 64, FlowScenery.Bone, ScreenAnchor.TopCenter, new Vector2(0, 80), jugar.Transform);

        var settings = scene.Create("Settings").AddComponent<SettingsPanel>();
        settings.returnTo = new[] { jugar.GameObject, controles.GameObject, creditos.GameObject };
        FlowScenery.Button(scene, "settings button", "Settings", new Rect(520, 442, 240, 52), jugar.Transform,
            () => { foreach (var o in settings.returnTo) o.SetActive(false); }, settings.open);
        FlowScenery.Button(scene, "quit button", "Quit", new Rect(520, 506, 240, 52), jugar.Transform, () => scene.World.Quit());

        // ---- controls help and credits ----
        var help = scene.Create("Controls_tactil").AddComponent<MenuPanel>();
        help.Title = "CONTROLS";
        help.Lines = ControlsHelp;
        help.Area = new Rect(290, 110, 700, 450);
        var creditsPanel = scene.Create("credits").AddComponent<MenuPanel>();
        creditsPanel.Title = "CREDITS";
        creditsPanel.Lines = CreditsText;
        creditsPanel.Area = new Rect(340, 140, 600, 400);
        MenuButton returnControls = null!;
        returnControls = FlowScenery.Button(scene, "return_controls", "Back", new Rect(540, 590, 200, 50), null,
            menu.second_screen, () => returnControls.GameObject.SetActive(false));

        // ---- play-mode choices ----
        var playNormal = FlowScenery.Button(scene, "play_nomal", "Normal", new Rect(440, 220, 400, 56), null, menu.normal, modes.LoadNormalUmbrel);
        var playVr = FlowScenery.Button(scene, "play_vr", "VR Cardboard", new Rect(440, 286, 400, 56), null, menu.vr, modes.LoadVRUmbrel);
        var cast = FlowScenery.Button(scene, "cast", "Cast to a TV", new Rect(440, 352, 400, 56));
        var daydream = FlowScenery.Button(scene, "daydream", "Daydream View", new Rect(440, 418, 400, 56));
        MenuButton returnPlay = null!;
        returnPlay = FlowScenery.Button(scene, "return_play", "Back", new Rect(540, 590, 200, 50), null,
            menu.second_screen, () => returnPlay.GameObject.SetActive(false));
        FlowScenery.Label(scene, "modes header", "HOW WILL YOU PLAY?", 40, FlowScenery.Bone, ScreenAnchor.TopCenter, new Vector2(0, 120),
            playNormal.Transform);
        var playView = new[] { playNormal.GameObject, playVr.GameObject, cast.GameObject, daydream.GameObject, returnPlay.GameObject };
        void HidePlayView() { foreach (var o in playView) o.SetActive(false); }

        // Casting and Daydream are features of the phone the game was made for; here they explain
        // themselves and offer the desktop's nearest thing.
        var castNote = Note(scene, cast, HidePlayView, "cast note", "CASTING", new[]
        {
            "Casting sends a phone's picture to a TV.",
            "On a computer the game is on your screen already:",
            "plug in a bigger one, or go fullscreen in Settings.",
        }, menu, modes, out var castBack);
        var daydreamNote = Note(scene, daydream, HidePlayView, "daydream note", "DAYDREAM VIEW", new[]
        {
            "Daydream View is a phone headset with its own controller.",
            "On a computer, VR Cardboard splits the view for a viewer:",
            "the mouse turns your head, its button walks.",
        }, menu, modes, out var daydreamBack);

        // ---- the game-choice screen ----
        var gameChoice = scene.Create("GameChoice");
        var levels = gameChoice.AddComponent<level_manager>();
        var loader = scene.Create("SceneLoader").AddComponent<SceneLoader>();
        FlowScenery.Label(scene, "choice header", "MORE NIGHTS", 40, FlowScenery.Bone, ScreenAnchor.TopCenter, new Vector2(0, 110),
            gameChoice.Transform);
        var umbrelMain = FlowScenery.Button(scene, "umbrel_main", "UMBREL", new Rect(440, 250, 400, 60), gameChoice.Transform, levels.load_screen_umbrel);
        var kolvMain = FlowScenery.Button(scene, "kolv_main", "KOLV - the other game", new Rect(440, 326, 400, 60), gameChoice.Transform, modes.LoadKOLV);
        FlowScenery.Button(scene, "choice back", "Back", new Rect(540, 590, 200, 50), umbrelMain.Transform,
            () => gameChoice.SetActive(false), menu.play);
        var umbrelNormal = FlowScenery.Button(scene, "umbrel_normal_button", "Normal", new Rect(330, 200, 300, 56), gameChoice.Transform,
            levels.load_umbrel_normal, modes.LoadNormalUmbrel);
        var umbrelVr = FlowScenery.Button(scene, "umbrel_VR_Button", "VR Cardboard", new Rect(650, 200, 300, 56), gameChoice.Transform,
            levels.load_umbrel_vr, modes.LoadVRUmbrel);
        var beyond = scene.Create("beyond", gameChoice.Transform);
        FlowScenery.Label(scene, "beyond title", "Beyond the fences", 26, FlowScenery.Bone.WithAlpha(0.8f), ScreenAnchor.TopCenter,
            new Vector2(0, 290), beyond.Transform);
        FlowScenery.Button(scene, "stairway button", "The stairway", new Rect(330, 340, 300, 50), beyond.Transform, loader.scene_one);
        FlowScenery.Button(scene, "forest button", "The little forest (VR)", new Rect(650, 340, 300, 50), beyond.Transform, loader.scene_two);
        FlowScenery.Button(scene, "freefly button", "Free fly: the credits", new Rect(330, 400, 300, 50), beyond.Transform, modes.LoadFreeflyUmbrel);
        FlowScenery.Button(scene, "vr ending button", "The VR ending", new Rect(650, 400, 300, 50), beyond.Transform, loader.scene_three);
        // The levels still to come are reached by name; their placeholders lead on or back to the menu.
        FlowScenery.Button(scene, "bench button", "The drop bench", new Rect(330, 460, 300, 50), beyond.Transform,
            () => scene.World.Scenes.LoadScene("Drop Bench"));
        FlowScenery.Button(scene, "enemies button", "The enemy range", new Rect(650, 460, 300, 50), beyond.Transform,
            () => scene.World.Scenes.LoadScene("Enemies"));
        FlowScenery.Button(scene, "daydream level button", "Daydream View", new Rect(490, 520, 300, 50), beyond.Transform,
            levels.error, () => beyond.SetActive(false));
        var buttonMain = FlowScenery.Button(scene, "button_main", "Back", new Rect(540, 590, 200, 50), gameChoice.Transform, levels.main_screen);
        var err = scene.Create("err", gameChoice.Transform).AddComponent<MenuPanel>();
        err.Title = "NOT ON THIS COMPUTER";
        err.Lines = new[]
        {
            "Daydream View needs an Android phone and its headset.",
            "Choose VR Cardboard instead: the view splits for a viewer",
            "and the mouse turns your head.",
        };
        err.Area = new Rect(340, 200, 600, 300);
        levels.umbrel_main = umbrelMain.GameObject;
        levels.kolv_main = kolvMain.GameObject;
        levels.umbrel_VR_Button = umbrelVr.GameObject;
        levels.umbrel_normal_button = umbrelNormal.GameObject;
        levels.button_main = buttonMain.GameObject;
        levels.err = err.GameObject;
        levels.beyond = beyond;
        foreach (var o in new[] { umbrelVr.GameObject, umbrelNormal.GameObject, buttonMain.GameObject, err.GameObject, beyond }) o.SetActive(false);
        FlowScenery.Button(scene, "more nights", "More nights...", new Rect(440, 484, 400, 56), playNormal.Transform,
            HidePlayView, () => gameChoice.SetActive(true), levels.main_screen);
        gameChoice.SetActive(false);

        // ---- the loading panel, over everything ----
        var loading = scene.Create("loading");
        var cover = loading.AddComponent<ScreenOverlay>();
        cover.Material = new Material("loading_cover", ShaderKind.UnlitNoFog) { Color = new Color(0f, 0f, 0f, 0.93f), Transparent = true };
        cover.Order = 10;
        loading.AddComponent<LoadingCover>();
        var loadingText = FlowScenery.Label(scene, "loadingText", "", 44, FlowScenery.Blood, ScreenAnchor.Center, Vector2.Zero, loading.Transform);
        loading.SetActive(false);
        loader.loading = loading;
        loader.loadingText = loadingText;
        loader.scene = 3;
        foreach (var b in scene.World.CurrentScene.Objects)
            if (b.GetComponent<MenuButton>() is { } button) button.coveredBy = new[] { loading };
        // The credits panel lies over the main choices; only its Back button answers meanwhile.
        foreach (var b in new[] { jugar, controles, creditos }.SelectMany(b => b.GameObject.GetComponentsInChildren<MenuButton>(true)))
            b.coveredBy = new[] { loading, creditsPanel.GameObject };

        var back = scene.Create("Back").AddComponent<MenuBack>();
        back.backButtons = new[] { castBack, daydreamBack, returnControls, returnPlay };
        back.standAsideWhile = gameChoice;

        menu.logo = logo;
        menu.start_first = start.GameObject;
        menu.varo = varo;
        menu.creditos = creditos.GameObject;
        menu.controles = controles.GameObject;
        menu.jugar = jugar.GameObject;
        menu.return_controls = returnControls.GameObject;
        menu.play_nomal = playNormal.GameObject;
        menu.play_vr = playVr.GameObject;
        menu.return_play = returnPlay.GameObject;
        menu.cast = cast.GameObject;
        menu.daydream = daydream.GameObject;
        menu.Controls_tactil = help.GameObject;
        menu.credits = creditsPanel.GameObject;

        // The title shows first; everything else waits for its button.
        foreach (var o in new[] { jugar.GameObject, controles.GameObject, creditos.GameObject, settings.GameObject, help.GameObject,
                     creditsPanel.GameObject, returnControls.GameObject, playNormal.GameObject, playVr.GameObject, cast.GameObject,
                     daydream.GameObject, returnPlay.GameObject, castNote, daydreamNote })
            o.SetActive(false);
    }

    /// <summary>A note over the play-mode choices, opened by <paramref name="opener"/>, with a way into the VR variant and a way back.</summary>
    private static GameObject Note(Scene scene, MenuButton opener, Action hidePlayView, string name, string title, string[] lines, main_menu_controlle menu,
        main_scenes_controller modes, out MenuButton back)
    {
        var note = scene.Create(name);
        var panel = note.AddComponent<MenuPanel>();
        panel.Title = title;
        panel.Lines = lines;
        panel.Area = new Rect(340, 150, 600, 280);
        FlowScenery.Button(scene, name + " vr", "Play VR Cardboard", new Rect(440, 450, 400, 54), note.Transform, menu.vr, modes.LoadVRUmbrel);
        back = FlowScenery.Button(scene, name + " back", "Back", new Rect(540, 520, 200, 50), note.Transform,
            () => note.SetActive(false), menu.play);
        opener.onClick.Add(hidePlayView);
        opener.onClick.Add(() => note.SetActive(true));
        return note;
    }
}
