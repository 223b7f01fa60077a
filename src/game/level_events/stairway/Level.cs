using System.Numerics;
using Umbrel.Engine.Audio;
using Umbrel.Engine.Core;

namespace Umbrel.Game.LevelEvents.Stairway;

/// <summary>
/// Builds the stairway from random copies of its two segment templates, stacked 3.7 units apart, and
/// follows the player down it: each segment counts once the camera has come near its scare marker and
/// then its middle marker. After a random number of segments the scare fires (a sound, a white flash,
/// the shock image), and once both have faded the game-over screen is shown.
/// </summary>
public sealed class Level : Behaviour
{
    public const float SegmentHeight = 3.7f;
    /// <summary>Squared distance from the camera to a marker that counts as having reached it.</summary>
    public const float NearSquared = 1.5f;

    public int numStages = 10;
    /// <summary>0: on the way to the segment's scare marker, 1: to its middle marker, 2: scare now, 3: scare running, -1: finished.</summary>
    public int mode;
    public int scareStage = -1;
    public int currentStage;
    [RequiredReference] private GameObject? stairway;
    [RequiredReference] private GameObject? loopSegment_01;
    [RequiredReference] private GameObject? loopSegment_02;
    public Vector3[] refPosMiddle = Array.Empty<Vector3>();
    public Vector3[] refPosScare = Array.Empty<Vector3>();
    private float ypos;
    private AudioSource? jumpScare;

    protected override void Awake()
    {
        stairway = Find("Stairway");
        loopSegment_01 = stairway?.Transform.Find("loopSegment_01")?.GameObject;
        loopSegment_02 = stairway?.Transform.Find("loopSegment_02")?.GameObject;
        refPosMiddle = new Vector3[numStages];
        refPosScare = new Vector3[numStages];
        ypos = 0f;
        mode = 0;
        currentStage = 0;
        scareStage = Random.Range(numStages / 2, numStages - 1);
        if (stairway == null || loopSegment_01 == null || loopSegment_02 == null) return;

        for (int i = 0; i < numStages; i++)
        {
            var template = Random.Range(0, 3) != 0 ? loopSegment_01 : loopSegment_02;
            var segment = World.Instantiate(template);
            var t = segment.Transform;
            t.SetParent(stairway.Transform);
            t.LocalScale = Vector3.One;
            t.LocalPosition = new Vector3(0f, ypos, 0f);
            segment.SetActive(true);
            var middle = t.Find("refPosMiddle");
            var scare = t.Find("refPosScare");
            if (middle != null) { refPosMiddle[i] = middle.Position; World.Destroy(middle.GameObject); }
            if (scare != null) { refPosScare[i] = scare.Position; World.Destroy(scare.GameObject); }
            ypos -= SegmentHeight;
        }
    }

    protected override void Start()
    {
        jumpScare = GameGlobals.sounds?.Transform.Find("shock")?.GameObject.GetComponent<AudioSource>();
    }

    protected override void Update()
    {
        switch (mode)
        {
            case 0:
                if (Near(refPosScare[currentStage])) mode = 1;
                break;
            case 1:
                if (Near(refPosMiddle[currentStage]))
                {
                    currentStage++;
                    mode = currentStage < scareStage ? 0 : 2;
                }
                break;
            case 2:
            {
                jumpScare!.Play();
                var hud = GameGlobals.hudDisplay!;
                hud.showFlashScreen = true;
                hud.flashScreenValue = 0.3f;
                hud.showShockImage = true;
                hud.shockImageValue = 1f;
                mode = 3;
                break;
            }
            case 3:
            {
                var hud = GameGlobals.hudDisplay!;
                if (hud.showFlashScreen || hud.showShockImage) break;
                hud.showGameOver = true;
                GameGlobals.gameOver = true;
                mode = -1;
                break;
            }
        }
    }

    private static bool Near(Vector3 marker)
        => Vector3.DistanceSquared(GameGlobals.mainCameraTransform!.Position, marker) < NearSquared;
}
