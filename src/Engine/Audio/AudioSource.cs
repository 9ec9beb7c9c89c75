namespace CoilRush.Engine;

/// <summary>
/// A sound source. Its playing state is tracked in game time, so with no audio device (a virtual
/// screen has none) the game runs silently and the source states still change as they would.
/// </summary>
public sealed class AudioSource : Behaviour
{
    private double _endsAt;
    private bool _playing;

    public AudioClip? Clip { get; set; }
    public bool Loop { get; set; }
    public float Volume { get; set; } = 1f;
    public float Pitch { get; set; } = 1f;
    public bool Mute { get; set; }
    public bool PlayOnAwake { get; set; }
    public AudioMixerGroup? OutputGroup { get; set; }
    public int PlayCount { get; private set; }

    public bool IsPlaying
    {
        get
        {
            if (!_playing) return false;
            if (!Loop && World.UnscaledTime >= _endsAt) _playing = false;
            return _playing;
        }
    }

    /// <summary>The volume the device hears: muted, the group's "vol" and the source volume together.</summary>
    public float EffectiveVolume => Mute ? 0f : Volume * (OutputGroup?.Gain ?? 1f);

    protected internal override void Awake()
    {
        if (PlayOnAwake) Play();
    }

    public void Play()
    {
        if (Clip == null) return;
        _playing = true;
        PlayCount++;
        _endsAt = World.UnscaledTime + Clip.Length / MathF.Max(0.01f, Pitch);
        World.GetService<IAudioBackend>()?.Play(this, Clip, Loop, EffectiveVolume, Pitch);
    }

    public void PlayOneShot(AudioClip? clip, float volumeScale = 1f)
    {
        if (clip == null) return;
        PlayCount++;
        World.GetService<IAudioBackend>()?.PlayOneShot(clip, EffectiveVolume * volumeScale, Pitch);
    }

    public void Stop()
    {
        if (!_playing) return;
        _playing = false;
        World.GetService<IAudioBackend>()?.Stop(this);
    }

    /// <summary>Pushes a changed volume, mute or group level to the device.</summary>
    public void RefreshVolume() => World.GetService<IAudioBackend>()?.SetVolume(this, EffectiveVolume);

    protected internal override void OnDisable() => Stop();
}
