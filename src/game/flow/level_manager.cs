/*
 * Holds no record of the current view: the active flags of seven objects are the only state, and
 * main_screen, load_screen_umbrel and error each rewrite them in one go. Update sends Escape to
 * main_screen, which is the one view that sets all seven, so it gives a known state from anywhere.
 * The ad attempt and the two log methods switch nothing.
 */
using Umbrel.Engine.Controls;
using Umbrel.Engine.Core;
using Umbrel.Engine.Platform;
using Umbrel.Game.Ads;

namespace Umbrel.Game.Flow;

/// <summary>
/// The game-choice screen: the Umbrel or the KOLV game, then normal or VR mode for Umbrel, or the
/// error panel. Escape returns to the first view.
/// </summary>
[Fixed]
public sealed class level_manager : Behaviour, IHandlesEscape
{
    /// <summary>
    /// Each reference is switched through a null check, so an unassigned one is skipped and the
    /// rest of the view still changes.
    /// </summary>
    [RequiredReference] public GameObject? umbrel_main;
    [RequiredReference] public GameObject? kolv_main;
    [RequiredReference] public GameObject? umbrel_VR_Button;
    [RequiredReference] public GameObject? umbrel_normal_button;
    [RequiredReference] public GameObject? button_main;
    [RequiredReference] public GameObject? err;
    [RequiredReference] public GameObject? beyond;

    protected override void Update()
    {
        if (Input.GetKeyDown(Key.Escape)) main_screen();
    }

    public void main_screen()
    {
        umbrel_main?.SetActive(true);
        kolv_main?.SetActive(true);
        umbrel_VR_Button?.SetActive(false);
        umbrel_normal_button?.SetActive(false);
        button_main?.SetActive(false);
        err?.SetActive(false);
        beyond?.SetActive(false);
    }

    /// <summary>
    /// Leaves err as it was; coming from main_screen it is already off.
    /// </summary>
    public void load_screen_umbrel()
    {
        umbrel_main?.SetActive(false);
        kolv_main?.SetActive(false);
        umbrel_VR_Button?.SetActive(true);
        umbrel_normal_button?.SetActive(true);
        button_main?.SetActive(true);
        beyond?.SetActive(true);
    }

    /// <summary>
    /// Leaves beyond as it was, and keeps button_main on beside the panel.
    /// </summary>
    public void error()
    {
        umbrel_main?.SetActive(false);
        kolv_main?.SetActive(false);
        umbrel_VR_Button?.SetActive(false);
        umbrel_normal_button?.SetActive(false);
        button_main?.SetActive(true);
        err?.SetActive(true);
    }

    public void load_umbrel_vr() => Log.Info("se cargo nivel normal de umbrel"); // fixed: the VR one says "normal" too
    public void load_umbrel_normal() => Log.Info("se cargo nivel normal de umbrel"); // fixed: log text

    /// <summary>
    /// The outcome comes back through HandleShowResult, which changes no view.
    /// </summary>
    public void ShowRewardedAd() => RewardedAdAttempt.Show(World, HandleShowResult);

    private void HandleShowResult(ShowResult result) => RewardedAdAttempt.LogResult(Log, result);
}
