namespace CoilRush.Engine;

/// <summary>A mixer group with an exposed "vol" parameter in decibels (0 dB = full, -80 dB = silent).</summary>
public sealed class AudioMixerGroup
{
    private float _volumeDb;

    public AudioMixerGroup(string name) { Name = name; }

    public string Name { get; }
    public event Action? Changed;

    public bool SetFloat(string parameter, float value)
    {
        if (parameter != "vol") return false;
        _volumeDb = value;
        Changed?.Invoke();
        return true;
    }

    public bool GetFloat(string parameter, out float value)
    {
        value = _volumeDb;
        return parameter == "vol";
    }

    /// <summary>Linear gain of "vol"; -80 dB and below is silence.</summary>
    public float Gain => _volumeDb <= -80f ? 0f : MathF.Pow(10f, _volumeDb / 20f);
}
