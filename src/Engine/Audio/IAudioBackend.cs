namespace CoilRush.Engine;

/// <summary>What a real audio device does with sources; absent when there is no device.</summary>
public interface IAudioBackend
{
    void Play(AudioSource source, AudioClip clip, bool loop, float volume, float pitch);
    void Stop(AudioSource source);
    void SetVolume(AudioSource source, float volume);
    void PlayOneShot(AudioClip clip, float volume, float pitch);
}
