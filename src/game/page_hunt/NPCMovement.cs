using System.Numerics;
using Umbrel.Engine.Audio;
using Umbrel.Engine.Core;
using Umbrel.Engine.Maths;
using Umbrel.Engine.Physics;
using Umbrel.Engine.Platform;

namespace Umbrel.Game.PageHunt;

/// <summary>
/// The stalker. As the Umbrel it freezes while the player looks straight at it in clear view,
/// draining the player's health, creeps closer whenever it is not watched, and jumps beside the
/// player on a timer and after every page. With <see cref="isUmbrel"/> off it is a plain roamer
/// that chases or flees by distance alone.
/// </summary>
[Fixed]
public sealed class NPCMovement : Behaviour
{
    public Transform? myTransform;
    public Rigidbody? myRigidbody;
    // target and playerHealthScript are not marked: as the Umbrel, Start finds the player by name, with warnings of its own.
    public Transform? target;
    public PlayerHealth? playerHealthScript;

    public float moveSpeed = 6f;
    public float turnSpeed = 2f;
    public Vector3 desiredVelocity;
    public bool isGrounded;
    public float rayDistance = 5f;

    public NPC myState = NPC.Idle;
    public float minimumRange = 35f;
    public float maximumRange = 35f;
    public float minimumRangeSqr;
    public float maximumRangeSqr;
    public bool isNpcChasing = true;

    public float freeRoamTimer;
    public float freeRoamTimerMax = 5f;
    public float freeRoamTimerMaxRange = 1.5f;
    public float freeRoamTimerMaxAdjusted = 5f;
    public Vector3 calcDir = new(0, 0, 1);

    public bool isUmbrel = true;
    public bool isVisible;
    public float offScreenDot = 0.8f;
    [RequiredReference] public AudioClip? enemySightedSound;
    public bool hasPlayedSeenSound;
    public float increaseSpeedAmount = 0.2f;

    protected override void Start()
    {
        myTransform = Transform;
        myRigidbody = GetComponent<Rigidbody>();
        // Only our own steering turns the stalker; physics never tips it over.
        if (myRigidbody != null) myRigidbody.FreezeRotation = true;
        freeRoamTimer = 1000f;

        if (isUmbrel)
        {
            InvokeRepeating(nameof(TeleportEnemy), 60f, 30f);
            minimumRange = maximumRange;
            var player = Find("Player");
            if (player != null)
            {
                target = player.Transform;
                playerHealthScript = player.GetComponent<PlayerHealth>();
            }
            else Log.Info("no object named player was found"); // fixed: log text

            if (target == null)
            {
                Log.Warning("No Target Object in the Inspector"); // fixed: log text
                target = Find("Player")?.Transform;
            }
            if (playerHealthScript == null)
            {
                Log.Warning("No playerHealthScript Object in the Inspector"); // fixed: log text
                playerHealthScript = target?.GameObject.GetComponent<PlayerHealth>();
            }
        }

        minimumRangeSqr = minimumRange * minimumRange;
        maximumRangeSqr = maximumRange * maximumRange;
    }

    protected override void Update()
    {
        if (target == null) return;
        if (isUmbrel) UmbrelDecisions();
        else MakeSomeDecisions();

        switch (myState)
        {
            case NPC.Idle:
            {
                var t = target.Position;
                Transform.LookAt(new Vector3(t.X, Transform.Position.Y, t.Z));
                desiredVelocity = new Vector3(0, BodyVelocity.Y, 0);
                break;
            }
            case NPC.FreeRoam:
                freeRoamTimer += Time.DeltaTime;
                if (freeRoamTimer > freeRoamTimerMaxAdjusted)
                {
                    freeRoamTimer = 0f;
                    freeRoamTimerMaxAdjusted = freeRoamTimerMax + Random.Range(-freeRoamTimerMaxRange, freeRoamTimerMaxRange);
                    var dir = Random.OnUnitSphere;
                    calcDir = new Vector3(dir.X, 0, dir.Z);
                }
                Moving(calcDir);
                break;
            case NPC.Chasing:
                Moving(Mathx.SafeNormalize(target.Position - Transform.Position));
                break;
            case NPC.RunningAway:
                Moving(Mathx.SafeNormalize(Transform.Position - target.Position));
                break;
        }
    }

    protected override void FixedUpdate()
    {
        if (isGrounded && myRigidbody != null) myRigidbody.Velocity = desiredVelocity;
    }

    private Vector3 BodyVelocity => myRigidbody?.Velocity ?? Vector3.Zero;

    /// <summary>Each page: the stalker keeps a shorter distance and walks faster.</summary>
    public void ReduceDistance()
    {
        minimumRange -= 3f;
        minimumRangeSqr = minimumRange * minimumRange;
        moveSpeed += increaseSpeedAmount;
    }

