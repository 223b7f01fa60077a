using Umbrel.Engine.Core;
using Umbrel.Engine.Maths;

namespace Umbrel.Game.PageHunt;

/// <summary>A figure that never moves but keeps turning, smoothly, to face the player.</summary>
public sealed class AI : Behaviour
{
    // Not marked: Start takes the object tagged "Player".
    public Transform? target;
    public int rotSpeed = 3;
    public Transform? myTransform;

    protected override void Awake() => myTransform = Transform;

    protected override void Start()
    {
        target = World.FindWithTag("Player")?.Transform;
        if (target == null) Log.Warning($"AI on \"{Name}\": no object tagged Player to face");
    }

    protected override void Update()
    {
        if (target == null || myTransform == null) return;
        var towards = target.Position - myTransform.Position;
        if (towards.LengthSquared() < 1e-12f) return;
        myTransform.Rotation = Mathx.Slerp(myTransform.Rotation, Mathx.LookRotation(towards), rotSpeed * Time.DeltaTime);
    }
}
