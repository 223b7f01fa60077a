using System.Numerics;

namespace Umbrel.Engine.Audio;

/// <summary>Where a sound is heard from, as the listener hears it.</summary>
public enum SoundSide { Centre, Left, Right, Behind }

/// <summary>Where sound is heard from and which way it faces.</summary>
public readonly record struct ListenerPose(Vector3 Position, Quaternion Rotation)
{
    public Vector3 Forward => Vector3.Transform(Vector3.UnitZ, Rotation);
    public Vector3 Right => Vector3.Transform(Vector3.UnitX, Rotation);
}

/// <summary>
/// A sound's loudness in each ear. <see cref="Pan"/> runs from -1 (all left) to 1 (all right) and
/// <see cref="Front"/> from -1 (straight behind) to 1 (straight ahead); both are 0 for a sound heard
/// the same everywhere.
/// </summary>
public readonly record struct StereoGain(float Left, float Right, float Pan, float Front)
{
    public static StereoGain Centre(float gain) => new(gain, gain, 0f, 0f);

    public StereoGain Scaled(float gain) => new(Left * gain, Right * gain, Pan, Front);

    /// <summary>The louder ear: what a mono device would play.</summary>
    public float Loudness => MathF.Max(Left, Right);

    /// <summary>The side a caption names: clearly to one side, else behind, else none.</summary>
    public SoundSide Side =>
        Pan <= -StereoPan.SidePan ? SoundSide.Left
        : Pan >= StereoPan.SidePan ? SoundSide.Right
        : Front <= -StereoPan.BehindFront ? SoundSide.Behind
        : SoundSide.Centre;
}

/// <summary>
/// The one rule for how a sound in the world reaches the two ears: distance roll-off between the near
/// and far distance, the far ear quieter the more the sound is to one side, and a little quieter from
/// behind (stereo alone cannot tell front from back). A sound inside the near distance drifts to the
/// centre, so one at the listener's own head is not hard to one side.
/// </summary>
public static class StereoPan
{
    /// <summary>The far ear's share for a sound straight to one side: never silent, as with a real head.</summary>
    public const float FarEar = 0.2f;
    /// <summary>How much quieter a sound straight behind is than one straight ahead.</summary>
    public const float RearDip = 0.25f;
    /// <summary>Pan at which a caption calls a sound left or right (about 25 degrees off centre).</summary>
    public const float SidePan = 0.42f;
    /// <summary>How far behind a centred sound must be for a caption to say so (about 115 degrees off ahead).</summary>
    public const float BehindFront = 0.42f;

    /// <summary>Left and right gains (0..1) of a sound at <paramref name="source"/>, heard from <paramref name="listener"/>.</summary>
    public static StereoGain Of(in ListenerPose listener, Vector3 source, float minDistance = 1f, float maxDistance = 60f)
    {
        var offset = source - listener.Position;
        float d = offset.Length();
        float min = MathF.Max(1e-3f, minDistance), max = MathF.Max(min + 1e-3f, maxDistance);
        float att = d <= min ? 1f : d >= max ? 0f : min / d * (1f - (d - min) / (max - min));
        if (d < 1e-4f) return StereoGain.Centre(att);
        var dir = offset / d;
        float closeness = MathF.Min(1f, d / min);
        float pan = Math.Clamp(Vector3.Dot(dir, listener.Right), -1f, 1f) * closeness;
        float front = Math.Clamp(Vector3.Dot(dir, listener.Forward), -1f, 1f) * closeness;
        float rear = 1f - RearDip * MathF.Max(0f, -front);
        float far = 1f - MathF.Abs(pan) * (1f - FarEar);
        float g = att * rear;
        return new StereoGain(pan > 0 ? g * far : g, pan < 0 ? g * far : g, pan, front);
    }

    /// <summary>A partly positional sound (blend 0..1): the heard-everywhere share is centred at full level.</summary>
    public static StereoGain Blend(in StereoGain positional, float blend)
    {
        if (blend >= 1f) return positional;
        float flat = 1f - MathF.Max(0f, blend);
        return new StereoGain(flat + blend * positional.Left, flat + blend * positional.Right,
            positional.Pan * blend, positional.Front * blend);
    }
}
