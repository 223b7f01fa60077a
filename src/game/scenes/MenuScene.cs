using Umbrel.Engine.Scenes;
using Umbrel.Game.Flow;
using Umbrel.Game.Scenes.Menu;

namespace Umbrel.Game.Scenes;

/// <summary>
/// The menu the game starts in: a foggy night forest with the Umbrel standing between the trees,
/// the title, the main choices, controls help, credits, the play-mode choices, the more-nights
/// screen and the loading panel. Each panel is built in scenes/menu; here they are put in order
/// and wired to each other and to the menu's controllers.
/// </summary>
public static class MenuScene
{
    public static void Build(Scene scene)
    {
        // Built in this order: later objects draw over earlier ones and come later in keyboard focus.
        MenuNight.Build(scene);
        var menu = scene.Create("MenuController").AddComponent<main_menu_controlle>();
        var modes = scene.Create("ScenesController").AddComponent<main_scenes_controller>();
        var title = TitlePanel.Build(scene);
        var main = MainChoicesPanel.Build(scene);
        var help = ControlsHelpPanel.Build(scene);
        var credits = CreditsPanel.Build(scene);
        // One Back leaves both the controls help and the credits.
        var readingBack = BackButton.Create(scene, "return_controls");
        var play = PlayModesPanel.Build(scene);
        var castNote = PlayModeNote.Build(scene, "cast note", "CASTING", PlayModeNote.Casting);
        var daydreamNote = PlayModeNote.Build(scene, "daydream note", "DAYDREAM VIEW", PlayModeNote.Daydream);
        var nights = MoreNightsPanel.Build(scene, play.Normal.Transform);
        var loading = LoadingPanel.Build(scene);

        // ---- where each button leads ----
        var playView = play.View;
        void HidePlayView() { foreach (var o in playView) o.SetActive(false); }
        OnClick(title.Start, menu.second_screen);
        OnClick(main.Play, menu.play);
        OnClick(main.Controls, menu.controls);
        OnClick(main.Credits, menu.creidts);
        OnClick(readingBack, menu.second_screen, () => readingBack.GameObject.SetActive(false));
        OnClick(play.Normal, menu.normal, modes.LoadNormalUmbrel);
        OnClick(play.Vr, menu.vr, modes.LoadVRUmbrel);
        OnClick(play.Cast, HidePlayView, () => castNote.Note.SetActive(true));
        OnClick(play.Daydream, HidePlayView, () => daydreamNote.Note.SetActive(true));
        OnClick(play.Back, menu.second_screen, () => play.Back.GameObject.SetActive(false));
        foreach (var note in new[] { castNote, daydreamNote })
        {
            OnClick(note.Vr, menu.vr, modes.LoadVRUmbrel);
            OnClick(note.Back, menu.play);
        }
        OnClick(nights.Entrance, HidePlayView, () => nights.Screen.SetActive(true), nights.Levels.main_screen);
        OnClick(nights.Back, menu.play);
        OnClick(nights.Kolv, modes.LoadKOLV);
        OnClick(nights.UmbrelNormal, modes.LoadNormalUmbrel);
        OnClick(nights.UmbrelVr, modes.LoadVRUmbrel);
        OnClick(nights.Freefly, modes.LoadFreeflyUmbrel);

        // ---- the loading panel, over everything ----
        nights.Loader.loading = loading.Panel;
        nights.Loader.loadingText = loading.Text;
        foreach (var b in scene.World.CurrentScene.Objects)
            if (b.GetComponent<MenuButton>() is { } button) button.coveredBy = new[] { loading.Panel };
        // The credits panel lies over the main choices; only its Back button answers meanwhile.
        foreach (var b in new[] { main.Play, main.Controls, main.Credits }.SelectMany(b => b.GameObject.GetComponentsInChildren<MenuButton>(true)))
            b.coveredBy = new[] { loading.Panel, credits.GameObject };

        // ---- Escape presses the Back of the view on screen ----
        var back = scene.Create("Back").AddComponent<MenuBack>();
        back.backButtons = new[] { castNote.Back, daydreamNote.Back, readingBack, play.Back };
        back.standAsideWhile = nights.Screen;

        // ---- what the menu's controller switches ----
        menu.logo = title.Logo;
        menu.start_first = title.Start.GameObject;
        menu.varo = title.Varo;
        menu.creditos = main.Credits.GameObject;
        menu.controles = main.Controls.GameObject;
        menu.jugar = main.Play.GameObject;
        menu.return_controls = readingBack.GameObject;
        menu.play_nomal = play.Normal.GameObject;
        menu.play_vr = play.Vr.GameObject;
        menu.return_play = play.Back.GameObject;
        menu.cast = play.Cast.GameObject;
        menu.daydream = play.Daydream.GameObject;
        menu.Controls_tactil = help.GameObject;
        menu.credits = credits.GameObject;

        // The title shows first; everything else waits for its button.
        foreach (var o in new[] { main.Play.GameObject, main.Controls.GameObject, main.Credits.GameObject, main.Settings.GameObject,
                     help.GameObject, credits.GameObject, readingBack.GameObject, play.Normal.GameObject, play.Vr.GameObject,
                     play.Cast.GameObject, play.Daydream.GameObject, play.Back.GameObject, castNote.Note, daydreamNote.Note })
            o.SetActive(false);
    }

    private static void OnClick(MenuButton button, params Action[] actions) => button.onClick.AddRange(actions);
}
