using CoilRush.Engine;
using Raylib_cs;

namespace CoilRush.Desktop;

/// <summary>
/// The audio device on raylib. Clips are uploaded once as sounds; each source owns one voice: a sound
/// alias for plain clips, or a stream fed from the clip's samples for loops (raylib sounds cannot loop
/// without a gap). One-shots play on a small pool of aliases per clip. With no audio device every call
/// does nothing, and the game runs silently.
/// </summary>
public sealed unsafe class RaylibAudio : IAudioBackend, IDisposable
{
    private const int StreamChunkFrames = 4096;
    private const int MaxOneShotsPerClip = 4;

    private readonly bool _ownsDevice;
    private readonly Dictionary<AudioClip, Sound> _uploads = new();
    private readonly Dictionary<AudioSource, Voice> _voices = new();
    private readonly Dictionary<AudioClip, List<Sound>> _oneShots = new();
    private readonly float[] _chunk = new float[StreamChunkFrames];
    private bool _disposed;

    private sealed class Voice
    {
        public AudioClip? Clip;
        public Sound Alias;
        public bool HasAlias;
        public AudioStream Stream;
        public bool HasStream;
        public bool Looping;
        public int Cursor;
    }

    /// <summary>Opens the default audio device unless one is already open; without a device it stays silent.</summary>
    public RaylibAudio()
    {
        try
        {
            if (!Raylib.IsAudioDeviceReady())
            {
                AlsaErrors.Silence();
                Raylib.InitAudioDevice();
                _ownsDevice = Raylib.IsAudioDeviceReady();
            }
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException or BadImageFormatException)
        {
            _ownsDevice = false;
        }
        // Large stream buffers keep loops fed across a slow frame.
        if (Ready) Raylib.SetAudioStreamBufferSizeDefault(StreamChunkFrames);
    }

    public bool Ready => !_disposed && Raylib.IsAudioDeviceReady();

    public void Play(AudioSource source, AudioClip clip, bool loop, float volume, float pitch)
    {
        if (!Ready || clip.Samples.Length == 0) return;
        var v = VoiceFor(source);
        StopVoice(v);
        if (v.Clip != clip) ReleaseVoice(v);
        v.Clip = clip;
        v.Looping = loop;
        if (loop)
        {
            if (!v.HasStream)
            {
                v.Stream = Raylib.LoadAudioStream((uint)clip.SampleRate, 32, 1);
                v.HasStream = Raylib.IsAudioStreamValid(v.Stream);
                if (!v.HasStream) return;
            }
            v.Cursor = 0;
            // Both buffers are filled before the stream starts, so it begins without a gap.
            Feed(v);
            Raylib.SetAudioStreamVolume(v.Stream, volume);
            Raylib.SetAudioStreamPitch(v.Stream, pitch);
            Raylib.PlayAudioStream(v.Stream);
        }
        else
        {
            if (!v.HasAlias)
            {
                if (!TryUpload(clip, out var sound)) return;
                v.Alias = Raylib.LoadSoundAlias(sound);
                v.HasAlias = true;
            }
            Raylib.SetSoundVolume(v.Alias, volume);
            Raylib.SetSoundPitch(v.Alias, pitch);
            Raylib.PlaySound(v.Alias);
        }
    }

    public void Stop(AudioSource source)
    {
        if (!Ready || !_voices.TryGetValue(source, out var v)) return;
        StopVoice(v);
    }

    public void SetVolume(AudioSource source, float volume)
    {
        if (!Ready || !_voices.TryGetValue(source, out var v)) return;
        if (v.HasStream) Raylib.SetAudioStreamVolume(v.Stream, volume);
        if (v.HasAlias) Raylib.SetSoundVolume(v.Alias, volume);
    }

