using Umbrel.Engine.Core;
using Umbrel.Engine.Physics;

namespace Umbrel.Game.LevelEvents.Stairway;

/// <summary>
/// What the stairway's components share: the camera, the player, the HUD and the sound objects,
/// filled by <see cref="MainGame"/> when it is created, and the level's state and flags. Lives for the
/// whole process; every load of the level fills it again.
/// </summary>
public static class GameGlobals
{
    public enum MainGameState
    {
        /// <summary>Paused: pause screen up, time stands still.</summary>
        PAUSE = 0,
        /// <summary>Just loaded; the next frame sets up the fade-in.</summary>
        INIT = 1,
        FADE_IN = 2,
        MAIN = 3,
        /// <summary>The scare is over; nothing leaves this state.</summary>
        GAME_OVER = 4,
        /// <summary>Leaving the level on the next frame.</summary>
        END = 5,
    }

    public static GameObject? mainCamera;
    public static Transform? mainCameraTransform;
    public static MainGame? mainGame;
    public static GameObject? main;
    public static GameObject? player;
    public static Transform? playerRefPosLeft;
    public static Transform? playerRefPosRight;
    public static Transform? playerRefPosFront;
    public static Transform? playerRefPosBack;
    public static HUDDisplay? hudDisplay;
    public static GameObject? sounds;
    public static CharacterController? playerCharacterController;
    public static GameObject? flashlight;
    public static GameObject? shockEffects;
    public static MainGameState mainGameState = MainGameState.INIT;
    public static bool flashlightActive;
    public static bool playerDisabled;
    public static bool gameOver;

    /// <summary>Lets go of the scene objects of a level that is gone, so its world can be collected.</summary>
    internal static void ForgetObjects()
    {
        mainCamera = null; mainCameraTransform = null; mainGame = null; main = null; player = null;
        playerRefPosLeft = null; playerRefPosRight = null; playerRefPosFront = null; playerRefPosBack = null;
        hudDisplay = null; sounds = null; playerCharacterController = null; flashlight = null; shockEffects = null;
    }
}
