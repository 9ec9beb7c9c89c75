namespace CoilRush.Engine;

/// <summary>Mono PCM samples made in code (no sound files), -1..1.</summary>
public sealed class AudioClip
{
    public AudioClip(string name, float[] samples, int sampleRate = 44100)
    {
        Name = name;
        Samples = samples;
        SampleRate = sampleRate;
    }

    public string Name { get; }
    public float[] Samples { get; }
    public int SampleRate { get; }
    public float Length => SampleRate > 0 ? (float)Samples.Length / SampleRate : 0f;
    /// <summary>The audio device's upload of this clip.</summary>
    public object? BackendHandle { get; set; }
}
