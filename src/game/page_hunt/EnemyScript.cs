using System.Numerics;
using Umbrel.Engine.Audio;
using Umbrel.Engine.Core;
using Umbrel.Engine.Maths;
using Umbrel.Engine.Physics;

namespace Umbrel.Game.PageHunt;

/// <summary>
/// An enemy that creeps up while the player looks away and freezes when looked at. It keeps its own
/// count of the player's health: that drains while the player has it in clear sight and comes back
/// while the player looks away. The static screen shows it.
/// </summary>
public sealed class EnemyScript : Behaviour
{
    // Not marked: Start takes the object named "Player" when the scene leaves it empty.
    public Transform? thePlayer;
    private Transform? theEnemy;
    public float speed = 5f;
    public bool isOffScreen;
    public float offscreenDotRange = 0.7f;
    public bool isVisible;
    public float visibleDotRange = 0.8f;
    public bool isInRange;
    public float followDistance = 24f;
    public float maxVisibleDistance = 25f;
    public float reduceDistAmt = 1.1f;
    public float health = 100f;
    public float damage = 20f;
    [RequiredReference] public AudioClip? enemySightedSFX;
    private bool hasPlayedSeenSound;
    private float colDist = 5f;

    private Rigidbody? _body;
    // The last "Enemy sees ..." line, kept so seeing the same thing every frame builds no new text.
    private string? _seenName;
    private string _seenLine = "";

    protected override void Start()
    {
        if (thePlayer == null)
        {
            thePlayer = Find("Player")?.Transform;
            if (thePlayer == null) Log.Warning($"EnemyScript on \"{Name}\": no object named Player to watch");
        }
        theEnemy = Transform;
        _body = GetComponent<Rigidbody>();
        if (_body == null) Log.Warning($"EnemyScript on \"{Name}\": no Rigidbody to stop and start");
    }

    protected override void Update()
    {
        if (thePlayer == null) return;
        CheckIfOffScreen();
        if (isOffScreen)
        {
            MoveEnemy();
            RestoreHealth();
            return;
        }

        CheckIfVisible();
        if (isVisible)
        {
            DeductHealth();
            StopEnemy();
            if (!hasPlayedSeenSound) AudioSource.PlayClipAtPoint(World, enemySightedSFX, thePlayer.Position, 1f);
            hasPlayedSeenSound = true;
            return;
        }

        CheckMaxVisibleRange();
        if (isInRange) StopEnemy();
        else MoveEnemy();
        // Seen again after this, it stings again.
        hasPlayedSeenSound = false;
    }

    public void DeductHealth()
    {
        health -= damage * Time.DeltaTime;
        if (health <= 0f)
        {
            health = 0f;
            Log.Info("YOU ARE OUT OF HEALTH !");
        }
    }

    public void RestoreHealth() => health = MathF.Min(health + damage * Time.DeltaTime, 100f);

    public void CheckIfOffScreen() => isOffScreen = !(Facing() >= offscreenDotRange);

    public void MoveEnemy()
    {
        CheckDistance();
        if (isInRange)
        {
            StopEnemy();
            return;
        }
        if (thePlayer == null || theEnemy == null) return;
        if (_body != null) _body.Velocity = new Vector3(0f, _body.Velocity.Y, 0f);

        var pos = theEnemy.Position;
        var d = Mathx.SafeNormalize(thePlayer.Position - pos);
        if (Physics.Raycast(pos, theEnemy.Forward, out var hit, colDist))
        {
            var n = hit.GameObject.Name;
            if (n != "Player" && n != "Terrain") d += hit.Normal * 20f;
        }
        if (d.LengthSquared() > 1e-12f)
            theEnemy.Rotation = Mathx.Slerp(theEnemy.Rotation, Mathx.LookRotation(d, Vector3.UnitY), Time.DeltaTime);
        theEnemy.Position = pos + theEnemy.Forward * speed * Time.DeltaTime;
    }

    public void StopEnemy()
    {
        if (_body != null) _body.Velocity = Vector3.Zero;
    }

    public void CheckIfVisible()
    {
        if (thePlayer == null || theEnemy == null) { isVisible = false; return; }
        if (!(Facing() > visibleDotRange)) { isVisible = false; return; }
        CheckMaxVisibleRange();
        if (!isInRange) { isVisible = false; return; }

        // From about head height, a step in front of the enemy, to the player; only the player's
        // "Trigger" volume counts. Anything else leaves the last answer standing.
        var from = theEnemy.Position + Vector3.UnitY * 1.75f + theEnemy.Forward * 1f;
        if (!Physics.Linecast(from, thePlayer.Position, out var hit)) return;
        var name = hit.GameObject.Name;
        if (!ReferenceEquals(name, _seenName))
        {
            _seenName = name;
            _seenLine = "Enemy sees " + name;
        }
        Log.Info(_seenLine);
        if (name == "Trigger") isVisible = true;
    }

    public void CheckDistance() => isInRange = DistanceSquared() < followDistance * followDistance;

    /// <summary>Lets the enemy come closer before it waits; offered for the scene's bindings.</summary>
    public void ReduceDistance() => followDistance -= reduceDistAmt;

    public void CheckMaxVisibleRange() => isInRange = DistanceSquared() < maxVisibleDistance * maxVisibleDistance;

    // How straight the player faces the enemy: the player's forward against the direction to the enemy.
    private float Facing()
    {
        if (thePlayer == null || theEnemy == null) return 0f;
        var f = Mathx.SafeNormalize(thePlayer.Forward);
        var e = Mathx.SafeNormalize(theEnemy.Position - thePlayer.Position);
        return Vector3.Dot(f, e);
    }

    private float DistanceSquared()
        => thePlayer == null || theEnemy == null ? float.PositiveInfinity : Vector3.DistanceSquared(theEnemy.Position, thePlayer.Position);
}
