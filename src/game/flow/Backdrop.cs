using System.Numerics;
using Umbrel.Engine.Core;
using Umbrel.Engine.Maths;
using Umbrel.Engine.Platform;
using Umbrel.Engine.Rendering;

namespace Umbrel.Game.Flow;

/// <summary>Slides a renderer's texture across it: banks of fog drifting through the trees.</summary>
public sealed class FogDrift : Behaviour
{
    public Vector2 speed = new(0.01f, 0.002f);
    private MeshRenderer? _renderer;

    protected override void Awake() => _renderer = GetComponent<MeshRenderer>();

    protected override void Update()
    {
        if (_renderer == null) return;
        var m = _renderer.Material;
        var o = m.MainTextureOffset + speed * Time.DeltaTime;
        m.MainTextureOffset = new Vector2(o.X - MathF.Floor(o.X), o.Y - MathF.Floor(o.Y));
    }
}

/// <summary>A slow, uneasy sway of a camera about where it was placed, as if someone stood there breathing.</summary>
public sealed class CameraDrift : Behaviour
{
    public float sway = 0.25f;
    public float degrees = 1.5f;
    public float period = 11f;
    private Vector3 _home;
    private Vector3 _euler;

    protected override void Start()
    {
        _home = Transform.LocalPosition;
        _euler = Transform.LocalEulerAngles;
    }

    protected override void Update()
    {
        float t = Time.GameTime * MathF.Tau / period;
        Transform.LocalPosition = _home + new Vector3(MathF.Sin(t) * sway, MathF.Sin(t * 1.7f) * sway * 0.3f, 0f);
        Transform.LocalEulerAngles = _euler + new Vector3(MathF.Sin(t * 0.8f) * degrees * 0.4f, MathF.Sin(t * 0.6f) * degrees, 0f);
    }
}

/// <summary>Fades a label in, holds it, and fades it out (a title over the opening of a scene).</summary>
public sealed class LabelFade : Behaviour
{
    public float delay;
    public float fadeIn = 1.5f;
    public float hold = 3f;
    /// <summary>Negative: the label stays once faded in.</summary>
    public float fadeOut = 1.5f;
    private TextLabel? _label;
    private float _alpha = 1f;
    private float _t;

    protected override void Awake()
    {
        _label = GetComponent<TextLabel>();
        if (_label == null) return;
        _alpha = _label.Color.a;
        _label.Color = _label.Color.WithAlpha(0f);
    }

    protected override void Update()
    {
        if (_label == null) return;
        _t += Time.DeltaTime;
        float t = _t - delay;
        float k = t < 0 ? 0 : t < fadeIn ? t / fadeIn : fadeOut < 0 || t < fadeIn + hold ? 1 : 1 - (t - fadeIn - hold) / fadeOut;
        _label.Color = _label.Color.WithAlpha(_alpha * Mathx.Clamp01(k));
    }
}

/// <summary>Frees the pointer for a scene that is used with the mouse (menus, credits).</summary>
public sealed class FreeCursor : Behaviour
{
    protected override void OnEnable()
    {
        World.Services.Cursor.LockState = CursorLockMode.None;
        World.Services.Cursor.Visible = true;
    }
}
