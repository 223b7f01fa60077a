/*
 * Each public method moves the menu to a view by setting active flags on the panel objects; those
 * flags are the only state, and no field records the current view. A method that leaves an object
 * out therefore lets it carry over from the view before. second_screen is the hub: it alone hides
 * the title objects, so controls and play count on it having run first. creidts differs in that it
 * only adds to what is showing.
 */
using Umbrel.Engine.Core;
using Umbrel.Engine.Platform;

namespace Umbrel.Game.Flow;

/// <summary>Switches the main menu's panels: title, main choices, controls help, credits, play-mode choices.</summary>
[Fixed]
public sealed class main_menu_controlle : Behaviour
{
    [RequiredReference] public GameObject? logo;
    [RequiredReference] public GameObject? start_first;
    [RequiredReference] public GameObject? varo;
    [RequiredReference] public GameObject? creditos;
    [RequiredReference] public GameObject? controles;
    [RequiredReference] public GameObject? jugar;
    [RequiredReference] public GameObject? return_controls;
    [RequiredReference] public GameObject? play_nomal;
    [RequiredReference] public GameObject? play_vr;
    [RequiredReference] public GameObject? return_play;
    [RequiredReference] public GameObject? cast;
    [RequiredReference] public GameObject? daydream;
    [RequiredReference] public GameObject? Controls_tactil;
    [RequiredReference] public GameObject? credits;

    /// <summary>From the title (or back from any view) to the main choices; the back buttons keep their state.</summary>
    public void second_screen()
    {
        // These three are only ever switched off here, so the title does not come back until
        // something else shows it.
        logo?.SetActive(false);
        start_first?.SetActive(false);
        varo?.SetActive(false);
        creditos?.SetActive(true);
        controles?.SetActive(true);
        jugar?.SetActive(true);
        play_nomal?.SetActive(false);
        play_vr?.SetActive(false);
        cast?.SetActive(false);
        daydream?.SetActive(false);
        Controls_tactil?.SetActive(false);
        credits?.SetActive(false);
    }

    /// <summary>
    /// Turns return_play off because second_screen does not: after play, then second_screen, that
    /// button is still on and would otherwise sit beside return_controls.
    /// </summary>
    public void controls()
    {
        creditos?.SetActive(false);
        controles?.SetActive(false);
        jugar?.SetActive(false);
        return_controls?.SetActive(true);
        play_nomal?.SetActive(false);
        play_vr?.SetActive(false);
        return_play?.SetActive(false);
        cast?.SetActive(false);
        daydream?.SetActive(false);
        Controls_tactil?.SetActive(true);
        credits?.SetActive(false);
    }

    /// <summary>
    /// The mirror case of controls: return_controls may still be on from an earlier visit to the
    /// help or the credits, so it goes off here. The credits panel is left as it was.
    /// </summary>
    public void play()
    {
        creditos?.SetActive(false);
        controles?.SetActive(false);
        jugar?.SetActive(false);
        return_controls?.SetActive(false);
        play_nomal?.SetActive(true);
        play_vr?.SetActive(true);
        return_play?.SetActive(true);
        cast?.SetActive(true);
        daydream?.SetActive(true);
        Controls_tactil?.SetActive(false);
    }

    /// <summary>Lays the credits panel over whatever shows now.</summary>
    public void creidts()
    {
        // Shares the back button with the controls help, so both views show the same one.
        return_controls?.SetActive(true);
        credits?.SetActive(true);
    }

    public void normal() => Log.Info("carge escena normal"); // fixed: log text, spelling included
    public void vr() => Log.Info("cargue escena vr"); // fixed: log text
}
