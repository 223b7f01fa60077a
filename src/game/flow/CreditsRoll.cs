using System.Numerics;
using Umbrel.Engine.Core;
using Umbrel.Engine.Rendering;

namespace Umbrel.Game.Flow;

/// <summary>Rolls the credits' labels up the screen at a steady pace, from below the bottom edge.</summary>
public sealed class CreditsRoll : Behaviour
{
    /// <summary>Reference pixels (720 high screen) per second.</summary>
    public float speed = 70f;
    public float startBelow = 380f;
    private TextLabel[] _labels = Array.Empty<TextLabel>();
    private Vector2[] _home = Array.Empty<Vector2>();
    private float _t;

    public float Scrolled => startBelow - _t * speed;

    protected override void Start()
    {
        _labels = GameObject.GetComponentsInChildren<TextLabel>();
        _home = new Vector2[_labels.Length];
        for (int i = 0; i < _labels.Length; i++) _home[i] = _labels[i].Offset;
        Place();
    }

    protected override void Update()
    {
        _t += Time.DeltaTime;
        Place();
    }

    private void Place()
    {
        float dy = Scrolled;
        for (int i = 0; i < _labels.Length; i++) _labels[i].Offset = _home[i] + new Vector2(0, dy);
    }
}
