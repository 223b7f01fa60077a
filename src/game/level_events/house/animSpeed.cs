using Umbrel.Engine.Animation;
using Umbrel.Engine.Core;

namespace Umbrel.Game.LevelEvents.House;

/// <summary>Sets the playback speed of one named state of the object's animator.</summary>
[Fixed]
public sealed class animSpeed : Behaviour
{
    public float s = 0.2f;
    public string clipName = "";

    protected override void Start()
    {
        var state = GetComponent<Animator>()?.GetState(clipName);
        if (state == null) { Log.Warning($"animSpeed on {Name}: no animation state named '{clipName}'"); return; }
        state.Speed = s;
    }
}