    public void PlayOneShot(AudioClip clip, float volume, float pitch)
    {
        if (!Ready || volume <= 0f || clip.Samples.Length == 0 || !TryUpload(clip, out var sound)) return;
        if (!_oneShots.TryGetValue(clip, out var pool)) _oneShots[clip] = pool = new List<Sound>();
        Sound? free = null;
        foreach (var a in pool)
            if (!Raylib.IsSoundPlaying(a)) { free = a; break; }
        if (free == null)
        {
            if (pool.Count >= MaxOneShotsPerClip) return; // enough copies of this sound already sounding
            free = Raylib.LoadSoundAlias(sound);
            pool.Add(free.Value);
        }
        Raylib.SetSoundVolume(free.Value, volume);
        Raylib.SetSoundPitch(free.Value, pitch);
        Raylib.PlaySound(free.Value);
    }

    /// <summary>Keeps the looping streams fed and drops voices of destroyed sources; call once per drawn frame.</summary>
    public void Update()
    {
        if (!Ready) return;
        List<AudioSource>? dead = null;
        foreach (var (source, v) in _voices)
        {
            if (source.IsDestroyed) { (dead ??= new()).Add(source); continue; }
            if (v.HasStream && v.Looping && Raylib.IsAudioStreamPlaying(v.Stream)) Feed(v);
        }
        if (dead == null) return;
        foreach (var s in dead)
        {
            ReleaseVoice(_voices[s]);
            _voices.Remove(s);
        }
    }

    private Voice VoiceFor(AudioSource source)
    {
        if (!_voices.TryGetValue(source, out var v)) _voices[source] = v = new Voice();
        return v;
    }

    /// <summary>Fills every processed stream buffer from the clip, wrapping at its end.</summary>
    private void Feed(Voice v)
    {
        var samples = v.Clip!.Samples;
        for (int guard = 0; guard < 2 && Raylib.IsAudioStreamProcessed(v.Stream); guard++)
        {
            for (int i = 0; i < _chunk.Length; i++)
            {
                _chunk[i] = samples[v.Cursor];
                if (++v.Cursor >= samples.Length) v.Cursor = 0;
            }
            fixed (float* p = _chunk) Raylib.UpdateAudioStream(v.Stream, p, _chunk.Length);
        }
    }

    private static void StopVoice(Voice v)
    {
        if (v.HasStream) Raylib.StopAudioStream(v.Stream);
        if (v.HasAlias) Raylib.StopSound(v.Alias);
    }

    private static void ReleaseVoice(Voice v)
    {
        StopVoice(v);
        if (v.HasAlias) Raylib.UnloadSoundAlias(v.Alias);
        if (v.HasStream) Raylib.UnloadAudioStream(v.Stream);
        v.HasAlias = v.HasStream = false;
        v.Clip = null;
    }

    private bool TryUpload(AudioClip clip, out Sound sound)
    {
        if (_uploads.TryGetValue(clip, out sound)) return true;
        fixed (float* data = clip.Samples)
        {
            var wave = new Wave
            {
                SampleCount = (uint)clip.Samples.Length,
                SampleRate = (uint)clip.SampleRate,
                SampleSize = 32,
                Channels = 1,
                Data = data,
            };
            // The sound keeps its own converted copy of the samples.
            sound = Raylib.LoadSoundFromWave(wave);
        }
        if (!Raylib.IsSoundValid(sound)) return false;
        _uploads[clip] = sound;
        return true;
    }

    /// <summary>Frees every voice and upload, and closes the device if this backend opened it.</summary>
    public void Dispose()
    {
        if (_disposed) return;
        if (Raylib.IsAudioDeviceReady())
        {
            foreach (var v in _voices.Values) ReleaseVoice(v);
            foreach (var pool in _oneShots.Values)
                foreach (var a in pool) { Raylib.StopSound(a); Raylib.UnloadSoundAlias(a); }
            foreach (var s in _uploads.Values) Raylib.UnloadSound(s);
            if (_ownsDevice) Raylib.CloseAudioDevice();
        }
        _voices.Clear();
        _oneShots.Clear();
        _uploads.Clear();
        _disposed = true;
    }
}
