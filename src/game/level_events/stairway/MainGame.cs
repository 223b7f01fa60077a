using Umbrel.Engine.Audio;
using Umbrel.Engine.Controls;
using Umbrel.Engine.Core;
using Umbrel.Engine.Physics;
using Umbrel.Engine.Platform;
using Umbrel.Engine.Rendering;
using Umbrel.Game.Flow;
using static Umbrel.Game.LevelEvents.Stairway.GameGlobals;

namespace Umbrel.Game.LevelEvents.Stairway;

/// <summary>
/// The stairway's own game loop: it fills <see cref="GameGlobals"/> when created, fades the view in,
/// pauses on Escape or when the window loses the keyboard (Escape again leaves, any other key or button
/// goes on), switches the flashlight on F and keeps a soft light around the player while the flashlight
/// is off. Escape and F are the defaults of the player's bindings.
/// </summary>
public sealed class MainGame : Behaviour
{
    public const float FadeHoldSeconds = 1f;
    public const float AmbientRisePerSecond = 0.25f;

    /// <summary>The state as of the end of the last frame, for a look in the debugger.</summary>
    public MainGameState debugGameState;
    /// <summary>
    /// Where leaving goes: the scene of that name, or, when empty, the app quits. A desktop player
    /// leaving from the pause screen expects the menu, so the level sets "Menu".
    /// </summary>
    public string endScene = "";

    private float dayFadeValue;
    private float fadeMode;
    private float fadeTimer;
    [RequiredReference] private GameObject? playerAmbientLight;
    private Light? ambientLight;
    private float ambientLightIntens;
    private float ambientLightMax;
    [RequiredReference] private List<AudioSource>? flashlightSounds;
    private bool leaving;
    private bool wasFocused = true, focusPausePending;

    public float DayFadeValue => dayFadeValue;
    public float FadeMode => fadeMode;
    public float AmbientLightIntensity => ambientLightIntens;

    protected override void Awake()
    {
        var cursor = World.Services.Cursor;
        cursor.Visible = false;
        cursor.LockState = CursorLockMode.Locked;

        mainCamera = Find("MainCamera");
        mainCameraTransform = mainCamera?.Transform;
        mainGame = this;
        main = Find("Main");
        player = Find("Player");
        playerRefPosLeft = player?.Transform.Find("refLeft");
        playerRefPosRight = player?.Transform.Find("refRight");
        playerRefPosFront = player?.Transform.Find("refFront");
        playerRefPosBack = player?.Transform.Find("refBack");
        hudDisplay = mainCamera?.GetComponent<HUDDisplay>();
        sounds = Find("Sounds");

        var flashlightSoundObject = sounds?.Transform.Find("flashlight")?.GameObject;
        flashlightSounds = flashlightSoundObject == null ? null : new List<AudioSource>(flashlightSoundObject.GetComponents<AudioSource>());

        playerAmbientLight = mainCameraTransform?.Find("playerAmbientLight")?.GameObject;
        playerAmbientLight?.SetActive(true);
        ambientLight = playerAmbientLight?.GetComponent<Light>();

        playerCharacterController = player?.GetComponent<CharacterController>();
        flashlight = mainCameraTransform?.Find("null/flashlight")?.GameObject;
        shockEffects = Find("ShockEffects");

        mainGameState = MainGameState.INIT;
        gameOver = false;
        flashlightActive = false;
        flashlight?.SetActive(false);
        if (playerCharacterController != null) playerCharacterController.Enabled = true;
        playerDisabled = false;

        ambientLightIntens = ambientLightMax = ambientLight?.Intensity ?? 0f;
    }