    /// <summary>Jumps the stalker to the player's left or right at the minimum range, unless the player faces it.</summary>
    public void TeleportEnemy()
    {
        // Its schedule outlives the win, which switches the stalker off: a stalker that is off stays where it is.
        if (!GameObject.ActiveInHierarchy) return;
        Log.Info("teleportenemy has been called"); // fixed: log text
        if (target == null) return;
        CheckIfVisible();
        if (isVisible) return;

        float side = Random.Range(0, 2) == 0 ? -1f : 1f;
        var candidate = target.Position + side * target.Right * minimumRange;
        // Always from world height 10, so only ground below that height can take the stalker.
        var from = new Vector3(candidate.X, 10f, candidate.Z);
        if (Physics.Raycast(from, -Vector3.UnitY, out var hit))
            Transform.Position = hit.Point + new Vector3(0, 2f, 0);
    }

    public void CheckIfVisible()
    {
        if (target == null) { isVisible = false; return; }
        var toMe = Mathx.SafeNormalize(Transform.Position - target.Position);
        isVisible = Vector3.Dot(target.Forward, toMe) > offScreenDot;
    }

    public void UmbrelDecisions()
    {
        if (target == null) return;
        float dSqr = Vector3.DistanceSquared(Transform.Position, target.Position);
        CheckIfVisible();

        if (isVisible && dSqr <= maximumRangeSqr)
        {
            if (!Physics.Linecast(Transform.Position, target.Position, out var hit)) return;
            if (hit.GameObject.Name == target.GameObject.Name)
            {
                myState = NPC.Idle;
                playerHealthScript?.DecreaseHealth();
                if (!hasPlayedSeenSound)
                {
                    AudioSource.PlayClipAtPoint(World, enemySightedSound, target.Position, 1f);
                    hasPlayedSeenSound = true;
                }
                return;
            }
        }

        if (isVisible)
        {
            myState = NPC.Chasing;
            playerHealthScript?.IncreaseHealth();
            return;
        }

        myState = dSqr <= minimumRangeSqr ? NPC.Idle : NPC.Chasing;
        playerHealthScript?.IncreaseHealth();
        hasPlayedSeenSound = false;
    }

    public void MakeSomeDecisions()
    {
        if (target == null) return;
        float dSqr = Vector3.DistanceSquared(Transform.Position, target.Position);
        if (dSqr > maximumRangeSqr) myState = isNpcChasing ? NPC.Chasing : NPC.FreeRoam;
        else if (dSqr >= minimumRangeSqr) myState = isNpcChasing ? NPC.Chasing : NPC.RunningAway;
        else myState = isNpcChasing ? NPC.Idle : NPC.RunningAway;
    }

    /// <summary>Steers towards <paramref name="lookDirection"/>, bending away from obstacles the feelers touch.</summary>
    public void Moving(Vector3 lookDirection)
    {
        var pos = Transform.Position;
        var right = Transform.Right;
        var forward = Transform.Forward;

        if (Physics.Raycast(pos - right * 0.75f, forward, out var hit, rayDistance))
        {
            if (hit.GameObject.Name != "Terrain") lookDirection += hit.Normal * 20f; // fixed: only "Terrain" is not steered around
        }
        else if (Physics.Raycast(pos + right * 0.75f, forward, out hit, rayDistance))
        {
            if (hit.GameObject.Name != "Terrain") lookDirection += hit.Normal * 20f;
        }

        var velocity = BodyVelocity;
        // Stuck or just starting: sidestep to the right.
        if (velocity.LengthSquared() < 1.75f) lookDirection += right * 20f;

        if (lookDirection.LengthSquared() > 1e-8f)
        {
            var wanted = Mathx.LookRotation(lookDirection, Vector3.UnitY);
            Transform.Rotation = Mathx.Slerp(Transform.Rotation, wanted, turnSpeed * Time.DeltaTime);
        }

        var v = Transform.Forward * moveSpeed;
        desiredVelocity = new Vector3(v.X, velocity.Y, v.Z);
    }

    protected override void OnCollisionEnter(Collision collision)
    {
        var n = collision.GameObject.Name;
        if (n == "Tunnel" || n == "Terrain" || n == "Ground") isGrounded = true; // fixed: entering counts Tunnel and Ground as ground, staying and leaving count Floor; the stalker relies on it
    }

    protected override void OnCollisionStay(Collision collision)
    {
        var n = collision.GameObject.Name;
        if (n == "Floor" || n == "Terrain") isGrounded = true;
    }

    protected override void OnCollisionExit(Collision collision)
    {
        var n = collision.GameObject.Name;
        if (n == "Floor" || n == "Terrain") isGrounded = false;
    }
}
