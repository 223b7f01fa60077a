using System.Collections;
using Umbrel.Engine.Audio;
using Umbrel.Engine.Core;
using Umbrel.Engine.Maths;
using Umbrel.Engine.Physics;
using Umbrel.Engine.Rendering;
using Umbrel.Engine.Scheduling;

namespace Umbrel.Game.Player;

/// <summary>
/// A one-time scare on a trigger volume: the first thing to enter it uncovers the hidden picture and sets
/// off the scream; 0.8 s later the picture hides again and the trigger's object is gone. Whatever enters
/// counts. With "reduce flashing" on the picture shows dimmed.
/// </summary>
[Fixed]
public sealed class Trig : Behaviour
{
    public const float ShowSeconds = 0.8f;
    private static readonly WaitForSeconds Shown = new(ShowSeconds);

    /// <summary>The picture, hidden until the scare.</summary>
    [RequiredReference] public GameObject? scare;
    /// <summary>The scream has been played (once only).</summary>
    public bool played;
    /// <summary>Something has entered the volume.</summary>
    public bool trig;
    /// <summary>The scream, played on this object's audio source.</summary>
    [RequiredReference] public AudioClip? scareSound;

    private Renderer? picture;
    private AudioSource? voice;
    private Color pictureColor;
    private bool removing;
    // Made at load (an iterator runs nothing until started), so the scare's frame has less to allocate.
    private IEnumerator? removal;

    protected override void Start()
    {
        trig = false;
        removal = removeovertime();
        voice = GetComponent<AudioSource>();
        if (voice == null) Log.Warning($"Trig on \"{Name}\": there is no audio source on the object to scream with");
        if (scare == null) return;
        picture = scare.GetComponent<Renderer>();
        if (picture == null)
        {
            Log.Warning($"Trig on \"{Name}\": the scare \"{scare.Name}\" has no renderer to show");
            return;
        }
        pictureColor = picture.Material.Color;
        picture.Enabled = false;
    }

    protected override void OnTriggerEnter(Collider other) => trig = true;

    protected override void Update()
    {
        if (!trig) return;
        if (picture != null && !picture.Enabled)
        {
            float k = FlashSafety.Strength(Settings, 1f);
            picture.Material.Color = new Color(pictureColor.r * k, pictureColor.g * k, pictureColor.b * k, pictureColor.a);
            picture.Enabled = true;
        }
        if (!removing)
        {
            removing = true;
            StartCoroutine(removal ?? removeovertime());
        }
        makehimscream();
    }

    /// <summary>Waits 0.8 s, hides the picture and removes the trigger's object (the picture stays).</summary>
    public IEnumerator removeovertime()
    {
        yield return Shown;
        if (picture != null) picture.Enabled = false;
        World.Destroy(GameObject);
    }

    /// <summary>Screams once, at full volume, unless it already has.</summary>
    public void makehimscream()
    {
        if (played) return;
        voice?.PlayOneShot(scareSound, 1f);
        played = true;
    }
}