    protected override void Update()
    {
        bool focused = World.Screen.Focused;
        if (focused != wasFocused) focusPausePending = !focused;
        wasFocused = focused;
        var hud = hudDisplay!;
        switch (mainGameState)
        {
            case MainGameState.PAUSE:
                hud.showPause = true;
                if (LeavePressed())
                {
                    Time.TimeScale = 1f;
                    hud.showPause = false;
                    hud.showFadeScreen = true;
                    hud.fadeScreenValue = 1f;
                    mainGameState = MainGameState.END;
                }
                else if (Input.AnyKeyDown)
                {
                    World.Services.Cursor.LockState = CursorLockMode.Locked;
                    World.Services.Cursor.Visible = false;
                    Time.TimeScale = 1f;
                    World.Audio.Paused = false;
                    hud.showPause = false;
                    playerDisabled = false;
                    mainGameState = MainGameState.MAIN;
                    player!.SetActive(true);
                }
                break;
            case MainGameState.INIT:
                fadeTimer = FadeHoldSeconds;
                fadeMode = 0;
                dayFadeValue = 1f;
                hud.showFadeScreen = true;
                hud.fadeScreenValue = 1f;
                mainGameState = MainGameState.FADE_IN;
                break;
            case MainGameState.FADE_IN:
                FadeIn(hud);
                break;
            case MainGameState.MAIN:
                if (gameOver) mainGameState = MainGameState.GAME_OVER;
                bool lostFocus = focusPausePending && mainGameState == MainGameState.MAIN;
                if (lostFocus)
                {
                    // The pointer goes back to the desktop the player switched to; a key or click here locks it again.
                    focusPausePending = false;
                    World.Services.Cursor.LockState = CursorLockMode.None;
                    World.Services.Cursor.Visible = true;
                }
                if (PausePressed() || lostFocus)
                {
                    playerDisabled = true;
                    mainGameState = MainGameState.PAUSE;
                    player!.SetActive(false);
                    Time.TimeScale = 0f;
                    // The level holds its sound too, as any paused game does.
                    World.Audio.Paused = true;
                }
                playerMainControl();
                break;
            case MainGameState.GAME_OVER:
                break;
            case MainGameState.END:
                Leave();
                break;
        }
        debugGameState = mainGameState;
    }

    private void FadeIn(HUDDisplay hud)
    {
        if (fadeMode == 0)
        {
            fadeTimer -= Time.DeltaTime;
            if (fadeTimer <= 0f) fadeMode = 1;
        }
        else if (fadeMode == 1)
        {
            dayFadeValue -= Time.DeltaTime;
            hud.fadeScreenValue = dayFadeValue;
        }
        if (dayFadeValue > 0f) return;
        dayFadeValue = 1f;
        fadeMode = 2;
        fadeTimer = 2f;
        hud.showFadeScreen = false;
        mainGameState = MainGameState.MAIN;
        hud.fadeScreenValue = dayFadeValue;
    }

    // The pad's Start pauses like Escape; on the pause screen Start is just another button that goes on,
    // and Back leaves like Escape.
    private bool PausePressed() => GameControls.Pressed(World, GameControls.PauseId);
    private bool LeavePressed() => Input.GetKeyDown(GameControls.Action(World, GameControls.PauseId).Key) || Input.GetGamepadButtonDown(GamepadButtons.Back);

    private void playerMainControl()
    {
        playerCharacterController!.Enabled = !playerDisabled;

        if (GameControls.Pressed(World, GameControls.FlashlightId))
        {
            flashlightSounds![flashlightActive ? 1 : 0].Play();
            flashlightActive = !flashlightActive;
            flashlight!.SetActive(flashlightActive);
            playerAmbientLight!.SetActive(!flashlightActive);
        }

        if (playerAmbientLight!.ActiveSelf)
        {
            ambientLightIntens += AmbientRisePerSecond * Time.DeltaTime;
            if (ambientLightIntens > ambientLightMax) ambientLightIntens = ambientLightMax;
        }
        else ambientLightIntens = 0f;
        ambientLight!.Intensity = ambientLightIntens;
    }

    private void Leave()
    {
        if (leaving) return;
        leaving = true;
        World.Audio.Paused = false;
        if (endScene.Length == 0) { World.Quit(); return; }
        var cursor = World.Services.Cursor;
        cursor.LockState = CursorLockMode.None;
        cursor.Visible = true;
        Scenes.LoadScene(endScene);
    }

    protected override void OnDestroy()
    {
        if (mainGame == this) ForgetObjects();
    }
}
