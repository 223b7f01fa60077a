using Umbrel.Engine.Core;
using Umbrel.Engine.Rendering;

namespace Umbrel.Game.Flow;

/// <summary>Pushes an object slowly along its forward axis for a while (a camera creeping down a tunnel).</summary>
public sealed class SlowDolly : Behaviour
{
    public float speed = 0.35f;
    public float distance = 6f;
    private float _moved;

    protected override void Update()
    {
        if (_moved >= distance) return;
        float step = MathF.Min(speed * Time.DeltaTime, distance - _moved);
        _moved += step;
        Transform.Position += Transform.Forward * step;
    }
}

/// <summary>A failing lamp: its light sags and stutters at random.</summary>
public sealed class LightFlicker : Behaviour
{
    public float low = 0.15f;
    public float high = 1f;
    private Light? _light;
    private float _base;
    private float _next;

    protected override void Awake()
    {
        _light = GetComponent<Light>();
        _base = _light?.Intensity ?? 0f;
    }

    protected override void Update()
    {
        if (_light == null) return;
        _next -= Time.DeltaTime;
        if (_next > 0) return;
        bool stutter = Random.Value < 0.25f;
        _next = stutter ? Random.Range(0.03f, 0.09f) : Random.Range(0.2f, 1.4f);
        _light.Intensity = _base * (stutter ? low : Random.Range(high * 0.8f, high));
    }
}
