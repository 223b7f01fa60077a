using System.Numerics;
using Umbrel.Engine.Audio;
using Umbrel.Engine.Core;
using Umbrel.Engine.Physics;
using Umbrel.Engine.Platform;
using Umbrel.Game.Flow;

namespace Umbrel.Game.PageHunt;

/// <summary>
/// Takes the page at the centre of the view when the player presses E (or pad button 2), counts the
/// pages, and feeds the rest of the hunt: the stalker, the health drain, the music, the score labels,
/// the page milestones and, with the last page, the win.
/// </summary>
[Fixed]
public sealed class CollectPapers : Behaviour
{
    /// <summary>Pages taken in the current visit of the level (reset when the level loads, see <see cref="Awake"/>).</summary>
    public static int papers;

    public int papersToWin = 1000;
    public float distanceToPaper = 5.5f;
    public float sphereRadius = 1f;
    [RequiredReference] public AudioClip? paperSound;
    // These two are not marked: Start finds them by name, with warnings of its own.
    public NPCMovement? enemyScript;
    public MusicManager? musicManagerScript;
    public int scoreValue = 1;
    [RequiredReference] public GameObject? umbrel;
    [RequiredReference] public GameObject? lampara;
    [RequiredReference] public GameObject? Sounder;
    [RequiredReference] public GameObject? fence_one;
    [RequiredReference] public GameObject? fence_two;
    [RequiredReference] public GameObject? a, b, c, d, e, f, g, h, i, j, k, l;
    public bool controller;
    /// <summary>Shown when a press finds nothing to take (left empty, a miss shows nothing).</summary>
    public PickupHint? missHint;
    public bool za;
    public bool zb;

    private const string HealthDecayMessage = "DecreaseHealthDecayRate";

    protected override void Awake()
    {
        za = false;
        // A new visit starts a new hunt: the win and the milestones compare for equality, so a count
        // carried over from an earlier visit in the same run could never reach them again.
        papers = 0;
    }

    protected override void Start()
    {
        GameObject.PrepareMessage(HealthDecayMessage);
        if (enemyScript == null)
        {
            Log.Warning("No Enemy Script in the Inspector"); // fixed: log text
            enemyScript = Find("Enemy")?.GetComponent<NPCMovement>();
        }
        if (musicManagerScript == null)
        {
            Log.Warning("No Music Manager Script in the Inspector"); // fixed: log text
            musicManagerScript = Find("MusicManager")?.GetComponent<MusicManager>();
        }
    }

    protected override void Update()
    {
        if (controller) return;
        if (GameControls.Pressed(World, GameControls.UseId)) grabpaper();
    }

    private readonly Dictionary<string, string> hitLines = new(StringComparer.Ordinal);

    public void grabpaper()
    {
        var cam = World.MainCamera;
        bool took = false;
        if (cam != null)
        {
            var ray = cam.ScreenPointToRay(new Vector2(World.Screen.Width * 0.5f, World.Screen.Height * 0.5f));
            if (Physics.SphereCast(ray, sphereRadius, out var hit, distanceToPaper))
            {
                var hitName = hit.GameObject.Name;
                // The line is made once per name: pressing at the same thing again allocates nothing.
                if (!hitLines.TryGetValue(hitName, out var line)) hitLines[hitName] = line = "SphereCast Hit : " + hitName;
                Log.Info(line); // fixed: log text
                if (hitName == "Paper") { TakePage(hit); took = true; }
            }
        }
        if (!took) missHint?.Show();

        if (papers == papersToWin) Win();

        if (papers == 3 && !za)
        {
            Settings.SetInt("papercloud", 1);
            za = true;
        }
        if (papers == 6 && za && !zb)
        {
            Settings.SetInt("papercloud", 1);
            za = true;
            zb = true;
        }
    }

    private void TakePage(RaycastHit hit)
    {
        Log.Info("SPHERE hit Paper for sure"); // fixed: log text
        papers += 1;
        scoreManagerDreams.scoreDos += scoreValue;
        ScoreManager.score += scoreValue;
        AudioSource.PlayClipAtPoint(World, paperSound, hit.Point, 1f);
        World.Destroy(hit.GameObject);
        enemyScript?.ReduceDistance();
        enemyScript?.TeleportEnemy();
        GameObject.SendMessage(HealthDecayMessage, true);
        musicManagerScript?.PlayMusicTrack();
        if (Settings.GetInt("HighScore") < papers) Settings.SetInt("HighScore", papers);
    }

    private void Win()
    {
        musicManagerScript?.Stop();
        Sounder?.SetActive(true);
        fence_one?.SetActive(false);
        fence_two?.SetActive(false);
        a?.SetActive(true); b?.SetActive(true); c?.SetActive(true); d?.SetActive(true);
        e?.SetActive(true); f?.SetActive(true); g?.SetActive(true); h?.SetActive(true);
        i?.SetActive(true); j?.SetActive(true); k?.SetActive(true); l?.SetActive(true);
        umbrel?.SetActive(false);
        lampara?.SetActive(true);
    }
}
