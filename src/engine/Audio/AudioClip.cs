namespace Umbrel.Engine.Audio;

/// <summary>Sound data synthesised by the game: mono float samples in -1..1.</summary>
public sealed class AudioClip
{
    public AudioClip(string name, float[] samples, int sampleRate = 22050)
    {
        Name = name; Samples = samples; SampleRate = sampleRate;
    }

    public string Name { get; }
    /// <summary>Which of the player's volumes the clip follows.</summary>
    public AudioGroup Group { get; init; } = AudioGroup.Effects;
    public float[] Samples { get; }
    public int SampleRate { get; }
    public float Length => Samples.Length / (float)SampleRate;

    /// <summary>Host-side handle, opaque to the engine.</summary>
    internal object? HostHandle { get; set; }
}
