/*
 * Draws the overlays from public flags and values that MainGame and Level write, so those two
 * never touch the screen objects themselves. Awake finds the screens among this object's children,
 * and Update then copies the flags to them each frame. The pause, game-over and fade screens
 * follow their writers alone. The flash and the shock image also count their values down and clear
 * their own flags, which tells Level that they are over.
 */
using Umbrel.Engine.Core;
using Umbrel.Engine.Maths;
using Umbrel.Engine.Rendering;

namespace Umbrel.Game.LevelEvents.Stairway;

/// <summary>
/// The stairway's full-screen overlays on the main camera: the fade screen, the white flash, the shock
/// image, the pause screen and the game-over screen. Writers set a show flag and its value; the flash
/// and the shock image then fade out by themselves (frozen while time stands still).
/// </summary>
public sealed class HUDDisplay : Behaviour
{
    public const string TintProperty = "_TintColor";
    /// <summary>
    /// At this rate a flash that starts at 0.3, as Level sets it, lasts about 1 s.
    /// </summary>
    public const float FlashDecayPerSecond = 0.3f;
    /// <summary>
    /// A shock image that starts at 1 is gone after about 0.67 s.
    /// </summary>
    public const float ShockDecayPerSecond = 1.5f;

    /// <summary>
    /// On at full value from the start, so the view is covered until MainGame has run its fade-in
    /// and clears the flag.
    /// </summary>
    public bool showFadeScreen = true;
    public bool showFlashScreen;
    public bool showGameOver;
    public bool showPause;
    public bool showShockImage;
    public float fadeScreenValue = 1f;
    public float flashScreenValue;
    public float shockImageValue;
    /// <summary>Colour of the shock image; its alpha is not used.</summary>
    public Color shockColor = new(1f, 0.3f, 0.25f, 1f);

    [RequiredReference] private GameObject? flashScreen;
    [RequiredReference] private GameObject? fadeScreen;
    [RequiredReference] private GameObject? gameOverScreen;
    [RequiredReference] private GameObject? pauseScreen;
    [RequiredReference] private GameObject? shockImage;
    [RequiredReference] private Renderer? rendererFlashScreen;
    [RequiredReference] private Renderer? rendererFadeScreen;
    [RequiredReference] private Renderer? rendererShockImage;

    /// <summary>
    /// The child names must match the scene exactly, because Update relies on every screen and
    /// renderer having been found here.
    /// </summary>
    protected override void Awake()
    {
        fadeScreen = Child("fadeScreen");
        flashScreen = Child("flashScreen");
        gameOverScreen = Child("gameOver");
        pauseScreen = Child("exitGame");
        shockImage = Child("shockImage");
        rendererFadeScreen = fadeScreen?.GetComponent<Renderer>();
        rendererFlashScreen = flashScreen?.GetComponent<Renderer>();
        rendererShockImage = shockImage?.GetComponent<Renderer>();
        gameOverScreen?.SetActive(false);
        pauseScreen?.SetActive(false);
        shockImage?.SetActive(false);
    }

    private GameObject? Child(string name) => Transform.Find(name)?.GameObject;

    protected override void Update()
    {
        pauseScreen!.SetActive(showPause);
        gameOverScreen!.SetActive(showGameOver);
        drawFadeScreen();
        drawScreenFlash();
        drawShockImage();
    }

    private void drawFadeScreen()
    {
        if (!showFadeScreen) { fadeScreen!.SetActive(false); return; }
        if (!fadeScreen!.ActiveInHierarchy) fadeScreen.SetActive(true);
        rendererFadeScreen!.Material.SetColor(TintProperty, new Color(1f, 1f, 1f, fadeScreenValue));
    }

    private void drawScreenFlash()
    {
        if (!showFlashScreen) { flashScreen!.SetActive(false); return; }
        if (!flashScreen!.ActiveInHierarchy) flashScreen.SetActive(true);
        rendererFlashScreen!.Material.SetColor(TintProperty, new Color(1f, 1f, 1f, flashScreenValue));
        // Lowered only after drawing, so the value a writer sets is shown in full for one frame.
        flashScreenValue -= FlashDecayPerSecond * Time.DeltaTime;
        if (flashScreenValue < 0f)
        {
            flashScreenValue = 0f;
            flashScreen.SetActive(false);
            // Level holds back the game-over screen until this flag and showShockImage are both
            // false.
            showFlashScreen = false;
        }
    }

    private void drawShockImage()
    {
        if (!showShockImage) { shockImage!.SetActive(false); return; }
        if (!shockImage!.ActiveInHierarchy) shockImage.SetActive(true);
        rendererShockImage!.Material.SetColor(TintProperty, new Color(shockColor.r, shockColor.g, shockColor.b, shockImageValue));
        shockImageValue -= ShockDecayPerSecond * Time.DeltaTime;
        // The test is strict, so a value of exactly 0 stays on, fully faded, until a later frame
        // takes it below.
        if (shockImageValue < 0f)
        {
            shockImageValue = 0f;
            shockImage.SetActive(false);
            showShockImage = false;
        }
    }
}
