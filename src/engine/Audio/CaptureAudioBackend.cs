namespace Umbrel.Engine.Audio;

/// <summary>
/// A sound device that plays into memory: every frame it mixes what each voice played since the last frame
/// into a stereo block, through the same ear gains a real device is given, and keeps each channel's energy.
/// Tests read it where there is no sound device to listen to.
/// </summary>
public sealed class CaptureAudioBackend : IAudioBackend
{
    public const int Rate = 22050;
    // Room for the longest frame the clock allows (a third of a second).
    private readonly float[] _left = new float[Rate / 2], _right = new float[Rate / 2];
    private double _energyLeft, _energyRight;
    private long _frames;

    private sealed class Cursor { public float Last; }

    public int HeldResources => 0;

    public void StartVoice(AudioVoice voice)
    {
        var cursor = voice.HostHandle as Cursor ?? new Cursor();
        cursor.Last = voice.Position;
        voice.HostHandle = cursor;
    }

    public void StopVoice(AudioVoice voice) { }
    public void Release(AudioClip clip) { }

    public void Reset() { _energyLeft = 0; _energyRight = 0; _frames = 0; }

    /// <summary>Root-mean-square level of each channel and the frames mixed since the last reset.</summary>
    public (float Left, float Right, long Frames) Levels() =>
        _frames == 0 ? (0f, 0f, 0) : ((float)Math.Sqrt(_energyLeft / _frames), (float)Math.Sqrt(_energyRight / _frames), _frames);

    public void Update(IReadOnlyList<AudioVoice> voices, Func<AudioVoice, StereoGain> gainOf)
    {
        int block = 0;
        for (int i = 0; i < voices.Count; i++) block = Math.Max(block, FramesOf(voices[i]));
        block = Math.Min(block, _left.Length);
        Array.Clear(_left, 0, block);
        Array.Clear(_right, 0, block);
        for (int i = 0; i < voices.Count; i++)
        {
            var voice = voices[i];
            if (voice.HostHandle is not Cursor cursor) continue;
            int frames = Math.Min(FramesOf(voice), block);
            var ears = gainOf(voice);
            var clip = voice.Clip;
            float length = clip.Length;
            // A voice that started during the frame ends the block with the others.
            int at = block - frames;
            for (int j = 0; j < frames; j++)
            {
                float t = cursor.Last + j / (float)Rate;
                if (t >= length) { if (!voice.Loop || length <= 0) break; t %= length; }
                int index = Math.Min(clip.Samples.Length - 1, (int)(t * clip.SampleRate));
                if (index < 0) continue;
                float s = clip.Samples[index];
                _left[at + j] += s * ears.Left;
                _right[at + j] += s * ears.Right;
            }
            cursor.Last = voice.Position;
        }
        for (int j = 0; j < block; j++)
        {
            _energyLeft += _left[j] * _left[j];
            _energyRight += _right[j] * _right[j];
        }
        _frames += block;
    }

    private static int FramesOf(AudioVoice voice)
    {
        if (voice.HostHandle is not Cursor cursor) return 0;
        float played = voice.Position - cursor.Last;
        if (played < 0) played += voice.Clip.Length;
        return (int)MathF.Round(played * Rate);
    }
}
